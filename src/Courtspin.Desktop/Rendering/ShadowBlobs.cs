using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Soft blob shadows on the ground, all of a frame's in one instanced draw: each blob is an
/// ellipse (centre, radii, colour) whose falloff the shader works out, instead of a quad of four
/// immediate-mode vertices sampling a mipmapped texture. A full court has about 800 of them.
/// Usage per frame: <see cref="Begin"/>, <see cref="Add"/> each blob, <see cref="Draw"/>.
/// </summary>
internal sealed unsafe class ShadowBlobs : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Blob
    {
        public Vector4 Rect;   // centre x, centre z, radius x, radius z
        public Vector4 Color;  // rgb, alpha at the centre
    }

    private const int BLOB_SIZE = 32;
    private const uint FIRST_LOCATION = 8;
    private const int GL_FLOAT = 0x1406;

    private readonly Shader _shader;
    private readonly int _locViewProj, _locHeight;
    private readonly uint _vao, _cornerVbo;
    private uint _vbo;
    private int _capacity;
    private Blob[] _blobs = new Blob[1024];
    private int _count;

    public ShadowBlobs()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.BLOB_VS, Shaders.BLOB_FS);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The shadow shader did not compile (GLSL 330 needs OpenGL 3.3).");
        _locViewProj = Raylib.GetShaderLocation(_shader, "viewProj");
        _locHeight = Raylib.GetShaderLocation(_shader, "height");

        // Two triangles over the ellipse's box, corners at ±1.
        Span<Vector2> corners = [new(-1, -1), new(-1, 1), new(1, 1), new(-1, -1), new(1, 1), new(1, -1)];
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector2* c = corners) _cornerVbo = Rlgl.LoadVertexBuffer(c, corners.Length * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(0, 2, GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Blobs drawn last frame.</summary>
    public int Count => _count;

    public void Begin() => _count = 0;

    /// <summary>An ellipse of the given radii (world units) around (x, z); colour in 0..1, alpha at its centre.</summary>
    public void Add(Vector2 centre, float radiusX, float radiusZ, Vector4 color)
    {
        if (_count == _blobs.Length) Array.Resize(ref _blobs, _blobs.Length * 2);
        _blobs[_count++] = new Blob { Rect = new Vector4(centre.X, centre.Y, radiusX, radiusZ), Color = color };
    }

    /// <summary>Draws the blobs at height <paramref name="y"/>, blended, without writing depth.</summary>
    public void Draw(in Matrix4x4 viewProjRaylib, float y)
    {
        if (_count == 0) return;
        if (_count > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(_count, _capacity * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * BLOB_SIZE, true);
        }
        fixed (Blob* b = _blobs) Rlgl.UpdateVertexBuffer(_vbo, b, _count * BLOB_SIZE, 0);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locViewProj, viewProjRaylib);
        float h = y;
        Rlgl.SetUniform(_locHeight, &h, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        for (uint a = 0; a < 2; a++)
        {
            Rlgl.EnableVertexAttribute(FIRST_LOCATION + a);
            Rlgl.SetVertexAttributeDivisor(FIRST_LOCATION + a, 1);
            Rlgl.SetVertexAttribute(FIRST_LOCATION + a, 4, GL_FLOAT, false, BLOB_SIZE, (int)a * 16);
        }
        Rlgl.DrawVertexArrayInstanced(0, 6, _count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_cornerVbo);
        Rlgl.UnloadVertexArray(_vao);
        Raylib.UnloadShader(_shader);
    }
}
