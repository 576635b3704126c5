/*
 * Builds a canvas with a turned hub and an arm as its child, then checks where the interface
 * places the arm, how large its rectangle is and at what angle it is drawn.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.UI;

/// <summary>A turned interface object: its children sit on the turned positions and draw turned; hits keep the upright rectangles.</summary>
public class UIRotationTests : HostTest
{
    /// <summary>
    /// The arm starts 300 above the hub, so a turn by a gives x = -300 sin a and y = 300 cos a. For
    /// 30 degrees that is -150 and 259.81, a counter-clockwise turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 300f)]
    [InlineData(30f, -150f, 259.81f)]
    [InlineData(-90f, 300f, 0f)]
    public void A_child_of_a_turned_pivot_is_placed_on_the_turned_circle(float degrees, float x, float y)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hub = new SceneObject("Hub");
        hub.Transform.SetParent(canvas.Transform, false);
        hub.AddComponent<UIRect>().Size = Vector2.Zero;
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(hub.Transform, false);
        arm.AddComponent<UIRect>().Size = new Vector2(20, 100);
        arm.AddComponent<UIImage>();
        arm.Transform.LocalPosition = new Vector3(0, 300, 0);
        hub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

        var rect = Host.UI.GetCanvasRect(arm.Transform);
        float scale = canvas.GetComponent<Canvas>()!.ScaleFactor;
        Assert.Equal(x * scale, rect.Center.X, 1);
        Assert.Equal(y * scale, rect.Center.Y, 1);
        Assert.Equal(new Vector2(20, 100) * scale, rect.Size);
        // Brings the difference into the range from 0 to 360, so that 270 and -90 count as the
        // same angle.
        Assert.Equal(0f, ((Host.UI.GetDrawAngle(arm.Transform) - degrees) % 360f + 360f) % 360f, 2);
        Assert.Equal(0f, Host.UI.GetDrawAngle(canvas.Transform));
    }
}
