/*
 * Checks registering components under names and acting on them by name, both with ButtonManager
 * and with UIComponentManager directly. The constructor builds a canvas with two buttons and a
 * text label; the tests register them and then tap canvas positions through InputScript. Taps go
 * through the real pointer dispatch, so a click is recorded in _clicks only if a button is hit and
 * usable.
 */
using System.Numerics;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>Buttons of a screen registered by name and pressed through the real pointer dispatch.</summary>
public sealed class UIComponentManagerTests : GameHostTest
{
    private readonly SceneObject _screen;
    private readonly InputScript _fingers;
    private readonly ButtonManager _buttons = new();
    private readonly List<string> _clicks = new();

    public UIComponentManagerTests()
    {
        _fingers = new InputScript(Host, DT);
        _screen = new SceneObject("Screen");
        _screen.AddComponent<Canvas>();
        Button("Ok", -300);
        Button("Cancel", 300);
        var label = new SceneObject("Title");
        label.Transform.SetParent(_screen.Transform, worldPositionStays: false);
        label.AddComponent<UIText>();
    }

    /// <summary>
    /// Each button is 200 wide and centred on x, so Ok covers -400 to -200 and Cancel 200 to 400,
    /// and a tap at either centre hits just one.
    /// </summary>
    private void Button(string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_screen.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        o.AddComponent<UIRect>().Size = new Vector2(200, 100);
        o.AddComponent<UIImage>();
        o.AddComponent<UIButton>();
    }

    /// <summary>
    /// InputScript works in screen coordinates, so the canvas position is converted first.
    /// </summary>
    private void Tap(float canvasX) => _fingers.Tap(Host.UI.CanvasToScreen(new Vector2(canvasX, 0)));

    [Fact]
    public void Named_buttons_run_their_actions_when_tapped_and_not_while_they_cannot_be_used()
    {
        _buttons.AddButtonAndAction(_screen.Transform, "Ok", () => _clicks.Add("ok"));
        _buttons.AddButtonAndAction(_screen.Transform, "Cancel", () => _clicks.Add("cancel"));
        // This adds a second action beside the first; one tap runs both, in the order they were
        // added.
        _buttons.AddActionToButton("Ok", () => _clicks.Add("ok again"));

        Tap(-300);
        Tap(300);
        _buttons.SetInteractable("Ok", false);
        // The actions are still attached, but the button is not interactable, so this tap must add
        // nothing to the list.
        Tap(-300);

        Assert.Equal(new[] { "ok", "ok again", "cancel" }, _clicks);
    }

    [Fact]
    public void Removing_the_actions_silences_every_button_that_still_exists()
    {
        _buttons.AddButtonAndAction(_screen.Transform, "Ok", () => _clicks.Add("ok"));
        _buttons.AddButtonAndAction(_screen.Transform, "Cancel", () => _clicks.Add("cancel"));
        // Fetched before Release, because the manager forgets its names there and Get then returns
        // null.
        var ok = _buttons.Get("Ok")!;
        SceneObject.Destroy(_buttons.Get("Cancel")!.SceneObject);
        // Destruction is completed by a frame, so Release afterwards meets a registered button
        // that no longer exists and must cope with it.
        Host.Frame(DT);

        _buttons.Release();
        Tap(-300);

        Assert.Empty(_clicks);
        Assert.Equal(0, ok.ListenerCount);
        Assert.Null(_buttons.Get("Ok"));
        Assert.Throws<KeyNotFoundException>(() => _buttons.AddActionToButton("Ok", () => { }));
    }

    [Fact]
    public void Components_are_registered_from_a_named_child_or_from_the_object_itself()
    {
        var texts = new UIComponentManager<UIText>();
        // With isParent true the name is looked up among the children; with false the given
        // transform is used and the name is just the key.
        texts.Add(_screen.Transform, "Title", isParent: true);
        texts.Add(_screen.Transform.Find("Title")!, "Same", isParent: false);
        // The screen object has no UIText, so Get later returns null for it, as it does for an
        // unknown name.
        texts.Add(_screen.Transform, "Screen", isParent: false);

        Assert.Same(_screen.Transform.Find("Title")!.SceneObject.GetComponent<UIText>(), texts.Get("Title"));
        Assert.Same(texts.Get("Title"), texts.Get("Same"));
        Assert.Null(texts.Get("Screen"));
        Assert.Null(texts.Get("Nobody"));

        texts.SetActive("Title", false);
        Assert.False(texts.Get("Title")!.SceneObject.ActiveSelf);
        // An unknown name is ignored here, whereas adding a child that cannot be found throws.
        texts.SetActive("Nobody", false);

        var e = Assert.Throws<InvalidOperationException>(() => texts.Add(_screen.Transform, "Missing", isParent: true));
        Assert.Equal("対象のTransformが見つかりません\nisParentの値を確認してください", e.Message);
    }
}
