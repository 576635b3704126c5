using System.Runtime.InteropServices;
using Courtspin.Engine;
using Raylib_cs;

namespace Courtspin.Desktop;

/// <summary>
/// Sound through raylib's audio device. Short clips are decoded into memory once and every voice
/// plays its own alias of the samples (so many voices can play one effect at once, each with its own
/// volume and pitch); long clips (music) are streamed from the file, one stream per voice, refilled
/// in <see cref="IAudioVoice.Update"/>. When no device opens (a machine or CI runner without a sound
/// card) <see cref="Open"/> hands back the silent backend instead, after one line on the log.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream from disk instead of being decoded whole.</summary>
    private const float STREAM_ABOVE_SECONDS = 8f;
    /// <summary>Set to 1 to never open the device (headless machines where probing it is slow or noisy).</summary>
    public const string NO_AUDIO_ENV = "COURTSPIN_NO_AUDIO";

    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>Opens the default sound device, or returns a silent backend (and says why on <paramref name="log"/>).</summary>
    public static IAudioBackend Open(TextWriter log)
    {
        if (Environment.GetEnvironmentVariable(NO_AUDIO_ENV) == "1")
        {
            log.WriteLine("courtspin: audio switched off (" + NO_AUDIO_ENV + "=1); playing silently");
            return new SilentAudioBackend();
        }
        try
        {
            // Probing the sound systems of a machine without a sound card makes the system audio
            // library print dozens of lines straight to the error stream; our one line says it all.
            using (QuietStandardError.Begin(log))
                Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.WriteLine("courtspin: no sound device (" + e.GetType().Name + "); playing silently");
            return new SilentAudioBackend();
        }
        log.WriteLine("courtspin: no sound device; playing silently");
        return new SilentAudioBackend();
    }

    public void PrepareClip(AudioClip clip, string fullPath)
    {
        if (clip.Length > STREAM_ABOVE_SECONDS)
        {
            clip.BackendData = new ClipData(fullPath, default, streamed: true);
            return;
        }
        var sound = Raylib.LoadSound(fullPath);
        // A file raylib cannot decode gives an invalid sound: the clip then plays silently.
        clip.BackendData = new ClipData(fullPath, sound, streamed: false) { Valid = Raylib.IsSoundValid(sound) };
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (clip.BackendData is not ClipData data) return;
        foreach (var v in _voices) v.Forget(clip);
        if (!data.Streamed && data.Valid) Raylib.UnloadSound(data.Sound);
        data.Valid = false;
        clip.BackendData = null;
    }

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        _voices.Add(v);
        return v;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.ToArray()) v.Dispose();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class ClipData
    {
        public ClipData(string path, Sound sound, bool streamed) { Path = path; Sound = sound; Streamed = streamed; Valid = streamed; }
        public readonly string Path;
        public readonly Sound Sound;
        public readonly bool Streamed;
        public bool Valid;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private AudioClip? _clip;
        private Sound _alias;
        private bool _hasAlias;
        private Music _music;
        private bool _hasMusic;
        private bool _loop;
        private bool _active;
        private bool _paused;
        private float _volume = 1f;
        private float _pitch = 1f;

        public Voice(RaylibAudioBackend owner) { _owner = owner; }

        public void Play(AudioClip clip, float position, bool loop)
        {
            _loop = loop;
            if (clip != _clip) Bind(clip);
            _active = true;
            _paused = false;
            if (_hasAlias)
            {
                Raylib.StopSound(_alias);
                ApplyLevels();
                Raylib.PlaySound(_alias);
            }
            else if (_hasMusic)
            {
                _music.Looping = loop;
                ApplyLevels();
                Raylib.StopMusicStream(_music);
                Raylib.PlayMusicStream(_music);
                if (position > 0f) Raylib.SeekMusicStream(_music, position);
            }
        }

        private void Bind(AudioClip clip)
        {
            Unbind();
            _clip = clip;
            if (clip.BackendData is not ClipData data || !data.Valid) return;
            if (data.Streamed)
            {
                _music = Raylib.LoadMusicStream(data.Path);
                _hasMusic = Raylib.IsMusicValid(_music);
            }
            else
            {
                _alias = Raylib.LoadSoundAlias(data.Sound);
                _hasAlias = true;
            }
        }

        private void Unbind()
        {
            if (_hasAlias) { Raylib.StopSound(_alias); Raylib.UnloadSoundAlias(_alias); _hasAlias = false; }
            if (_hasMusic) { Raylib.StopMusicStream(_music); Raylib.UnloadMusicStream(_music); _hasMusic = false; }
            _clip = null;
            _active = false;
        }

        public void Forget(AudioClip clip)
        {
            if (_clip == clip) Unbind();
        }

        private void ApplyLevels()
        {
            if (_hasAlias) { Raylib.SetSoundVolume(_alias, _volume); Raylib.SetSoundPitch(_alias, _pitch); }
            if (_hasMusic) { Raylib.SetMusicVolume(_music, _volume); Raylib.SetMusicPitch(_music, _pitch); }
        }

        public void Stop()
        {
            _active = false;
            _paused = false;
            if (_hasAlias) Raylib.StopSound(_alias);
            if (_hasMusic) Raylib.StopMusicStream(_music);
        }

        public void Pause()
        {
            if (!_active) return;
            _paused = true;
            if (_hasAlias) Raylib.PauseSound(_alias);
            if (_hasMusic) Raylib.PauseMusicStream(_music);
        }

        public void Resume()
        {
            if (!_active) return;
            _paused = false;
            if (_hasAlias) Raylib.ResumeSound(_alias);
            if (_hasMusic) Raylib.ResumeMusicStream(_music);
        }

        public void Seek(float position)
        {
            if (_hasMusic) Raylib.SeekMusicStream(_music, position);
            // Decoded sounds cannot jump; a jump back to the start replays them.
            else if (_hasAlias && position <= 0.01f && _active && !_paused) { Raylib.StopSound(_alias); Raylib.PlaySound(_alias); }
        }

        public void SetVolume(float volume) { _volume = volume; ApplyLevels(); }
        public void SetPitch(float pitch) { _pitch = pitch; ApplyLevels(); }

        public void SetLoop(bool loop)
        {
            _loop = loop;
            if (_hasMusic) _music.Looping = loop;
        }

        public void Update()
        {
            if (!_active || _paused) return;
            if (_hasMusic) Raylib.UpdateMusicStream(_music);
            // Decoded sounds do not loop by themselves: start the alias again when it ran out.
            else if (_hasAlias && _loop && !Raylib.IsSoundPlaying(_alias)) Raylib.PlaySound(_alias);
        }

        public void Dispose()
        {
            Unbind();
            _owner._voices.Remove(this);
        }
    }
}

/// <summary>Points the process's error stream (file descriptor 2) at /dev/null until disposed; a no-op off Linux.</summary>
internal sealed class QuietStandardError : IDisposable
{
    private const int O_WRONLY = 1;
    private const int STDERR = 2;
    private readonly int _saved = -1;

    private QuietStandardError(TextWriter log)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            log.Flush();
            Console.Error.Flush();
            int devNull = open("/dev/null", O_WRONLY);
            if (devNull < 0) return;
            _saved = dup(STDERR);
            if (_saved >= 0 && dup2(devNull, STDERR) < 0) { close(_saved); _saved = -1; }
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static QuietStandardError Begin(TextWriter log) => new(log);

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, STDERR);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int oldFd, int newFd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
