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
    /// <summary>Built-in procedural look (see <see cref="CanvasRenderer.SpriteId"/>); "" = plain panel.</summary>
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
/// one scale (picture height / logical height), so the interface keeps its layout at any window size.
/// Panels are signed-distance shapes drawn by a shader, so corners, outlines and the procedural
/// sprites stay smooth at any size. Text supports inline tags: &lt;color=#RRGGBB&gt;…&lt;/color&gt; and
/// &lt;sprite name="coin"&gt; (or &lt;sprite=coin&gt;); other tags are skipped.
/// </summary>
internal sealed unsafe class CanvasRenderer : IDisposable
{
    private readonly PanelProgram[] _programs;
    private readonly Shader _outline;
    private readonly int _locOutlineUv;
    private readonly FontSet _fonts;
    private readonly HashSet<string> _unknownSprites = new();
    private readonly Action<string>? _warn;

    private float _scale = 1;
    private int _height;
    private int _logicalHeight = 1920;

    // Line breaks of the text being drawn: start, end (exclusive) and width in pixels.
    private readonly List<(int start, int end, float width)> _lines = new(16);
    private static readonly Vector2[] OUTLINE_DIRS =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>Sprite names with a built-in procedural look. Any other name draws as a plain panel.</summary>
    public static readonly string[] SPRITE_NAMES = ["", "coin", "video", "arrow_up", "gear", "lock", "circle", "star", "glow", "check", "cross",
        "shooter_plus", "platform", "merge", "restart"];

    /// <summary>The panel shader for one sprite and fill method, and its uniform locations.</summary>
    private sealed class PanelProgram
    {
        public readonly Shader Shader;
        public readonly int Size, Radius, Outline, Fill, OutlineColor, FillAmount, Pad;

        public PanelProgram(int sprite, PanelFill fill)
        {
            var fs = Shaders.UI_FS.Replace("#version 330", $"#version 330\n#define SPRITE {sprite}\n#define FILL {(int)fill}");
            Shader = Raylib.LoadShaderFromMemory(null, fs);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The interface shader did not compile.");
            Size = Raylib.GetShaderLocation(Shader, "size");
            Radius = Raylib.GetShaderLocation(Shader, "radius");
            Outline = Raylib.GetShaderLocation(Shader, "outline");
            Fill = Raylib.GetShaderLocation(Shader, "fillColor");
            OutlineColor = Raylib.GetShaderLocation(Shader, "outlineColor");
            FillAmount = Raylib.GetShaderLocation(Shader, "fillAmount");
            Pad = Raylib.GetShaderLocation(Shader, "pad");
        }
    }

    private const int FILL_METHODS = 4;

    public CanvasRenderer(string fontsFolder, Action<string>? warn)
    {
        _warn = warn;
        _programs = new PanelProgram[SPRITE_NAMES.Length * FILL_METHODS];
        // Every variant up front (about a tenth of a second): none is compiled in the middle of play,
        // and one that does not compile stops the start, not a later frame.
        for (int sprite = 0; sprite < SPRITE_NAMES.Length; sprite++)
            for (int fill = 0; fill < FILL_METHODS; fill++) _programs[sprite * FILL_METHODS + fill] = new PanelProgram(sprite, (PanelFill)fill);
        _outline = Raylib.LoadShaderFromMemory(null, Shaders.TEXT_OUTLINE_FS);
        if (!Raylib.IsShaderValid(_outline)) throw new InvalidOperationException("The text outline shader did not compile.");
        _locOutlineUv = Raylib.GetShaderLocation(_outline, "outlineUv");
        _fonts = new FontSet(fontsFolder);
        if (!_fonts.Loaded) warn?.Invoke($"interface font not found in {fontsFolder}; using raylib's built-in font");
    }

    private PanelProgram Program(int sprite, PanelFill fill) => _programs[sprite * FILL_METHODS + (int)fill];

    /// <summary>Pixels per canvas unit for the current picture.</summary>
    public float Scale => _scale;

    public void Begin(int pictureHeight, int logicalHeight)
    {
        _height = pictureHeight;
        _logicalHeight = logicalHeight;
        _scale = pictureHeight / (float)logicalHeight;
    }

    public static int SpriteId(string name)
    {
        for (int i = 0; i < SPRITE_NAMES.Length; i++)
            if (string.Equals(SPRITE_NAMES[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static int SpriteId(ReadOnlySpan<char> name)
    {
        for (int i = 1; i < SPRITE_NAMES.Length; i++)
            if (name.SequenceEqual(SPRITE_NAMES[i])) return i;
        return -1;
    }

    private int ResolveSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int id = SpriteId(name);
        if (id >= 0) return id;
        if (_unknownSprites.Add(name)) _warn?.Invoke($"sprite '{name}' has no built-in look; drawn as a plain panel");
        return 0;
    }

    /// <summary>Canvas rectangle → picture pixels (top-left origin).</summary>
    private Rectangle ToPixels(in CanvasRect r)
        => new(r.X * _scale, (_logicalHeight - r.Y - r.Height) * _scale, r.Width * _scale, r.Height * _scale);

    // ---- panels --------------------------------------------------------------------------------

    public void DrawPanel(in CanvasRect rect, in PanelStyle style)
    {
        if (style.Color.A <= 0.001f && (style.OutlineWidth <= 0 || style.OutlineColor.A <= 0.001f)) return;
        var px = ToPixels(rect);
        if (px.Width < 0.5f || px.Height < 0.5f) return;
        int sprite = ResolveSprite(style.Sprite);
        DrawPanelPixels(px, sprite, style.Color, style.CornerRadius * _scale, style.OutlineColor, style.OutlineWidth * _scale,
            style.FillAmount, style.Fill, style.Rotation);
    }

    private void DrawPanelPixels(Rectangle px, int sprite, ColorF fill, float radius, ColorF outlineColor, float outline, float fillAmount, PanelFill method, float rotation)
    {
        const float PAD = 2f;
        Rlgl.DrawRenderBatchActive();
        fillAmount = Math.Clamp(fillAmount, 0f, 1f);
        // A full panel needs no cut: the variant without one.
        var program = Program(sprite, fillAmount < 1f ? method : PanelFill.None);
        var ui = program.Shader;
        Raylib.BeginShaderMode(ui);
        Raylib.SetShaderValue(ui, program.Size, new Vector2(px.Width, px.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(ui, program.Radius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ui, program.Outline, outline, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ui, program.Fill, new Vector4(fill.R, fill.G, fill.B, fill.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(ui, program.OutlineColor, new Vector4(outlineColor.R, outlineColor.G, outlineColor.B, outlineColor.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(ui, program.FillAmount, fillAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ui, program.Pad, PAD, ShaderUniformDataType.Float);

        float hw = px.Width / 2 + PAD, hh = px.Height / 2 + PAD;
        var c = new Vector2(px.X + px.Width / 2, px.Y + px.Height / 2);
        float rad = rotation * MathEx.DEG2RAD;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 P(float x, float y) => c + new Vector2(x * cos - y * sin, x * sin + y * cos);
        var tl = P(-hw, -hh); var bl = P(-hw, hh); var br = P(hw, hh); var tr = P(hw, -hh);

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    /// <summary>A soft drop shadow under a panel, for depth on buttons and cards.</summary>
    public void DrawPanelShadow(in CanvasRect rect, float cornerRadius, float offset, float alpha)
    {
        var px = ToPixels(rect);
        float grow = offset * _scale * 0.6f;
        var shadow = new Rectangle(px.X - grow, px.Y - grow + offset * _scale, px.Width + 2 * grow, px.Height + 2 * grow);
        DrawPanelPixels(shadow, 0, new ColorF(0.05f, 0.06f, 0.15f, alpha), cornerRadius * _scale + grow, ColorF.Clear, 0, 1, PanelFill.None, 0);
    }

    // ---- text ----------------------------------------------------------------------------------

    public void DrawText(string text, in CanvasRect rect, in TextStyle style)
    {
        bool outlined = style.OutlineWidth > 0 && style.OutlineColor.A > 0.001f;
        if (string.IsNullOrEmpty(text) || (style.Color.A <= 0.001f && !outlined)) return;
        var box = ToPixels(rect);
        float size = style.Size * _scale;
        if (size < 1) return;
        _fonts.Pick(size, style.Bold, out var font, out var index);
        float scale = size / font.BaseSize;
        float lineHeight = size * 1.15f;
        float spacing = 0;

        BreakLines(text, font, index, scale, spacing, size, style.Wrap ? box.Width : float.MaxValue);

        float total = _lines.Count * lineHeight;
        float top = style.VAlign switch
        {
            TextVAlign.Top => box.Y,
            TextVAlign.Bottom => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) / 2,
        };

        if (outlined)
        {
            float ow = style.OutlineWidth * _scale;
            var oc = style.OutlineColor;
            // The outline in one pass: each glyph's quad gathers its own eight offset copies, so a
            // software GL blends every outline pixel once instead of eight times. Its quad reaches
            // the outline only through the atlas padding around the glyph: a wider outline takes
            // the eight passes.
            float atlasOffset = ow / scale;
            if (atlasOffset <= font.GlyphPadding - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var uv = new Vector2(atlasOffset / font.Texture.Width, atlasOffset / font.Texture.Height);
                Raylib.SetShaderValue(_outline, _locOutlineUv, uv, ShaderUniformDataType.Vec2);
                Raylib.BeginShaderMode(_outline);
                DrawLines(text, font, index, scale, spacing, size, lineHeight, box, top, style.HAlign, Vector2.Zero, oc, outlinePass: true);
                Raylib.EndShaderMode();
            }
            else
            {
                for (int d = 0; d < OUTLINE_DIRS.Length; d++)
                    DrawLines(text, font, index, scale, spacing, size, lineHeight, box, top, style.HAlign, OUTLINE_DIRS[d] * ow, oc, outlinePass: true);
            }
        }
        if (style.Color.A > 0.001f)
            DrawLines(text, font, index, scale, spacing, size, lineHeight, box, top, style.HAlign, Vector2.Zero, style.Color, outlinePass: false);
    }

    private void BreakLines(string text, Font font, Dictionary<int, int> index, float scale, float spacing, float size, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                _lines.Add((lineStart, i, width));
                i++; lineStart = i; width = 0; lastBreak = -1;
                continue;
            }
            if (ch == '<' && TryTag(text, i, out int tagEnd, out _, out int spriteId, out _))
            {
                if (spriteId > 0) width += size * 1.05f;
                i = tagEnd;
                continue;
            }
            int cp = ReadCodepoint(text, ref i);
            if (cp == ' ') { lastBreak = i - 1; widthAtBreak = width; }
            float adv = Advance(font, index, cp, scale) + spacing;
            if (width + adv > maxWidth && lastBreak > lineStart && cp != ' ')
            {
                _lines.Add((lineStart, lastBreak, widthAtBreak));
                lineStart = lastBreak + 1;
                width -= widthAtBreak + Advance(font, index, ' ', scale) + spacing;
                lastBreak = -1;
            }
            width += adv;
        }
        _lines.Add((lineStart, text.Length, width));
    }

    private void DrawLines(string text, Font font, Dictionary<int, int> index, float scale, float spacing, float size, float lineHeight,
        Rectangle box, float top, TextHAlign align, Vector2 offset, ColorF baseColor, bool outlinePass)
    {
        var color = WorldRenderer.ToColor(baseColor);
        var current = color;
        float y = top + (lineHeight - size) / 2;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            float x = align switch
            {
                TextHAlign.Left => box.X,
                TextHAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            int i = start;
            while (i < end)
            {
                if (text[i] == '<' && TryTag(text, i, out int tagEnd, out var tagColor, out int spriteId, out bool closeColor))
                {
                    if (!outlinePass)
                    {
                        if (tagColor.HasValue) current = WorldRenderer.ToColor(tagColor.Value.WithAlpha(tagColor.Value.A * baseColor.A));
                        else if (closeColor) current = color;
                    }
                    if (spriteId > 0)
                    {
                        float s = size * 1.05f;
                        if (!outlinePass)
                        {
                            Rlgl.DrawRenderBatchActive();
                            DrawPanelPixels(new Rectangle(x + offset.X, y + offset.Y + (size - s) * 0.55f, s, s), spriteId,
                                new ColorF(1, 1, 1, baseColor.A), 0, ColorF.Clear, 0, 1, PanelFill.None, 0);
                        }
                        x += s;
                    }
                    i = tagEnd;
                    continue;
                }
                int cp = ReadCodepoint(text, ref i);
                if (cp != ' ' && cp != '\t') DrawGlyph(font, index, cp, x + offset.X, y + offset.Y, scale, outlinePass ? color : current);
                x += Advance(font, index, cp, scale) + spacing;
            }
            y += lineHeight;
        }
    }

    private static float Advance(Font font, Dictionary<int, int> index, int cp, float scale)
    {
        if (!index.TryGetValue(cp, out int g) && !index.TryGetValue('?', out g)) return 0;
        var glyph = font.Glyphs[g];
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width) * scale;
    }

    private static void DrawGlyph(Font font, Dictionary<int, int> index, int cp, float x, float y, float scale, Color color)
    {
        if (!index.TryGetValue(cp, out int g) && !index.TryGetValue('?', out g)) return;
        var rec = font.Recs[g];
        var glyph = font.Glyphs[g];
        float pad = font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
    }

    private static int ReadCodepoint(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Recognises a tag at <paramref name="at"/>: colour, closing colour, sprite, or any other tag (skipped).</summary>
    private static bool TryTag(string s, int at, out int end, out ColorF? color, out int spriteId, out bool closeColor)
    {
        color = null; spriteId = 0; closeColor = false; end = at;
        int close = s.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        if (body.Length == 0 || body.Contains('<')) return false;
        end = close + 1;
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = body[6..].Trim('"');
            if (TryHexColor(v, out var c)) color = c;
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { closeColor = true; return true; }
        if (body.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            var rest = body[6..].Trim();
            if (rest.StartsWith("name=", StringComparison.OrdinalIgnoreCase)) rest = rest[5..];
            else if (rest.StartsWith('=')) rest = rest[1..];
            rest = rest.Trim().Trim('"');
            int sp = rest.IndexOf(' ');
            if (sp >= 0) rest = rest[..sp].Trim('"');
            int id = SpriteId(rest);
            spriteId = id > 0 ? id : 6; // an unknown inline sprite still takes its place, as a dot
            return true;
        }
        // Any other markup (b, i, size, ...) is dropped rather than shown as text.
        return body[0] == '/' || char.IsLetter(body[0]);
    }

    private static bool TryHexColor(ReadOnlySpan<char> v, out ColorF color)
    {
        color = default;
        if (v.StartsWith("#")) v = v[1..];
        if (v.Length != 6 && v.Length != 8) return false;
        Span<float> ch = stackalloc float[4];
        ch[3] = 1;
        for (int k = 0; k < v.Length / 2; k++)
        {
            int hi = HexDigit(v[k * 2]), lo = HexDigit(v[k * 2 + 1]);
            if (hi < 0 || lo < 0) return false;
            ch[k] = (hi * 16 + lo) / 255f;
        }
        color = new ColorF(ch[0], ch[1], ch[2], ch[3]);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public void Dispose()
    {
        _fonts.Dispose();
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_outline);
    }
}
