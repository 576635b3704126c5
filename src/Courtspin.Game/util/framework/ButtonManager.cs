using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>The buttons of a screen by name, with their click actions.</summary>
public class ButtonManager : UIComponentManager<UIButton>
{
    /// <summary>Registers the button on the child named <paramref name="name"/> and adds <paramref name="action"/> to its clicks.</summary>
    public void AddButtonAndAction(Transform trf, string name, Action action)
    {
        Add(trf, name, true);
        AddActionToButton(name, action);
    }

    /// <exception cref="KeyNotFoundException">No button is registered under <paramref name="name"/>.</exception>
    public void AddActionToButton(string name, Action action)
    {
        var b = Get(name) ?? throw new KeyNotFoundException($"No button is registered under \"{name}\".");
        b.AddListener(action);
    }

    public void SetInteractable(string name, bool isInteractable)
    {
        var b = Get(name);
        if (b != null) b.Interactable = isInteractable;
    }

    /// <summary>Removes every click action of every registered button that still exists.</summary>
    public void RemoveActions()
    {
        foreach (var b in dict.Values)
            if (b.Exists()) b!.RemoveAllListeners();
    }

    public override void Release()
    {
        RemoveActions();
        base.Release();
    }
}
