namespace Courtspin.Engine;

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
