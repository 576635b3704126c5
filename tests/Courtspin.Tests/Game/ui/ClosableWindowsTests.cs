using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.UI;

/// <summary>Which window the back key closes: the top-most open one, found without any registration.</summary>
public sealed class ClosableWindowsTests : GameHostTest
{
    /// <summary>A window as a screen would write one: open while shown, closing itself, or refusing.</summary>
    private sealed class Window : Component, IClosableWindow
    {
        public bool Refuses;
        public int Closes;
        public bool IsWindowOpen => SceneObject.ActiveSelf;

        public bool TryCloseWindow()
        {
            if (Refuses) return false;
            Closes++;
            SceneObject.SetActive(false);
            return true;
        }
    }

    private static Window NewWindow(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<UIRect>();
        return o.AddComponent<Window>();
    }

    private static SceneObject NewCanvas(string name, int sortOrder)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    private ClosableWindows Windows => ClosableWindows.Of(Host)!;

    [Fact]
    public void Back_closes_the_window_drawn_on_top_then_the_next_and_then_reports_none()
    {
        var main = NewCanvas("Main", 0);
        var overlay = NewCanvas("Overlay", 100);
        var settings = NewWindow(main.Transform, "Settings");
        var popup = NewWindow(main.Transform, "Popup");         // a later sibling: above the settings window
        var ad = NewWindow(overlay.Transform, "Ad");             // on a canvas drawn later: above both
        var nested = NewWindow(settings.Transform, "Confirm");   // inside the settings window: above it
        nested.SceneObject.SetActive(false);

        Assert.Same(ad, Windows.TopMost());
        var order = new List<string>();
        while (Windows.TopMost() is Window w)
        {
            order.Add(w.Name);
            Assert.True(Windows.Back());
        }
        Assert.Equal(["Ad", "Popup", "Settings"], order);
        Assert.False(Windows.Back());

        settings.SceneObject.SetActive(true);
        nested.SceneObject.SetActive(true);
        Assert.Same(nested, Windows.TopMost());
    }

    [Fact]
    public void A_window_that_refuses_keeps_the_back_key_from_the_ones_under_it()
    {
        var main = NewCanvas("Main", 0);
        var under = NewWindow(main.Transform, "Under");
        var top = NewWindow(main.Transform, "Top");
        top.Refuses = true;
        Assert.True(Windows.Back());
        Assert.True(top.IsWindowOpen);
        Assert.Equal(0, under.Closes);

        // A window whose component is switched off, or outside any canvas, is not on screen.
        top.Enabled = false;
        var loose = new SceneObject("Loose").AddComponent<Window>();
        Assert.Same(under, Windows.TopMost());
        Assert.True(loose.IsWindowOpen);
    }
}
