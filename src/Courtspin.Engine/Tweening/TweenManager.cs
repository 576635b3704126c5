namespace Courtspin.Engine;

/// <summary>Runs tweens once per frame (after routines, before animation). Filled in by the tweening module.</summary>
public sealed partial class TweenManager
{
    private readonly GameHost _host;
    internal TweenManager(GameHost host) { _host = host; }
    internal void Update(float deltaTime, float unscaledDeltaTime) { UpdateCore(deltaTime, unscaledDeltaTime); }
    partial void UpdateCore(float deltaTime, float unscaledDeltaTime);
}
