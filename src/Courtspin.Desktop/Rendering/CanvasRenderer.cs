using System.Numerics;
using Courtspin.Engine;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

public enum TextHAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }
public enum PanelFill { None, Horizontal, Vertical, Radial }

/// <summary>A canvas rectangle in logical units: origin at the bottom-left of the screen, y up.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>How an interface panel looks.</summary>
public struct PanelStyle
{
    public ColorF Color;
    public float CornerRadius;
    public ColorF OutlineColor;
    public float OutlineWidth;
    public float FillAmount;
    public PanelFill Fill;
    /// <summary>Built-in procedural look (see <see cref="InterfaceSprites.NAMES"/>); "" = plain panel.</summary>
    public string Sprite;
    /// <summary>Clockwise rotation about the centre, in degrees.</summary>
    public float Rotation;

    public PanelStyle(ColorF color, float cornerRadius = 0, string sprite = "")
    {
        Color = color; CornerRadius = cornerRadius; Sprite = sprite; FillAmount = 1; Fill = PanelFill.None;
        OutlineColor = ColorF.Clear; OutlineWidth = 0; Rotation = 0;
    }
}

/// <summary>How a text label looks.</summary>
public struct TextStyle
{
    public ColorF Color;
    public float Size;
    public TextHAlign HAlign;
    public TextVAlign VAlign;
    public bool Bold;
    public ColorF OutlineColor;
    public float OutlineWidth;
    public bool Wrap;

    public TextStyle(ColorF color, float size, TextHAlign h = TextHAlign.Center, TextVAlign v = TextVAlign.Middle, bool bold = false)
    {
        Color = color; Size = size; HAlign = h; VAlign = v; Bold = bold; OutlineColor = ColorF.Clear; OutlineWidth = 0; Wrap = true;
    }
}

/// <summary>
/// Draws interface panels and text into the game picture. Canvas units map to picture pixels by
/// one scale (picture height / logical height), so the interface keeps its layout at any window
/// size. Everything drawn between <see cref="Begin"/> and <see cref="Flush"/> goes out in one draw
/// of the interface program (<see cref="InterfaceGeometry"/>, <see cref="InterfaceBatch"/>): panels
/// are signed-distance shapes, so corners and outlines stay smooth at any size, sprites come
/// from the atlas, and text from its glyph distance fields. Text supports inline tags:
/// &lt;color=#RRGGBB&gt;…&lt;/color&gt; and &lt;sprite name="coin"&gt; (or &lt;sprite=coin&gt;).
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    private readonly InterfaceGeometry _immediate;
    private readonly UntexturedFirst _order = new();

    public CanvasRenderer(string fontsFolder, Action<string>? warn)
    {
        Space = new CanvasSpace(warn);
        Atlas = new InterfaceAtlas(fontsFolder);
        if (!Atlas.FontLoaded) warn?.Invoke($"interface font not found in {fontsFolder}; text is not drawn");
        Batch = new InterfaceBatch();
        _immediate = new InterfaceGeometry(Atlas.Layout);
    }

    public InterfaceAtlas Atlas { get; }
    public InterfaceBatch Batch { get; }
    /// <summary>Canvas units and picture pixels of the current picture.</summary>
    public CanvasSpace Space { get; }

    /// <summary>Pixels per canvas unit for the current picture.</summary>
    public float Scale => Space.Scale;
    public int Width => Space.Width;
    public int Height => Space.Height;

    /// <summary>Starts drawing into a picture of the given size (the current target's drawing area).</summary>
    public void Begin(int pictureWidth, int pictureHeight, int logicalHeight)
    {
        Space.Set(pictureWidth, pictureHeight, logicalHeight);
        _immediate.Clear();
    }

    /// <summary>Draws what was added since <see cref="Begin"/> or the last flush, in one draw, blended as premultiplied alpha.</summary>
    public void Flush()
    {
        if (_immediate.QuadCount == 0) return;
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        _order.Order(_immediate.Vertices);
        Batch.Draw(_order, Atlas.Texture, Width, Height);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _immediate.Clear();
    }

    /// <summary>Adds items of the frame's interface plan, in the order given (drawn at the next <see cref="Flush"/>).</summary>
    public void DrawItems(InterfaceLayerPlan plan, ReadOnlySpan<int> items)
    {
        foreach (int i in items) plan.Emit(_immediate, i);
    }

    public void DrawPanel(in CanvasRect rect, in PanelStyle style) => _immediate.AddPanel(Space.PanelInPixels(rect, style));

    /// <summary>A soft drop shadow under a panel, for depth on buttons and cards.</summary>
    public void DrawPanelShadow(in CanvasRect rect, float cornerRadius, float offset, float alpha)
    {
        var px = Space.ToPixels(rect);
        float grow = offset * Scale * 0.6f;
        _immediate.AddPanel(new PanelPixels
        {
            Rect = new PixelRect(px.X - grow, px.Y - grow + offset * Scale, px.Width + 2 * grow, px.Height + 2 * grow),
            Color = new ColorF(0.05f, 0.06f, 0.15f, alpha), Radius = cornerRadius * Scale + grow, FillAmount = 1,
        });
    }

    public void DrawText(ReadOnlySpan<char> text, in CanvasRect rect, in TextStyle style) => _immediate.AddText(text, Space.TextInPixels(rect, style));

    public void Dispose()
    {
        Batch.Dispose();
        Atlas.Dispose();
    }
}

/// <summary>
/// Canvas units of the current picture in picture pixels (one scale: picture height over logical
/// height, so the interface keeps its layout at any window size), and sprite names as looks.
/// No GL.
/// </summary>
internal sealed class CanvasSpace
{
    private readonly HashSet<string> _unknownSprites = new();
    private readonly Action<string>? _warn;
    private int _logicalHeight = 1920;

    public CanvasSpace(Action<string>? warn) => _warn = warn;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1;
    public int Width { get; private set; } = 1;
    public int Height { get; private set; } = 1;

    public void Set(int pictureWidth, int pictureHeight, int logicalHeight)
    {
        Width = pictureWidth;
        Height = pictureHeight;
        _logicalHeight = logicalHeight;
        Scale = pictureHeight / (float)logicalHeight;
    }

    /// <summary>The id of a built-in sprite look (0 = plain panel); an unknown name warns once and draws plain.</summary>
    public int ResolveSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int id = InterfaceSprites.Id(name);
        if (id >= 0) return id;
        if (_unknownSprites.Add(name)) _warn?.Invoke($"sprite '{name}' has no built-in look; drawn as a plain panel");
        return 0;
    }

    /// <summary>Canvas rectangle → picture pixels (top-left origin).</summary>
    public PixelRect ToPixels(in CanvasRect r)
        => new(r.X * Scale, (_logicalHeight - r.Y - r.Height) * Scale, r.Width * Scale, r.Height * Scale);

    public PanelPixels PanelInPixels(in CanvasRect rect, in PanelStyle style) => new()
    {
        Rect = ToPixels(rect), Sprite = ResolveSprite(style.Sprite), Color = style.Color,
        Radius = style.CornerRadius * Scale, OutlineColor = style.OutlineColor, Outline = style.OutlineWidth * Scale,
        FillAmount = style.FillAmount, Fill = style.Fill, Rotation = style.Rotation,
    };

    public TextPixels TextInPixels(in CanvasRect rect, in TextStyle style) => new()
    {
        Box = ToPixels(rect), Size = style.Size * Scale, HAlign = style.HAlign, VAlign = style.VAlign, Bold = style.Bold,
        Color = style.Color, OutlineColor = style.OutlineColor, Outline = style.OutlineWidth * Scale, Wrap = style.Wrap,
    };
}
