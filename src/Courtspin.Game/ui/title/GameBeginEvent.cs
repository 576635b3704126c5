using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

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
