namespace Courtspin;

/// <summary>
/// A screen that the back key (Escape, the pad's B) closes when it is the top-most one open: a
/// pop-up, a dialog, the settings window, the shop, a closable ad. A screen opts in by
/// implementing this on a component of its root object; <see cref="ClosableWindows"/> finds it
/// while it is active under a canvas, so there is nothing to register or unregister. Toasts and
/// the always-on screens (title, in-game display) are not windows.
/// </summary>
public interface IClosableWindow
{
    /// <summary>True while the window is up (shown and in use). Only open windows are considered.</summary>
    bool IsWindowOpen { get; }

    /// <summary>
    /// Closes the window as its own close button would. False when it cannot be closed now (an ad
    /// before its close button appears); the back key then does nothing at all: it neither reaches
    /// the windows under it nor quits.
    /// </summary>
    bool TryCloseWindow();
}
