using System.Numerics;
using Courtspin.Engine;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

// Sizes of the built-in shapes, all centred on the object's origin (scale them with the transform):
//   Cube      1 × 1 × 1.
//   Sphere    diameter 1.
//   Cylinder  diameter 1, height 1 along local Y (y from -0.5 to 0.5), capped.
//   Capsule   radius 0.5, total height 2 along local Y: a 1-high cylinder (y ±0.5) with a
//             half sphere on each end (tips at y ±1) — the usual engine convention.
//   Cone      base diameter 1 at y = -0.5, tip at y = +0.5, capped base.
//   Torus     ring radius 0.5 (centre of the tube), tube radius 0.1, lying in the XZ plane.
//   Plane     1 × 1 in the XZ plane, facing +Y (seen from above only).
//   Disc      diameter 1 in the XZ plane, facing +Y (seen from above only).
// Curved shapes come in six levels of detail picked by their size on screen: a full court's
// 800 figure parts are 2 to 25 pixels across, and a software renderer pays for every triangle
// on one thread (vertex work and binning) whether or not it covers a pixel.

/// <summary>Generates every built-in mesh once (each level of detail) and keeps it on the GPU.</summary>
internal sealed class MeshLibrary : IDisposable
{
    public const int LODS = 6;
    private static readonly int KIND_COUNT = Enum.GetValues<MeshKind>().Length;
    private readonly Mesh[] _meshes = new Mesh[KIND_COUNT * LODS];

    /// <summary>Half extents of each shape's local bounding box, for shadows and culling.</summary>
    public static Vector3 HalfExtents(MeshKind kind) => kind switch
    {
        MeshKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshKind.Torus => new Vector3(0.6f, 0.1f, 0.6f),
        MeshKind.Plane or MeshKind.Disc => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    public MeshLibrary()
    {
        foreach (var kind in Enum.GetValues<MeshKind>())
            for (int lod = 0; lod < LODS; lod++)
            {
                // Flat shapes have one level; the others share it.
                bool flat = kind is MeshKind.Cube or MeshKind.Plane or MeshKind.Disc;
                int at = (int)kind * LODS + lod;
                _meshes[at] = flat && lod > 0 ? _meshes[(int)kind * LODS] : Upload(Build(kind, lod));
                // Their edges, for smoothing, up front too: none is worked out in the middle of play.
                MeshEdges.For(kind, lod);
            }
    }

    /// <summary>The mesh of a kind at a level of detail (0 = finest).</summary>
    public ref Mesh Get(MeshKind kind, int lod = 0) => ref _meshes[(int)kind * LODS + Math.Clamp(lod, 0, LODS - 1)];

    /// <summary>Level of detail for a shape whose largest side is about <paramref name="pixels"/> across on screen.</summary>
    public static int LodFor(float pixels) => pixels > 150 ? 0 : pixels > 48 ? 1 : pixels > 24 ? 2 : pixels > 12 ? 3 : pixels > 6 ? 4 : 5;

    /// <summary>CPU-side geometry: triangles counter-clockwise seen from outside (GL's front faces in the engine's right-handed world).</summary>
    internal sealed class MeshData
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void Tri(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
    }

    internal static MeshData Build(MeshKind kind, int lod = 0)
    {
        int k = Math.Clamp(lod, 0, LODS - 1);
        return kind switch
        {
            MeshKind.Cube => Cube(),
            MeshKind.Sphere => Sphere(0.5f, Pick(k, 28, 16, 10, 8, 6, 8), Pick(k, 18, 10, 7, 6, 4, 2)),
            MeshKind.Cylinder => Cylinder(0.5f, 0.5f, 1f, Pick(k, 40, 22, 12, 8, 6, 5), capTop: true),
            MeshKind.Capsule => Capsule(0.5f, 1f, Pick(k, 28, 16, 10, 8, 6, 5), Pick(k, 7, 4, 2, 1, 1, 1)),
            MeshKind.Cone => Cylinder(0.5f, 0f, 1f, Pick(k, 40, 22, 12, 8, 6, 5), capTop: false),
            MeshKind.Torus => Torus(0.5f, 0.1f, Pick(k, 48, 28, 16, 12, 8, 6), Pick(k, 14, 10, 6, 5, 4, 3)),
            MeshKind.Plane => Plane(),
            MeshKind.Disc => Disc(0.5f, 48),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static int Pick(int lod, params ReadOnlySpan<int> byLevel) => byLevel[lod];

    private static MeshData Cube()
    {
        var m = new MeshData();
        // Each face: normal, and two in-plane axes u, v with u × v = normal (so u, v, n is counter-clockwise from outside).
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            int a = m.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = m.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int d = m.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int e = m.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            m.Quad(a, b, d, e);
        }
        return m;
    }

    private static MeshData Sphere(float r, int slices, int stacks)
    {
        var m = new MeshData();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks; // 0 at the top
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.Add(n * r, n, new Vector2(j / (float)slices, i / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                // Going down a stack and along +theta (towards -Z... seen from outside) is clockwise, so a, b, d, c is counter-clockwise.
                if (i != 0) m.Tri(a, b, c);
                if (i != stacks - 1) m.Tri(b, d, c);
            }
        return m;
    }

    /// <summary>A capped frustum along Y: a cylinder when both radii match, a cone when the top radius is 0.</summary>
    private static MeshData Cylinder(float rBottom, float rTop, float height, int segments, bool capTop)
    {
        var m = new MeshData();
        float h2 = height / 2;
        // Side normals lean by the slope so a cone shades smoothly.
        float slope = (rBottom - rTop) / height;
        for (int j = 0; j <= segments; j++)
        {
            float theta = 2 * MathF.PI * j / segments;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            m.Add(new Vector3(cx * rBottom, -h2, cz * rBottom), n, new Vector2(j / (float)segments, 1));
            m.Add(new Vector3(cx * rTop, h2, cz * rTop), n, new Vector2(j / (float)segments, 0));
        }
        for (int j = 0; j < segments; j++)
        {
            int b0 = j * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            m.Tri(b0, t0, b1);
            if (rTop > 0) m.Tri(b1, t0, t1);
        }
        AddCap(m, -h2, rBottom, segments, up: false);
        if (capTop && rTop > 0) AddCap(m, h2, rTop, segments, up: true);
        return m;
    }

    private static void AddCap(MeshData m, float y, float r, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int j = 0; j <= segments; j++)
        {
            float theta = 2 * MathF.PI * j / segments;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            m.Add(new Vector3(cx * r, y, cz * r), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            if (up) m.Tri(centre, first + j + 1, first + j);
            else m.Tri(centre, first + j, first + j + 1);
        }
    }

    private static MeshData Capsule(float r, float cylinderHeight, int slices, int capStacks)
    {
        var m = new MeshData();
        float h2 = cylinderHeight / 2;
        // One sphere split at its equator; the upper half is lifted by h2, the lower lowered, and the
        // two equator rows are joined by the straight part.
        int rows = capStacks * 2 + 2;
        for (int i = 0; i < rows; i++)
        {
            bool upper = i <= capStacks;
            int k = upper ? i : i - 1; // stack index on the sphere, the equator appears twice
            float phi = MathF.PI / 2 * k / capStacks;
            float yOff = upper ? h2 : -h2;
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * r + new Vector3(0, yOff, 0);
                m.Add(p, n, new Vector2(j / (float)slices, (1 - (p.Y / (h2 + r))) * 0.5f));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                if (i != 0) m.Tri(a, b, c);
                if (i != rows - 2) m.Tri(b, d, c);
            }
        return m;
    }

    private static MeshData Torus(float ring, float tube, int ringSegments, int tubeSegments)
    {
        var m = new MeshData();
        for (int i = 0; i <= ringSegments; i++)
        {
            float theta = 2 * MathF.PI * i / ringSegments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            for (int j = 0; j <= tubeSegments; j++)
            {
                float phi = 2 * MathF.PI * j / tubeSegments;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                m.Add(dir * ring + n * tube, n, new Vector2(i / (float)ringSegments, j / (float)tubeSegments));
            }
        }
        int row = tubeSegments + 1;
        for (int i = 0; i < ringSegments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                m.Tri(a, b, c);
                m.Tri(b, d, c);
            }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        int a = m.Add(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        int b = m.Add(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int c = m.Add(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int d = m.Add(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        m.Quad(a, d, c, b);
        return m;
    }

    private static MeshData Disc(float r, int segments)
    {
        var m = new MeshData();
        AddCap(m, 0, r, segments, up: true);
        return m;
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++) { v[i] = data.Positions[i]; n[i] = data.Normals[i]; t[i] = data.Uvs[i]; }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId == 0) continue;
            uint vao = _meshes[i].VaoId;
            Raylib.UnloadMesh(_meshes[i]);
            // Levels that share a mesh must not free it twice.
            for (int j = i; j < _meshes.Length; j++) if (_meshes[j].VaoId == vao) _meshes[j] = default;
        }
    }
}
