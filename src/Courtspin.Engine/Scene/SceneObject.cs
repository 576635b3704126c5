namespace Courtspin.Engine;

/// <summary>
/// A node of a scene: a name, a <see cref="Transform"/>, an active flag and a list of components.
/// Objects belong to one <see cref="Scene"/>; a template (an object loaded from an asset and kept
/// outside every scene) never runs hooks until it is copied into a scene with <see cref="Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private readonly List<Component> _components = new(2);

    public SceneObject(string name = "Object") : this(name, GameHost.Current?.Scenes.ActiveScene) { }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Host = GameHost.Current ?? throw new InvalidOperationException("No GameHost is running on this thread.");
        if (scene != null) scene.AddRoot(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public GameHost Host { get; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }

    /// <summary>The scene this object lives in, or null for templates.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Scene == null;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    // ---- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches an existing, unattached component (used by asset loading and cloning).</summary>
    public Component AddComponent(Component c)
    {
        if (c.SceneObject != null) throw new InvalidOperationException("Component already attached.");
        c.SceneObject = this;
        c.Hooks = ComponentHookCache.For(c.GetType());
        _components.Add(c);
        if (_activeInHierarchy && Scene != null && !Host.Scenes.SuppressAwake) Host.Components.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].Destroyed) return _components[i];
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) into.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    // ---- creation and destruction ------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="template"/> (with its children and components) into the active scene,
    /// under <paramref name="parent"/> if given (keeping the template's local placement), and wakes it.
    /// References between objects inside the template are remapped to the copies.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
        => Instantiate(template, parent, template.Host.Scenes.ActiveScene);

    public static SceneObject Instantiate(SceneObject template, Transform? parent, Scene? scene)
    {
        var host = template.Host;
        var targetScene = parent?.SceneObject.Scene ?? scene ?? host.Scenes.ActiveScene;
        var copy = ObjectCloner.Clone(template, targetScene, parent);
        copy.WakeHierarchy();
        return copy;
    }

    /// <summary>Copies a template and returns the copy's component of the template component's type.</summary>
    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var obj = Instantiate(templateComponent.SceneObject, parent);
        return (T)obj.GetComponent(templateComponent.GetType())!;
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Host.Components.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, running OnDisable/OnDestroy now. Prefer <see cref="Destroy(SceneObject, float)"/> inside hooks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Moves a root object into the persistent scene that survives every scene change.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        root.MoveToScene(root.Host.Scenes.PersistentScene);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var children = Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyNow();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            Host.Components.Deactivate(c, destroying: true);
        }
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (Transform.Parent != null) Transform.Parent.ChildList.Remove(Transform);
        else Scene?.RemoveRoot(this);
        Scene = null;
    }

    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects can change scene.");
        if (Scene == target) return;
        Scene?.RemoveRoot(this);
        target.AddRoot(this);
        SetSceneRecursive(target);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var parent = Transform.Parent;
        // Scene roots are exactly the parentless objects of the scene.
        if (oldParent == null && Scene != null) Scene.RemoveRoot(this);
        if (parent != null)
        {
            if (parent.SceneObject.Scene != Scene) SetSceneRecursive(parent.SceneObject.Scene);
        }
        else if (Scene != null)
        {
            Scene.AddRoot(this);
        }
    }

    // ---- activity ------------------------------------------------------------------------------

    private bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || IsDestroyed) return false;
        var p = Transform.Parent;
        return p == null || p.SceneObject._activeInHierarchy;
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActive) { _activeInHierarchy = now; return; }
        _activeInHierarchy = now;
        if (Scene != null && !Host.Scenes.SuppressAwake)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                if (now) Host.Components.Activate(_components[i]);
                else Host.Components.Deactivate(_components[i], destroying: false);
            }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            child.OnHierarchyActiveMaybeChanged(child._activeInHierarchy);
        }
    }

    internal void RefreshComponentState(Component c)
    {
        if (Scene == null || Host.Scenes.SuppressAwake) return;
        if (c.Enabled && _activeInHierarchy) Host.Components.Activate(c);
        else Host.Components.Deactivate(c, destroying: false);
    }

    /// <summary>Runs Awake/OnEnable for a freshly built hierarchy: all objects first exist, then wake in order.</summary>
    internal void WakeHierarchy()
    {
        _activeInHierarchy = ComputeActiveInHierarchy();
        if (_activeInHierarchy)
            for (int i = 0; i < _components.Count; i++) Host.Components.Activate(_components[i]);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.WakeHierarchy();
    }

    internal void SetActiveSilently(bool value) { _activeSelf = value; }
    internal void RecomputeActiveSilently() { _activeInHierarchy = ComputeActiveInHierarchy(); }

    public override string ToString() => $"SceneObject({Name})";
}

public static class SceneObjectExtensions
{
    /// <summary>True when the object reference is set and the object was not destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed && c.SceneObject != null && !c.SceneObject.IsDestroyed;
    public static bool Exists(this Transform? t) => t != null && !t.SceneObject.IsDestroyed;
}
