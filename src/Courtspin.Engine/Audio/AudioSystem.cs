namespace Courtspin.Engine;

/// <summary>Where sound goes: the desktop's audio device, or nowhere (headless). Filled in by the audio module.</summary>
public interface IAudioBackend : IDisposable
{
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public void Dispose() { }
}

public sealed partial class AudioSystem : IDisposable
{
    private readonly GameHost _host;
    internal AudioSystem(GameHost host, IAudioBackend backend) { _host = host; Backend = backend; }
    public IAudioBackend Backend { get; }
    public void Dispose() => Backend.Dispose();
}
