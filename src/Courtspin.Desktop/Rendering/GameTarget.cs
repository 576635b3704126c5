using System.Runtime.InteropServices;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

public enum AntiAliasing { Off, Fxaa, Msaa4 }

/// <summary>
/// Where the game is drawn: the 3D world into an off-screen layer the size of the letterbox, then
/// that layer into the window at the letterbox, then the interface straight into the window over it
/// (its shapes and glyphs smooth their own edges), clipped to the letterbox.
///
/// Anti-aliasing of the world: on a hardware GL the world is drawn into a 4× multisampled
/// framebuffer of our own (raylib's render textures are single-sampled), resolved into a picture
/// and copied into the window. A software GL (llvmpipe) pays for every sample on the CPU, so there
/// the world is drawn single-sampled and smoothed by a cheap FXAA pass on its way into the window:
/// no extra copy of the whole picture, which a software GL also pays for per pixel. GL entry
/// points raylib does not wrap come from its own loader table (<see cref="GlApi"/>); where that is
/// not exported the world is drawn without multisampling.
/// </summary>
internal sealed unsafe class GameTarget : IDisposable
{
    private readonly GlApi? _gl;
    private readonly Shader _fxaa;
    private readonly int _locFxaaTexel;
    private RenderTexture2D _picture;    // the world when it is not smoothed by FXAA (resolved, or plain)
    private RenderTexture2D _world;      // FXAA source
    private uint _msFbo, _msColor, _msDepth;
    private int _windowWidth, _windowHeight;

    public GameTarget(AntiAliasing requested)
    {
        string? env = Environment.GetEnvironmentVariable("COURTSPIN_AA");
        if (env == "off") requested = AntiAliasing.Off;
        else if (env == "fxaa") requested = AntiAliasing.Fxaa;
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
        if (Mode == AntiAliasing.Fxaa)
        {
            _fxaa = Raylib.LoadShaderFromMemory(null, Shaders.FXAA_FS);
            if (!Raylib.IsShaderValid(_fxaa)) { Mode = AntiAliasing.Off; Status = "FXAA shader did not compile"; }
            else _locFxaaTexel = Raylib.GetShaderLocation(_fxaa, "texel");
        }
    }

    public AntiAliasing Mode { get; private set; }
    /// <summary>The GL renderer string, when it could be read.</summary>
    public string Renderer { get; }
    /// <summary>Why a finer mode was not used, for the verbose log.</summary>
    public string Status { get; private set; }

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
        if (width == Width && height == Height && (_picture.Id != 0 || _world.Id != 0)) return;
        Release();
        Width = width; Height = height;
        if (Mode == AntiAliasing.Fxaa)
        {
            _world = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_world.Texture, TextureFilter.Bilinear);
            return;
        }
        _picture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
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

    /// <summary>Starts the world layer (raylib's texture mode, so its matrices fit the size).</summary>
    public void BeginWorld()
    {
        var target = _picture;
        if (Mode == AntiAliasing.Msaa4 && _msFbo != 0) target.Id = _msFbo;
        else if (Mode == AntiAliasing.Fxaa) target = _world;
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the world layer (a multisampled one is resolved into the picture).</summary>
    public void EndWorld()
    {
        Raylib.EndTextureMode();
        if (Mode == AntiAliasing.Msaa4 && _msFbo != 0)
        {
            var gl = _gl!;
            gl.BindFramebuffer(GlApi.GL_READ_FRAMEBUFFER, _msFbo);
            gl.BindFramebuffer(GlApi.GL_DRAW_FRAMEBUFFER, _picture.Id);
            gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlApi.GL_COLOR_BUFFER_BIT, GlApi.GL_NEAREST);
            gl.BindFramebuffer(GlApi.GL_FRAMEBUFFER, 0);
        }
    }

    /// <summary>
    /// Between raylib's BeginDrawing and EndDrawing: brings the world into the window at the
    /// letterbox (x, y from the window's top-left; FXAA on the way, or a plain copy), then makes the
    /// letterbox the drawing area: what follows (the interface) is drawn in picture pixels, top-left
    /// origin, clipped to the letterbox.
    /// </summary>
    public void BeginOverlay(int x, int y, int windowWidth, int windowHeight)
    {
        _windowWidth = windowWidth; _windowHeight = windowHeight;
        Rlgl.DrawRenderBatchActive();
        // GL counts rows from the bottom.
        int y0 = windowHeight - (y + Height);
        if (Mode == AntiAliasing.Fxaa)
        {
            UseArea(x, y0, Width, Height);
            var texel = new System.Numerics.Vector2(1f / Width, 1f / Height);
            Raylib.SetShaderValue(_fxaa, _locFxaaTexel, texel, ShaderUniformDataType.Vec2);
            // Blending is off: the layer's alpha is a by-product of drawing translucent things into it.
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_fxaa);
            // Render textures are stored bottom-up: a negative source height keeps the picture upright.
            Raylib.DrawTextureRec(_world.Texture, new Rectangle(0, 0, Width, -Height), System.Numerics.Vector2.Zero, Color.White);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            // Let the rasteriser threads smooth the picture while the interface is being submitted.
            Rlgl.DrawRenderBatchActive();
            _gl?.Flush();
            return;
        }
        if (_gl != null)
        {
            // A framebuffer blit is a plain copy, cheaper on a software GL than a textured quad.
            _gl.BindFramebuffer(GlApi.GL_READ_FRAMEBUFFER, _picture.Id);
            _gl.BindFramebuffer(GlApi.GL_DRAW_FRAMEBUFFER, 0);
            _gl.BlitFramebuffer(0, 0, Width, Height, x, y0, x + Width, y0 + Height, GlApi.GL_COLOR_BUFFER_BIT, GlApi.GL_NEAREST);
            _gl.BindFramebuffer(GlApi.GL_FRAMEBUFFER, 0);
            UseArea(x, y0, Width, Height);
            return;
        }
        UseArea(x, y0, Width, Height);
        Rlgl.DisableColorBlend();
        var tex = _picture.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, Width, Height), System.Numerics.Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        if (_world.Id != 0) Raylib.UnloadRenderTexture(_world);
        _picture = default;
        _world = default;
    }

    public void Dispose()
    {
        Release();
        if (_fxaa.Id != 0) Raylib.UnloadShader(_fxaa);
    }
}
