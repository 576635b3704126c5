using System.Text.Json;

namespace Courtspin.Engine;

/// <summary>
/// Loads authored assets by path relative to the assets folder (<see cref="Root"/>), '/'-separated.
/// A path that is absolute, contains "..", a backslash or a colon, or would resolve outside the
/// folder is refused with an <see cref="ArgumentException"/>: nothing is ever read from elsewhere.
/// <para>
/// <see cref="Load{T}(string)"/> picks the reading rule from the requested type: object
/// descriptions for <see cref="SceneObject"/>, <see cref="Transform"/> and component types (giving
/// a template; see <see cref="ObjectLoader"/> for the file format), any text file for
/// <see cref="TextAsset"/>, and otherwise a JSON file mapped onto a new instance by field name.
/// Results are cached by path and type, so loading is a file read and a parse the first time and a
/// dictionary look-up afterwards. Everything here runs on the frame loop's thread.
/// </para>
/// </summary>
public sealed partial class AssetDatabase
{
    private readonly GameHost _host;
    internal AssetDatabase(GameHost host, string root) { _host = host; Root = root; }
    public string Root { get; }

    /// <summary>The assets folder next to the executable, or the repository's when run from a source tree.</summary>
    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("COURTSPIN_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Courtspin.slnx"))) return candidate;
        }
        return beside;
    }

    private static readonly StringComparison PATH_COMPARISON = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    internal static readonly JsonDocumentOptions JSON_OPTIONS = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private readonly Dictionary<(string path, Type type), object> _cache = new();
    private readonly HashSet<(string path, Type type)> _loading = new();
    private string? _rootFull;

    private string RootFull => _rootFull ??= Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root));

    /// <summary>
    /// Called with the key and the object of every plain asset (a settings object, a text file; never a
    /// template) right after it is read from its file and before it is cached. A front end changes
    /// authored numbers for one run here without touching the files: what the callback sets is what
    /// every reader of the asset gets, and when <see cref="UnloadUnused"/> drops the asset the next read
    /// calls it again. Runs on the frame loop's thread; an exception it throws fails the load.
    /// </summary>
    public Action<string, object>? AfterRead { get; set; }

    /// <summary>Number of cached assets (templates included).</summary>
    public int CachedCount => _cache.Count;

    // ---- files -------------------------------------------------------------------------------

    /// <summary>Absolute file path of an asset path, after checking that it stays inside <see cref="Root"/>. The file need not exist.</summary>
    public string FullPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("An asset path must not be empty.", nameof(path));
        if (path.Contains("..", StringComparison.Ordinal) || path.Contains('\\') || path.Contains(':') || path.Contains('\0')
            || path.StartsWith('/') || Path.IsPathRooted(path))
            throw new ArgumentException($"Asset path '{path}' must be relative to the assets folder, '/'-separated, without '..', '\\' or ':'.", nameof(path));
        var root = RootFull;
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, PATH_COMPARISON))
            throw new ArgumentException($"Asset path '{path}' resolves outside the assets folder.", nameof(path));
        return full;
    }

    /// <summary>True when the asset file exists.</summary>
    public bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>Reads a text file (UTF-8, byte order mark honoured). Not cached.</summary>
    public string LoadText(string path) => File.ReadAllText(CheckedExisting(path));

    /// <summary>Reads a file's bytes. Not cached.</summary>
    public byte[] LoadBytes(string path) => File.ReadAllBytes(CheckedExisting(path));

    private string CheckedExisting(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"Asset '{path}' does not exist in '{Root}'.", full);
        return full;
    }

    /// <summary>The cache key of a path: the path relative to the root, '/'-separated, "./" and doubled slashes gone.</summary>
    internal string KeyOf(string path) => Path.GetRelativePath(RootFull, FullPath(path)).Replace('\\', '/');

    // ---- typed loading -----------------------------------------------------------------------

    /// <summary>
    /// Loads (or returns the cached) asset of type <typeparamref name="T"/>. For <see cref="SceneObject"/>,
    /// <see cref="Transform"/> and component types the result is a template (or its root's transform or
    /// component): it lives outside every scene, never wakes, and is copied with
    /// <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>. Errors in a file throw
    /// <see cref="InvalidDataException"/> naming the file, object, component and field.
    /// </summary>
    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    /// <inheritdoc cref="Load{T}(string)"/>
    public object Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = KeyOf(path);
        if (IsTemplateType(type)) return SelectFromTemplate(LoadTemplate(key), type, key);
        if (_cache.TryGetValue((key, type), out var cached)) return cached;
        if (!_loading.Add((key, type))) throw new InvalidDataException($"{key}: the asset refers to itself through other assets.");
        try
        {
            object result;
            if (type == typeof(TextAsset))
            {
                result = new TextAsset { Name = AssetName(key), Text = File.ReadAllText(CheckedExisting(key)) };
            }
            else
            {
                using var doc = ParseFile(key);
                result = new ObjectLoader(this, key, scene: null).ReadAsset(doc.RootElement, type);
            }
            AfterRead?.Invoke(key, result);
            _cache[(key, type)] = result;
            return result;
        }
        finally
        {
            _loading.Remove((key, type));
        }
    }

    /// <summary>
    /// Loads at the start of the next frame on the frame loop, then calls <paramref name="onLoaded"/>.
    /// The path is checked at once (throws here); a failing load goes to <paramref name="onFailed"/>,
    /// or to the log when none is given.
    /// </summary>
    public void LoadAsync<T>(string path, Action<T> onLoaded, Action<Exception>? onFailed = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        FullPath(path);
        _host.Post(() =>
        {
            T asset;
            try { asset = Load<T>(path); }
            catch (Exception e)
            {
                if (onFailed != null) onFailed(e);
                else _host.Log.Exception(e);
                return;
            }
            onLoaded(asset);
        });
    }

    /// <summary>
    /// Drops every cached asset that is not a template (settings assets, materials, text). Those are
    /// plain objects: whoever holds one keeps a valid object, and the next <see cref="Load{T}(string)"/>
    /// reads the file again. Templates stay cached because the copies in scenes were made from them and
    /// further instantiation must keep using the same template. Returns the number of entries dropped.
    /// </summary>
    public int UnloadUnused()
    {
        List<(string, Type)>? drop = null;
        foreach (var k in _cache.Keys)
            if (!IsTemplateType(k.type)) (drop ??= new()).Add(k);
        if (drop == null) return 0;
        foreach (var k in drop) _cache.Remove(k);
        return drop.Count;
    }

    // ---- objects and scenes ------------------------------------------------------------------

    /// <summary>Loads the template at <paramref name="prefabPath"/> and copies it into the active scene (or under <paramref name="parent"/>), waking the copy.</summary>
    public SceneObject Instantiate(string prefabPath, Transform? parent = null)
        => SceneObject.Instantiate(Load<SceneObject>(prefabPath), parent);

    /// <summary>
    /// Builds the objects of a scene file as roots of <paramref name="scene"/> and applies its render
    /// settings to <see cref="GameHost.Render"/>. Meant to run inside a scene builder, where the scene
    /// manager wakes the scene afterwards; called elsewhere, the new roots are woken here once all exist.
    /// On an error the objects built so far are removed again and the exception propagates.
    /// Scene file: <c>{ "objects": [ object, ... ], "render": { "sky": {"asset": "..."}, "ambient": "#RRGGBB", "fog": "#RRGGBB" } }</c>.
    /// </summary>
    public void BuildScene(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var key = KeyOf(path);
        var previous = GameHost.Current;
        _host.MakeCurrent();
        bool wasSuppressed = _host.Scenes.SuppressAwake;
        _host.Scenes.SuppressAwake = true;
        List<SceneObject> roots;
        try
        {
            using var doc = ParseFile(key);
            var loader = new ObjectLoader(this, key, scene);
            roots = loader.BuildScene(doc.RootElement, _host.Render);
        }
        finally
        {
            _host.Scenes.SuppressAwake = wasSuppressed;
            if (previous != null && previous != _host) previous.MakeCurrent();
        }
        if (!wasSuppressed)
            foreach (var r in roots)
                if (!r.IsDestroyed) r.WakeHierarchy();
    }

    /// <summary>Registers a scene whose builder is <see cref="BuildScene(Scene, string)"/> of <paramref name="path"/> (checked now, read at each load).</summary>
    public void RegisterScene(string sceneName, string path)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        FullPath(path);
        _host.Scenes.Register(sceneName, scene => BuildScene(scene, path));
    }

    // ---- internals ---------------------------------------------------------------------------

    internal static bool IsTemplateType(Type t)
        => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    internal GameHost Host => _host;

    /// <summary>The template of an object file, building it the first time. Nested "prefab" loops are an error.</summary>
    internal SceneObject LoadTemplate(string key)
    {
        if (_cache.TryGetValue((key, typeof(SceneObject)), out var cached)) return (SceneObject)cached;
        if (!_loading.Add((key, typeof(SceneObject))))
            throw new InvalidDataException($"{key}: the object description contains a copy of itself (through \"prefab\").");
        var previous = GameHost.Current;
        _host.MakeCurrent();
        try
        {
            using var doc = ParseFile(key);
            var loader = new ObjectLoader(this, key, scene: null);
            // The template is cached as soon as its hierarchy exists, so a field of the file may
            // refer to its own file as an asset (a spawner that spawns copies of itself).
            return loader.BuildTemplate(doc.RootElement, root => _cache[(key, typeof(SceneObject))] = root,
                () => _cache.Remove((key, typeof(SceneObject))));
        }
        finally
        {
            _loading.Remove((key, typeof(SceneObject)));
            if (previous != null && previous != _host) previous.MakeCurrent();
        }
    }

    private static object SelectFromTemplate(SceneObject root, Type type, string key)
    {
        if (type == typeof(SceneObject)) return root;
        if (type == typeof(Transform)) return root.Transform;
        return root.GetComponent(type)
            ?? throw new InvalidDataException($"{key}: the root object '{root.Name}' has no {type.Name} component.");
    }

    private JsonDocument ParseFile(string key)
    {
        var bytes = File.ReadAllBytes(CheckedExisting(key));
        try
        {
            return JsonDocument.Parse(bytes, JSON_OPTIONS);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{key}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }

    internal static string AssetName(string key)
    {
        var file = key[(key.LastIndexOf('/') + 1)..];
        int dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
