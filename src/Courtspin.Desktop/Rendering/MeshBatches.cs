using System.Numerics;
using Courtspin.Engine;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Draws the frame's meshes with as few GL draws as the look allows: meshes of the same shape,
/// level of detail and shader variant go out as one instanced draw (<see cref="MeshBatchPlan"/>),
/// their per-mesh data streamed in one buffer upload per frame. A software GL pays a fixed price
/// per draw (state checks, constant snapshots, vertex set-up) that 900 small figure parts turned
/// into most of a frame.
///
/// Shader variants (pattern × unlit × point lights) are separate programs, all compiled at start.
/// Usage per frame: <see cref="Begin"/>, fill <see cref="Plan"/>, <see cref="Upload"/>, then
/// <see cref="Draw"/> per range of batches. Allocates nothing once warmed up.
/// </summary>
internal sealed unsafe class MeshBatches : IDisposable
{
    public const int MAX_POINT_LIGHTS = 4;
    private const int GL_FLOAT = 0x1406;
    // A software GL rasterises only what has been flushed to it, while this thread goes on binning
    // the next triangles: handing over every ~20k triangles keeps its rasteriser threads busy
    // during the opaque pass instead of idle until the pass ends. Each hand-over starts a new pass
    // of those threads over the picture's tiles (the threads are woken, the tiles read and
    // written again: about 2 ms of processor time for a full picture), but without them a full
    // court's frames came late more often, even capped at 60 fps: the overlap is worth the price.
    private const int FLUSH_TRIANGLES = 20000;

    private readonly MeshLibrary _meshes;
    private readonly LitProgram[] _programs = new LitProgram[MeshBatchPlan.VARIANTS];
    private readonly bool[] _vaoReady = new bool[1024];
    private readonly GlApi? _gl = GlApi.Shared;
    private readonly Vector4[] _pointPos = new Vector4[MAX_POINT_LIGHTS];
    private readonly Vector4[] _pointColor = new Vector4[MAX_POINT_LIGHTS];
    private uint _vbo;
    private int _vboCapacity;
    private bool _uploaded;
    private int _sinceFlush;
    private int _frame;
    private LitProgram? _bound;
    private FrameLighting _lighting;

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
            var (pattern, unlit, points, vertexLit) = MeshBatchPlan.Decode(variant);
            PointLights = points;
            var (vs, fs) = Shaders.Lit($"#define POINT_LIGHTS {(points ? 1 : 0)}\n#define PATTERN {pattern}\n#define UNLIT {(unlit ? 1 : 0)}\n#define VERTEX_LIT {(vertexLit ? 1 : 0)}");
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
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
        // Every variant up front (a few tens of milliseconds): none is compiled in the middle of
        // play, and one that does not compile stops the start, not a later frame.
        for (int v = 0; v < MeshBatchPlan.VARIANTS; v++) _programs[v] = new LitProgram(v);
    }

    /// <summary>This frame's batches: filled by the caller between <see cref="Begin"/> and <see cref="Upload"/>.</summary>
    public MeshBatchPlan Plan { get; } = new();

    /// <summary>Meshes, triangles and draw calls sent since <see cref="Begin"/>.</summary>
    public int MeshesDrawn { get; private set; }
    public int TrianglesDrawn { get; private set; }
    public int DrawCalls { get; private set; }

    public void Begin(in FrameLighting lighting)
    {
        _frame++;
        _lighting = lighting;
        Plan.Clear();
        MeshesDrawn = 0; TrianglesDrawn = 0; DrawCalls = 0;
    }

    /// <summary>Sends every instance of the frame to the GL in one upload.</summary>
    public void Upload()
    {
        _uploaded = false;
        int count = Plan.InstanceCount;
        if (count == 0) return;
        if (count > _vboCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = Math.Max(count, _vboCapacity * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * MeshInstance.SIZE, true);
        }
        fixed (MeshInstance* p = Plan.InstanceArray) Rlgl.UpdateVertexBuffer(_vbo, p, count * MeshInstance.SIZE, 0);
        _uploaded = true;
    }

    /// <summary>Draws batches [from, to) of the plan with their programs; leaves no program or vertex array bound.</summary>
    public void Draw(int from, int to)
    {
        _sinceFlush = 0;
        if (from >= to || !_uploaded) return;
        for (int g = from; g < to; g++)
        {
            ref var b = ref Plan[g];
            if (b.Count == 0) continue;
            var program = _programs[b.Variant];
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
            MeshesDrawn += b.Count;
            TrianglesDrawn += mesh.TriangleCount * b.Count;
            _sinceFlush += mesh.TriangleCount * b.Count;
            if (_sinceFlush >= FLUSH_TRIANGLES && _gl != null) { _gl.Flush(); _sinceFlush = 0; }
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
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
