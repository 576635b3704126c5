using System.Runtime.InteropServices;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

public enum AntiAliasing { Off, Fxaa, Msaa4 }

/// <summary>
/// The off-screen picture the game is drawn into, the size of the letterbox, in two layers: the 3D
/// world, then the interface on top (whose shapes and glyphs smooth their own edges).
///
/// Anti-aliasing of the world: on a hardware GL the world is drawn into a 4× multisampled
/// framebuffer of our own (raylib's render textures are single-sampled) and resolved into the
/// picture. A software GL (llvmpipe) pays for every sample on the CPU, which costs a 400-mesh
/// court its 60 fps, so there the world is drawn single-sampled and smoothed by a cheap FXAA pass
/// on its way into the picture. GL entry points raylib does not wrap come from its own loader
/// table; where that is not exported the world is drawn without anti-aliasing.
/// </summary>
internal sealed unsafe class GameTarget : IDisposable
{
    private const int GL_FRAMEBUFFER = 0x8D40;
    private const int GL_READ_FRAMEBUFFER = 0x8CA8;
    private const int GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_RENDERBUFFER = 0x8D41;
    private const int GL_RGBA8 = 0x8058;
    private const int GL_DEPTH24_STENCIL8 = 0x88F0;
    private const int GL_COLOR_ATTACHMENT0 = 0x8CE0;
    private const int GL_DEPTH_STENCIL_ATTACHMENT = 0x821A;
    private const int GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const int GL_MAX_SAMPLES = 0x8D57;
    private const int GL_COLOR_BUFFER_BIT = 0x4000;
    private const int GL_NEAREST = 0x2600;
    private const int GL_LINEAR = 0x2601;
    private const int GL_RENDERER = 0x1F01;

    private readonly Gl? _gl;
    private readonly Shader _fxaa;
    private readonly int _locFxaaTexel;
    private RenderTexture2D _picture;
    private RenderTexture2D _world;      // FXAA source
    private uint _msFbo, _msColor, _msDepth;

    public GameTarget(AntiAliasing requested)
    {
        string? env = Environment.GetEnvironmentVariable("COURTSPIN_AA");
        if (env == "off") requested = AntiAliasing.Off;
        else if (env == "fxaa") requested = AntiAliasing.Fxaa;
        else if (env == "msaa") requested = AntiAliasing.Msaa4;

        _gl = Gl.TryLoad(out string why);
        Renderer = _gl != null ? _gl.Renderer() : "";
        Status = why;
        Mode = requested;
        if (Mode == AntiAliasing.Msaa4 && env != "msaa" && IsSoftware(Renderer)) Mode = AntiAliasing.Fxaa;
        if (Mode == AntiAliasing.Msaa4)
        {
            int max = 0;
            if (_gl != null) _gl.GetIntegerv(GL_MAX_SAMPLES, &max);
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
    public Texture2D Texture => _picture.Texture;

    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Recreates the buffers when the letterbox size changed.</summary>
    public void EnsureSize(int width, int height)
    {
        if (width == Width && height == Height && _picture.Id != 0) return;
        Release();
        Width = width; Height = height;
        _picture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        if (Mode == AntiAliasing.Fxaa)
        {
            _world = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_world.Texture, TextureFilter.Bilinear);
        }
        else if (Mode == AntiAliasing.Msaa4 && !CreateMultisampled())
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
        gl.BindFramebuffer(GL_FRAMEBUFFER, fbo);
        gl.GenRenderbuffers(1, &color);
        gl.BindRenderbuffer(GL_RENDERBUFFER, color);
        gl.RenderbufferStorageMultisample(GL_RENDERBUFFER, 4, GL_RGBA8, Width, Height);
        gl.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        gl.GenRenderbuffers(1, &depth);
        gl.BindRenderbuffer(GL_RENDERBUFFER, depth);
        gl.RenderbufferStorageMultisample(GL_RENDERBUFFER, 4, GL_DEPTH24_STENCIL8, Width, Height);
        gl.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, depth);
        int status = gl.CheckFramebufferStatus(GL_FRAMEBUFFER);
        gl.BindRenderbuffer(GL_RENDERBUFFER, 0);
        gl.BindFramebuffer(GL_FRAMEBUFFER, 0);
        _msFbo = fbo; _msColor = color; _msDepth = depth;
        if (status == GL_FRAMEBUFFER_COMPLETE) return true;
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

    /// <summary>Ends the world layer and brings it into the picture (resolve, or FXAA, or nothing).</summary>
    public void EndWorld()
    {
        Raylib.EndTextureMode();
        if (Mode == AntiAliasing.Msaa4 && _msFbo != 0)
        {
            var gl = _gl!;
            gl.BindFramebuffer(GL_READ_FRAMEBUFFER, _msFbo);
            gl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, _picture.Id);
            gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
            gl.BindFramebuffer(GL_FRAMEBUFFER, 0);
        }
        else if (Mode == AntiAliasing.Fxaa)
        {
            Raylib.BeginTextureMode(_picture);
            var texel = new System.Numerics.Vector2(1f / Width, 1f / Height);
            Raylib.SetShaderValue(_fxaa, _locFxaaTexel, texel, ShaderUniformDataType.Vec2);
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_fxaa);
            // Render textures are stored bottom-up: a negative source height keeps the copy upright.
            Raylib.DrawTextureRec(_world.Texture, new Rectangle(0, 0, Width, -Height), System.Numerics.Vector2.Zero, Color.White);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Copies the picture into the window's framebuffer at the letterbox rectangle (window pixels,
    /// top-left origin). A framebuffer blit is a plain copy, much cheaper on a software GL than
    /// drawing a textured quad. False when the blit is not available: the caller draws the texture.
    /// </summary>
    public bool PresentTo(int x, int y, int width, int height, int windowHeight)
    {
        if (_gl == null || _picture.Id == 0) return false;
        Rlgl.DrawRenderBatchActive();
        var gl = _gl;
        gl.BindFramebuffer(GL_READ_FRAMEBUFFER, _picture.Id);
        gl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        // GL counts rows from the bottom; the picture is upright in its framebuffer.
        int y0 = windowHeight - (y + height);
        int filter = width == Width && height == Height ? GL_NEAREST : GL_LINEAR;
        gl.BlitFramebuffer(0, 0, Width, Height, x, y0, x + width, y0 + height, GL_COLOR_BUFFER_BIT, filter);
        gl.BindFramebuffer(GL_FRAMEBUFFER, 0);
        return true;
    }

    /// <summary>Draws on top of the picture (the interface).</summary>
    public void BeginOverlay() => Raylib.BeginTextureMode(_picture);
    public void EndOverlay() => Raylib.EndTextureMode();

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

    /// <summary>The few GL 3.0 calls raylib does not wrap, read from raylib's own loader table.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<int, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
        public delegate* unmanaged<int, int*, void> GetIntegerv;
        public delegate* unmanaged<int, byte*> GetString;

        public string Renderer() => Marshal.PtrToStringUTF8((nint)GetString(GL_RENDERER)) ?? "";

        public static Gl? TryLoad(out string why)
        {
            why = "";
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) { why = "raylib library not found for GL entry points"; return null; }
            var gl = new Gl();
            bool ok = true;
            nint P(string name)
            {
                // glad keeps one pointer variable per entry point: read the variable, not the symbol.
                if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot)) { ok = false; return 0; }
                nint fn = *(nint*)slot;
                if (fn == 0) ok = false;
                return fn;
            }
            gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glGenFramebuffers");
            gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteFramebuffers");
            gl.BindFramebuffer = (delegate* unmanaged<int, uint, void>)P("glBindFramebuffer");
            gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glGenRenderbuffers");
            gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteRenderbuffers");
            gl.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)P("glBindRenderbuffer");
            gl.RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)P("glRenderbufferStorageMultisample");
            gl.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)P("glFramebufferRenderbuffer");
            gl.CheckFramebufferStatus = (delegate* unmanaged<int, int>)P("glCheckFramebufferStatus");
            gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)P("glBlitFramebuffer");
            gl.GetIntegerv = (delegate* unmanaged<int, int*, void>)P("glGetIntegerv");
            gl.GetString = (delegate* unmanaged<int, byte*>)P("glGetString");
            if (!ok) why = "GL entry points not exported by this raylib build";
            return ok ? gl : null;
        }
    }
}
