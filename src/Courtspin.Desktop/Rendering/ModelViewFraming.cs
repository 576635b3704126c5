using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>An axis-aligned box in world units; <see cref="Empty"/> until something is added.</summary>
internal struct ModelBounds
{
    public Vector3 Min, Max;
    public bool Empty;

    public static ModelBounds None => new() { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue), Empty = true };

    public readonly Vector3 Centre => (Min + Max) * 0.5f;
    public readonly Vector3 HalfExtents => (Max - Min) * 0.5f;

    /// <summary>Grows the box by a mesh's box: <paramref name="half"/> about its origin, placed by <paramref name="world"/> (row-vector form).</summary>
    public void Add(in Matrix4x4 world, Vector3 half)
    {
        float ex = MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z;
        float ey = MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z;
        float ez = MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z;
        var c = world.Translation;
        var e = new Vector3(ex, ey, ez);
        Min = Vector3.Min(Min, c - e);
        Max = Vector3.Max(Max, c + e);
        Empty = false;
    }
}

/// <summary>The camera of one model view: where it stands, what it looks at, and its depth range.</summary>
internal readonly record struct ModelFrame(Vector3 Target, Vector3 Position, float Near, float Far, float FieldOfView, Matrix4x4 Turn)
{
    /// <summary>World → view (row-vector form).</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookAt(Position, Target, Vector3.UnitY);

    /// <summary>Distance from the camera to the target.</summary>
    public float Distance => Vector3.Distance(Position, Target);
}

/// <summary>
/// Frames a model view's model (no GL, so it is tested headless): the camera looks at the centre of
/// the model's box from <c>Pitch</c> degrees above, from the front (the model's +Z side), and
/// stands as near as it can while every corner of the box, turned by <c>Yaw</c> about the centre's
/// vertical axis, stays inside the picture less the padding. A view that turns is framed for every
/// turn at once (the box at 24 turns around the circle), so its model keeps one size while it
/// turns instead of breathing in and out with its corners.
/// </summary>
internal static class ModelViewFraming
{
    private const int TURN_SAMPLES = 24;
    private const float MAX_PITCH = 89f;
    private const float MIN_FOV = 5f, MAX_FOV = 120f;
    private const float MAX_PADDING = 0.9f;
    /// <summary>A box of no size (a point) still needs a camera that stands somewhere.</summary>
    private const float MIN_HALF_EXTENT = 1e-4f;

    /// <summary>
    /// The camera for <paramref name="bounds"/> in a picture of aspect <paramref name="aspect"/>
    /// (width / height); null when the box is empty (nothing to frame).
    /// </summary>
    public static ModelFrame? Fit(in ModelBounds bounds, float yawDegrees, float pitchDegrees, float fovDegrees, float padding, float aspect, bool turning)
    {
        if (bounds.Empty || !(aspect > 0) || !float.IsFinite(aspect)) return null;
        float fov = Math.Clamp(float.IsFinite(fovDegrees) ? fovDegrees : MIN_FOV, MIN_FOV, MAX_FOV);
        float pitch = Math.Clamp(float.IsFinite(pitchDegrees) ? pitchDegrees : 0, -MAX_PITCH, MAX_PITCH) * MathEx.DEG2RAD;
        float yaw = (float.IsFinite(yawDegrees) ? yawDegrees : 0) * MathEx.DEG2RAD;
        float fill = 1f - Math.Clamp(float.IsFinite(padding) ? padding : 0, 0f, MAX_PADDING);
        float tanY = MathF.Tan(fov * MathEx.DEG2RAD / 2) * fill, tanX = tanY * aspect;

        var centre = bounds.Centre;
        var half = Vector3.Max(bounds.HalfExtents, new Vector3(MIN_HALF_EXTENT));
        var toCamera = new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch));
        // The view's rotation alone: a corner's offset from the centre in view space does not depend on the distance.
        var look = Matrix4x4.CreateLookAt(toCamera, Vector3.Zero, Vector3.UnitY);

        // q.z is a corner's offset towards the camera: the largest is the corner nearest to it.
        float distance = 0, backMost = float.MaxValue, frontMost = float.MinValue;
        int samples = turning ? TURN_SAMPLES : 1;
        for (int s = 0; s < samples; s++)
        {
            var turn = Matrix4x4.CreateRotationY(turning ? s * MathF.Tau / TURN_SAMPLES : yaw) * look;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) != 0 ? half.X : -half.X, (c & 2) != 0 ? half.Y : -half.Y, (c & 4) != 0 ? half.Z : -half.Z);
                // Camera at distance d: view = q − (0, 0, d) with q the offset turned into the view,
                // so the corner's depth is d − q.z, and it fits when |q.x| ≤ depth · tanX (y alike).
                // The view's translation for a camera one unit away is taken out again.
                var q = Vector3.Transform(corner, turn) + new Vector3(0, 0, 1);
                distance = MathF.Max(distance, MathF.Max(MathF.Abs(q.X) / tanX, MathF.Abs(q.Y) / tanY) + q.Z);
                backMost = MathF.Min(backMost, q.Z);
                frontMost = MathF.Max(frontMost, q.Z);
            }
        }
        // Never inside the box: its nearest corner stays in front of the camera.
        float radius = half.Length();
        distance = MathF.Max(distance, frontMost + radius * 0.05f);
        float near = MathF.Max((distance - frontMost) * 0.9f, distance * 1e-3f);
        float far = (distance - backMost) * 1.1f + near;
        var turnAboutCentre = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre);
        return new ModelFrame(centre, centre + toCamera * distance, near, far, fov, turnAboutCentre);
    }
}
