using System.Numerics;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Upright opaque cylinders standing on the floor (the platforms' decks), each as the largest
/// circle inside its footprint: a shadow blob on the floor wholly inside one lies inside the
/// solid and cannot be seen, so it need not be drawn. A full court's seated figures cast most of
/// their blobs there, and a software GL pays for every pixel of each even when the depth test
/// throws it away. No GL; allocates nothing once its list has grown.
/// </summary>
internal sealed class BlobCovers
{
    /// <summary>Cylinders narrower than this (world units) hide too few blobs to be worth testing against.</summary>
    public const float MIN_RADIUS = 1f;

    private Vector3[] _covers = new Vector3[16];
    private int _count;
    private float _floorY;
    private Vector3 _camera;

    public int Count => _count;

    /// <summary>Starts a frame: blobs lie at height <paramref name="floorY"/>, seen from <paramref name="camera"/>.</summary>
    public void Begin(float floorY, Vector3 camera)
    {
        _count = 0;
        _floorY = floorY;
        _camera = camera;
    }

    /// <summary>
    /// An opaque cylinder (object → world, row-vector form; its mesh's half extents): kept when it
    /// stands upright through the blobs' height, is wide enough, and the camera is not inside it.
    /// </summary>
    public void AddCylinder(in Matrix4x4 world, Vector3 halfExtents)
    {
        // Upright: its own up is the world's.
        if (MathF.Abs(world.M21) > 1e-3f * MathF.Abs(world.M22) || MathF.Abs(world.M23) > 1e-3f * MathF.Abs(world.M22)) return;
        float halfHeight = MathF.Abs(world.M22) * halfExtents.Y;
        if (world.M42 - halfHeight > _floorY || world.M42 + halfHeight <= _floorY) return;
        float radius = MathF.Min(new Vector3(world.M11, world.M12, world.M13).Length() * halfExtents.X,
            new Vector3(world.M31, world.M32, world.M33).Length() * halfExtents.Z);
        if (radius < MIN_RADIUS) return;
        var centre = new Vector2(world.M41, world.M43);
        // A camera inside it sees everything inside it.
        if (_camera.Y <= world.M42 + halfHeight && Vector2.Distance(new Vector2(_camera.X, _camera.Z), centre) <= radius) return;
        if (_count == _covers.Length) Array.Resize(ref _covers, _count * 2);
        _covers[_count++] = new Vector3(centre, radius);
    }

    /// <summary>Whether a blob around (x, z) = <paramref name="centre"/> reaching <paramref name="reach"/> lies wholly inside a cover.</summary>
    public bool Hides(Vector2 centre, float reach)
    {
        for (int c = 0; c < _count; c++)
        {
            var cover = _covers[c];
            if (Vector2.Distance(centre, new Vector2(cover.X, cover.Y)) + reach <= cover.Z) return true;
        }
        return false;
    }
}
