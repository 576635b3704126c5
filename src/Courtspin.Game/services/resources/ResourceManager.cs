using System.Collections;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Utils;

namespace Zelkit.Manager;

/// <summary>
/// A cache of resources loaded asynchronously from the app's resource files, by path, and of sprite
/// sheets. Loads are routines that finish a frame or more later; getters read the cache and fail
/// (<see cref="KeyNotFoundException"/>) for a path never cached. The caches grow until
/// <see cref="Remove"/> or <see cref="RemoveAll"/>.
/// </summary>
public sealed class ResourceManager : SingletonComponent<ResourceManager>
{
    [NonSerialized] private readonly Dictionary<string, object?> _assets = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, SpriteAtlas> _atlasAssets = new(StringComparer.Ordinal);

    /// <summary>True when <paramref name="path"/> is in the asset cache (possibly as nothing).</summary>
    public bool IsCached(string path) => _assets.ContainsKey(path);

    /// <summary>
    /// Routine: loads a T from the resource files into the cache. A path already cached ends at once;
    /// an asset of another kind is cached as nothing; a missing resource caches nothing.
    /// </summary>
    public IEnumerator LoadAsync<T>(string path) where T : class
    {
        if (_assets.ContainsKey(path)) yield break;
        bool done = false;
        object? loaded = null;
        Host.Post(() =>
        {
            try { loaded = ResourceFiles.Load(path, typeof(T)); }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
            {
                DebugLog.LogWarning("Resource not loaded: " + path + ": " + e.Message);
            }
            done = true;
        });
        while (!done) yield return null;
        if (loaded == null || _assets.ContainsKey(path)) yield break;
        _assets[path] = loaded as T;
    }

    public IEnumerator LoadSpriteAsync(string path) => LoadAsync<Sprite>(path);
    public IEnumerator LoadTextAsync(string path) => LoadAsync<TextAsset>(path);
    public IEnumerator LoadAsync(string path) => LoadAsync<object>(path);

    /// <summary>Routine that finishes in its first step: loads every sprite under the path into a sheet, cached in both caches.</summary>
    public IEnumerator LoadSpriteAtlasAsync(string path)
    {
        if (_atlasAssets.ContainsKey(path)) yield break;
        _assets.Remove(path);
        var atlas = new SpriteAtlas(path);
        _atlasAssets[path] = atlas;
        _assets[path] = atlas;
    }

    /// <summary>Routine that waits, once per frame, while the path is not cached.</summary>
    public IEnumerator ExistAsync(string path)
    {
        while (!_assets.ContainsKey(path)) yield return null;
    }

    public void Remove(string path)
    {
        _assets.Remove(path);
        _atlasAssets.Remove(path);
    }

    public void RemoveAll()
    {
        _assets.Clear();
        _atlasAssets.Clear();
    }

    private object? Cached(string path)
    {
        if (!_assets.TryGetValue(path, out var asset))
            throw new KeyNotFoundException($"The resource '{path}' is not loaded.");
        return asset;
    }

    public T? GetAsset<T>(string path) where T : class => Cached(path) as T;
    public Sprite? GetSprite(string path) => GetAsset<Sprite>(path);
    public SceneObject? GetObjectTemplate(string path) => GetAsset<SceneObject>(path);
    public T? GetObjectTemplate<T>(string path) where T : Component => GetObjectTemplate(path)?.GetComponent<T>();
    public TextAsset? GetTextAsset(string path) => GetAsset<TextAsset>(path);

    /// <summary>A line reader over the cached text, or null when the cached asset is not text.</summary>
    public StringReader? GetStringReader(string path)
    {
        var text = GetTextAsset(path);
        return text == null ? null : new StringReader(text.Text);
    }

    public SpriteAtlas GetSpriteAtlas(string path)
    {
        if (!_atlasAssets.TryGetValue(path, out var atlas))
            throw new KeyNotFoundException($"The sprite sheet '{path}' is not loaded.");
        return atlas;
    }
}
