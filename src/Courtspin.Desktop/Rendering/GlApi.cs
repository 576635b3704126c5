using System.Runtime.InteropServices;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// The GL calls raylib does not wrap (framebuffers and their blits, copies from the window into a
/// texture, depth clears, texture storage in the window's byte order, flush and finish),
/// read from raylib's own loader table once its window and context exist. Missing entry points
/// leave <see cref="Load"/> with null and a reason: callers fall back to what raylib offers.
/// </summary>
internal sealed unsafe class GlApi
{
    public const int GL_FRAMEBUFFER = 0x8D40;
    public const int GL_READ_FRAMEBUFFER = 0x8CA8;
    public const int GL_DRAW_FRAMEBUFFER = 0x8CA9;
    public const int GL_RENDERBUFFER = 0x8D41;
    public const int GL_RGBA8 = 0x8058;
    public const int GL_DEPTH24_STENCIL8 = 0x88F0;
    public const int GL_COLOR_ATTACHMENT0 = 0x8CE0;
    public const int GL_DEPTH_STENCIL_ATTACHMENT = 0x821A;
    public const int GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const int GL_MAX_SAMPLES = 0x8D57;
    public const int GL_COLOR_BUFFER_BIT = 0x4000;
    public const int GL_NEAREST = 0x2600;
    public const int GL_RENDERER = 0x1F01;
    public const int GL_TEXTURE_2D = 0x0DE1;
    public const int GL_DEPTH_BUFFER_BIT = 0x0100;
    public const int GL_STENCIL_BUFFER_BIT = 0x0400;
    public const int GL_BGRA = 0x80E1;
    public const int GL_UNSIGNED_BYTE = 0x1401;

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
    public delegate* unmanaged<void> Flush;
    public delegate* unmanaged<void> Finish;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, void> CopyTexSubImage2D;
    public delegate* unmanaged<int, void> Clear;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;

    private static GlApi? _shared;
    private static bool _sharedTried;

    private GlApi() { }

    /// <summary>The entry points of the current context, read once (null where they are missing).</summary>
    public static GlApi? Shared
    {
        get
        {
            if (!_sharedTried) { _shared = Load(out _); _sharedTried = true; }
            return _shared;
        }
    }

    public string Renderer() => Marshal.PtrToStringUTF8((nint)GetString(GL_RENDERER)) ?? "";

    /// <summary>Reads the entry points; call after the window is open. Null (with a reason) when any is missing.</summary>
    public static GlApi? Load(out string why)
    {
        why = "";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) { why = "raylib library not found for GL entry points"; return null; }
        var gl = new GlApi();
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
        gl.Flush = (delegate* unmanaged<void>)P("glFlush");
        gl.Finish = (delegate* unmanaged<void>)P("glFinish");
        gl.CopyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)P("glCopyTexSubImage2D");
        gl.Clear = (delegate* unmanaged<int, void>)P("glClear");
        gl.TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)P("glTexImage2D");
        if (!ok) why = "GL entry points not exported by this raylib build";
        return ok ? gl : null;
    }
}
