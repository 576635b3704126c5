using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

public class InterfaceGeometryTests
{
    /// <summary>
    /// An atlas whose font is 10 texels a line: letters advance 10, a space 5; glyph tiles are
    /// 10 × 10 from the pen. Sprites are at made-up places.
    /// </summary>
    internal static InterfaceAtlasLayout Atlas()
    {
        var face = new GlyphFace();
        for (int c = 'a'; c <= 'z'; c++) face.Add(c, new GlyphEntry { Advance = 10, Width = 10, Height = 10, UvTopLeft = new(c, 0), UvBottomRight = new(c + 1, 1) });
        face.Add('?', new GlyphEntry { Advance = 10, Width = 10, Height = 10 });
        face.Add(' ', new GlyphEntry { Advance = 5, Width = 4, Height = 4 });
        var icons = new IconEntry[InterfaceSprites.COUNT * InterfaceAtlasLayout.ICON_SIZES.Length];
        for (int i = 0; i < icons.Length; i++) icons[i] = new IconEntry { Texels = InterfaceAtlasLayout.ICON_SIZES[i % InterfaceAtlasLayout.ICON_SIZES.Length], UvTopLeft = new(i, 0), UvBottomRight = new(i + 1, 1) };
        return new InterfaceAtlasLayout { Regular = face, Bold = face, FontSize = 10, Spread = 2, WhiteUv = new(0.5f, 0.5f), Icons = icons };
    }

    private static PanelPixels Panel(PanelFill fill = PanelFill.None, float amount = 1, int sprite = 0, float rotation = 0) => new()
    {
        Rect = new PixelRect(100, 100, 80, 80), Sprite = sprite, Color = ColorF.White, FillAmount = amount, Fill = fill, Rotation = rotation,
    };

    /// <summary>
    /// Points of an 80 × 80 panel centred on (140, 140), given as (dx, dy) from its centre with y
    /// up, and whether its fill amount keeps them; the cut is read the way the GPU reads it, by
    /// interpolating the quad's corner values. Radial fills go clockwise from twelve o'clock.
    /// </summary>
    [Theory]
    [InlineData(PanelFill.Horizontal, 0.25f, -30, 0, true)]
    [InlineData(PanelFill.Horizontal, 0.25f, -15, 0, false)]      // a quarter of 80 from the left edge is x = −20
    [InlineData(PanelFill.Vertical, 0.75f, 0, 15, true)]
    [InlineData(PanelFill.Vertical, 0.75f, 0, 25, false)]         // three quarters up is y = +20
    [InlineData(PanelFill.Radial, 0.1f, 5, 30, true)]             // just right of twelve o'clock
    [InlineData(PanelFill.Radial, 0.1f, 30, 5, false)]            // three o'clock is a quarter round
    [InlineData(PanelFill.Radial, 0.3f, 30, -5, true)]            // just past three o'clock
    [InlineData(PanelFill.Radial, 0.3f, -5, -30, false)]          // six o'clock
    [InlineData(PanelFill.Radial, 0.6f, 5, -30, true)]            // the right half is whole past half way
    [InlineData(PanelFill.Radial, 0.6f, -10, -30, true)]          // a little past six o'clock
    [InlineData(PanelFill.Radial, 0.6f, -30, -5, false)]          // nine o'clock
    [InlineData(PanelFill.Radial, 0.9f, -30, 5, true)]
    [InlineData(PanelFill.Radial, 0.9f, -5, 30, false)]           // just left of twelve o'clock
    [InlineData(PanelFill.None, 0.5f, -30, 30, true)]             // no method: the amount is ignored
    public void A_fill_amount_keeps_the_part_its_method_says(PanelFill fill, float amount, float dx, float dy, bool kept)
    {
        var g = new InterfaceGeometry(Atlas());
        g.AddPanel(Panel(fill, amount));
        Assert.Equal(kept, Kept(g, new Vector2(140 + dx, 140 - dy)));
    }

    [Theory]
    [InlineData(PanelFill.None, 1f, 1)]
    [InlineData(PanelFill.Horizontal, 0.5f, 1)]
    [InlineData(PanelFill.Radial, 0.5f, 1)]     // one half of the quad
    [InlineData(PanelFill.Radial, 0.51f, 2)]    // both halves, meeting at the centre line
    [InlineData(PanelFill.Radial, 0f, 0)]       // nothing left to draw
    [InlineData(PanelFill.Vertical, 0f, 0)]
    public void Quads_follow_the_fill(PanelFill fill, float amount, int quads)
    {
        var g = new InterfaceGeometry(Atlas());
        g.AddPanel(Panel(fill, amount));
        Assert.Equal(quads, g.QuadCount);
    }

    [Theory]
    [InlineData(0, 1)]                         // plain: one rounded box
    [InlineData(InterfaceSprites.CIRCLE, 1)]   // a circle is a rounded box too
    [InlineData(InterfaceSprites.VIDEO, 2)]    // a badge and its baked triangle
    [InlineData(InterfaceSprites.COIN, 1)]     // baked
    public void Each_sprite_is_one_quad_but_the_badge(int sprite, int quads)
    {
        var g = new InterfaceGeometry(Atlas());
        g.AddPanel(Panel(sprite: sprite));
        Assert.Equal(quads, g.QuadCount);
    }

    [Fact]
    public void A_baked_sprite_is_read_at_the_smallest_size_not_below_it_and_tinted()
    {
        var g = new InterfaceGeometry(Atlas());
        // 80 × 80: a square of 2 × 40 × 1.125 = 90 pixels, so the 128 bake.
        g.AddPanel(Panel(sprite: InterfaceSprites.COIN) with { Color = new ColorF(1, 0, 0, 1) });
        var v = g.Vertices[0];
        int expected = InterfaceSprites.COIN * InterfaceAtlasLayout.ICON_SIZES.Length + Array.IndexOf(InterfaceAtlasLayout.ICON_SIZES, 128);
        Assert.Equal(expected, (int)v.Uv.X);
        Assert.Equal(1f, v.Tex.Z);
        Assert.Equal(InterfaceGeometry.Pack(new ColorF(1, 0, 0, 1)), v.Fill);
    }

    [Fact]
    public void Rotation_turns_the_corners_and_keeps_the_shape()
    {
        var g = new InterfaceGeometry(Atlas());
        g.AddPanel(Panel(rotation: 90));
        // The top-left corner of the quad (before rotation) goes to the top-right.
        var v = g.Vertices[0];
        Assert.Equal(140 + 40 + InterfaceGeometry.PAD, v.Position.X, 3);
        Assert.Equal(140 - 40 - InterfaceGeometry.PAD, v.Position.Y, 3);
        Assert.Equal(new Vector2(-40 - InterfaceGeometry.PAD, 40 + InterfaceGeometry.PAD), v.Local);
        var bounds = InterfaceGeometry.PanelBounds(Panel(rotation: 45));
        Assert.Equal(2 * 42 * MathF.Sqrt(2), bounds.Width, 3);
    }

    [Theory]
    [InlineData(0f, 1f, false)]                 // fully transparent, no outline
    [InlineData(0f, 0f, false)]
    [InlineData(0.5f, 1f, true)]
    public void Invisible_panels_add_nothing(float alpha, float outlineAlpha, bool shows)
    {
        var p = Panel() with { Color = new ColorF(1, 1, 1, alpha), OutlineColor = new ColorF(0, 0, 0, outlineAlpha), Outline = outlineAlpha > 0 && alpha > 0 ? 2 : 0 };
        var g = new InterfaceGeometry(Atlas());
        g.AddPanel(p);
        Assert.Equal(shows, g.QuadCount > 0);
    }

    /// <summary>
    /// Text of size 10 (atlas size: one texel a pixel) in a 100-wide box at x = 0: the left edge of
    /// every glyph quad, line by line (one number per glyph, lines split by '|').
    /// </summary>
    [Theory]
    [InlineData("ab", TextHAlign.Left, false, "0 10")]
    [InlineData("ab", TextHAlign.Center, false, "40 50")]
    [InlineData("ab", TextHAlign.Right, false, "80 90")]
    [InlineData("ab cd", TextHAlign.Left, false, "0 10 25 35")]                  // the space advances 5 and draws nothing
    [InlineData("abcdef ghijk", TextHAlign.Left, true, "0 10 20 30 40 50|0 10 20 30 40")]   // 115 wide: broken at the space
    [InlineData("abcdef ghijk", TextHAlign.Left, false, "0 10 20 30 40 50 65 75 85 95 105")]
    [InlineData("ab\ncd", TextHAlign.Right, false, "80 90|80 90")]
    [InlineData("a<b>b</b>", TextHAlign.Left, false, "0 10")]                   // unknown markup is dropped
    [InlineData("a<color=#FF0000>b</color>c", TextHAlign.Left, false, "0 10 20")]
    [InlineData("a < b", TextHAlign.Left, false, "0 15 30")]                    // a lone '<' is a character ('?' here)
    public void Text_is_laid_out_by_advance_alignment_and_breaks(string text, TextHAlign align, bool wrap, string expected)
    {
        var g = new InterfaceGeometry(Atlas());
        g.AddText(text, Text(align, wrap));
        var lines = new SortedDictionary<float, List<float>>();
        for (int q = 0; q < g.QuadCount; q++)
        {
            var v = g.Vertices[q * 4];
            if (!lines.TryGetValue(v.Position.Y, out var xs)) lines[v.Position.Y] = xs = new List<float>();
            xs.Add(v.Position.X);
        }
        Assert.Equal(expected, string.Join("|", lines.Values.Select(xs => string.Join(" ", xs.Select(x => x.ToString("0"))))));
    }

    [Fact]
    public void Colour_tags_colour_their_glyphs_and_an_inline_sprite_takes_its_place()
    {
        var g = new InterfaceGeometry(Atlas());
        var t = Text(TextHAlign.Left, false) with { Color = new ColorF(1, 1, 1, 0.5f) };
        g.AddText("a<color=#FF0000>b</color><sprite name=\"coin\">c", t);
        var fills = Enumerable.Range(0, g.QuadCount).Select(q => g.Vertices[q * 4].Fill).ToArray();
        Assert.Equal(
            [InterfaceGeometry.Pack(new ColorF(1, 1, 1, 0.5f)), InterfaceGeometry.Pack(new ColorF(1, 0, 0, 0.5f)),
             InterfaceGeometry.Pack(new ColorF(1, 1, 1, 0.5f)), InterfaceGeometry.Pack(new ColorF(1, 1, 1, 0.5f))],
            fills);
        // The sprite is a baked quad; the glyph after it moves on by 1.05 × the size.
        Assert.Equal(1f, g.Vertices[2 * 4].Tex.Z);
        Assert.Equal(20 + 10.5f, g.Vertices[3 * 4].Position.X, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]     // the field reaches 2 texels from the glyph at size 10: 1 pixel is left for the soft edge
    [InlineData(0f, 0f)]
    public void A_text_outline_grows_from_the_glyph_within_its_field(float outline, float drawn)
    {
        var g = new InterfaceGeometry(Atlas());
        g.AddText("a", Text(TextHAlign.Left, false) with { Outline = outline, OutlineColor = ColorF.Black });
        var v = g.Vertices[0];
        Assert.Equal(drawn, v.Shape.W);
        Assert.Equal(-drawn, v.Tex.Y);
        Assert.Equal(drawn > 0 ? InterfaceGeometry.Pack(ColorF.Black) : 0u, v.Outline);
    }

    [Fact]
    public void Measuring_matches_what_is_drawn()
    {
        var g = new InterfaceGeometry(Atlas());
        var t = Text(TextHAlign.Center, true);
        var measured = g.MeasureText("abc <sprite=star> de", t);
        Assert.Equal(0, g.QuadCount);
        var drawn = g.AddText("abc <sprite=star> de", t);
        Assert.Equal(measured, drawn);
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var v in g.Vertices) { minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X); }
        Assert.Equal(minX, drawn.X, 3);
        Assert.Equal(maxX, drawn.Right, 3);
    }

    [Fact]
    public void Building_allocates_nothing_once_warm()
    {
        var g = new InterfaceGeometry(Atlas());
        void Frame()
        {
            g.Clear();
            g.AddPanel(Panel(PanelFill.Radial, 0.7f));
            g.AddPanel(Panel(sprite: InterfaceSprites.VIDEO));
            g.AddText("abc <color=#00FF00>def</color> <sprite=coin>\nghi jkl mno", Text(TextHAlign.Center, true));
        }
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static TextPixels Text(TextHAlign align, bool wrap) => new()
    {
        Box = new PixelRect(0, 0, 100, 40), Size = 10, HAlign = align, VAlign = TextVAlign.Top, Color = ColorF.White, Wrap = wrap,
    };

    /// <summary>Whether the point is inside a quad and on the kept side of both of its cut lines there.</summary>
    internal static bool Kept(InterfaceGeometry g, Vector2 point)
    {
        var v = g.Vertices;
        for (int q = 0; q < g.QuadCount; q++)
        {
            // Corners: top-left, bottom-left, bottom-right, top-right (unrotated here).
            var tl = v[q * 4]; var br = v[q * 4 + 2];
            float x0 = MathF.Min(tl.Position.X, br.Position.X), x1 = MathF.Max(tl.Position.X, br.Position.X);
            float y0 = MathF.Min(tl.Position.Y, br.Position.Y), y1 = MathF.Max(tl.Position.Y, br.Position.Y);
            if (point.X < x0 || point.X > x1 || point.Y < y0 || point.Y > y1) continue;
            float u = (point.X - x0) / (x1 - x0), w = (point.Y - y0) / (y1 - y0);
            var top = Vector2.Lerp(v[q * 4].Cut, v[q * 4 + 3].Cut, u);
            var bottom = Vector2.Lerp(v[q * 4 + 1].Cut, v[q * 4 + 2].Cut, u);
            var cut = Vector2.Lerp(top, bottom, w);
            if (cut.X > 0 && cut.Y > 0) return true;
        }
        return false;
    }
}
