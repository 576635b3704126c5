using Courtspin.Engine;

namespace Courtspin;

/// <summary>
/// Finds the top-most open <see cref="IClosableWindow"/> of a host: the one drawn above the others
/// (canvas sort order, then place in the hierarchy; see <see cref="UISystem.DrawsAbove"/>). One per
/// host, in its services. A query walks the interface objects of the root canvases once and
/// allocates nothing once its list has grown; the controls ask only when a key or button wants it.
/// </summary>
public sealed class ClosableWindows
{
    private readonly GameHost _host;
    private readonly List<IClosableWindow> _found = new();

    public ClosableWindows(GameHost host) { _host = host; }

    /// <summary>The host's window query, or null for a host not built by the game (engine tests).</summary>
    public static ClosableWindows? Of(GameHost host) => host.Services.TryGet<ClosableWindows>(out var w) ? w : null;

    /// <summary>The open window drawn on top, or null when none is open.</summary>
    public IClosableWindow? TopMost()
    {
        var ui = _host.UI;
        _found.Clear();
        for (int i = 0; i < ui.CanvasCount; i++)
        {
            var canvas = ui.GetCanvas(i);
            // A canvas nested under another is walked with its root.
            if (HasCanvasAbove(canvas.Transform)) continue;
            canvas.SceneObject.GetComponentsInChildren(_found);
        }
        IClosableWindow? top = null;
        Transform? topAt = null;
        for (int i = 0; i < _found.Count; i++)
        {
            var w = _found[i];
            if (w is not Component c || !c.IsActiveAndEnabled || !w.IsWindowOpen) continue;
            if (topAt == null || ui.DrawsAbove(c.Transform, topAt))
            {
                top = w;
                topAt = c.Transform;
            }
        }
        _found.Clear();
        return top;
    }

    /// <summary>
    /// The back key: closes the top-most open window. Returns false when no window is open (the
    /// caller may then quit); true when one is open, whether it closed or refused.
    /// </summary>
    public bool Back()
    {
        var top = TopMost();
        if (top == null) return false;
        if (!top.TryCloseWindow()) _host.Log.Write(LogKind.Log, "back: the top window cannot be closed now");
        return true;
    }

    /// <summary>
    /// Closes a window through its own close (or skip) button: presses the first of
    /// <paramref name="buttons"/> that takes presses now. False when none does.
    /// </summary>
    public static bool PressFirstInteractable(IReadOnlyList<UIButton?> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == null || !b.IsInteractable()) continue;
            b.Invoke();
            return true;
        }
        return false;
    }

    private static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() != null) return true;
        return false;
    }
}
