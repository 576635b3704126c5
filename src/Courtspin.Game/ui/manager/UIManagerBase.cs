using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// Creates screens from templates by key, keeps one screen per key, and removes them again. The
/// screens of the main scene exist once in it and do not go through here; screens opened on demand
/// (the shop) do.
/// </summary>
/// <typeparam name="T">The key type (<see cref="UIList"/> for the game).</typeparam>
public abstract class UIManagerBase<T> : Component where T : struct, Enum
{
    [NonSerialized] protected Transform? _Stage;
    /// <summary>Keys in the order their screens were asked for.</summary>
    [NonSerialized] protected readonly List<T> _cashe = new();
    [NonSerialized] private readonly Dictionary<T, SceneObject?> _templates = new();
    /// <summary>The created screens by key.</summary>
    [NonSerialized] public readonly Dictionary<T, SceneObject> UIInst = new();

    /// <summary>Keys in creation order (a key whose template is empty is listed at every request, as it never gets a screen).</summary>
    public IReadOnlyList<T> Cache => _cashe;

    /// <summary>Where created screens are put.</summary>
    protected abstract Transform? StageTransform { get; }

    /// <summary>One entry per key the manager knows; an empty template is allowed.</summary>
    protected abstract void FillTemplates(Dictionary<T, SceneObject?> table);

    protected override void Awake()
    {
        _Stage = StageTransform;
        UIInst.Clear();
        _templates.Clear();
        FillTemplates(_templates);
    }

    /// <summary>The screen of <paramref name="key"/>: the existing one, else a new copy of its template; none for an unknown key or an empty template.</summary>
    public SceneObject? setUI(T key)
    {
        if (UIInst.TryGetValue(key, out var existing)) return existing;
        if (!_templates.TryGetValue(key, out var template)) return null;
        _cashe.Add(key);
        if (template == null) return null;
        var screen = SceneObject.Instantiate(template, _Stage);
        UIInst[key] = screen;
        return screen;
    }

    /// <summary>Destroys the screen of <paramref name="key"/> and forgets it; nothing happens when there is none.</summary>
    public void removeUI(T key)
    {
        if (!UIInst.TryGetValue(key, out var screen)) return;
        _cashe.Remove(key);
        UIInst.Remove(key);
        SceneObject.Destroy(screen);
    }

    /// <summary>Removes every screen, the last created first.</summary>
    public void RemoveAllwindow()
    {
        // removeUI takes at most one entry out of the list, so walking down by index stays valid.
        for (int i = _cashe.Count - 1; i >= 0; i--)
            if (i < _cashe.Count) removeUI(_cashe[i]);
    }

    /// <summary>The template of a key; the key must be one the manager knows.</summary>
    public SceneObject? GetTemplate(T key)
        => _templates.TryGetValue(key, out var t) ? t : throw new KeyNotFoundException($"The screen manager has no template entry for {key}.");

    public SceneObject? GetInstance(T key) => UIInst.TryGetValue(key, out var s) ? s : null;

    public bool CheckInstance(T key) => UIInst.ContainsKey(key);

    /// <summary>A screen point (logical pixels, bottom-left origin) as a point of <paramref name="parentRTF"/>'s own units, measured from its pivot.</summary>
    public Vector2 ScreenToCanvasPos(UIRect parentRTF, Vector2 screenPos)
    {
        var rect = parentRTF.GetCanvasRect();
        var canvasPoint = Host.UI.ScreenToCanvas(screenPos);
        var pivot = rect.PointAt(parentRTF.Pivot);
        var scale = new Vector2(
            MathF.Abs(parentRTF.Size.X) > 1e-6f && !parentRTF.StretchToParent ? rect.Width / parentRTF.Size.X : 1f,
            MathF.Abs(parentRTF.Size.Y) > 1e-6f && !parentRTF.StretchToParent ? rect.Height / parentRTF.Size.Y : 1f);
        return (canvasPoint - pivot) / scale;
    }

    /// <summary>The same point on the rectangle's plane, in canvas coordinates (the interface's world).</summary>
    public Vector3 ScreenToCanvasWorldPos(UIRect parentRTF, Vector2 screenPos) => new(Host.UI.ScreenToCanvas(screenPos), 0f);
}
