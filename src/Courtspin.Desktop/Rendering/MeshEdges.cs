using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// An edge of a mesh that can show as an edge on screen: a crease (its faces meet at an angle, or
/// it has one face only) or a smooth edge that shows where its faces turn one towards the
/// viewer and one away (the silhouette). Object space.
/// </summary>
internal readonly record struct FeatureEdge(Vector3 A, Vector3 B, Vector3 Normal0, Vector3 Normal1, bool Crease);

/// <summary>The feature edges of a mesh, for finding where a picture needs smoothing (<see cref="EdgeTiles"/>).</summary>
internal static class MeshEdges
{
    /// <summary>Faces meeting at more than this angle make a crease.</summary>
    public const float CREASE_DEGREES = 25;

    private static readonly FeatureEdge[]?[] CACHE = new FeatureEdge[Enum.GetValues<MeshKind>().Length * MeshLibrary.LODS][];

    /// <summary>The feature edges of a built-in shape at a level of detail, worked out on first use.</summary>
    public static FeatureEdge[] For(MeshKind kind, int lod)
    {
        int at = (int)kind * MeshLibrary.LODS + Math.Clamp(lod, 0, MeshLibrary.LODS - 1);
        return CACHE[at] ??= Of(MeshLibrary.Build(kind, lod));
    }

    public static FeatureEdge[] Of(MeshLibrary.MeshData mesh)
    {
        // Vertices are split at seams and creases: edges are matched by position.
        var ids = new Dictionary<(int, int, int), int>();
        var points = new List<Vector3>();
        int Id(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) { id = points.Count; ids[key] = id; points.Add(p); }
            return id;
        }
        var faces = new Dictionary<(int, int), List<Vector3>>();
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            int ia = Id(a), ib = Id(b), ic = Id(c);
            Add(ia, ib, n); Add(ib, ic, n); Add(ic, ia, n);
        }
        void Add(int i, int j, Vector3 n)
        {
            var key = i < j ? (i, j) : (j, i);
            if (!faces.TryGetValue(key, out var list)) faces[key] = list = new List<Vector3>(2);
            list.Add(n);
        }
        float creaseCos = MathF.Cos(CREASE_DEGREES * MathF.PI / 180);
        var edges = new List<FeatureEdge>();
        foreach (var ((i, j), normals) in faces)
        {
            if (normals.Count != 2)
            {
                edges.Add(new FeatureEdge(points[i], points[j], normals[0], normals[0], Crease: true));
                continue;
            }
            float cos = Vector3.Dot(normals[0], normals[1]);
            // Flat: two faces of one plane never show the edge between them.
            if (cos > 0.9999f) continue;
            edges.Add(new FeatureEdge(points[i], points[j], normals[0], normals[1], Crease: cos < creaseCos));
        }
        return edges.ToArray();
    }
}
