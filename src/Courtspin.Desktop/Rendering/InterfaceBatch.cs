using System.Numerics;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Draws <see cref="InterfaceGeometry"/> with the one interface program (<see cref="Shaders.UI_BATCH_FS"/>):
/// one upload and one draw however many panels, sprites and glyphs of whatever look, blended as
/// premultiplied alpha. The caller sets the blend mode and the target.
/// </summary>
internal sealed unsafe class InterfaceBatch : IDisposable
{
    private const int GL_FLOAT = 0x1406;
    private const int GL_UNSIGNED_BYTE = 0x1401;
    // Indices are 16 bits: a draw reaches 65536 vertices at most.
    private const int MAX_QUADS = 16384;

    private readonly Shader _shader, _untextured;
    private readonly int _locPixelToClip, _locAtlas, _locUntexturedPixelToClip;
    private readonly uint _vao, _ebo;
    private uint _vbo;
    private int _capacity;

    public InterfaceBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.UI_BATCH_VS, Shaders.UI_BATCH_FS);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The interface shader did not compile.");
        _locPixelToClip = Raylib.GetShaderLocation(_shader, "pixelToClip");
        _locAtlas = Raylib.GetShaderLocation(_shader, "atlas");
        _untextured = Raylib.LoadShaderFromMemory(Shaders.UI_BATCH_VS, Shaders.UI_BATCH_FS.Replace("#version 330", "#version 330\n#define TEXTURED 0"));
        if (!Raylib.IsShaderValid(_untextured)) throw new InvalidOperationException("The interface shader did not compile.");
        _locUntexturedPixelToClip = Raylib.GetShaderLocation(_untextured, "pixelToClip");

        var indices = new ushort[MAX_QUADS * 6];
        for (int q = 0; q < MAX_QUADS; q++)
        {
            ushort b = (ushort)(q * 4);
            indices[q * 6] = b; indices[q * 6 + 1] = (ushort)(b + 1); indices[q * 6 + 2] = (ushort)(b + 2);
            indices[q * 6 + 3] = b; indices[q * 6 + 4] = (ushort)(b + 2); indices[q * 6 + 5] = (ushort)(b + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Grow(4096);
    }

    private void Grow(int vertices)
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _capacity = vertices;
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * InterfaceVertex.SIZE, true);
        PointAttributes(0);
        for (uint a = 0; a < 8; a++) Rlgl.EnableVertexAttribute(a);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Points the vertex array at the buffer from vertex <paramref name="first"/> on.</summary>
    private static void PointAttributes(int first)
    {
        int b = first * InterfaceVertex.SIZE, s = InterfaceVertex.SIZE;
        Rlgl.SetVertexAttribute(0, 2, GL_FLOAT, false, s, b + 0);
        Rlgl.SetVertexAttribute(1, 2, GL_FLOAT, false, s, b + 8);
        Rlgl.SetVertexAttribute(2, 2, GL_FLOAT, false, s, b + 16);
        Rlgl.SetVertexAttribute(3, 2, GL_FLOAT, false, s, b + 24);
        Rlgl.SetVertexAttribute(4, 4, GL_FLOAT, false, s, b + 32);
        Rlgl.SetVertexAttribute(5, 4, GL_FLOAT, false, s, b + 48);
        Rlgl.SetVertexAttribute(6, 4, GL_UNSIGNED_BYTE, true, s, b + 64);
        Rlgl.SetVertexAttribute(7, 4, GL_UNSIGNED_BYTE, true, s, b + 68);
    }

    /// <summary>
    /// Draws the geometry into the current target of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, reading <paramref name="atlas"/>.
    /// </summary>
    public void Draw(InterfaceGeometry geometry, Texture2D atlas, int width, int height)
    {
        if (!Upload(geometry)) return;
        DrawRange(0, geometry.QuadCount, atlas, width, height);
    }

    /// <summary>Sends the geometry's vertices to the GL for <see cref="DrawRange"/>; false when there are none.</summary>
    public bool Upload(InterfaceGeometry geometry) => Upload(geometry.Vertices);

    /// <summary>Sends whole quads' vertices to the GL for <see cref="DrawRange"/>; false when there are none.</summary>
    public bool Upload(ReadOnlySpan<InterfaceVertex> vertices)
    {
        int quads = vertices.Length / 4;
        if (quads == 0) return false;
        Rlgl.DrawRenderBatchActive();
        int count = quads * 4;
        if (count > _capacity) Grow(Math.Max(count, _capacity * 2));
        fixed (InterfaceVertex* v = vertices) Rlgl.UpdateVertexBuffer(_vbo, v, count * InterfaceVertex.SIZE, 0);
        return true;
    }

    /// <summary>
    /// Draws quads ordered by <see cref="UntexturedFirst"/>: those that need no atlas in the program
    /// without the texture read, the rest in the full one.
    /// </summary>
    public void Draw(UntexturedFirst ordered, Texture2D atlas, int width, int height)
    {
        if (!Upload(ordered.Vertices)) return;
        int plain = ordered.UntexturedQuads;
        DrawRange(0, plain, atlas, width, height, textured: false);
        DrawRange(plain, ordered.QuadCount - plain, atlas, width, height);
    }

    /// <summary>Draws quads [first, first + count) of the last upload.</summary>
    public void DrawRange(int first, int count, Texture2D atlas, int width, int height, bool textured = true)
    {
        if (count <= 0) return;
        Rlgl.EnableShader(textured ? _shader.Id : _untextured.Id);
        var toClip = new Vector2(2f / width, 2f / height);
        Rlgl.SetUniform(textured ? _locPixelToClip : _locUntexturedPixelToClip, &toClip, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas.Id);
        int unit = 0;
        Rlgl.SetUniform(_locAtlas, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        bool moved = false;
        for (int at = first; at < first + count;)
        {
            // 16-bit indices: the attributes are pointed at the part of the buffer a draw reaches.
            int n = Math.Min(MAX_QUADS, first + count - at);
            if (at != 0 || moved) { Rlgl.EnableVertexBuffer(_vbo); PointAttributes(at * 4); moved = true; }
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
            at += n;
        }
        if (moved) { Rlgl.EnableVertexBuffer(_vbo); PointAttributes(0); }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_untextured);
    }
}
