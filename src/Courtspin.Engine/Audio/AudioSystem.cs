using System.Collections.Immutable;
namespace Courtspin.Engine;

/// <summary>
/// The host's audio facility: loads clips from the assets folder (WAV or Ogg Vorbis, one clip object
/// per file), hands them to the backend for decoding, and gives <see cref="AudioSource"/>s their voices.
/// A path may leave out the extension ("Sound/SE/se_button_push"): ".wav" and then ".ogg" are tried.
/// Loading reads the file once (header parse plus the backend's decode); later loads are a look-up.
/// </summary>
public sealed partial class AudioSystem : IDisposable
{
    private static readonly ImmutableArray<string> EXTENSIONS = ImmutableArray.Create(".wav", ".ogg");

    private readonly GameHost _host;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _sources = new();
    private bool _disposed;

    internal AudioSystem(GameHost host, IAudioBackend backend) { _host = host; Backend = backend; }

    public IAudioBackend Backend { get; }

    /// <summary>Clips currently loaded.</summary>
    public int ClipCount => _clips.Count;

    /// <summary>Every source that has a voice (alive on an object), in creation order.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The asset path a clip path resolves to (extension added when missing), or null when no such file exists.</summary>
    public string? ResolvePath(string path)
    {
        var db = _host.Assets;
        if (Path.HasExtension(path)) return db.Exists(path) ? path : null;
        foreach (var ext in EXTENSIONS)
            if (db.Exists(path + ext)) return path + ext;
        return null;
    }

    /// <summary>
    /// Loads (or returns the loaded) clip at <paramref name="path"/>. Throws
    /// <see cref="FileNotFoundException"/> when there is no such file and <see cref="InvalidDataException"/>
    /// when it is not a readable WAV/Ogg file; the path rules of <see cref="AssetDatabase.FullPath"/> apply.
    /// </summary>
    public AudioClip LoadClip(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_clips.TryGetValue(path, out var known)) return known;
        var resolved = ResolvePath(path)
            ?? throw new FileNotFoundException($"Audio clip '{path}' does not exist in '{_host.Assets.Root}' (tried .wav and .ogg).", path);
        if (_clips.TryGetValue(resolved, out known)) { _clips[path] = known; return known; }

        var full = _host.Assets.FullPath(resolved);
        var info = AudioFileInfo.Read(File.ReadAllBytes(full), resolved);
        var clip = new AudioClip(AssetDatabase.AssetName(resolved), resolved, info);
        Backend.PrepareClip(clip, full);
        _clips[resolved] = clip;
        if (!ReferenceEquals(resolved, path)) _clips[path] = clip;
        return clip;
    }

    /// <summary>
    /// Loads at the start of the next frame, then calls <paramref name="onLoaded"/> with the clip,
    /// or with null when the file is missing or unreadable (the reason goes to <paramref name="onFailed"/>,
    /// else to the log as a warning). The path is checked at once.
    /// </summary>
    public void LoadClipAsync(string path, Action<AudioClip?> onLoaded, Action<Exception>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        _host.Assets.FullPath(Path.HasExtension(path) ? path : path + EXTENSIONS[0]);
        _host.Post(() =>
        {
            AudioClip? clip = null;
            try { clip = LoadClip(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                if (onFailed != null) onFailed(e);
                else _host.Log.Write(LogKind.Warning, "Audio clip not loaded: " + e.Message);
            }
            onLoaded(clip);
        });
    }

    /// <summary>Releases a clip: sources playing it stop, the backend frees its data, the next load reads the file again.</summary>
    public void UnloadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsReleased) return;
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i].Clip == clip) _sources[i].Stop();
        List<string>? keys = null;
        foreach (var (k, v) in _clips) if (v == clip) (keys ??= new()).Add(k);
        if (keys != null) foreach (var k in keys) _clips.Remove(k);
        clip.IsReleased = true;
        Backend.ReleaseClip(clip);
    }

    internal IAudioVoice Attach(AudioSource source)
    {
        _sources.Add(source);
        return Backend.CreateVoice();
    }

    internal void Detach(AudioSource source) => _sources.Remove(source);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var clip in _clips.Values.Distinct().ToArray())
        {
            if (clip.IsReleased) continue;
            clip.IsReleased = true;
            Backend.ReleaseClip(clip);
        }
        _clips.Clear();
        Backend.Dispose();
    }
}
