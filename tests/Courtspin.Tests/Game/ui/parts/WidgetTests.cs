/*
 * Builds small interface parts by hand in an empty scene and checks their state after frames,
 * presses or direct calls. Child hangs the helper objects under their parent, and NewFinger and
 * Digits make the finger and the digit font that several tests share. Parts that set themselves up
 * from their fields are put on an inactive object, filled in and then activated. The sprite fonts
 * redraw on a frame, so their tests set the text, run one frame and then read the slots.
 */
using System.Numerics;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.UI;

/// <summary>The small interface parts, each built in an empty scene and run frame by frame.</summary>
public sealed class WidgetTests : GameHostTest
{
    /// <summary>
    /// With worldPositionStays off the child keeps its local values, so it starts at the parent's
    /// own origin wherever the parent stands.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// The wrist hangs below the hand, so a tap can tip the wrist without changing the hand's own
    /// position, and the tests can read the two apart.
    /// </summary>
    private Finger NewFinger()
    {
        var root = new SceneObject("Finger");
        var hand = Child(root, "Hand");
        var finger = root.AddComponent<Finger>();
        finger._finger = hand.Transform;
        finger._wrist = Child(hand, "Wrist").Transform;
        return finger;
    }

    /// <summary>
    /// One round lasts 2 s: a slide of 1 s, a rest of 0.5 s at the end point and 0.5 s hidden. So
    /// 0.5 s is half way at x = 50, 1.25 s is the rest, 1.75 s is hidden, and just after 2 s the
    /// hand is back near the start.
    /// </summary>
    [Fact]
    public void A_slide_of_one_half_and_half_a_second_slides_rests_hides_and_starts_over()
    {
        var finger = NewFinger();
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(100, 50, 0);
        finger.StartSlideFinger(1f, 0.5f, 0.5f, from, to);
        var hand = finger.FingerRoot;
        var seen = new List<(float t, bool shown, Vector3 at)>();
        // The run records 151 frames, up to 2.5 s, which covers the whole first round and the
        // start of the second.
        for (int f = 0; f <= 150; f++)
        {
            Frames(1);
            seen.Add((f / 60f, hand.SceneObject.ActiveSelf, hand.LocalPosition));
        }
        // Frame k of the run shows the pose k / 60 s into the slide.
        (bool shown, Vector3 at) At(float seconds) { var s = seen[(int)MathF.Round(seconds * 60f)]; return (s.shown, s.at); }
        Assert.Equal((true, from), At(0f));
        Assert.True(At(0.5f).shown);
        Assert.Equal(50f, At(0.5f).at.X, 0);
        Assert.Equal((true, to), At(1.25f));
        Assert.Equal((true, to), At(1.5f));
        Assert.False(At(1.75f).shown);
        Assert.False(At(1.95f).shown);
        Assert.True(At(2f + 1f / 60f).shown);
        // One frame into the new round a steady slide has covered 100 / 60, about 1.7, which is
        // why up to 2 is allowed.
        Assert.InRange(At(2f + 1f / 60f).at.X, 0f, 2f);
    }

    [Fact]
    public void A_tap_tips_the_wrist_for_one_interval_and_rights_it_for_the_next_and_putting_it_away_hides_it()
    {
        var finger = NewFinger();
        finger.StartTap(0.5f, new Vector3(10, 20, 0), new Vector3(1, 1, 0));
        // Position and offset are added, (10, 20) + (1, 1), and both the hand and the wrist are
        // placed by the call itself, before any frame runs.
        Assert.Equal(new Vector3(11, 21, 0), finger.FingerRoot.LocalPosition);
        Assert.Equal(new Vector3(117.5f, -65f, 0), finger._wrist.LocalPosition);
        // Ten frames are about 0.17 s, inside the first interval, when the wrist is tipped.
        // Another 0.5 s leads to about 0.67 s, inside the second, when it is upright again.
        Frames(10);
        Assert.NotEqual(Quaternion.Identity, finger._wrist.LocalRotation);
        Seconds(0.5f);
        Assert.Equal(Quaternion.Identity, finger._wrist.LocalRotation);
        finger.InActiveFinger();
        Assert.False(finger.SceneObject.ActiveSelf);
        Assert.False(finger.FingerRoot.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(92.6f, -107.1f, 0), finger._wrist.LocalPosition);
        // Started again, it runs again.
        finger.StartTap(0.5f, Vector3.Zero, Vector3.Zero);
        Assert.True(finger.IsRunning);
    }

    /// <summary>
    /// The ratio is held between 0 and 1 before use. The label drops the fraction, so 0.456 reads
    /// 45%, while the bar keeps the exact 0.456 as its x scale; y and z stay 1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, "100%", 1f)]
    [InlineData(0.456f, "45%", 0.456f)]
    [InlineData(0f, "0%", 0f)]
    [InlineData(-3f, "0%", 0f)]
    public void The_gauge_clamps_its_ratio_and_floors_its_percent(float ratio, string label, float scale)
    {
        var o = new SceneObject("Gauge");
        var gauge = o.AddComponent<SpriteGauge>();
        gauge.GaugeT = Child(o, "Bar").Transform;
        gauge._gaugeText = Child(o, "Label").AddComponent<UIText>();
        gauge.UpdateGauge(ratio);
        Assert.Equal(label, gauge._gaugeText.Text);
        Assert.Equal(new Vector3(scale, 1, 1), gauge.GaugeT.LocalScale);
    }

    /// <summary>
    /// Keys and sprites are matched by position: the character at index 7 of the keys draws the
    /// sprite at index 7, "d7".
    /// </summary>
    private static MapSpriteFont Digits() => new() { Name = "digits", FontKeys = "0123456789", FontSprites = Enumerable.Range(0, 10).Select(i => "d" + i).ToList() };

    /// <summary>
    /// With three slots and Last, the text starts at slot 3 minus its length: "42" leaves slot 0
    /// free and fills slots 1 and 2. With First it starts at slot 0.
    /// </summary>
    [Theory]
    [InlineData(SpriteFontController.Align.Last, "7", new[] { "", "", "d7" })]
    [InlineData(SpriteFontController.Align.First, "7", new[] { "d7", "", "" })]
    [InlineData(SpriteFontController.Align.Last, "42", new[] { "", "d4", "d2" })]
    [InlineData(SpriteFontController.Align.First, "4x2", new[] { "d4", "", "d2" })]
    public void A_sprite_font_fills_its_slots_from_the_aligned_end(SpriteFontController.Align align, string text, string[] sprites)
    {
        var o = new SceneObject("Score");
        var font = o.AddComponent<SpriteFontController>();
        font.FontTable.Add(Digits());
        for (int i = 0; i < 3; i++) font.FontRenderers.Add(Child(o, "Slot" + i).AddComponent<SpriteRenderer>());
        font.TextAlign = align;
        font.Text = text;
        Frames(1);
        // A character missing from the font leaves its slot empty but shown.
        Assert.Equal(sprites, font.FontRenderers.Select(r => r.Visible ? r.Sprite : "").ToArray());
        // A hidden slot and a shown slot without a sprite both read as "" above, so visibility is
        // checked on its own. For "4x2" all three slots must be shown, including the empty middle
        // one.
        Assert.Equal(sprites.Select((s, i) => s != "" || (align == SpriteFontController.Align.First ? i < text.Length : i >= 3 - text.Length)),
            font.FontRenderers.Select(r => r.Visible));
        Assert.False(font.NeedsRedraw);
    }

    /// <summary>
    /// The two setters treat a bad value differently: an index past the end goes back to 0, while
    /// an unknown name leaves the current font as it is.
    /// </summary>
    [Fact]
    public void Font_choice_by_index_and_name_falls_back_or_is_ignored()
    {
        var o = new SceneObject("Score");
        var font = o.AddComponent<SpriteFontController>();
        font.FontTable.Add(Digits());
        font.FontTable.Add(new MapSpriteFont { Name = "gold", FontKeys = "0123456789" });
        font.FontIndex = 1;
        Assert.Equal("gold", font.FontName);
        font.FontIndex = 7;
        Assert.Equal(0, font.FontIndex);
        font.FontName = "gold";
        Assert.Equal(1, font.FontIndex);
        font.FontName = "none such";
        Assert.Equal(1, font.FontIndex);
    }

    /// <summary>
    /// Five characters do not fit three slots, so one end is cut. Default keeps the end the text is
    /// aligned to, First giving 123 and Last 345; an explicit preference overrules the alignment.
    /// </summary>
    [Theory]
    [InlineData(SpriteFontController.Align.First, uGUISpriteFontController.PreferAlign.Last, "12345", new[] { "d3", "d4", "d5" })]
    [InlineData(SpriteFontController.Align.Last, uGUISpriteFontController.PreferAlign.First, "12345", new[] { "d1", "d2", "d3" })]
    [InlineData(SpriteFontController.Align.First, uGUISpriteFontController.PreferAlign.Default, "12345", new[] { "d1", "d2", "d3" })]
    [InlineData(SpriteFontController.Align.Last, uGUISpriteFontController.PreferAlign.Default, "12345", new[] { "d3", "d4", "d5" })]
    public void An_interface_sprite_font_longer_than_its_row_shows_the_preferred_end(SpriteFontController.Align align, uGUISpriteFontController.PreferAlign prefer, string text, string[] sprites)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var font = canvas.AddComponent<uGUISpriteFontController>();
        font.FontTable.Add(Digits());
        for (int i = 0; i < 3; i++) font.FontRenderers.Add(Child(canvas, "Slot" + i).AddComponent<UIImage>());
        font.TextAlign = align;
        font.PreferTextAlign = prefer;
        font.Text = text;
        Frames(1);
        Assert.Equal(sprites, font.FontRenderers.Select(r => r.Sprite).ToArray());
        Assert.All(font.FontRenderers, r => Assert.True(r.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Slots are spaced by the width around the middle, at (i - (count - 1) / 2) * width. Three
    /// slots of 0.5 start at -0.5 and four start at -0.75.
    /// </summary>
    [Fact]
    public void An_expanding_sprite_font_makes_a_centred_row_and_remakes_it_at_a_new_size()
    {
        var o = new SceneObject("Row");
        o.SetActive(false);
        var template = Child(o, "Slot").AddComponent<SpriteRenderer>();
        var font = o.AddComponent<ExpandSpriteFontController>();
        font._template = template;
        font.ExpandCount = 3;
        font.ObjectWidth = 0.5f;
        o.SetActive(true);
        Assert.Equal(new[] { -0.5f, 0f, 0.5f }, font.FontRenderers.Select(r => r.Transform.LocalPosition.X).ToArray());
        Assert.Same(template, font.FontRenderers[0]);
        font.Resize(4);
        Frames(1);
        // The template serves as the first slot itself, so four slots mean exactly four children
        // and none left over from the row of three.
        Assert.Equal(4, o.Transform.ChildCount);
        Assert.Equal(new[] { -0.75f, -0.25f, 0.25f, 0.75f }, font.FontRenderers.Select(r => r.Transform.LocalPosition.X).ToArray());
    }

    [Fact]
    public void Toggle_buttons_swap_their_texts_and_icon_and_back()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = Child(canvas, "Toggle");
        o.SetActive(false);
        var button = o.AddComponent<UIButton>();
        var label = Child(o, "Label").AddComponent<UIText>();
        label.Text = "ON";
        var icon = Child(o, "Icon").AddComponent<UIImage>();
        icon.Sprite = "check";
        var texts = o.AddComponent<ReplaceTextButton>();
        texts.ReplaceTextBtnContents.Add(new ReplaceTextButton.ReplaceTextBtnContent { target = label, textDefault = "ON", textReplace = "OFF" });
        var icons = o.AddComponent<ReplaceIconButton>();
        // The component is given just the replacement icon. The "check" that comes back on the
        // second press has to be taken from the image, so the image gets its sprite before
        // activation.
        icons.SpriteReplaceIcon = "cross";
        icons.ReplaceIconTarget = icon;
        o.SetActive(true);

        button.Invoke();
        Assert.Equal(("OFF", "cross", 1, 1), (label.Text, icon.Sprite, texts.NowTextState, icons.NowIconState));
        button.Invoke();
        Assert.Equal(("ON", "check", 0, 0), (label.Text, icon.Sprite, texts.NowTextState, icons.NowIconState));
    }

    [Fact]
    public void A_hold_button_shrinks_shifts_and_tints_while_held_and_gives_its_linked_colours_back()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = Child(canvas, "Hold");
        o.SetActive(false);
        o.Transform.LocalPosition = new Vector3(100, 50, 0);
        o.AddComponent<UIRect>().Size = new Vector2(200, 80);
        var image = o.AddComponent<UIImage>();
        image.Sprite = "circle";
        o.AddComponent<UIButton>();
        var linked = Child(o, "Label").AddComponent<UIText>();
        linked.Color = new ColorF(1, 0, 0);
        var hold = o.AddComponent<CustomHoldButton>();
        hold.holdSprite = "glow";
        hold.targetlinkGraphics.Add(linked);
        o.SetActive(true);
        Frames(1);
        // The button moves its pivot from the middle to the bottom-right corner without moving the
        // picture. Half of 200 by 80 is 100 by 40, so (100, 50) becomes (200, 10).
        var start = new Vector2(200, 10);
        Assert.Equal(new Vector3(start, 0), o.Transform.LocalPosition);
        Assert.Equal(new Vector2(1, 0), o.GetComponent<UIRect>()!.Pivot);

        hold.InHold = true;
        // Holding takes 8 off both sides of the 200 by 80 rectangle and swaps the colours: the
        // image gets the linked colour and the label the base colour.
        Assert.Equal(("glow", hold.linkedColor, new Vector2(192, 72)), (image.Sprite, image.Color, o.GetComponent<UIRect>()!.Size));
        Assert.Equal(new Vector3(start + hold.holdOffsetPos, 0), o.Transform.LocalPosition);
        Assert.Equal(hold.baseColor, linked.Color);

        hold.InHold = false;
        Assert.Equal(("circle", hold.baseColor, new Vector2(200, 80)), (image.Sprite, image.Color, o.GetComponent<UIRect>()!.Size));
        Assert.Equal(new Vector3(start, 0), o.Transform.LocalPosition);
        // The label returns to the red it had before the hold, so the component must remember the
        // colour of a linked graphic and not reset it to one of its own.
        Assert.Equal(new ColorF(1, 0, 0), linked.Color);
    }

    /// <summary>
    /// Shadows stand 360 / count degrees apart from the start angle on. With 6 and 30 degrees the
    /// second is at 90, so its offset is (0, 2). A count of 0 or less adds none and leaves the
    /// vertices as they were.
    /// </summary>
    [Theory]
    [InlineData(4, 0f)]
    [InlineData(6, 30f)]
    [InlineData(0, 0f)]
    [InlineData(-2, 0f)]
    public void An_outline_puts_the_shape_on_top_of_shadows_spread_evenly_around_it(int count, float startAngle)
    {
        var o = new SceneObject("Outline");
        var outline = o.AddComponent<SmoothOutline>();
        outline._effectCount = count;
        outline._startAngle = startAngle;
        outline.effectDistance = new Vector2(2, 2);
        var white = ColorF.White;
        var quad = new List<SmoothOutline.Vertex> { new(new(0, 0), white), new(new(10, 0), white), new(new(10, 10), white) };
        // ModifyMesh changes the list it is given, so the test hands it a copy and keeps the quad
        // for comparison.
        var verts = new List<SmoothOutline.Vertex>(quad);
        outline.ModifyMesh(verts);
        int n = Math.Max(count, 0);
        Assert.Equal(quad.Count * (n + 1), verts.Count);
        // The unshifted shape has to come last in the list, because later triangles are drawn over
        // earlier ones.
        Assert.Equal(quad, verts.Skip(quad.Count * n));
        for (int i = 0; i < n; i++)
        {
            float angle = (startAngle + 360f / n * i) * MathF.PI / 180f;
            var offset = verts[i * quad.Count].Position - quad[0].Position;
            Assert.Equal(2 * MathF.Cos(angle), offset.X, 3);
            Assert.Equal(2 * MathF.Sin(angle), offset.Y, 3);
            Assert.Equal(outline.effectColor, verts[i * quad.Count].Color);
        }
    }
}
