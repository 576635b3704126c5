using System.Numerics;
using System.Runtime.InteropServices;
using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>A rectangle of picture pixels, origin at the top-left, y down.</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Intersects(in PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public PixelRect Union(in PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        float x = MathF.Min(X, o.X), y = MathF.Min(Y, o.Y);
        return new PixelRect(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
    }

    public PixelRect Grow(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);
}

/// <summary>A panel or sprite in picture pixels: what <see cref="InterfaceGeometry.AddPanel"/> draws.</summary>
internal struct PanelPixels
{
    public PixelRect Rect;
    public int Sprite;
    public ColorF Color;
    public float Radius;
    public ColorF OutlineColor;
    public float Outline;
    public float FillAmount;
    public PanelFill Fill;
    /// <summary>Clockwise, in degrees, about the rectangle's centre.</summary>
    public float Rotation;
}

/// <summary>A text label in picture pixels: what <see cref="InterfaceGeometry.AddText"/> draws.</summary>
internal struct TextPixels
{
    public PixelRect Box;
    public float Size;
    public TextHAlign HAlign;
    public TextVAlign VAlign;
    public bool Bold;
    public ColorF Color;
    public ColorF OutlineColor;
    public float Outline;
    public bool Wrap;
}

/// <summary>
/// One corner of an interface quad (see <see cref="Shaders.UI_BATCH_VS"/>): every panel, sprite
/// and glyph carries its own shape, colours and cuts, so one program draws them all in one go.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InterfaceVertex
{
    public Vector2 Position;   // picture pixels, top-left origin
    public Vector2 Uv;         // atlas
    public Vector2 Local;      // pixels from the shape's centre, y up, before rotation
    public Vector2 Cut;        // signed distances (pixels) to the two fill-amount cut lines; > 0 is kept
    public Vector4 Shape;      // rounded box: half width, half height, corner radius, outline width
    public Vector4 Tex;        // texel distance: scale, offset; 1 when the texel is a baked sprite's colour
    public uint Fill;          // RGBA8, straight alpha
    public uint Outline;       // RGBA8, straight alpha

    public const int SIZE = 72;
}

/// <summary>
/// Turns interface panels, sprites and text into quads for the one interface program: vertex
/// data only, no GL, so it is tested without a window. Panels and circles are signed-distance
/// shapes worked out per pixel from per-vertex parameters; sprites are read from the atlas where
/// they were baked; glyphs are distance-field tiles, fill and outline in one quad. A fill amount
/// is a cut by up to two lines (a radial one splits the quad at the centre). Text supports inline
/// tags: &lt;color=#RRGGBB&gt;…&lt;/color&gt; and &lt;sprite name="coin"&gt; (or &lt;sprite=coin&gt;);
/// other tags are skipped. Allocates nothing once its arrays have grown.
/// </summary>
internal sealed class InterfaceGeometry
{
    /// <summary>Pixels of quad around a shape for its soft edge.</summary>
    public const float PAD = 2f;
    private const float NONE = 1e4f;
    private static readonly Vector3 NO_CUT = new(0, 0, NONE);

    private readonly InterfaceAtlasLayout _atlas;
    private InterfaceVertex[] _vertices = new InterfaceVertex[1024];
    private int _count;
    private Line[] _lines = new Line[8];
    private int _lineCount;

    private struct Line { public int Start, End; public float Width; }

    public InterfaceGeometry(InterfaceAtlasLayout atlas) => _atlas = atlas;

    public InterfaceAtlasLayout Atlas => _atlas;
    public int QuadCount => _count / 4;
    public ReadOnlySpan<InterfaceVertex> Vertices => _vertices.AsSpan(0, _count);
    /// <summary>The array behind <see cref="Vertices"/> (for pinning).</summary>
    public InterfaceVertex[] VertexArray => _vertices;

    public void Clear() => _count = 0;

    // ---- panels and sprites --------------------------------------------------------------------

    /// <summary>What a panel can touch on screen: its quad, rotated.</summary>
    public static PixelRect PanelBounds(in PanelPixels p)
    {
        var r = p.Rect;
        float hw = r.Width / 2 + PAD, hh = r.Height / 2 + PAD;
        if (InterfaceSprites.IsBaked(p.Sprite))
        {
            float e = MathF.Min(r.Width, r.Height) / 2 * InterfaceAtlasLayout.ICON_EXTENT;
            hw = MathF.Max(hw, e); hh = MathF.Max(hh, e);
        }
        if (p.Rotation != 0)
        {
            float rad = p.Rotation * MathEx.DEG2RAD;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            (hw, hh) = (hw * c + hh * s, hw * s + hh * c);
        }
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        return new PixelRect(cx - hw, cy - hh, 2 * hw, 2 * hh);
    }

    /// <summary>True when the panel puts anything on screen.</summary>
    public static bool PanelShows(in PanelPixels p)
    {
        if (p.Color.A <= 0.001f && (p.Outline <= 0 || p.OutlineColor.A <= 0.001f)) return false;
        if (p.Rect.Width < 0.5f || p.Rect.Height < 0.5f) return false;
        return p.FillAmount > 0 || p.Fill == PanelFill.None;
    }

    public void AddPanel(in PanelPixels p)
    {
        if (!PanelShows(p)) return;
        var r = p.Rect;
        float hw = r.Width / 2, hh = r.Height / 2, s = MathF.Min(hw, hh);
        var centre = new Vector2(r.X + hw, r.Y + hh);
        float amount = Math.Clamp(p.FillAmount, 0f, 1f);
        var method = amount < 1f ? p.Fill : PanelFill.None;
        bool outlined = p.Outline > 0 && p.OutlineColor.A > 0.001f;
        var white = _atlas.WhiteUv;
        switch (p.Sprite)
        {
            case InterfaceSprites.PLAIN:
            case InterfaceSprites.CIRCLE:
            {
                bool circle = p.Sprite == InterfaceSprites.CIRCLE;
                float bx = circle ? s : hw, by = circle ? s : hh;
                var shape = new Vector4(bx, by, circle ? s : Math.Clamp(p.Radius, 0, s), outlined ? p.Outline : 0);
                Shape(centre, bx + PAD, by + PAD, hw, hh, p.Rotation, shape, new Vector4(0, -NONE, 0, 0), white, white,
                    Pack(p.Color), outlined ? Pack(p.OutlineColor) : 0, amount, method);
                break;
            }
            case InterfaceSprites.VIDEO:
            {
                // A badge (a rim in the outline colour, else a darker tint) with a white play triangle.
                float radius = MathF.Min(p.Radius > 0 ? p.Radius : s * 0.45f, s);
                var rim = outlined ? p.OutlineColor : new ColorF(p.Color.R * 0.75f, p.Color.G * 0.75f, p.Color.B * 0.75f, p.Color.A);
                var shape = new Vector4(hw, hh, radius, MathF.Max(outlined ? p.Outline : 0, s * 0.06f));
                Shape(centre, hw + PAD, hh + PAD, hw, hh, p.Rotation, shape, new Vector4(0, -NONE, 0, 0), white, white,
                    Pack(p.Color), Pack(rim), amount, method);
                Icon(InterfaceSprites.PLAY, centre, s, hw, hh, p.Rotation, new ColorF(1, 1, 1, p.Color.A), amount, method);
                break;
            }
            default:
                Icon(p.Sprite, centre, s, hw, hh, p.Rotation, p.Color, amount, method);
                break;
        }
    }

    /// <summary>A quad exactly over <paramref name="r"/> that writes transparent black (when drawn without blending).</summary>
    public void AddClearRect(in PixelRect r)
    {
        float hw = r.Width / 2, hh = r.Height / 2;
        Shape(new Vector2(r.X + hw, r.Y + hh), hw, hh, hw, hh, 0, new Vector4(hw, hh, 0, 0), new Vector4(0, -NONE, 0, 0),
            _atlas.WhiteUv, _atlas.WhiteUv, 0, 0, 1, PanelFill.None);
    }

    /// <summary>
    /// A quad exactly over <paramref name="r"/> that shows a whole premultiplied picture (a render
    /// texture, stored bottom-up) tinted by <paramref name="tint"/>: drawn with that picture bound
    /// in the atlas's place (<see cref="InterfaceLayer"/> does it for model views).
    /// </summary>
    public void AddPicture(in PixelRect r, ColorF tint)
    {
        float hw = r.Width / 2, hh = r.Height / 2;
        Shape(new Vector2(r.X + hw, r.Y + hh), hw, hh, hw, hh, 0, new Vector4(NONE, NONE, 0, 0), new Vector4(0, -NONE, 1, 0),
            new Vector2(0, 1), new Vector2(1, 0), Pack(tint), 0, 1, PanelFill.None);
    }

    private void Icon(int sprite, Vector2 centre, float s, float hw, float hh, float rotation, ColorF tint, float amount, PanelFill method)
    {
        float e = s * InterfaceAtlasLayout.ICON_EXTENT;
        ref readonly var icon = ref _atlas.Icon(sprite, 2 * e);
        Shape(centre, e, e, hw, hh, rotation, new Vector4(NONE, NONE, 0, 0), new Vector4(0, -NONE, 1, 0), icon.UvTopLeft, icon.UvBottomRight,
            Pack(tint), 0, amount, method);
    }

    /// <summary>
    /// A shape's quad (half extents <paramref name="ex"/>, <paramref name="ey"/> about its centre),
    /// cut for a fill amount of the panel rectangle (half size <paramref name="hw"/>, <paramref name="hh"/>).
    /// </summary>
    private void Shape(Vector2 centre, float ex, float ey, float hw, float hh, float rotation, Vector4 shape, Vector4 tex,
        Vector2 uvTopLeft, Vector2 uvBottomRight, uint fill, uint outline, float amount, PanelFill method)
    {
        var q = new QuadFrame(centre, ex, ey, rotation, shape, tex, uvTopLeft, uvBottomRight, fill, outline);
        switch (method)
        {
            case PanelFill.Horizontal:
                // Kept from the left edge to amount × width.
                Piece(q, -ex, ex, new Vector3(-1, 0, amount * 2 * hw - hw), NO_CUT);
                break;
            case PanelFill.Vertical:
                // Kept from the bottom edge up to amount × height.
                Piece(q, -ex, ex, new Vector3(0, -1, amount * 2 * hh - hh), NO_CUT);
                break;
            case PanelFill.Radial:
            {
                // Clockwise from twelve o'clock: the angle's line cuts one half of the quad; past
                // half way the right half is whole. The halves meet at the centre line without overlap.
                float a = amount * MathF.Tau;
                var line = new Vector3(-MathF.Cos(a), MathF.Sin(a), 0);
                if (amount <= 0.5f) Piece(q, 0, ex, line, NO_CUT);
                else { Piece(q, 0, ex, NO_CUT, NO_CUT); Piece(q, -ex, 0, line, NO_CUT); }
                break;
            }
            default:
                Piece(q, -ex, ex, NO_CUT, NO_CUT);
                break;
        }
    }

    private readonly record struct QuadFrame(Vector2 Centre, float Ex, float Ey, float Rotation, Vector4 Shape, Vector4 Tex,
        Vector2 UvTopLeft, Vector2 UvBottomRight, uint Fill, uint Outline);

    /// <summary>The part of a quad between x0 and x1 (pixels from its centre, before rotation).</summary>
    private void Piece(in QuadFrame q, float x0, float x1, Vector3 cut0, Vector3 cut1)
    {
        float rad = q.Rotation * MathEx.DEG2RAD;
        float cos = q.Rotation == 0 ? 1 : MathF.Cos(rad), sin = q.Rotation == 0 ? 0 : MathF.Sin(rad);
        int at = Reserve(4);
        Corner(ref _vertices[at], q, x0, -q.Ey, cos, sin, cut0, cut1);
        Corner(ref _vertices[at + 1], q, x0, q.Ey, cos, sin, cut0, cut1);
        Corner(ref _vertices[at + 2], q, x1, q.Ey, cos, sin, cut0, cut1);
        Corner(ref _vertices[at + 3], q, x1, -q.Ey, cos, sin, cut0, cut1);
    }

    private static void Corner(ref InterfaceVertex v, in QuadFrame q, float x, float y, float cos, float sin, Vector3 cut0, Vector3 cut1)
    {
        v.Position = q.Centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        var local = new Vector2(x, -y);
        v.Local = local;
        var t = new Vector2((x + q.Ex) / (2 * q.Ex), (y + q.Ey) / (2 * q.Ey));
        v.Uv = q.UvTopLeft + (q.UvBottomRight - q.UvTopLeft) * t;
        v.Cut = new Vector2(cut0.X * local.X + cut0.Y * local.Y + cut0.Z, cut1.X * local.X + cut1.Y * local.Y + cut1.Z);
        v.Shape = q.Shape;
        v.Tex = q.Tex;
        v.Fill = q.Fill;
        v.Outline = q.Outline;
    }

    private int Reserve(int n)
    {
        if (_count + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_count + n, _vertices.Length * 2));
        int at = _count;
        _count += n;
        return at;
    }

    /// <summary>RGBA8 of a colour, red in the lowest byte (the order GL reads normalised bytes in).</summary>
    public static uint Pack(ColorF c)
    {
        static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24;
    }

    // ---- text ----------------------------------------------------------------------------------

    /// <summary>The pixels a label can touch (its glyph tiles and inline sprites), without drawing it.</summary>
    public PixelRect MeasureText(ReadOnlySpan<char> text, in TextPixels t) => Text(text, t, emit: false);

    /// <summary>Adds a label's glyphs and inline sprites; returns the pixels they can touch.</summary>
    public PixelRect AddText(ReadOnlySpan<char> text, in TextPixels t) => Text(text, t, emit: true);

    private PixelRect Text(ReadOnlySpan<char> text, in TextPixels t, bool emit)
    {
        bool outlined = t.Outline > 0 && t.OutlineColor.A > 0.001f;
        if (text.IsEmpty || (t.Color.A <= 0.001f && !outlined) || t.Size < 1) return default;
        var face = _atlas.Face(t.Bold);
        float size = t.Size;
        float k = size / _atlas.FontSize;
        float lineHeight = size * 1.15f;
        var box = t.Box;
        BreakLines(text, face, k, size, t.Wrap ? box.Width : float.MaxValue);

        float total = _lineCount * lineHeight;
        float top = t.VAlign switch
        {
            TextVAlign.Top => box.Y,
            TextVAlign.Bottom => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) / 2,
        };
        // The outline grows out of the glyph inside its tile's border: it cannot be wider than that.
        float outline = outlined ? Math.Clamp(t.Outline, 0, _atlas.Spread * k - 1) : 0;
        uint outlineColor = outlined && outline > 0 ? Pack(t.OutlineColor) : 0;
        uint baseColor = Pack(t.Color);
        bool fillShows = t.Color.A > 0.001f;
        var glyphTex = new Vector4(2 * _atlas.Spread * k, -outline, 0, 0);
        var glyphShape = new Vector4(NONE, NONE, 0, outline);

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float y = top + (lineHeight - size) / 2;
        for (int l = 0; l < _lineCount; l++)
        {
            var line = _lines[l];
            float x = t.HAlign switch
            {
                TextHAlign.Left => box.X,
                TextHAlign.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) / 2,
            };
            uint current = baseColor;
            int i = line.Start;
            while (i < line.End)
            {
                if (text[i] == '<' && TryTag(text, i, out int tagEnd, out var tagColor, out int spriteId, out bool closeColor))
                {
                    if (tagColor.HasValue) current = Pack(tagColor.Value.WithAlpha(tagColor.Value.A * t.Color.A));
                    else if (closeColor) current = baseColor;
                    if (spriteId > 0)
                    {
                        float s = size * 1.05f;
                        var icon = new PanelPixels
                        {
                            Rect = new PixelRect(x, y + (size - s) * 0.55f, s, s), Sprite = spriteId,
                            Color = new ColorF(1, 1, 1, t.Color.A), FillAmount = 1,
                        };
                        if (fillShows)
                        {
                            if (emit) AddPanel(icon);
                            var b = PanelBounds(icon);
                            minX = MathF.Min(minX, b.X); minY = MathF.Min(minY, b.Y); maxX = MathF.Max(maxX, b.Right); maxY = MathF.Max(maxY, b.Bottom);
                        }
                        x += s;
                    }
                    i = tagEnd;
                    continue;
                }
                int cp = ReadCodepoint(text, ref i);
                if (!face.TryGet(cp, out var g)) continue;
                if (cp != ' ' && cp != '\t')
                {
                    float gx = x + g.Left * k, gy = y + g.Top * k, gw = g.Width * k, gh = g.Height * k;
                    if (emit) Glyph(gx, gy, gw, gh, g, glyphShape, glyphTex, current, outlineColor);
                    minX = MathF.Min(minX, gx); minY = MathF.Min(minY, gy); maxX = MathF.Max(maxX, gx + gw); maxY = MathF.Max(maxY, gy + gh);
                }
                x += g.Advance * k;
            }
            y += lineHeight;
        }
        return minX <= maxX ? new PixelRect(minX, minY, maxX - minX, maxY - minY) : default;
    }

    private void Glyph(float x, float y, float w, float h, in GlyphEntry g, Vector4 shape, Vector4 tex, uint fill, uint outline)
    {
        int at = Reserve(4);
        var uv0 = g.UvTopLeft; var uv1 = g.UvBottomRight;
        GlyphCorner(ref _vertices[at], x, y, uv0.X, uv0.Y, shape, tex, fill, outline);
        GlyphCorner(ref _vertices[at + 1], x, y + h, uv0.X, uv1.Y, shape, tex, fill, outline);
        GlyphCorner(ref _vertices[at + 2], x + w, y + h, uv1.X, uv1.Y, shape, tex, fill, outline);
        GlyphCorner(ref _vertices[at + 3], x + w, y, uv1.X, uv0.Y, shape, tex, fill, outline);
    }

    private static void GlyphCorner(ref InterfaceVertex v, float x, float y, float u, float vv, Vector4 shape, Vector4 tex, uint fill, uint outline)
    {
        v.Position = new Vector2(x, y);
        v.Uv = new Vector2(u, vv);
        v.Local = Vector2.Zero;
        v.Cut = new Vector2(NONE, NONE);
        v.Shape = shape;
        v.Tex = tex;
        v.Fill = fill;
        v.Outline = outline;
    }

    private void BreakLines(ReadOnlySpan<char> text, GlyphFace face, float k, float size, float maxWidth)
    {
        _lineCount = 0;
        int lineStart = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                AddLine(lineStart, i, width);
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
            float adv = face.Advance(cp) * k;
            if (width + adv > maxWidth && lastBreak > lineStart && cp != ' ')
            {
                AddLine(lineStart, lastBreak, widthAtBreak);
                lineStart = lastBreak + 1;
                width -= widthAtBreak + face.Advance(' ') * k;
                lastBreak = -1;
            }
            width += adv;
        }
        AddLine(lineStart, text.Length, width);
    }

    private void AddLine(int start, int end, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = width };
    }

    private static int ReadCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Recognises a tag at <paramref name="at"/>: colour, closing colour, sprite, or any other tag (skipped).</summary>
    internal static bool TryTag(ReadOnlySpan<char> s, int at, out int end, out ColorF? color, out int spriteId, out bool closeColor)
    {
        color = null; spriteId = 0; closeColor = false; end = at;
        int close = s[(at + 1)..].IndexOf('>');
        if (close < 0) return false;
        close += at + 1;
        var body = s.Slice(at + 1, close - at - 1);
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
            int id = rest.IsEmpty ? -1 : InterfaceSprites.Id(rest);
            spriteId = id > 0 ? id : InterfaceSprites.CIRCLE; // an unknown inline sprite still takes its place, as a dot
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
}
