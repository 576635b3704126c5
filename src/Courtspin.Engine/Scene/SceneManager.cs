namespace Courtspin.Engine;

/// <summary>
/// Scenes by name. A scene is built by a registered builder (usually from an authored scene file).
/// Loads and unloads requested during a frame are applied at the end of that frame, after
/// end-of-frame routines, so no hook sees half a scene. Objects moved to <see cref="PersistentScene"/>
/// survive every replacing load.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(SceneLoadOperation op, bool unload)> _pending = new();

    internal SceneManager(GameHost host)
    {
        _host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>While true, components added to objects are not woken (hierarchies under construction).</summary>
    internal bool SuppressAwake { get; set; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Requests a load; it happens at the end of the current frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name, mode);
        _pending.Add((op, false));
        return op;
    }

    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive);
        _pending.Add((op, true));
        return op;
    }

    /// <summary>Builds a scene right now (used at start-up and in tests, outside the frame loop).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        Apply(op);
        if (op.Error != null) throw new InvalidOperationException($"Loading scene '{name}' failed.", op.Error);
        return op.Scene!;
    }

    internal bool HasPending => _pending.Count > 0;

    internal void ApplyPending()
    {
        // Loads may request further loads (a scene's Awake asking for another): those wait a frame.
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (op, unload) in batch)
        {
            if (unload) Unload(op); else Apply(op);
        }
    }

    private void Unload(SceneLoadOperation op)
    {
        var scene = GetSceneByName(op.SceneName);
        if (scene != null) DestroyScene(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[0] : CreateEmpty();
        op.IsDone = true;
    }

    private Scene CreateEmpty()
    {
        var s = new Scene("Untitled");
        _loaded.Add(s);
        return s;
    }

    private void DestroyScene(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var r in roots) r.DestroyNow();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { _host.Log.Exception(e); }
    }

    private void Apply(SceneLoadOperation op)
    {
        var previousActive = ActiveScene;
        if (op.Mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) DestroyScene(s);

        var scene = new Scene(op.SceneName);
        _loaded.Add(scene);
        // New objects created by the builder go into the scene being built.
        ActiveScene = scene;
        SuppressAwake = true;
        try
        {
            _builders[op.SceneName](scene);
        }
        catch (Exception e)
        {
            op.Error = e;
            _host.Log.Exception(e);
        }
        finally
        {
            SuppressAwake = false;
        }
        ActiveScene = op.Mode == LoadSceneMode.Additive && previousActive.IsLoaded && _loaded.Contains(previousActive) ? previousActive : scene;

        // Wake after the whole scene exists, in root order.
        foreach (var root in scene.Roots.ToArray())
            if (!root.IsDestroyed) root.WakeHierarchy();

        op.Scene = scene;
        op.IsDone = true;
        try { SceneLoaded?.Invoke(scene, op.Mode); }
        catch (Exception e) { _host.Log.Exception(e); }
    }

    /// <summary>Every root object of every loaded scene, persistent scene included.</summary>
    internal IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in PersistentScene.Roots) yield return r;
        foreach (var s in _loaded)
            foreach (var r in s.Roots) yield return r;
    }
}
