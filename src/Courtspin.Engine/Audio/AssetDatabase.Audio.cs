namespace Courtspin.Engine;

public sealed partial class AssetDatabase
{
    /// <summary>Loads a sound file as a clip through the host's audio facility (see <see cref="AudioSystem.LoadClip"/>).</summary>
    public AudioClip LoadAudioClip(string path) => _host.Audio.LoadClip(path);

    /// <summary>Asynchronous <see cref="LoadAudioClip"/>: the clip, or null when missing, at the start of the next frame.</summary>
    public void LoadAudioClipAsync(string path, Action<AudioClip?> onLoaded) => _host.Audio.LoadClipAsync(path, onLoaded);
}
