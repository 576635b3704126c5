using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

public enum AntiAliasing { Off, Fxaa, Msaa4 }

/// <summary>
/// Where the game is drawn: the 3D world straight into the window's back buffer at the letterbox,
/// then the frame's last passes there (<see cref="Finish"/>, planned by <see cref="FinalPassPlan"/>):
/// the tiles with an edge smoothed, the interface layer laid over the tiles it reaches; what
/// follows (canvas particles, overlays) is drawn into the window too, clipped to the letterbox.
/// A software GL (llvmpipe) charges for every pixel of every pass, so nothing is copied or drawn
/// where it changes nothing: an earlier form drew the world into a layer of its own and copied
/// all of it into the window, which cost more processor time than the world's own meshes.
///
/// Anti-aliasing of the world: on a hardware GL the world is drawn into a 4× multisampled
/// framebuffer of our own and resolved into the window. A software GL pays for every sample on
/// the CPU (a full court took twice the processor time with 4×), so there the world is drawn
/// single-sampled and smoothed with FXAA, but only in the tiles the frame's geometry puts an
/// edge in (<see cref="EdgeTiles"/>): those parts of the window (with a margin that FXAA reads)
/// are copied into a texture and drawn back through it; the rest of the picture costs nothing
/// more. GL entry points raylib does not wrap come from its own loader table (<see cref="GlApi"/>);
/// where that is not exported the world is drawn without anti-aliasing.
/// </summary>
internal sealed unsafe class GameTarget : IDisposable
{
    private readonly GlApi? _gl;
    private readonly FinalProgram _smooth, _layer;
    /// <summary>The copy of the world that smoothing reads (the picture's size, bottom-up like any GL picture).</summary>
    private Texture2D _copy;
    private uint _msFbo, _msColor, _msDepth;
    private int _x, _y, _windowWidth, _windowHeight;

    /// <summary>One of the last passes' programs, and its uniform locations.</summary>
    private sealed class FinalProgram
    {
        public readonly Shader Shader;
        public readonly int Texel;

        public FinalProgram(bool edge, bool showTiles)
        {
            Shader = Raylib.LoadShaderFromMemory(null, Shaders.FINAL_FS.Replace("#version 330",
                $"#version 330\n#define EDGE {(edge ? 1 : 0)}\n#define SHOW_TILES {(showTiles ? 1 : 0)}"));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The picture's last pass did not compile.");
            Texel = Raylib.GetShaderLocation(Shader, "texel");
        }
    }

    public GameTarget(AntiAliasing requested)
    {
        string? env = Environment.GetEnvironmentVariable("COURTSPIN_AA");
        if (env == "off") requested = AntiAliasing.Off;
        else if (env is "fxaa" or "fxaa-tiles" or "fxaa-full") requested = AntiAliasing.Fxaa;
        else if (env == "msaa") requested = AntiAliasing.Msaa4;
        SmoothsEverything = env == "fxaa-full";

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
        // Smoothing copies out of the window with an entry point of the loader table.
        if (Mode == AntiAliasing.Fxaa && _gl == null) Mode = AntiAliasing.Off;
        // Both programs up front: none is compiled in the middle of play.
        // COURTSPIN_AA=fxaa-tiles tints the tiles that are smoothed, to see where the edges were found.
        _smooth = new FinalProgram(edge: true, showTiles: env == "fxaa-tiles");
        _layer = new FinalProgram(edge: false, showTiles: false);
    }

    public AntiAliasing Mode { get; private set; }
    /// <summary>The GL renderer string, when it could be read.</summary>
    public string Renderer { get; }
    /// <summary>Why a finer mode was not used, for the verbose log.</summary>
    public string Status { get; private set; }
    /// <summary>True when the last pass smooths edges (the world's <see cref="EdgeTiles"/> are wanted).</summary>
    public bool SmoothsEdges => Mode == AntiAliasing.Fxaa;
    /// <summary>COURTSPIN_AA=fxaa-full: every tile is smoothed, the price the edge tiles are measured against.</summary>
    public bool SmoothsEverything { get; }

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
        if (width == Width && height == Height) return;
        Release();
        Width = width; Height = height;
        if (Mode == AntiAliasing.Fxaa)
        {
            _copy = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Stored in the window's own byte order, so a copy out of the window needs no conversion
            // on a software GL (measured a tenth cheaper than the default order).
            Rlgl.EnableTexture(_copy.Id);
            _gl!.TexImage2D(GlApi.GL_TEXTURE_2D, 0, GlApi.GL_RGBA8, width, height, 0, GlApi.GL_BGRA, GlApi.GL_UNSIGNED_BYTE, null);
            Rlgl.DisableTexture();
            // The two taps along an edge are filtered.
            Raylib.SetTextureFilter(_copy, TextureFilter.Bilinear);
        }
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
    /// Between raylib's BeginDrawing and EndDrawing: starts the world at the letterbox (x, y from
    /// the window's top-left; the picture's size). Depth is cleared, and colour only with
    /// <paramref name="clearBars"/> (bars beside the letterbox, or what a shake uncovers): the
    /// world writes every pixel of the letterbox that the interface does not cover with opaque
    /// colour, and the last pass writes those. A clear of the whole window with nothing drawn yet
    /// is the cheap kind on a software GL (each tile is cleared as it is rasterised); a clipped
    /// one would be drawn as a quad. On a hardware GL the world goes into the multisampled
    /// framebuffer, cleared whole.
    /// </summary>
    public void BeginWorld(int x, int y, int windowWidth, int windowHeight, bool clearBars, Color bars)
    {
        _x = x; _y = y; _windowWidth = windowWidth; _windowHeight = windowHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (clearBars || _gl == null) Raylib.ClearBackground(bars);
        // Stencil with depth: the window's depth buffer shares its words with the stencil, so the
        // clear writes whole words instead of keeping the stencil's byte of each.
        else _gl.Clear(GlApi.GL_DEPTH_BUFFER_BIT | GlApi.GL_STENCIL_BUFFER_BIT);
        if (Mode == AntiAliasing.Msaa4 && _msFbo != 0)
        {
            Raylib.BeginTextureMode(new RenderTexture2D { Id = _msFbo, Texture = new Texture2D { Width = Width, Height = Height } });
            Raylib.ClearBackground(bars);
            return;
        }
        UseArea();
    }

    /// <summary>Ends the world: a multisampled one is resolved into the window at the letterbox.</summary>
    public void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        if (Mode != AntiAliasing.Msaa4 || _msFbo == 0) return;
        Raylib.EndTextureMode();
        var gl = _gl!;
        int y0 = _windowHeight - (_y + Height);
        gl.BindFramebuffer(GlApi.GL_READ_FRAMEBUFFER, _msFbo);
        gl.BindFramebuffer(GlApi.GL_DRAW_FRAMEBUFFER, 0);
        gl.BlitFramebuffer(0, 0, Width, Height, _x, y0, _x + Width, y0 + Height, GlApi.GL_COLOR_BUFFER_BIT, GlApi.GL_NEAREST);
        gl.BindFramebuffer(GlApi.GL_FRAMEBUFFER, 0);
        UseArea();
    }

    /// <summary>
    /// After <see cref="EndWorld"/>: smooths the plan's edge tiles (their parts of the world are
    /// all copied out first, so no tile reads one already smoothed) and lays the interface layer
    /// over the tiles it reaches, blended, or written as it is where it is opaque. The letterbox
    /// stays the drawing area: what follows is drawn in picture pixels, top-left origin, clipped to it.
    /// </summary>
    public void Finish(FinalPassPlan plan, Texture2D interfaceLayer)
    {
        Rlgl.DrawRenderBatchActive();
        var texel = new System.Numerics.Vector2(1f / Width, 1f / Height);
        var edge = plan.Runs(FinalPassPlan.EDGE);
        var edgeUnderInterface = plan.Runs(FinalPassPlan.EDGE | FinalPassPlan.INTERFACE);
        if (Mode == AntiAliasing.Fxaa && _copy.Id != 0 && !(edge.IsEmpty && edgeUnderInterface.IsEmpty))
        {
            var gl = _gl!;
            Rlgl.EnableTexture(_copy.Id);
            int y0 = _windowHeight - (_y + Height);
            foreach (var r in plan.Copies)
            {
                // GL counts rows from the bottom, in the window and in the texture alike.
                int tx = (int)r.X, ty = Height - (int)r.Bottom;
                gl.CopyTexSubImage2D(GlApi.GL_TEXTURE_2D, 0, tx, ty, _x + tx, y0 + ty, (int)r.Width, (int)r.Height);
            }
            Rlgl.DisableTexture();
            FrameProfile.Mark(FrameStage.Copy);
            // Every smoothed pixel is written once: no blending.
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_smooth.Shader);
            Raylib.SetShaderValue(_smooth.Shader, _smooth.Texel, texel, ShaderUniformDataType.Vec2);
            Quads(_copy.Id, edge, edgeUnderInterface);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            FrameProfile.Mark(FrameStage.Smooth);
        }
        Raylib.BeginShaderMode(_layer.Shader);
        Raylib.SetShaderValue(_layer.Shader, _layer.Texel, texel, ShaderUniformDataType.Vec2);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Quads(interfaceLayer.Id, plan.Runs(FinalPassPlan.INTERFACE), edgeUnderInterface);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
        Quads(interfaceLayer.Id, plan.Runs(FinalPassPlan.OPAQUE_INTERFACE), default);
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        // Let the rasteriser threads get on with the picture while the rest is submitted.
        _gl?.Flush();
    }

    /// <summary>One quad per rectangle (picture pixels) reading a picture-sized texture at the same pixels.</summary>
    private void Quads(uint texture, ReadOnlySpan<PixelRect> a, ReadOnlySpan<PixelRect> b)
    {
        if (a.IsEmpty && b.IsEmpty) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Add(a, Width, Height);
        Add(b, Width, Height);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);

        static void Add(ReadOnlySpan<PixelRect> runs, float w, float h)
        {
            foreach (var r in runs)
            {
                // Textures of GL pictures are stored bottom-up.
                float u0 = r.X / w, u1 = r.Right / w, v0 = 1 - r.Y / h, v1 = 1 - r.Bottom / h;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.Bottom);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.Right, r.Bottom);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.Right, r.Y);
            }
        }
    }

    /// <summary>Ends the letterbox drawing area: the whole window again, as raylib set it up.</summary>
    public void EndOverlay()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        SetView(0, 0, _windowWidth, _windowHeight);
    }

    /// <summary>The letterbox as the drawing area: viewport, scissor and a pixel projection (top-left origin).</summary>
    private void UseArea() => UseArea(_x, _windowHeight - (_y + Height), Width, Height);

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
        if (_copy.Id != 0) Raylib.UnloadTexture(_copy);
        _copy = default;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_smooth.Shader);
        Raylib.UnloadShader(_layer.Shader);
    }
}
