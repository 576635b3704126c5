namespace Courtspin.Engine;

/// <summary>
/// Where sound goes: the desktop's audio device, or nowhere (<see cref="SilentAudioBackend"/>).
/// The engine keeps every source's play state and position itself, driven by the host clock, so a
/// backend only mirrors commands; what is heard never changes what the game sees.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs ("silent", "raylib").</summary>
    string Name { get; }
    /// <summary>True when nothing is heard (headless, or no sound device).</summary>
    bool IsSilent { get; }
    /// <summary>Decodes a clip's file (absolute path) once, at load; may set <see cref="AudioClip.BackendData"/>.</summary>
    void PrepareClip(AudioClip clip, string fullPath);
    /// <summary>Frees what <see cref="PrepareClip"/> made. Voices still using the clip have been stopped.</summary>
    void ReleaseClip(AudioClip clip);
    /// <summary>One output channel for one <see cref="AudioSource"/>.</summary>
    IAudioVoice CreateVoice();
}

/// <summary>
/// One playing channel of a backend. Calls come from the frame loop only, and only as the owning
/// <see cref="AudioSource"/>'s state changes (plus <see cref="Update"/> once per frame while playing).
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="position"/> seconds (replacing what played).</summary>
    void Play(AudioClip clip, float position, bool loop);
    void Stop();
    void Pause();
    void Resume();
    /// <summary>Jumps to a position (seconds) while playing or paused.</summary>
    void Seek(float position);
    /// <summary>Effective volume 0..1 (mute already applied).</summary>
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    /// <summary>Once per frame while playing: streaming backends refill their buffers here.</summary>
    void Update();
}

/// <summary>
/// The backend of headless runs and of machines without a sound device: nothing is heard, but
/// sources still play, advance with the host clock and end, exactly as with a device.
/// Counts what it was asked, so tests can see sound reach it.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public bool IsSilent => true;
    /// <summary>Number of <see cref="IAudioVoice.Play"/> calls on this backend's voices.</summary>
    public int PlayCount { get; private set; }
    /// <summary>Clips prepared and not yet released.</summary>
    public int PreparedClips { get; private set; }

    public void PrepareClip(AudioClip clip, string fullPath) => PreparedClips++;
    public void ReleaseClip(AudioClip clip) => PreparedClips--;
    public IAudioVoice CreateVoice() => new Voice(this);
    public void Dispose() { }

    private sealed class Voice : IAudioVoice
    {
        private readonly SilentAudioBackend _owner;
        public Voice(SilentAudioBackend owner) { _owner = owner; }
        public void Play(AudioClip clip, float position, bool loop) => _owner.PlayCount++;
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void Seek(float position) { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }
        public void Update() { }
        public void Dispose() { }
    }
}

/// <summary>
/// The host's audio facility: loads clips from the assets folder (WAV or Ogg Vorbis, one clip object
/// per file), hands them to the backend for decoding, and gives <see cref="AudioSource"/>s their voices.
/// A path may leave out the extension ("Sound/SE/se_button_push"): ".wav" and then ".ogg" are tried.
/// Loading reads the file once (header parse plus the backend's decode); later loads are a look-up.
/// </summary>
public sealed partial class AudioSystem : IDisposable
{
    private static readonly string[] EXTENSIONS = { ".wav", ".ogg" };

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

public sealed partial class AssetDatabase
{
    /// <summary>Loads a sound file as a clip through the host's audio facility (see <see cref="AudioSystem.LoadClip"/>).</summary>
    public AudioClip LoadAudioClip(string path) => _host.Audio.LoadClip(path);

    /// <summary>Asynchronous <see cref="LoadAudioClip"/>: the clip, or null when missing, at the start of the next frame.</summary>
    public void LoadAudioClipAsync(string path, Action<AudioClip?> onLoaded) => _host.Audio.LoadClipAsync(path, onLoaded);
}
