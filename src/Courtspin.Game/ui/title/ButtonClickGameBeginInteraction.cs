using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>Begins play with a click of the button on the same object.</summary>
public sealed class ButtonClickGameBeginInteraction : Component, IGameBeginInteraction
{
    [NonSerialized] private ButtonClickEvent? _onBeginGame;

    public IGameBeginEvent? OnBeginGame
    {
        get
        {
            // Taken when the component wakes; asked earlier (the title is set up while the scene is still waking), take it now.
            if (_onBeginGame == null) Take();
            return _onBeginGame;
        }
    }

    protected override void Awake() => Take();

    private void Take()
    {
        if (_onBeginGame != null) return;
        var button = GetComponent<UIButton>();
        if (button != null) _onBeginGame = new ButtonClickEvent(button);
    }

    private sealed class ButtonClickEvent : IGameBeginEvent
    {
        private readonly UIButton _button;
        public ButtonClickEvent(UIButton button) { _button = button; }
        public void AddListener(Action listener) => _button.AddListener(listener);
        public void RemoveListener(Action listener) => _button.RemoveListener(listener);
    }
}
