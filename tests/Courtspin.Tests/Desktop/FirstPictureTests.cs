/*
 * Checks which colour FirstPicture.BackgroundOf takes from a host's scene, and that it gives null
 * when no image qualifies. One class builds small scenes by hand: the constructor makes the
 * canvas, a row of Scenes hangs images under it, and the theory compares the answer. The other
 * boots the whole game on an in-memory store and asks before the first frame and after each of the
 * first three.
 */
using System.Numerics;
using Courtspin.Desktop;
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>The colour the window opens with, before the renderers exist.</summary>
public class FirstPictureTests : HostTest
{
    private static readonly ColorF NAVY = new(0.1f, 0.14f, 0.25f, 1f);
    private static readonly ColorF RED = new(0.9f, 0.2f, 0.2f, 1f);

    private readonly Transform _canvas;

    public FirstPictureTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _canvas = canvas.Transform;
    }

    /// <summary>A plain image: full screen when <paramref name="size"/> is null.</summary>
    private UIImage Image(ColorF color, Vector2? size = null, string sprite = "")
    {
        var o = new SceneObject("Image");
        o.Transform.SetParent(_canvas, worldPositionStays: false);
        var rect = o.AddComponent<UIRect>();
        if (size == null) rect.StretchToParent = true;
        else rect.Size = size.Value;
        var image = o.AddComponent<UIImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// The order of the Image calls is the stacking order, later ones in front: RED then NAVY gives
    /// NAVY. An image is ruled out by an alpha of 0.5, by having a sprite, or by a fixed size that
    /// does not cover the screen.
    /// </summary>
    public static TheoryData<string, Action<FirstPictureTests>, ColorF?> Scenes => new()
    {
        { "a backdrop under a logo", t => { t.Image(NAVY); t.Image(RED, new Vector2(300, 300)); }, NAVY },
        { "a see-through veil over the backdrop", t => { t.Image(NAVY); t.Image(RED.WithAlpha(0.5f)); }, NAVY },
        { "the front one of two backdrops", t => { t.Image(RED); t.Image(NAVY); }, NAVY },
        { "a picture, not a colour", t => t.Image(NAVY, sprite: "circle"), null },
        { "only something smaller than the screen", t => t.Image(NAVY, new Vector2(1000, 1800)), null },
        { "an empty interface", _ => { }, null },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_background_is_the_front_most_opaque_colour_that_covers_the_screen(string @case, Action<FirstPictureTests> build, ColorF? expected)
    {
        build(this);
        // Assert.True with a message, so that a failure prints the name of the scene.
        Assert.True(expected == FirstPicture.BackgroundOf(Host), @case);
    }
}

/// <summary>The real program's first scene, booted as the window boots it.</summary>
public sealed class FirstPictureOfTheGameTests : IDisposable
{
    private readonly GameHost _host;

    public FirstPictureOfTheGameTests()
    {
        // User.Data is shared by the whole process, so values left by another test would otherwise
        // be carried into this boot.
        User.Data.ResetToInitialValues();
        _host = GameApp.CreateHost(new GameOptions { InMemoryStore = true });
        GameApp.Boot(_host);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Before_any_frame_the_window_can_show_the_launch_backdrop_and_the_first_frame_keeps_it()
    {
        var before = FirstPicture.BackgroundOf(_host);
        Assert.NotNull(before);
        // A navy of 0.1, 0.14 and 0.25 sums to 0.49 and passes; pure black sums to 0 and fails.
        Assert.True(before.Value.R + before.Value.G + before.Value.B > 0.1f, "the first picture is black");

        // The first frames (the shared scene arrives, the logo starts to fade in) keep the same background.
        for (int i = 0; i < 3; i++)
        {
            _host.Frame(1f / 60f);
            Assert.Equal(before, FirstPicture.BackgroundOf(_host));
        }
    }
}
