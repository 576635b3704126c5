namespace Courtspin.Engine;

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
