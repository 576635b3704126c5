using System.Numerics;

namespace Courtspin.Desktop;

/// <summary>
/// Where the portrait game picture sits inside the window: the largest rectangle of the logical
/// screen's aspect that fits, centred, with bars on the other sides. Window pixels have their origin
/// at the top-left, y down; logical screen points at the bottom-left, y up.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, int LogicalWidth, int LogicalHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        double aspect = logicalWidth / (double)logicalHeight;
        int w, h;
        if (windowWidth / (double)windowHeight > aspect)
        {
            h = windowHeight;
            w = (int)Math.Round(h * aspect);
        }
        else
        {
            w = windowWidth;
            h = (int)Math.Round(w / aspect);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, logicalWidth, logicalHeight);
    }

    /// <summary>Pixels of the game picture per logical unit (the same on both axes).</summary>
    public float Scale => Height / (float)LogicalHeight;

    /// <summary>Window pixel → logical screen point (may lie outside the screen when over a bar).</summary>
    public Vector2 WindowToLogical(Vector2 windowPixel)
    {
        float lx = (windowPixel.X - X) / Width * LogicalWidth;
        float ly = (1f - (windowPixel.Y - Y) / Height) * LogicalHeight;
        return new Vector2(lx, ly);
    }

    /// <summary>Logical screen point → window pixel.</summary>
    public Vector2 LogicalToWindow(Vector2 logical)
        => new(X + logical.X / LogicalWidth * Width, Y + (1f - logical.Y / LogicalHeight) * Height);
}
