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
