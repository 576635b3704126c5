using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// A virtual camera of a follow rig: it sits at <see cref="FollowOffset"/> from its <see cref="Follow"/>
/// target (the offset turns with the target) and looks at <see cref="AimOffset"/> from the same target.
/// The live one with the highest <see cref="Priority"/> drives the main camera each LateUpdate through
/// <see cref="CameraBrain"/>.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform? Follow;
    public Vector3 FollowOffset = new(0, 8, 14);
    public Vector3 AimOffset = new(0, 1, 0);
    public int Priority = 10;
    public float FieldOfView = 45f;

    /// <summary>World position the camera takes.</summary>
    public Vector3 CameraPosition
    {
        get
        {
            var t = Follow ?? Transform;
            return t.Position + Vector3.Transform(FollowOffset, t.Rotation);
        }
    }

    /// <summary>World point the camera looks at.</summary>
    public Vector3 AimPoint
    {
        get
        {
            var t = Follow ?? Transform;
            return t.Position + Vector3.Transform(AimOffset, t.Rotation);
        }
    }

    protected internal override void OnEnable()
    {
        var live = Host.Render.VirtualCameras;
        if (!live.Contains(this)) live.Add(this);
    }

    protected internal override void OnDisable() => Host.Render.VirtualCameras.Remove(this);
}

/// <summary>Sits on the real camera and copies the pose of the live virtual camera with the highest priority.</summary>
public sealed class CameraBrain : Component
{
    public VirtualCamera? ActiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            var live = Host.Render.VirtualCameras;
            for (int i = 0; i < live.Count; i++)
            {
                var v = live[i];
                if (!v.IsActiveAndEnabled) continue;
                if (best == null || v.Priority > best.Priority) best = v;
            }
            return best;
        }
    }

    protected internal override void Start() => Apply();
    protected internal override void LateUpdate() => Apply();

    /// <summary>Moves the camera onto the live virtual camera now (also used right after a cut).</summary>
    public void Apply()
    {
        var v = ActiveCamera;
        if (v == null) return;
        var pos = v.CameraPosition;
        Transform.Position = pos;
        Transform.Rotation = MathEx.LookRotation(v.AimPoint - pos, MathEx.Up);
        var cam = GetComponent<Camera>();
        if (cam != null) cam.FieldOfView = v.FieldOfView;
    }
}
