namespace Courtspin.Engine;

/// <summary>
/// Plays one <see cref="AudioClip"/> at a time on its object. The engine keeps the play state:
/// <see cref="Time"/> advances every frame by the host's unscaled frame time × <see cref="Pitch"/>
/// from the frame after <see cref="Play"/>, a looping clip wraps, and a non-looping one stops at its
/// end (<see cref="IsPlaying"/> false, <see cref="Time"/> back to 0) — the same with a sound device
/// or the silent backend. Disabling the component or its object stops it.
/// Costs one voice of the backend and a few arithmetic operations per frame; no allocation.
/// </summary>
public sealed class AudioSource : Component
{
    [NonSerialized] private IAudioVoice? _voice;
    [NonSerialized] private AudioSystem? _system;
    [NonSerialized] private AudioClip? _clip;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _paused;
    [NonSerialized] private int _startedFrame = -1;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            if (_playing || _paused) Stop();
            _clip = value;
            _time = 0f;
        }
    }

    /// <summary>Volume 0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); _voice?.SetVolume(EffectiveVolume); }
    }

    /// <summary>Playback speed factor (1 = normal; also raises the tone). Clamped to 0.01..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.01f, 4f); _voice?.SetPitch(_pitch); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; _voice?.SetLoop(value); }
    }

    /// <summary>Silences the source without changing <see cref="Volume"/>; it keeps playing.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; _voice?.SetVolume(EffectiveVolume); }
    }

    /// <summary>Play position in seconds, 0..clip length. Setting it while playing or paused jumps there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float length = _clip?.Length ?? 0f;
            _time = length > 0f ? Math.Clamp(value, 0f, length) : 0f;
            if (_playing || _paused) _voice?.Seek(_time);
        }
    }

    /// <summary>True while playing (false while paused, stopped or after a non-looping clip ended).</summary>
    public bool IsPlaying => _playing;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> / <see cref="Stop"/>.</summary>
    public bool IsPaused => _paused;

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays the clip from <see cref="Time"/> (0 after a stop or an end). Without a clip, or off-scene, nothing happens.</summary>
    public void Play()
    {
        if (_clip == null || _clip.IsReleased || !EnsureVoice()) return;
        if (_time >= _clip.Length) _time = 0f;
        _playing = true;
        _paused = false;
        _startedFrame = Host.Clock.FrameCount;
        _voice!.SetVolume(EffectiveVolume);
        _voice.SetPitch(_pitch);
        _voice.Play(_clip, _time, _loop);
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        bool wasActive = _playing || _paused;
        _playing = false;
        _paused = false;
        _time = 0f;
        if (wasActive) _voice?.Stop();
    }

    /// <summary>Holds the position; only a playing source pauses.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
        _voice?.Pause();
    }

    /// <summary>Continues a paused source; a stopped one stays silent.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _playing = true;
        _startedFrame = Host.Clock.FrameCount;
        _voice?.Resume();
    }

    /// <summary>Same as <see cref="UnPause"/>.</summary>
    public void Resume() => UnPause();

    private bool EnsureVoice()
    {
        if (_voice != null) return true;
        if (SceneObject == null || SceneObject.Scene == null || IsDestroyed) return false;
        _system = Host.Audio;
        _voice = _system.Attach(this);
        _voice.SetLoop(_loop);
        return true;
    }

    protected internal override void Awake() => EnsureVoice();

    protected internal override void Update()
    {
        if (!_playing) return;
        var clock = Host.Clock;
        // The frame that started the sound does not count: it began part-way through it.
        if (clock.FrameCount != _startedFrame)
        {
            float length = _clip!.Length;
            _time += clock.UnscaledDeltaTime * _pitch;
            if (_time >= length)
            {
                if (_loop && length > 0f) _time %= length;
                else
                {
                    _playing = false;
                    _time = 0f;
                    _voice?.Stop();
                    return;
                }
            }
        }
        _voice?.Update();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _system?.Detach(this);
        _voice?.Dispose();
        _voice = null;
    }
}
