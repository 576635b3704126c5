using System.Numerics;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Which tiles of the picture hold an edge of the world's geometry, so anti-aliasing is paid for
/// only there: on a software GL the full-picture smoothing pass cost more than a third of the
/// frame, and most of the picture (sky, floor, the flat tops of the platforms) has no edge to
/// smooth. Worked out on the CPU from the frame's meshes: a small mesh marks its box on screen
/// (it is mostly edge); a large one marks the tiles its feature edges cross (creases always,
/// smooth edges where they are on its silhouette), see <see cref="MeshEdges"/>. No GL;
/// allocates nothing once its grid has grown to the picture.
/// </summary>
internal sealed class EdgeTiles
{
    public const int TILE = InterfaceLayerPlan.TILE;
    /// <summary>Pixels around an edge that smoothing reads or changes.</summary>
    public const float MARGIN = 2.5f;

    private bool[] _tiles = [];
    private int _width, _height;
    private Matrix4x4 _viewProj;
    private float _near;

    public int Columns { get; private set; }
    public int Rows { get; private set; }
    public ReadOnlySpan<bool> Tiles => _tiles.AsSpan(0, Columns * Rows);
    public bool this[int column, int row] => _tiles[row * Columns + column];

    /// <summary>Starts a frame: no tile marked. <paramref name="viewProj"/> is world → clip (row-vector form, GL depth).</summary>
    public void Begin(int width, int height, in Matrix4x4 viewProj, float near)
    {
        _width = width; _height = height;
        _viewProj = viewProj;
        _near = near;
        Columns = (width + TILE - 1) / TILE;
        Rows = (height + TILE - 1) / TILE;
        if (_tiles.Length < Columns * Rows) _tiles = new bool[Columns * Rows];
        else Array.Clear(_tiles, 0, Columns * Rows);
    }

    /// <summary>Marks every tile (smoothing the whole picture, to compare with).</summary>
    public void MarkAll() => Array.Fill(_tiles, true, 0, Columns * Rows);

    /// <summary>Marks every tile a pixel rectangle (top-left origin) touches.</summary>
    public void MarkRect(float x0, float y0, float x1, float y1)
    {
        int tx0 = Math.Max(0, (int)MathF.Floor(x0 / TILE)), ty0 = Math.Max(0, (int)MathF.Floor(y0 / TILE));
        int tx1 = Math.Min(Columns - 1, (int)MathF.Floor(x1 / TILE)), ty1 = Math.Min(Rows - 1, (int)MathF.Floor(y1 / TILE));
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++) _tiles[ty * Columns + tx] = true;
    }

    /// <summary>Marks the tiles within <paramref name="margin"/> pixels of a segment between two pixel positions.</summary>
    public void MarkSegment(Vector2 a, Vector2 b, float margin)
    {
        // Off the picture on one side: nothing to mark.
        if (MathF.Max(a.X, b.X) < -margin || MathF.Min(a.X, b.X) > _width + margin
            || MathF.Max(a.Y, b.Y) < -margin || MathF.Min(a.Y, b.Y) > _height + margin) return;
        float length = Vector2.Distance(a, b);
        // Steps of under half a tile, each marking the box around it.
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (TILE * 0.5f)));
        steps = Math.Min(steps, 4096);
        var step = (b - a) / steps;
        var p = a;
        for (int i = 0; i <= steps; i++, p += step)
            MarkRect(p.X - margin - TILE * 0.25f, p.Y - margin - TILE * 0.25f, p.X + margin + TILE * 0.25f, p.Y + margin + TILE * 0.25f);
    }

    /// <summary>Marks the box on screen of a sphere around a world point (a small mesh).</summary>
    public void MarkSphere(Vector3 centre, float radiusPixels)
    {
        var c = Vector4.Transform(new Vector4(centre, 1), _viewProj);
        if (c.W <= _near) return;
        var p = ToPixels(c);
        float r = radiusPixels + MARGIN;
        MarkRect(p.X - r, p.Y - r, p.X + r, p.Y + r);
    }

    /// <summary>Marks the tiles along a world segment (clipped to the near plane).</summary>
    public void MarkWorldSegment(Vector3 a, Vector3 b, float margin = MARGIN)
    {
        var ca = Vector4.Transform(new Vector4(a, 1), _viewProj);
        var cb = Vector4.Transform(new Vector4(b, 1), _viewProj);
        if (ca.W <= _near && cb.W <= _near) return;
        if (ca.W <= _near) ca = Vector4.Lerp(ca, cb, (_near - ca.W) / (cb.W - ca.W));
        else if (cb.W <= _near) cb = Vector4.Lerp(cb, ca, (_near - cb.W) / (ca.W - cb.W));
        MarkSegment(ToPixels(ca), ToPixels(cb), margin);
    }

    /// <summary>
    /// Marks where a large mesh shows edges: each crease with a face towards the camera, and each
    /// smooth edge between a face towards it and one away. <paramref name="world"/> is the mesh's
    /// object → world matrix (row-vector form).
    /// </summary>
    public void MarkMesh(ReadOnlySpan<FeatureEdge> edges, in Matrix4x4 world, Vector3 cameraPosition)
    {
        if (!Matrix4x4.Invert(world, out var toObject)) return;
        // Which side of a face's plane the camera is on survives any affine map, so the test runs
        // in object space with the mesh's own normals.
        var eye = Vector3.Transform(cameraPosition, toObject);
        var toClip = world * _viewProj;
        for (int i = 0; i < edges.Length; i++)
        {
            ref readonly var e = ref edges[i];
            var toEye = eye - e.A;
            bool front0 = Vector3.Dot(e.Normal0, toEye) > 0, front1 = Vector3.Dot(e.Normal1, toEye) > 0;
            if (e.Crease ? !(front0 || front1) : front0 == front1) continue;
            var ca = Vector4.Transform(new Vector4(e.A, 1), toClip);
            var cb = Vector4.Transform(new Vector4(e.B, 1), toClip);
            if (ca.W <= _near && cb.W <= _near) continue;
            if (ca.W <= _near) ca = Vector4.Lerp(ca, cb, (_near - ca.W) / (cb.W - ca.W));
            else if (cb.W <= _near) cb = Vector4.Lerp(cb, ca, (_near - cb.W) / (ca.W - cb.W));
            MarkSegment(ToPixels(ca), ToPixels(cb), MARGIN);
        }
    }

    private Vector2 ToPixels(Vector4 clip)
    {
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * _width, (0.5f - y * 0.5f) * _height);
    }
}
