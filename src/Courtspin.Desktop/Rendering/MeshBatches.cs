using System.Numerics;
using System.Runtime.InteropServices;
using Courtspin.Engine;
using Raylib_cs;
using Material = Courtspin.Engine.Material;

namespace Courtspin.Desktop.Rendering;

/// <summary>What one mesh instance hands the lit shader (see <see cref="Shaders.LIT_VS"/>): 96 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Vector4 Row0, Row1, Row2;
    public Vector4 InvScale2;
    public Vector4 Color;
    public Vector4 EmissionGloss;

    public const int SIZE = 96;
    public const int VEC4_COUNT = 6;
    public const uint FIRST_LOCATION = 8;

    /// <summary>Instance data of a mesh with world matrix <paramref name="world"/> (engine row-vector form).</summary>
    public static MeshInstance From(in Matrix4x4 world, Vector3 scale, Material mat)
    {
        var c = mat.Color;
        var e = mat.Emission;
        return new MeshInstance
        {
            // The rows of the column-vector matrix are the columns of ours.
            Row0 = new Vector4(world.M11, world.M21, world.M31, world.M41),
            Row1 = new Vector4(world.M12, world.M22, world.M32, world.M42),
            Row2 = new Vector4(world.M13, world.M23, world.M33, world.M43),
            InvScale2 = new Vector4(InvSquare(scale.X), InvSquare(scale.Y), InvSquare(scale.Z), 0),
            Color = new Vector4(c.R, c.G, c.B, c.A),
            EmissionGloss = new Vector4(e.R * e.A, e.G * e.A, e.B * e.A, mat.Gloss),
        };
    }

    private static float InvSquare(float s) => MathF.Abs(s) < 1e-6f ? 1e12f : 1f / (s * s);
}

/// <summary>
/// Draws the frame's meshes with as few GL draws as the look allows: meshes of the same shape,
/// level of detail and shader variant go out as one instanced draw, their per-mesh data streamed
/// in one buffer upload per frame. A software GL pays a fixed price per draw (state checks,
/// constant snapshots, vertex set-up) that 900 small figure parts turned into most of a frame.
///
/// Shader variants (pattern × unlit × point lights) are separate programs, compiled on first use.
/// Usage per frame: <see cref="Begin"/>, <see cref="Add"/> for each mesh in drawing order, then
/// <see cref="Upload"/> and <see cref="Draw"/> per batch range. Allocates nothing once warmed up.
/// </summary>
internal sealed unsafe class MeshBatches : IDisposable
{
    public const int PATTERNS = 4;
    public const int MAX_POINT_LIGHTS = 4;
    private const int GL_FLOAT = 0x1406;
    public const int VARIANTS = PATTERNS * 2 * 2;
    private static readonly int KIND_COUNT = Enum.GetValues<MeshKind>().Length;
    private static readonly int KEY_COUNT = VARIANTS * KIND_COUNT * MeshLibrary.LODS;

    private readonly MeshLibrary _meshes;
    private readonly LitProgram?[] _programs = new LitProgram?[VARIANTS];
    private readonly int[] _groupOfKey;
    private readonly bool[] _vaoReady = new bool[1024];
    private MeshInstance[] _instances = new MeshInstance[1024];
    private Batch[] _batches = new Batch[64];
    private int _instanceCount, _batchCount;
    private uint _vbo;
    private int _vboCapacity;
    private bool _uploaded;
    private int _sinceFlush;
    private readonly GlApi? _gl = GlApi.Shared;
    // A software GL rasterises only what has been flushed to it, while this thread goes on binning
    // the next triangles: handing over every ~15k triangles keeps its rasteriser threads busy
    // during the opaque pass instead of idle until the pass ends.
    private const int FLUSH_TRIANGLES = 15000;
    private int _frame;
    private LitProgram? _bound;
    private FrameLighting _lighting;
    private readonly Vector4[] _pointPos = new Vector4[MAX_POINT_LIGHTS];
    private readonly Vector4[] _pointColor = new Vector4[MAX_POINT_LIGHTS];

    /// <summary>One instanced draw: a shape at a level of detail in one shader variant.</summary>
    public struct Batch
    {
        public int Key, Variant, Lod, Start, Count, Filled;
        public MeshKind Kind;
    }

    /// <summary>Per-frame shader inputs shared by every variant.</summary>
    public struct FrameLighting
    {
        public Matrix4x4 ViewProj; // raylib (column-vector) form
        public Vector3 LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor;
        public Vector2 FogRange;
        public int PointCount;
    }

    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int ViewProj, LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, PointPos, PointColor, PointCount, FogColor, FogRange;
        public readonly bool PointLights;
        public int Frame = -1;

        public LitProgram(int variant)
        {
            int pattern = variant % PATTERNS;
            bool unlit = (variant / PATTERNS) % 2 == 1;
            bool points = variant / (PATTERNS * 2) == 1;
            PointLights = points;
            var fs = Shaders.LIT_FS.Replace("#version 330", $"#version 330\n#define POINT_LIGHTS {(points ? 1 : 0)}\n#define PATTERN {pattern}\n#define UNLIT {(unlit ? 1 : 0)}");
            Shader = Raylib.LoadShaderFromMemory(Shaders.LIT_VS, fs);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The 3D shader did not compile (GLSL 330 needs OpenGL 3.3).");
            ViewProj = Loc("viewProj");
            LightDir = Loc("lightDir"); LightColor = Loc("lightColor");
            AmbientSky = Loc("ambientSky"); AmbientGround = Loc("ambientGround"); ViewPos = Loc("viewPos");
            PointPos = Loc("pointPos"); PointColor = Loc("pointColor"); PointCount = Loc("pointCount");
            FogColor = Loc("fogColor"); FogRange = Loc("fogRange");
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    public MeshBatches(MeshLibrary meshes)
    {
        _meshes = meshes;
        _groupOfKey = new int[KEY_COUNT];
        Array.Fill(_groupOfKey, -1);
        // The plain variant is the one nearly everything uses: have it ready before the first frame.
        Program(Variant(0, false, false));
    }

    /// <summary>Meshes, triangles and draw calls sent since <see cref="Begin"/>.</summary>
    public int MeshesDrawn { get; private set; }
    public int TrianglesDrawn { get; private set; }
    public int DrawCalls { get; private set; }
    public int BatchCount => _batchCount;
    public ref Batch this[int i] => ref _batches[i];

    public static int Variant(int pattern, bool unlit, bool pointLights)
        => pattern + (unlit ? PATTERNS : 0) + (pointLights ? PATTERNS * 2 : 0);

    public static int KeyOf(int variant, MeshKind kind, int lod)
        => (variant * KIND_COUNT + (int)kind) * MeshLibrary.LODS + lod;

    private LitProgram Program(int variant) => _programs[variant] ??= new LitProgram(variant);

    public void Begin(in FrameLighting lighting)
    {
        _frame++;
        _lighting = lighting;
        _instanceCount = 0;
        _batchCount = 0;
        MeshesDrawn = 0; TrianglesDrawn = 0; DrawCalls = 0;
    }

    /// <summary>
    /// Opens a set of batches where order between different shapes does not matter (opaque
    /// meshes): <see cref="Count"/> every instance, <see cref="Place"/> them, then <see cref="EndGrouped"/>.
    /// Batches come out in the order of their first instance, and instances keep their order within a batch.
    /// </summary>
    public int BeginGrouped() => _batchCount;

    /// <summary>Counts one instance of the grouped set opened by <see cref="BeginGrouped"/>.</summary>
    public void Count(int variant, MeshKind kind, int lod)
    {
        int key = KeyOf(variant, kind, lod);
        int g = _groupOfKey[key];
        if (g < 0)
        {
            g = NewBatch(key, variant, kind, lod);
            _groupOfKey[key] = g;
        }
        _batches[g].Count++;
    }

    /// <summary>After counting: gives every batch of the set its range in the instance buffer.</summary>
    public void Reserve(int firstBatch)
    {
        int start = _instanceCount;
        for (int g = firstBatch; g < _batchCount; g++)
        {
            _batches[g].Start = start;
            _batches[g].Filled = 0;
            start += _batches[g].Count;
        }
        EnsureInstances(start);
        _instanceCount = start;
    }

    /// <summary>Puts an instance in its batch's range (same order as the counting).</summary>
    public void Place(int variant, MeshKind kind, int lod, in MeshInstance instance)
    {
        ref var b = ref _batches[_groupOfKey[KeyOf(variant, kind, lod)]];
        _instances[b.Start + b.Filled++] = instance;
    }

    /// <summary>Closes the grouped set: its keys may start new batches again.</summary>
    public void EndGrouped(int firstBatch)
    {
        for (int g = firstBatch; g < _batchCount; g++) _groupOfKey[_batches[g].Key] = -1;
    }

    /// <summary>
    /// Adds an instance where order matters (translucent meshes): it joins the last batch only if
    /// that has the same shape and variant, else starts a new one.
    /// </summary>
    public void AddOrdered(int variant, MeshKind kind, int lod, in MeshInstance instance, int firstBatch)
    {
        int key = KeyOf(variant, kind, lod);
        if (_batchCount == firstBatch || _batches[_batchCount - 1].Key != key)
        {
            int g = NewBatch(key, variant, kind, lod);
            _batches[g].Start = _instanceCount;
        }
        ref var b = ref _batches[_batchCount - 1];
        EnsureInstances(_instanceCount + 1);
        _instances[_instanceCount++] = instance;
        b.Count++;
        b.Filled++;
    }

    private int NewBatch(int key, int variant, MeshKind kind, int lod)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        int g = _batchCount++;
        _batches[g] = new Batch { Key = key, Variant = variant, Kind = kind, Lod = lod };
        return g;
    }

    private void EnsureInstances(int n)
    {
        if (_instances.Length < n) Array.Resize(ref _instances, Math.Max(n, _instances.Length * 2));
    }

    /// <summary>Sends every instance of the frame to the GL in one upload.</summary>
    public void Upload()
    {
        _uploaded = false;
        if (_instanceCount == 0) return;
        if (_instanceCount > _vboCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = Math.Max(_instanceCount, _vboCapacity * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * MeshInstance.SIZE, true);
        }
        fixed (MeshInstance* p = _instances) Rlgl.UpdateVertexBuffer(_vbo, p, _instanceCount * MeshInstance.SIZE, 0);
        _uploaded = true;
    }

    /// <summary>Draws batches [from, to) with their programs; leaves no program or vertex array bound.</summary>
    public void Draw(int from, int to)
    {
        _sinceFlush = 0;
        if (from >= to || !_uploaded) return;
        for (int g = from; g < to; g++)
        {
            ref var b = ref _batches[g];
            if (b.Count == 0) continue;
            var program = Program(b.Variant);
            if (program != _bound)
            {
                Rlgl.EnableShader(program.Shader.Id);
                _bound = program;
                if (program.Frame != _frame) SetFrameUniforms(program);
            }
            ref var mesh = ref _meshes.Get(b.Kind, b.Lod);
            if (!Rlgl.EnableVertexArray(mesh.VaoId)) continue;
            PointInstances(mesh.VaoId, b.Start);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.Count);
            DrawCalls++;
            _sinceFlush += mesh.TriangleCount * b.Count;
            if (_sinceFlush >= FLUSH_TRIANGLES && _gl != null) { _gl.Flush(); _sinceFlush = 0; }
            MeshesDrawn += b.Count;
            TrianglesDrawn += mesh.TriangleCount * b.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        _bound = null;
    }

    /// <summary>Points the bound vertex array's instance attributes at a batch's range of the buffer.</summary>
    private void PointInstances(uint vao, int start)
    {
        bool ready = vao < _vaoReady.Length && _vaoReady[vao];
        Rlgl.EnableVertexBuffer(_vbo);
        for (uint a = 0; a < MeshInstance.VEC4_COUNT; a++)
        {
            uint loc = MeshInstance.FIRST_LOCATION + a;
            if (!ready)
            {
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.SetVertexAttribute(loc, 4, GL_FLOAT, false, MeshInstance.SIZE, start * MeshInstance.SIZE + (int)a * 16);
        }
        if (vao < _vaoReady.Length) _vaoReady[vao] = true;
    }

    private void SetFrameUniforms(LitProgram p)
    {
        p.Frame = _frame;
        ref var l = ref _lighting;
        Rlgl.SetUniformMatrix(p.ViewProj, l.ViewProj);
        SetVec3(p.LightDir, l.LightDir);
        SetVec3(p.LightColor, l.LightColor);
        SetVec3(p.AmbientSky, l.AmbientSky);
        SetVec3(p.AmbientGround, l.AmbientGround);
        SetVec3(p.ViewPos, l.ViewPos);
        SetVec3(p.FogColor, l.FogColor);
        var fog = l.FogRange;
        Rlgl.SetUniform(p.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        if (!p.PointLights) return;
        int n = l.PointCount;
        Rlgl.SetUniform(p.PointCount, &n, (int)ShaderUniformDataType.Int, 1);
        fixed (Vector4* pp = _pointPos) Rlgl.SetUniform(p.PointPos, pp, (int)ShaderUniformDataType.Vec4, MAX_POINT_LIGHTS);
        fixed (Vector4* pc = _pointColor) Rlgl.SetUniform(p.PointColor, pc, (int)ShaderUniformDataType.Vec4, MAX_POINT_LIGHTS);
    }

    /// <summary>This frame's point lights (xyz and range; rgb × intensity), for the variants that have them.</summary>
    public void SetPointLights(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector4> colors)
    {
        positions.CopyTo(_pointPos);
        colors.CopyTo(_pointColor);
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        foreach (var p in _programs) if (p != null) Raylib.UnloadShader(p.Shader);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
