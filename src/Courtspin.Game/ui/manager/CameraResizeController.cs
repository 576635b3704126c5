using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Fixes the rendering resolution to a target and letterboxes its camera to a target size, centred,
/// with bars at the sides or at top and bottom. It recomputes only when the screen size changes.
/// On the desktop the front end letterboxes the whole picture itself, so the game's scene carries
/// none; the results are kept here (<see cref="RequestedResolution"/>, <see cref="Viewport"/>) for
/// a platform that applies them.
/// </summary>
public sealed class CameraResizeController : Component
{
    public readonly record struct Size(int Width, int Height)
    {
        public static readonly Size Invalid = new(-1, -1);

        public static class Landscape
        {
            public static readonly Size HD = new(1280, 720);
            public static readonly Size FullHD = new(1920, 1080);
        }

        public static class Portrait
        {
            public static readonly Size HD = new(720, 1280);
            public static readonly Size FullHD = new(1080, 1920);
        }
    }

    /// <summary>The resolution every controller renders at, and whether full screen.</summary>
    public static Size targetResolution = Size.Landscape.HD;
    public static bool isFullScreen = true;

    public Size targetScreenSize = Size.Landscape.HD;
    /// <summary>The camera's area in target pixels.</summary>
    public Rect targetViewportRect = new(0, 0, 1280, 720);
    [NonSerialized] public Camera? targetCamera;
    [NonSerialized] public Size screenSize = Size.Invalid;

    /// <summary>The display resolution last asked for, and with which full-screen setting.</summary>
    public Size RequestedResolution { get; private set; } = Size.Invalid;
    public bool RequestedFullScreen { get; private set; }
    /// <summary>The camera's normalised viewport (0…1 of the screen, bottom-left origin).</summary>
    public Rect Viewport { get; private set; } = new(0, 0, 1, 1);

    protected override void Awake() => targetCamera = GetComponent<Camera>();

    internal static void ResetProcessState()
    {
        targetResolution = Size.Landscape.HD;
        isFullScreen = true;
    }

    /// <summary>Stores both settings for every controller; the next frame recomputes.</summary>
    public void SetResolution(Size resolution, bool fullScreen)
    {
        targetResolution = resolution;
        isFullScreen = fullScreen;
        screenSize = Size.Invalid;
    }

    // Runs after the camera rig has placed the camera, before the frame is drawn.
    protected override void LateUpdate() => Refit(new Size(Host.Screen.Width, Host.Screen.Height));

    /// <summary>Recomputes the resolution and the viewport for a screen of <paramref name="screen"/>; nothing when it is the size seen last.</summary>
    public void Refit(Size screen)
    {
        if (screen == screenSize) return;
        screenSize = screen;
        float w = screen.Width, h = screen.Height;
        float tw = targetResolution.Width, th = targetResolution.Height;
        float scale = w / h > tw / th ? th / h : tw / w;
        RequestedResolution = new Size((int)MathF.Round(scale * w, MidpointRounding.AwayFromZero), (int)MathF.Round(scale * h, MidpointRounding.AwayFromZero));
        RequestedFullScreen = isFullScreen;

        float sw = targetScreenSize.Width, sh = targetScreenSize.Height;
        float a = w / sw, c = h / sh;
        float width, height, s;
        if (a > c)
        {
            width = MathF.Round(c * sw, MidpointRounding.AwayFromZero);
            height = h;
            s = c;
        }
        else
        {
            width = w;
            height = MathF.Round(a * sh, MidpointRounding.AwayFromZero);
            s = a;
        }
        var r = new Rect(targetViewportRect.X * s, targetViewportRect.Y * s, targetViewportRect.Width * s, targetViewportRect.Height * s);
        Viewport = new Rect((r.XMin + (w - width) * 0.5f) / w, (r.YMin + (h - height) * 0.5f) / h, r.Width / w, r.Height / h);
    }
}
