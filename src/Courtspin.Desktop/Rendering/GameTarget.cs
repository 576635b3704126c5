using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

public enum AntiAliasing { Off, Fxaa, Msaa4 }

/// <summary>
/// Where the game is drawn: the 3D world into an off-screen layer the size of the letterbox, then
/// one last pass brings it into the window at the letterbox with the interface layer over it
/// (<see cref="Present"/>, planned by <see cref="FinalPassPlan"/>); what follows (canvas
/// particles, overlays) is drawn straight into the window, clipped to the letterbox.
///
/// Anti-aliasing of the world: on a hardware GL the world is drawn into a 4× multisampled
/// framebuffer of our own (raylib's render textures are single-sampled) and resolved into the
/// layer. A software GL (llvmpipe) pays for every sample on the CPU (a full court took twice the
/// processor time with 4×), so there the world is drawn single-sampled and the last pass smooths
/// it with FXAA, but only in the tiles the frame's geometry puts an edge in (<see cref="EdgeTiles"/>):
/// elsewhere it is a plain copy, about a third of the price per pixel. GL entry points raylib does
/// not wrap come from its own loader table (<see cref="GlApi"/>); where that is not exported the
/// world is drawn without multisampling.
/// </summary>
internal sealed unsafe class GameTarget : IDisposable
{
    private readonly GlApi? _gl;
    private readonly FinalProgram[] _final = new FinalProgram[FinalPassPlan.KINDS];
    private RenderTexture2D _world;
    private uint _msFbo, _msColor, _msDepth;
    private int _windowWidth, _windowHeight;
    private bool _mustClear = true, _flipped;

    /// <summary>The last pass for one kind of tile, and its uniform locations.</summary>
    private sealed class FinalProgram
    {
        public readonly Shader Shader;
        public readonly int Texel, Interface;

        public FinalProgram(int kind, bool showTiles)
        {
            bool opaque = kind == FinalPassPlan.OPAQUE_INTERFACE;
            bool edge = !opaque && (kind & FinalPassPlan.EDGE) != 0, ui = !opaque && (kind & FinalPassPlan.INTERFACE) != 0;
            Shader = Raylib.LoadShaderFromMemory(null, Shaders.FINAL_FS.Replace("#version 330",
                $"#version 330\n#define EDGE {(edge ? 1 : 0)}\n#define INTERFACE {(ui ? 1 : 0)}\n#define OPAQUE_INTERFACE {(opaque ? 1 : 0)}\n#define SHOW_TILES {(showTiles ? 1 : 0)}"));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The picture's last pass did not compile.");
            Texel = Raylib.GetShaderLocation(Shader, "texel");
            Interface = Raylib.GetShaderLocation(Shader, "interfaceLayer");
        }
    }

    public GameTarget(AntiAliasing requested)
    {
        string? env = Environment.GetEnvironmentVariable("COURTSPIN_AA");
        if (env == "off") requested = AntiAliasing.Off;
        else if (env is "fxaa" or "fxaa-tiles") requested = AntiAliasing.Fxaa;
        else if (env == "msaa") requested = AntiAliasing.Msaa4;

        _gl = GlApi.Load(out string why);
        Renderer = _gl != null ? _gl.Renderer() : "";
        Status = why;
        Mode = requested;
        if (Mode == AntiAliasing.Msaa4 && env != "msaa" && IsSoftware(Renderer)) Mode = AntiAliasing.Fxaa;
        if (Mode == AntiAliasing.Msaa4)
        {
            int max = 0;
            if (_gl != null) _gl.GetIntegerv(GlApi.GL_MAX_SAMPLES, &max);
            if (max < 4) { Mode = AntiAliasing.Fxaa; Status = _gl == null ? why : $"driver offers {max} samples"; }
        }
        // Every variant up front: none is compiled in the middle of play.
        // COURTSPIN_AA=fxaa-tiles tints the tiles that are smoothed, to see where the edges were found.
        for (int k = 0; k < FinalPassPlan.KINDS; k++) _final[k] = new FinalProgram(k, env == "fxaa-tiles");
    }

    public AntiAliasing Mode { get; private set; }
    /// <summary>The GL renderer string, when it could be read.</summary>
    public string Renderer { get; }
    /// <summary>Why a finer mode was not used, for the verbose log.</summary>
    public string Status { get; private set; }
    /// <summary>True when the last pass smooths edges (the world's <see cref="EdgeTiles"/> are wanted).</summary>
    public bool SmoothsEdges => Mode == AntiAliasing.Fxaa;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Recreates the buffers when the letterbox size changed.</summary>
    public void EnsureSize(int width, int height)
    {
        if (width == Width && height == Height && _world.Id != 0) return;
        Release();
        Width = width; Height = height;
        _world = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_world.Texture, TextureFilter.Bilinear);
        _mustClear = true;
        if (Mode == AntiAliasing.Msaa4 && !CreateMultisampled())
        {
            Mode = AntiAliasing.Off;
            Status = "multisampled framebuffer incomplete";
        }
    }

    private bool CreateMultisampled()
    {
        var gl = _gl!;
        uint fbo, color, depth;
        gl.GenFramebuffers(1, &fbo);
        gl.BindFramebuffer(GlApi.GL_FRAMEBUFFER, fbo);
        gl.GenRenderbuffers(1, &color);
        gl.BindRenderbuffer(GlApi.GL_RENDERBUFFER, color);
        gl.RenderbufferStorageMultisample(GlApi.GL_RENDERBUFFER, 4, GlApi.GL_RGBA8, Width, Height);
        gl.FramebufferRenderbuffer(GlApi.GL_FRAMEBUFFER, GlApi.GL_COLOR_ATTACHMENT0, GlApi.GL_RENDERBUFFER, color);
        gl.GenRenderbuffers(1, &depth);
        gl.BindRenderbuffer(GlApi.GL_RENDERBUFFER, depth);
        gl.RenderbufferStorageMultisample(GlApi.GL_RENDERBUFFER, 4, GlApi.GL_DEPTH24_STENCIL8, Width, Height);
        gl.FramebufferRenderbuffer(GlApi.GL_FRAMEBUFFER, GlApi.GL_DEPTH_STENCIL_ATTACHMENT, GlApi.GL_RENDERBUFFER, depth);
        int status = gl.CheckFramebufferStatus(GlApi.GL_FRAMEBUFFER);
        gl.BindRenderbuffer(GlApi.GL_RENDERBUFFER, 0);
        gl.BindFramebuffer(GlApi.GL_FRAMEBUFFER, 0);
        _msFbo = fbo; _msColor = color; _msDepth = depth;
        if (status == GlApi.GL_FRAMEBUFFER_COMPLETE) return true;
        ReleaseMultisampled();
        return false;
    }

    /// <summary>
    /// Starts the world layer (raylib's texture mode, so its matrices fit the size). The layer is
    /// not cleared from frame to frame: on a software GL a clear costs as much as drawing over
    /// the whole picture. Colour needs none when the world covers every pixel (the sky goes where
    /// nothing else does). Depth needs none either: frames take turns between the near half of
    /// the depth range (nearer is smaller, passing where less or equal) and the far half turned
    /// round (nearer is larger, passing where greater or equal), so whatever the last frame left
    /// is behind everything of this one. The layer is cleared (with <paramref name="clear"/>) only
    /// when it is new or the last frame left pixels unwritten.
    /// </summary>
    public void BeginWorld(Color clear)
    {
        var target = _world;
        if (Mode == AntiAliasing.Msaa4 && _msFbo != 0) target.Id = _msFbo;
        Raylib.BeginTextureMode(target);
        if (_gl == null) { Raylib.ClearBackground(clear); return; }
        if (_mustClear) { Raylib.ClearBackground(clear); _flipped = false; }
        else _flipped = !_flipped;
        if (_flipped) { _gl.DepthRange(1, 0.5); _gl.DepthFunc(GlApi.GL_GEQUAL); }
        else { _gl.DepthRange(0, 0.5); _gl.DepthFunc(GlApi.GL_LEQUAL); }
    }

    /// <summary>
    /// Ends the world layer (a multisampled one is resolved into it). <paramref name="coveredEveryPixel"/>:
    /// every pixel's colour and depth were written this frame (else the next frame starts with a clear).
    /// </summary>
    public void EndWorld(bool coveredEveryPixel)
    {
        Rlgl.DrawRenderBatchActive();
        if (_gl != null) { _gl.DepthRange(0, 1); _gl.DepthFunc(GlApi.GL_LEQUAL); }
        _mustClear = !coveredEveryPixel;
        Raylib.EndTextureMode();
        if (Mode == AntiAliasing.Msaa4 && _msFbo != 0)
        {
            var gl = _gl!;
            gl.BindFramebuffer(GlApi.GL_READ_FRAMEBUFFER, _msFbo);
            gl.BindFramebuffer(GlApi.GL_DRAW_FRAMEBUFFER, _world.Id);
            gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlApi.GL_COLOR_BUFFER_BIT, GlApi.GL_NEAREST);
            gl.BindFramebuffer(GlApi.GL_FRAMEBUFFER, 0);
        }
    }

    /// <summary>
    /// Between raylib's BeginDrawing and EndDrawing: the last pass brings the world into the window
    /// at the letterbox (x, y from the window's top-left), each run of <paramref name="plan"/> with
    /// its program, the interface layer over the runs that have it. Then makes the letterbox the
    /// drawing area: what follows is drawn in picture pixels, top-left origin, clipped to it.
    /// </summary>
    public void Present(int x, int y, int windowWidth, int windowHeight, FinalPassPlan plan, Texture2D interfaceLayer)
    {
        _windowWidth = windowWidth; _windowHeight = windowHeight;
        Rlgl.DrawRenderBatchActive();
        // GL counts rows from the bottom.
        UseArea(x, windowHeight - (y + Height), Width, Height);
        var texel = new System.Numerics.Vector2(1f / Width, 1f / Height);
        // Every pixel is written once: no blending (the world layer's alpha is a by-product of
        // drawing translucent things into it).
        Rlgl.DisableColorBlend();
        for (int kind = 0; kind < FinalPassPlan.KINDS; kind++)
        {
            var runs = plan.Runs(kind);
            if (runs.IsEmpty) continue;
            var p = _final[kind];
            Raylib.BeginShaderMode(p.Shader);
            Raylib.SetShaderValue(p.Shader, p.Texel, texel, ShaderUniformDataType.Vec2);
            if ((kind & (FinalPassPlan.INTERFACE | FinalPassPlan.OPAQUE_INTERFACE)) != 0) Raylib.SetShaderValueTexture(p.Shader, p.Interface, interfaceLayer);
            Rlgl.SetTexture(_world.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            float w = Width, h = Height;
            foreach (var r in runs)
            {
                // Render textures are stored bottom-up.
                float u0 = r.X / w, u1 = r.Right / w, v0 = 1 - r.Y / h, v1 = 1 - r.Bottom / h;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.Bottom);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.Right, r.Bottom);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.Right, r.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndShaderMode();
        }
        Rlgl.EnableColorBlend();
        // Let the rasteriser threads get on with the picture while the rest is submitted.
        // Let the rasteriser threads get on with the picture while the rest is submitted.
        _gl?.Flush();
    }

    /// <summary>Ends the letterbox drawing area: the whole window again, as raylib set it up.</summary>
    public void EndOverlay()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        SetView(0, 0, _windowWidth, _windowHeight);
    }

    /// <summary>Viewport, scissor and a pixel projection (top-left origin) for one area of the window (GL rows from the bottom).</summary>
    private static void UseArea(int x, int y0, int width, int height)
    {
        SetView(x, y0, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y0, width, height);
    }

    private static void SetView(int x, int y0, int width, int height)
    {
        Rlgl.Viewport(x, y0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void ReleaseMultisampled()
    {
        if (_msFbo == 0 || _gl == null) return;
        uint fbo = _msFbo, color = _msColor, depth = _msDepth;
        _gl.DeleteFramebuffers(1, &fbo);
        _gl.DeleteRenderbuffers(1, &color);
        _gl.DeleteRenderbuffers(1, &depth);
        _msFbo = _msColor = _msDepth = 0;
    }

    private void Release()
    {
        ReleaseMultisampled();
        if (_world.Id != 0) Raylib.UnloadRenderTexture(_world);
        _world = default;
    }

    public void Dispose()
    {
        Release();
        foreach (var p in _final) Raylib.UnloadShader(p.Shader);
    }
}
