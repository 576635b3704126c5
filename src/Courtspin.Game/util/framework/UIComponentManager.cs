using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>Components of type <typeparamref name="C"/> of a screen, registered by name.</summary>
public class UIComponentManager<C> where C : Component
{
    public Dictionary<string, C?> dict = new();

    /// <summary>
    /// Registers the <typeparamref name="C"/> on the child of <paramref name="trf"/> named
    /// <paramref name="name"/> (with <paramref name="isParent"/>) or on <paramref name="trf"/> itself,
    /// replacing an earlier registration of the name.
    /// </summary>
    /// <exception cref="InvalidOperationException"><paramref name="isParent"/> is set and there is no such child.</exception>
    public void Add(Transform trf, string name, bool isParent)
    {
        ArgumentNullException.ThrowIfNull(trf);
        ArgumentNullException.ThrowIfNull(name);
        var target = trf;
        if (isParent)
            target = trf.Find(name) ?? throw new InvalidOperationException("対象のTransformが見つかりません\nisParentの値を確認してください");
        dict[name] = target.SceneObject.GetComponent<C>();
    }

    /// <summary>The component registered under <paramref name="name"/>, or none.</summary>
    public C? Get(string name) => dict.TryGetValue(name, out var c) ? c : null;

    /// <summary>Shows or hides the object of the component registered under <paramref name="name"/>.</summary>
    public void SetActive(string name, bool isActive)
    {
        var c = Get(name);
        if (c.Exists()) c!.SceneObject.SetActive(isActive);
    }

    /// <summary>Forgets every registration.</summary>
    public virtual void Release() => dict.Clear();
}
