using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>The listeners of a game-begin gesture.</summary>
public interface IGameBeginEvent
{
    void AddListener(Action listener);
    void RemoveListener(Action listener);
}

/// <summary>A touch surface or button of the title whose use begins play.</summary>
public interface IGameBeginInteraction
{
    /// <summary>The begin event, or null when the interaction has nothing to raise it with.</summary>
    IGameBeginEvent? OnBeginGame { get; }
}

/// <summary>An event of its own: listeners run in the order they were added; one that throws does not stop the rest.</summary>
public sealed class GameBeginEvent : IGameBeginEvent
{
    private static readonly Action[] NONE = Array.Empty<Action>();
    // Replaced, never changed in place, so a listener may add or remove listeners while they run.
    private Action[] _listeners = NONE;

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { DebugLog.LogException(e); }
        }
    }
}

/// <summary>Begins play on every press on its graphic (usually a clear full-screen surface); releases do nothing.</summary>
public sealed class PointerDownGameBeginInteraction : Component, IGameBeginInteraction, IPointerDownHandler
{
    [NonSerialized] private readonly GameBeginEvent _onBeginGame = new();

    public IGameBeginEvent? OnBeginGame => _onBeginGame;

    public void OnPointerDown(PointerEventData eventData) => _onBeginGame.Invoke();
}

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
