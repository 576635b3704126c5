using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

public class InterfaceLayerPlanTests
{
    private const int W = 200, H = 200;

    /// <summary>Five panels side by side, 30 wide with 10 between: A at x = 0, B at 40, … E at 160; F overlaps A and B.</summary>
    private static readonly Dictionary<char, PixelRect> PLACES = new()
    {
        ['A'] = new(0, 0, 30, 30), ['B'] = new(40, 0, 30, 30), ['C'] = new(80, 0, 30, 30),
        ['D'] = new(120, 0, 30, 30), ['E'] = new(160, 0, 30, 30), ['F'] = new(10, 10, 50, 10),
    };

    private readonly Dictionary<char, object> _sources = PLACES.Keys.ToDictionary(k => k, _ => new object());
    private readonly InterfaceLayerPlan _plan = new(InterfaceGeometryTests.Atlas());

    /// <summary>
    /// One frame of the interface: the panels in draw order, a letter each; "A*" is A in another
    /// colour. Returns the panels drawn again this frame.
    /// </summary>
    private string Frame(string items)
    {
        _plan.Begin(W, H);
        foreach (var token in items.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var color = token.EndsWith('*') ? new ColorF(1, 0, 0, 1) : ColorF.White;
            _plan.AddPanel(_sources[token[0]], new PanelPixels { Rect = PLACES[token[0]], Color = color, FillAmount = 1 });
        }
        _plan.End();
        var letters = new List<char>();
        foreach (int i in _plan.Redraw) letters.Add(_sources.First(s => s.Value == _plan[i].Source).Key);
        return string.Concat(letters);
    }

    /// <summary>
    /// Frame after frame ("A B C | A* B C" is two frames), the panels each frame draws again: what
    /// appeared, went, changed or moved in the order, and whatever else reaches those places.
    /// </summary>
    [Theory]
    [InlineData("A B C | A B C", "ABC|")]                       // the first frame draws everything, the next nothing
    [InlineData("A B C | A B* C", "ABC|B")]                     // a change: its own place only
    [InlineData("A B F | A* B F", "ABF|AF")]                    // F reaches A's place and is drawn over it again
    [InlineData("A B C | A C", "ABC|")]                         // B went: its place is cleared, nothing else reaches it
    [InlineData("A B | A B C", "AB|C")]                         // C came
    [InlineData("A F B | A B F", "AFB|BF")]                     // F moved above B: both again, in the new order
    [InlineData("A B C D | C D A B", "ABCD|CD")]                // two pairs swapped round; A and B overlap neither
    [InlineData("A B F C | F C A B", "ABFC|FCAB")]              // the same with F under A and B now: they are drawn over it again
    [InlineData("A B C D E | B C D E A", "ABCDE|A")]            // A moved to the end; it overlaps no one
    public void Only_what_changed_is_drawn_again(string frames, string expected)
    {
        var drawn = frames.Split('|').Select(f => Frame(f.Trim()));
        Assert.Equal(expected, string.Join("|", drawn));
    }

    /// <summary>
    /// Frames of panels ("A3" is A moved 3 pixels down), and per frame the panels drawn again into
    /// the layer / drawn straight into the window. A panel that moves frame after frame leaves the
    /// layer (its place there is cleared once) unless a panel kept in the layer is drawn over it;
    /// a new one goes into the layer first.
    /// </summary>
    [Theory]
    [InlineData("A0 B | A1 B | A2 B | A3 B", "AB/|A/|/A|/A")]
    [InlineData("A0 F | A1 F | A2 F | A3 F", "AF/|AF/|AF/|AF/")]          // F is over A: A stays in the layer
    [InlineData("F A0 | F A1 | F A2 | F A3", "FA/|FA/|F/A|/A")]           // A over F: F is drawn again where A was, once
    [InlineData("A0 B | A1 B | A2 B | A2 B | A2 B C", "AB/|A/|/A|/A|C/A")] // still for a frame or two: still drawn straight
    public void What_changes_every_frame_is_drawn_straight_into_the_window(string frames, string expected)
    {
        var seen = frames.Split('|').Select(f =>
        {
            _plan.Begin(W, H);
            foreach (var token in f.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float down = token.Length > 1 ? float.Parse(token[1..], System.Globalization.CultureInfo.InvariantCulture) : 0;
                _plan.AddPanel(_sources[token[0]], new PanelPixels { Rect = PLACES[token[0]] with { Y = PLACES[token[0]].Y + down }, Color = ColorF.White, FillAmount = 1 });
            }
            _plan.End();
            return Letters(_plan.Redraw) + "/" + Letters(_plan.Direct);
        });
        Assert.Equal(expected, string.Join("|", seen));
    }

    /// <summary>A turning model view changes every frame, yet its picture is laid in only by the layer's pass (the straight pass would draw the atlas in its place).</summary>
    [Fact]
    public void A_model_view_changing_every_frame_stays_in_the_layer()
    {
        for (int frame = 0; frame < 6; frame++)
        {
            _plan.Begin(W, H);
            _plan.AddModel(_sources['C'], PLACES['C'], ColorF.White, stamp: frame);
            _plan.End();
            Assert.Equal("", Letters(_plan.Direct));
            Assert.Equal("C", Letters(_plan.Redraw));
        }
    }

    [Fact]
    public void A_graphic_drawn_straight_goes_back_into_the_layer_once_still_and_leaves_its_tiles_meanwhile()
    {
        void Step(float down)
        {
            _plan.Begin(W, H);
            _plan.AddPanel(_sources['E'], new PanelPixels { Rect = PLACES['E'] with { Y = down }, Color = ColorF.White, FillAmount = 1 });
            _plan.End();
        }
        for (int f = 0; f < 3; f++) Step(f);
        Assert.Equal("E", Letters(_plan.Direct));
        // Nothing of it is laid over the picture from the layer while it is drawn straight.
        Assert.DoesNotContain(true, _plan.Tiles.ToArray());
        for (int f = 1; f < InterfaceLayerPlan.LAYER_AFTER_STILL; f++) Step(2);
        Assert.Equal("E", Letters(_plan.Direct));
        Step(2);
        Assert.Equal("", Letters(_plan.Direct));
        Assert.Equal("E", Letters(_plan.Redraw));
        Assert.Contains(true, _plan.Tiles.ToArray());
    }

    private string Letters(ReadOnlySpan<int> items)
    {
        var letters = new List<char>();
        foreach (int i in items) letters.Add(_sources.First(s => s.Value == _plan[i].Source).Key);
        return string.Concat(letters);
    }

    [Fact]
    public void A_small_move_is_one_place_to_draw_again()
    {
        Frame("A B");
        _plan.Begin(W, H);
        _plan.AddPanel(_sources['A'], new PanelPixels { Rect = PLACES['A'] with { Y = 3 }, Color = ColorF.White, FillAmount = 1 });
        _plan.AddPanel(_sources['B'], new PanelPixels { Rect = PLACES['B'], Color = ColorF.White, FillAmount = 1 });
        _plan.End();
        // Before: −3..33 down (clipped to 0..33); after: 0..36. One rectangle over both.
        Assert.Equal([new PixelRect(0, 0, 33, 36)], _plan.Dirty.ToArray());
    }

    [Fact]
    public void A_new_layer_or_size_draws_everything_again()
    {
        Frame("A B C");
        _plan.Invalidate();
        Assert.Equal("ABC", Frame("A B C"));
        _plan.Begin(W + 8, H);
        _plan.AddPanel(_sources['A'], new PanelPixels { Rect = PLACES['A'], Color = ColorF.White, FillAmount = 1 });
        _plan.End();
        Assert.Equal(new PixelRect(0, 0, W + 8, H), _plan.Dirty[0]);
    }

    [Fact]
    public void A_text_change_of_one_character_is_a_change()
    {
        var atlas = InterfaceGeometryTests.Atlas();
        var plan = new InterfaceLayerPlan(atlas);
        var label = new object();
        var text = new TextPixels { Box = new PixelRect(0, 0, 100, 20), Size = 10, Color = ColorF.White };
        int Redrawn(string s)
        {
            plan.Begin(W, H);
            plan.AddText(label, s, text);
            plan.End();
            return plan.Redraw.Length;
        }
        Assert.Equal(1, Redrawn("abc"));
        Assert.Equal(0, Redrawn("abc"));
        Assert.Equal(1, Redrawn("abd"));
    }

    /// <summary>The tiles the layer is laid over: those the panels reach (with a pixel for the soft edge).</summary>
    [Fact]
    public void The_layer_is_laid_over_the_tiles_its_items_reach()
    {
        Frame("A");
        int tile = InterfaceLayerPlan.TILE;
        var tiles = _plan.Tiles;
        // A spans 0..30 (−3..33 with the quad's pad and the soft edge): tiles 0..4 of the first rows.
        for (int tx = 0; tx < _plan.Columns; tx++)
            Assert.Equal(tx * tile < 34, tiles[tx]);
        Assert.False(tiles[5 * _plan.Columns]);
    }

    /// <summary>Which panels keep the world out from under them: opaque, plain, unrotated, uncut.</summary>
    [Theory]
    [InlineData(1f, 0, 0f, PanelFill.None, 1f, true)]
    [InlineData(0.9f, 0, 0f, PanelFill.None, 1f, false)]         // see-through
    [InlineData(1f, InterfaceSprites.COIN, 0f, PanelFill.None, 1f, false)]   // a sprite has see-through parts
    [InlineData(1f, 0, 10f, PanelFill.None, 1f, false)]          // rotated
    [InlineData(1f, 0, 0f, PanelFill.Horizontal, 0.5f, false)]   // cut
    [InlineData(1f, 0, 0f, PanelFill.Horizontal, 1f, true)]
    public void Opaque_panels_occlude_the_world_inside_their_inset(float alpha, int sprite, float rotation, PanelFill fill, float amount, bool occludes)
    {
        _plan.Begin(W, H);
        var rect = new PixelRect(20, 20, 100, 60);
        _plan.AddPanel(new object(), new PanelPixels { Rect = rect, Color = new ColorF(1, 1, 1, alpha), Sprite = sprite, Rotation = rotation, Fill = fill, FillAmount = amount, Radius = 10 });
        _plan.End();
        Assert.Equal(occludes ? 1 : 0, _plan.Occluders.Length);
        if (!occludes) return;
        // The larger cross of the rounded rectangle (here the tall one, 80 × 60), less the inset.
        float inset = InterfaceLayerPlan.OCCLUDER_INSET;
        var o = _plan.Occluders[0];
        Assert.Equal(new PixelRect(30 + inset, 20 + inset, 80 - 2 * inset, 60 - 2 * inset), o);
        int tile = InterfaceLayerPlan.TILE, cols = _plan.Columns;
        var opaque = _plan.OpaqueTiles;
        // Tiles wholly inside it, and no others.
        for (int ty = 0; ty < _plan.Rows; ty++)
            for (int tx = 0; tx < cols; tx++)
            {
                bool inside = tx * tile >= o.X && (tx + 1) * tile <= o.Right && ty * tile >= o.Y && (ty + 1) * tile <= o.Bottom;
                Assert.Equal(inside, opaque[ty * cols + tx]);
            }
    }

    [Fact]
    public void Planning_allocates_nothing_once_warm()
    {
        var text = new TextPixels { Box = new PixelRect(0, 100, 100, 20), Size = 10, Color = ColorF.White };
        var label = new object();
        int n = 0;
        void Step()
        {
            _plan.Begin(W, H);
            // A moving panel, a changing label and the rest still.
            foreach (var (key, rect) in PLACES)
                _plan.AddPanel(_sources[key], new PanelPixels { Rect = key == 'C' ? rect with { Y = n % 7 } : rect, Color = ColorF.White, FillAmount = 1 });
            _plan.AddText(label, (n++ % 2 == 0) ? "abc" : "abd", text);
            _plan.End();
        }
        for (int i = 0; i < 10; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
