/*
 * Places sprites at known points in front of one camera and checks which items the interface plan
 * gets for them, in what order, where and how large. Each test builds its sprites, calls Read once
 * and then looks at the plan. Read runs the collector before the pass, because the pass is handed
 * the collector to find the world's sprites. Expected places come from the camera's own
 * projection, so they hold for whatever screen size the host has.
 */
using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Courtspin.Tests.Engine.UI;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

/// <summary>Sprites in the world (a sprite font over the court) as the desktop lays them into the interface layer.</summary>
public class WorldSpritesTests : UITest
{
    private readonly SceneCollector _collector = new();
    private readonly InterfacePass _pass = new();
    private readonly InterfaceLayerPlan _plan = new(InterfaceGeometryTests.Atlas());
    private readonly CanvasSpace _space = new(null);
    private readonly Camera _camera;

    /// <summary>
    /// From (0, 2, −10) the camera looks at the origin, slightly downwards, so a larger z means
    /// farther away.
    /// </summary>
    public WorldSpritesTests()
    {
        var cam = new SceneObject("Camera");
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        cam.Transform.Rotation = MathEx.LookRotation(-cam.Transform.Position, Vector3.UnitY);
    }

    /// <summary>A frame, then the world and the interface read as the window reads them; picture pixels = screen points.</summary>
    private void Read()
    {
        Frames(1);
        _collector.Collect(Host);
        // Picture and screen have the same size, so plan boxes can be compared with Pixel's
        // results without scaling.
        _space.Set((int)Host.Screen.Width, (int)Host.Screen.Height, (int)Host.Screen.Height);
        _pass.Collect(Host, _space, _plan, _collector);
    }

    /// <summary>Where the camera puts a world point, in picture pixels (y down).</summary>
    private Vector2 Pixel(Vector3 world)
    {
        // Screen points count y from the bottom and the picture from the top: a point at the full
        // screen height becomes y = 0.
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Host.Screen.Height - s.Y);
    }

    /// <summary>
    /// Keys and sprites pair up by position, so the character "7" shows "glyph/7". The table and
    /// the template are set before Resize asks for the slots.
    /// </summary>
    private static ExpandSpriteFontController Row(Vector3 at, int slots)
    {
        var row = new SceneObject("Row");
        row.Transform.Position = at;
        var template = new SceneObject("Slot");
        template.Transform.SetParent(row.Transform, false);
        var sprite = template.AddComponent<SpriteRenderer>();
        var font = row.AddComponent<ExpandSpriteFontController>();
        font.FontTable.Add(new MapSpriteFont { Name = "digits", FontKeys = "0123456789", FontSprites = Enumerable.Range(0, 10).Select(d => $"glyph/{d}").ToList() });
        font._template = sprite;
        font.Resize(slots);
        return font;
    }

    [Fact]
    public void A_sprite_font_over_the_court_is_drawn_where_the_camera_sees_each_character()
    {
        var font = Row(new Vector3(0, 3, 4), 3);
        font.Text = "42";
        Read();

        // Three slots hold two characters, so the empty slot must add no item.
        Assert.Equal(2, _plan.Count);
        for (int i = 0; i < _plan.Count; i++)
        {
            var item = _plan[i];
            var slot = (SpriteRenderer)item.Source;
            Assert.Equal(InterfaceItemKind.Text, item.Kind);
            // The sprite's last character is its digit: "glyph/4" must arrive as the text "4".
            Assert.Equal(slot.Sprite[^1..], _plan.TextOf(item).ToString());
            var centre = Pixel(slot.Transform.Position);
            // The box starts at its top left corner, so half its size is added to reach the
            // centre; both sides are compared to one decimal.
            Assert.Equal(centre.X, item.Text.Box.X + item.Text.Box.Width / 2, 1);
            Assert.Equal(centre.Y, item.Text.Box.Y + item.Text.Box.Height / 2, 1);
            // Facing the camera, one world unit tall (scale 1): as tall as the camera shows a unit along its own up there.
            var up = _camera.Transform.Up * 0.5f;
            // With y down, the lower end has the larger value, so lower minus upper gives a
            // positive height.
            float unit = Pixel(slot.Transform.Position - up).Y - Pixel(slot.Transform.Position + up).Y;
            Assert.Equal(unit, item.Text.Size, 0);
        }
        // The first slot holds the first character.
        Assert.Equal("4", _plan.TextOf(_plan[_plan.Items().First(i => _plan[i].Source == font.FontRenderers[0])]).ToString());
    }

    [Fact]
    public void Farther_sprites_go_under_nearer_ones_and_those_out_of_view_are_left_out()
    {
        SpriteRenderer Sprite(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var s = o.AddComponent<SpriteRenderer>();
            s.Sprite = "coin";
            return s;
        }
        // Distances from the camera are about 4, 16 and 10, and the sprites are not created in
        // that order, so creation order alone cannot give the expected result.
        Sprite("Near", new Vector3(0, 2, -6));
        Sprite("Far", new Vector3(0, 2, 6));
        Sprite("Middle", new Vector3(0.3f, 2, 0));
        Sprite("Behind", new Vector3(0, 2, -12));
        Sprite("Aside", new Vector3(60, 2, 0));
        Sprite("Blank", new Vector3(0, 2, 1)).Sprite = "";
        // Hidden stands on the line between Near and Far, so its position is not what leaves it
        // out.
        Sprite("Hidden", new Vector3(0, 2, 2)).Visible = false;
        Read();

        Assert.Equal(new[] { "Far", "Middle", "Near" }, _plan.Items().Select(i => ((Component)_plan[i].Source).Name));
        Assert.All(_plan.Items(), i => Assert.Equal(InterfaceItemKind.Panel, _plan[i].Kind));
    }

    /// <summary>
    /// The row stands at the origin, where the camera looks, so only the disabled camera can empty
    /// the plan.
    /// </summary>
    [Fact]
    public void Without_a_camera_no_world_sprite_is_drawn()
    {
        Row(Vector3.Zero, 2).Text = "7";
        _camera.Enabled = false;
        Read();
        Assert.Equal(0, _plan.Count);
    }
}

/// <summary>
/// Gives the plan's indexes, not its items, so that tests can query it with LINQ.
/// </summary>
internal static class PlanItems
{
    public static IEnumerable<int> Items(this InterfaceLayerPlan plan) => Enumerable.Range(0, plan.Count);
}
