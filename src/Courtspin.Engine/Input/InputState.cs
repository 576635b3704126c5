namespace Courtspin.Engine;

/// <summary>Fingers and mouse as the frame sees them. Filled in by the input module.</summary>
public sealed partial class InputState
{
    private readonly GameHost _host;
    internal InputState(GameHost host) { _host = host; }
    internal void BeginFrame() { BeginFrameCore(); }
    internal void EndFrame() { EndFrameCore(); }
    partial void BeginFrameCore();
    partial void EndFrameCore();
}
