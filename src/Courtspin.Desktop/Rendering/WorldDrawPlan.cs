using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// The CPU side of drawing the world's meshes: culls the frame's meshes against the view, picks
/// each one's level of detail and shader variant, orders them (opaque near to far, translucent
/// far to near), marks where they put edges (<see cref="EdgeTiles"/>) and fills the frame's
/// <see cref="MeshBatchPlan"/>. No GL, so it is tested headless; allocates nothing once its
/// arrays have grown to the scene.
/// </summary>
internal sealed class WorldDrawPlan
{
    /// <summary>Meshes smaller than this on screen (largest side, pixels) are not drawn: they would only flicker.</summary>
    private const float MIN_PIXELS = 1.5f;

    private Frustum _frustum;
    /// <summary>Plain lit meshes up to this size on screen (largest side, pixels) are lit per vertex.</summary>
    private const float VERTEX_LIT_PIXELS = 24;
    /// <summary>Meshes larger than this on screen (largest side, pixels) mark their edges; smaller ones their whole box.</summary>
    private const float EDGE_MESH_PIXELS = 64;
    private MeshDraw[] _draws = new MeshDraw[512];
    private DepthKey[] _opaqueOrder = new DepthKey[512];
    private DepthKey[] _transparentOrder = new DepthKey[512];
    private Matrix4x4[] _worlds = new Matrix4x4[512];   // world matrix of each collected mesh, this frame
    private int _opaqueCount, _transparentCount;
    private int[] _grounds = new int[8];                // scene indices of this frame's drawn opaque planes
    private int _groundCount;

    /// <summary>One visible mesh of this frame, with everything its draw needs.</summary>
    private struct MeshDraw
    {
        public MeshInstance Instance;
        public MeshKind Kind;
        public int Lod, Variant;
    }

    private readonly record struct DepthKey(float Depth, int Index);

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate every call.
    private static readonly Comparison<DepthKey> NEAR_FIRST = (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Meshes that passed culling last frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>World matrix of the <paramref name="i"/>-th mesh of the scene's list this frame (culled or not).</summary>
    public ref readonly Matrix4x4 World(int i) => ref _worlds[i];

    /// <summary>Whether a sphere is in view this frame.</summary>
    public bool Visible(Vector3 centre, float radius) => _frustum.Visible(centre, radius, out _, out _);

    /// <summary>Culls the frame's meshes and works out their matrices, levels of detail and order.</summary>
    public void Prepare(SceneCollector scene, in Matrix4x4 view, Vector3 cameraPosition, float tanHalfY, float aspect, float near, float far, int pictureHeight, EdgeTiles? edges)
    {
        _frustum = new Frustum(view, tanHalfY, aspect, near, far, pictureHeight);
        var list = scene.Meshes;
        if (_draws.Length < list.Count)
        {
            int n = Math.Max(list.Count, _draws.Length * 2);
            Array.Resize(ref _draws, n);
            Array.Resize(ref _opaqueOrder, n);
            Array.Resize(ref _transparentOrder, n);
            Array.Resize(ref _worlds, n);
        }
        int count = 0;
        _opaqueCount = 0; _transparentCount = 0; _groundCount = 0;
        // Point lights cost every pixel a loop: scenes without them use variants without it.
        bool pointLights = scene.PointLights.Count > 0;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            var t = m.Transform;
            var world = t.LocalToWorld;
            _worlds[i] = world;
            var scale = t.LossyScale;
            var half = MeshLibrary.HalfExtents(m.Mesh);
            float radius = half.Length() * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!_frustum.Visible(world.Translation, radius, out float pixels, out float depth)) continue;
            // The bounding sphere overstates a shape's size on screen (a ball's by √3): detail and
            // the skip of specks go by its largest side instead.
            float side = 2 * MathF.Max(MathF.Abs(half.X * scale.X), MathF.Max(MathF.Abs(half.Y * scale.Y), MathF.Abs(half.Z * scale.Z)));
            float sidePixels = radius > 0 ? pixels * side / (2 * radius) : 0;
            if (sidePixels < MIN_PIXELS) continue;
            ref var d = ref _draws[count];
            var mat = m.Material;
            d.Instance = MeshInstance.From(world, scale, mat);
            d.Kind = m.Mesh;
            d.Lod = m.Mesh is MeshKind.Cube or MeshKind.Plane or MeshKind.Disc ? 0 : MeshLibrary.LodFor(sidePixels);
            int pattern = PatternOf(mat.Texture);
            d.Variant = MeshBatchPlan.Variant(pattern, mat.Unlit, pointLights, vertexLit: pattern == 0 && !mat.Unlit && sidePixels <= VERTEX_LIT_PIXELS);
            if (edges != null)
            {
                if (sidePixels > EDGE_MESH_PIXELS) edges.MarkMesh(MeshEdges.For(d.Kind, d.Lod), world, cameraPosition);
                else edges.MarkSphere(world.Translation, pixels * 0.5f);
            }
            if (m.Material.Color.A < 0.999f) _transparentOrder[_transparentCount++] = new DepthKey(depth, count);
            // Big pieces (the floor) are ordered by their near edge, so they come after what stands on them.
            else
            {
                _opaqueOrder[_opaqueCount++] = new DepthKey(radius > 4 ? depth + radius : depth, count);
                if (m.Mesh == MeshKind.Plane)
                {
                    if (_groundCount == _grounds.Length) Array.Resize(ref _grounds, _grounds.Length * 2);
                    _grounds[_groundCount++] = i;
                }
            }
            count++;
        }
        DrawCount = count;
    }

    /// <summary>
    /// The lowest picture height (NDC) the sky can show at this frame, proven by the opaque planes
    /// drawn (<see cref="SkyReach"/>); <see cref="SkyReach.WHOLE_PICTURE"/> when none proves anything.
    /// </summary>
    public float LowestSkyNdc(in Matrix4x4 viewProj, Vector3 cameraPosition, int pictureHeight)
    {
        float best = SkyReach.WHOLE_PICTURE;
        for (int g = 0; g < _groundCount; g++)
        {
            ref readonly var w = ref _worlds[_grounds[g]];
            var c0 = Vector3.Transform(new Vector3(-0.5f, 0, -0.5f), w);
            var c1 = Vector3.Transform(new Vector3(0.5f, 0, -0.5f), w);
            var c2 = Vector3.Transform(new Vector3(0.5f, 0, 0.5f), w);
            var c3 = Vector3.Transform(new Vector3(-0.5f, 0, 0.5f), w);
            // The plane faces its local +Y: across its local +Z and +X edges.
            var up = Vector3.Cross(c3 - c0, c1 - c0);
            best = MathF.Max(best, SkyReach.LowestSkyNdc(viewProj, cameraPosition, c0, c1, c2, c3, up, pictureHeight));
        }
        return best;
    }

    /// <summary>
    /// Puts this frame's meshes into <paramref name="plan"/>: opaque ones grouped by shape and
    /// variant, front to back within a group (so a software GL's early depth test skips what is
    /// hidden), then translucent ones far to near, each after what it covers.
    /// </summary>
    public void FillBatches(MeshBatchPlan plan, out int opaqueFirst, out int transparentFirst)
    {
        _opaqueOrder.AsSpan(0, _opaqueCount).Sort(NEAR_FIRST);
        opaqueFirst = plan.BeginGrouped();
        for (int i = 0; i < _opaqueCount; i++) { ref var d = ref _draws[_opaqueOrder[i].Index]; plan.Count(d.Variant, d.Kind, d.Lod); }
        plan.Reserve(opaqueFirst);
        for (int i = 0; i < _opaqueCount; i++) { ref var d = ref _draws[_opaqueOrder[i].Index]; plan.Place(d.Variant, d.Kind, d.Lod, d.Instance); }
        plan.EndGrouped(opaqueFirst);
        transparentFirst = plan.BatchCount;
        // Neighbours of one shape still share a draw.
        _transparentOrder.AsSpan(0, _transparentCount).Sort(NEAR_FIRST);
        for (int i = _transparentCount - 1; i >= 0; i--) { ref var d = ref _draws[_transparentOrder[i].Index]; plan.AddOrdered(d.Variant, d.Kind, d.Lod, d.Instance, transparentFirst); }
    }

    /// <summary>View-space sphere test and on-screen size, for culling and level of detail.</summary>
    private readonly struct Frustum
    {
        private readonly Matrix4x4 _view;
        private readonly float _tanY, _tanX, _secX, _secY, _near, _far, _pixelsPerUnitAtOne;

        public Frustum(Matrix4x4 view, float tanHalfY, float aspect, float near, float far, int pictureHeight)
        {
            _view = view; _tanY = tanHalfY; _tanX = tanHalfY * aspect; _near = near; _far = far;
            _secX = MathF.Sqrt(1 + _tanX * _tanX); _secY = MathF.Sqrt(1 + _tanY * _tanY);
            _pixelsPerUnitAtOne = pictureHeight * 0.5f / tanHalfY;
        }

        public bool Visible(Vector3 centre, float radius, out float pixels, out float depth)
        {
            var v = Vector3.Transform(centre, _view);
            depth = -v.Z;
            pixels = 0;
            if (depth + radius < _near || depth - radius > _far) return false;
            if (MathF.Abs(v.X) > depth * _tanX + radius * _secX) return false;
            if (MathF.Abs(v.Y) > depth * _tanY + radius * _secY) return false;
            pixels = 2 * radius * _pixelsPerUnitAtOne / MathF.Max(depth, _near);
            return true;
        }
    }

    /// <summary>Procedural surface patterns by material texture name; anything else draws plain.</summary>
    internal static int PatternOf(string texture) => texture switch
    {
        "" => 0,
        "wood" or "court" or "floor" => 1,
        "checker" => 2,
        "stripes" => 3,
        _ => 0,
    };
}
