/*
 * Checks the helpers on scene objects, transforms and textures. The hierarchy tests build small
 * trees with Child and compare by reference, because equal names are part of what they test. The
 * texture tests compare whole rectangles, which fixes position and size together.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

public sealed class ExtensionMethodsTests : GameHostTest
{
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    [Fact]
    public void A_name_is_found_depth_first_so_a_grandchild_under_an_earlier_child_comes_before_a_later_child()
    {
        var root = new SceneObject("Root");
        // The search order is First, Middle, the deep X, then the later X, so depth wins over
        // nearness to the root. The root itself is not a candidate, which is why looking for its
        // own name gives null.
        var first = Child(root, "First");
        var deep = Child(Child(first, "Middle"), "X");
        var later = Child(root, "X");

        Assert.Same(deep.Transform, root.Transform.FindInChildren("X"));
        Assert.Same(deep, root.FindInChildren("X"));
        Assert.Same(first, root.FindInChildren("First"));
        Assert.Null(root.FindInChildren("Root"));
        Assert.Null(root.FindInChildren("Nobody"));

        deep.Name = "Y";
        Assert.Same(later, root.FindInChildren("X"));
    }

    [Fact]
    public void Children_are_the_direct_ones_in_order()
    {
        var group = new SceneObject("SpMoney");
        var normal = Child(group, "Normal");
        var rank6 = Child(group, "Rank6");
        Child(normal, "Glow");

        Assert.Equal(new[] { normal.Transform, rank6.Transform }, group.Transform.GetChildren());
        // The list starts with an unrelated entry to show that it is emptied before being filled,
        // not appended to.
        var into = new List<Transform> { group.Transform };
        Assert.Same(into, group.Transform.GetChildren(into));
        Assert.Equal(new[] { normal.Transform, rank6.Transform }, into);
        Assert.Empty(rank6.Transform.GetChildren());
    }

    /// <summary>
    /// The corner is half the spare size, cut towards zero, plus the padding: (101 - 50) / 2 gives
    /// 25, and (10 - 13) / 2 gives -1, not -2. With paddings 3 and -4 the corner (25, 15) becomes
    /// (28, 11). A cut-out larger than the texture keeps its size and gets a negative corner.
    /// </summary>
    [Theory]
    [InlineData(100, 80, 50, 50, 0, 0, 25, 15)]
    [InlineData(100, 80, 50, 50, 3, -4, 28, 11)]
    [InlineData(101, 81, 50, 50, 0, 0, 25, 15)]
    [InlineData(64, 64, 64, 64, 0, 0, 0, 0)]
    [InlineData(10, 10, 13, 13, 0, 0, -1, -1)]
    public void A_cut_out_is_centred_on_the_texture_in_whole_pixels_and_moved_by_the_paddings(int tw, int th, int w, int h, int padH, int padV, int x, int y)
    {
        var texture = new UITexture("photo", tw, th);
        Assert.Equal(new Rect(x, y, w, h), texture.ClipRectMiddleCenter(w, h, padH, padV));
        Assert.Equal(new Rect(x, y, w, h), texture.ClipRectMiddleCenter(new[] { w, h, padH, padV }));
    }

    [Fact]
    public void Paddings_missing_from_the_size_array_are_zero()
    {
        var texture = new UITexture("photo", 100, 80);
        // The array is read as width, height, horizontal padding, vertical padding, so the lone
        // third value moves only x, from 25 to 30. Width and height are required.
        Assert.Equal(new Rect(30, 15, 50, 50), texture.ClipRectMiddleCenter(new[] { 50, 50, 5 }));
        Assert.Equal(new Rect(25, 15, 50, 50), texture.ClipRectMiddleCenter(new[] { 50, 50 }));
        Assert.Throws<ArgumentException>(() => texture.ClipRectMiddleCenter(new[] { 50 }));
    }

    [Fact]
    public void A_native_size_sprite_is_the_whole_texture_pivoted_at_its_lower_left_corner()
    {
        var texture = new UITexture("banner", 320, 50);
        var sprite = texture.CreateNativeSizeSprite();
        Assert.Equal((texture, new Rect(0, 0, 320, 50), Vector2.Zero, "banner"), (sprite.Texture, sprite.Rect, sprite.Pivot, sprite.Name));
    }
}
