using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Courtspin.Tests.Engine.UI;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

/// <summary>Outlines made of shadows and one-character glyph sprites, as the desktop reads them from the interface.</summary>
public class InterfaceEffectsTests : UITest
{
    private readonly InterfacePass _pass = new();
    private readonly InterfaceLayerPlan _plan = new(InterfaceGeometryTests.Atlas());
    private readonly CanvasSpace _space = new(null);
    private readonly SceneObject _canvas;

    // Picture pixels are canvas units here: a 1080 × 1920 picture of the 1080 × 1920 screen.
    public InterfaceEffectsTests() => _canvas = NewCanvas("Canvas");

    private void Read()
    {
        Frames(1);
        _space.Set((int)Host.Screen.Width, (int)Host.Screen.Height, (int)Host.Screen.Height);
        _pass.Collect(Host, _space, _plan);
    }

    private static readonly ColorF RING = new(0.1f, 0.1f, 0.3f, 0.8f);

    /// <summary>
    /// A label with an outline of <paramref name="copies"/> shadows at distance (4, 2), starting at
    /// <paramref name="startAngle"/>: the copies in the ring's colour (faded with the label) at their
    /// offsets, in order, then the label itself. "x,y" per copy, y up on the canvas (down in pixels).
    /// </summary>
    [Theory]
    [InlineData(4, 0f, true, "4,0 0,2 -4,0 0,-2")]
    [InlineData(2, 90f, true, "0,2 0,-2")]
    [InlineData(0, 0f, true, "")]
    [InlineData(-3, 0f, true, "")]      // a negative count is none
    [InlineData(4, 0f, false, "")]      // switched off
    public void An_outlined_label_is_drawn_over_its_shadows(int copies, float startAngle, bool enabled, string offsets)
    {
        var box = Box(_canvas, "Label", 100, 200, 300, 80);
        var text = box.AddComponent<UIText>();
        text.Text = "abc";
        text.Color = new ColorF(1, 1, 1, 0.5f);
        var outline = box.AddComponent<SmoothOutline>();
        outline._effectCount = copies;
        outline._startAngle = startAngle;
        outline.effectColor = RING;
        outline.effectDistance = new Vector2(4, 2);
        outline.Enabled = enabled;
        Read();

        var own = _plan[_plan.Count - 1];
        Assert.Same(text, own.Source);
        Assert.Equal(text.Color, own.Text.Color);
        var seen = new List<string>();
        for (int i = 0; i < _plan.Count - 1; i++)
        {
            var copy = _plan[i];
            Assert.Equal(InterfaceItemKind.Text, copy.Kind);
            Assert.Equal("abc", _plan.TextOf(copy).ToString());
            Assert.Equal(RING.WithAlpha(RING.A * 0.5f), copy.Text.Color);
            float dx = copy.Text.Box.X - own.Text.Box.X, dy = own.Text.Box.Y - copy.Text.Box.Y;
            seen.Add(FormattableString.Invariant($"{MathF.Round(dx, 3) + 0:0.###},{MathF.Round(dy, 3) + 0:0.###}"));
        }
        Assert.Equal(offsets, string.Join(" ", seen));
    }

    [Fact]
    public void The_outline_follows_a_scaled_label_and_its_copies_keep_their_identity_between_frames()
    {
        var box = Box(_canvas, "Label", 0, 0, 100, 40);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        box.AddComponent<UIText>().Text = "ab";
        var outline = box.AddComponent<SmoothOutline>();
        outline._effectCount = 1;
        outline.effectDistance = new Vector2(3, 3);
        Read();
        Assert.Equal(6, _plan[0].Text.Box.X - _plan[1].Text.Box.X, 3);
        // Still, the frame after draws nothing again: each copy is the same item as before.
        Read();
        Assert.Equal(0, _plan.Redraw.Length);
    }

    [Theory]
    [InlineData("glyph/7", "7")]
    [InlineData("glyph/K", "K")]
    [InlineData("glyph/", null)]       // no character: an image
    [InlineData("glyph/12", null)]     // two: an image
    [InlineData("coin", null)]
    public void A_glyph_sprite_is_its_character_filling_the_image(string sprite, string? character)
    {
        var img = Image(_canvas, "Slot", 0, 0, 40, 80);
        img.Sprite = sprite;
        img.OutlineColor = RING;
        img.OutlineWidth = 2;
        Read();

        var item = _plan[0];
        if (character == null)
        {
            Assert.Equal(InterfaceItemKind.Panel, item.Kind);
            return;
        }
        Assert.Equal(InterfaceItemKind.Text, item.Kind);
        Assert.Equal(character, _plan.TextOf(item).ToString());
        Assert.Equal(80, item.Text.Size, 3);
        Assert.Equal(new PixelRect(520, 920, 40, 80), item.Text.Box);
        Assert.Equal(RING, item.Text.OutlineColor);
    }
}
