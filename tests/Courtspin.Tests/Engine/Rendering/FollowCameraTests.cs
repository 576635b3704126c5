/*
 * Checks that a camera brain copies the pose of the enabled virtual camera with the highest
 * priority in its own host, falls back when that one is disabled, and ends with none.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Rendering;

public class FollowCameraTests : HostTest
{
    private static VirtualCamera Virtual(string name, Vector3 at, int priority)
    {
        var v = new SceneObject(name).AddComponent<VirtualCamera>();
        v.Transform.Position = at;
        // Without an offset the camera's pose is its own position, which the assertions compare
        // directly.
        v.FollowOffset = Vector3.Zero;
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void The_brain_takes_the_pose_of_its_own_hosts_live_camera_with_the_highest_priority()
    {
        var brain = new SceneObject("Main").AddComponent<CameraBrain>();
        var low = Virtual("Low", new Vector3(1, 0, 0), 5);
        var high = Virtual("High", new Vector3(2, 0, 0), 20);

        // A camera of another host, however important, is never this host's.
        using (var other = new GameHost())
        {
            other.Scenes.Register("T", _ => { });
            other.Scenes.LoadSceneNow("T");
            Virtual("Elsewhere", new Vector3(9, 0, 0), 100);
            // The second host was made current so that Elsewhere would belong to it; this switches
            // back before the frame runs.
            Host.MakeCurrent();
            Frames(1);
            Assert.Same(high, brain.ActiveCamera);
            Assert.Equal(new Vector3(2, 0, 0), brain.Transform.Position);
        }

        // Disabling is enough to lose the role; the object need not be destroyed.
        high.Enabled = false;
        Frames(1);
        Assert.Same(low, brain.ActiveCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position);

        SceneObject.Destroy(low.SceneObject);
        Frames(1);
        Assert.Null(brain.ActiveCamera);
    }
}
