namespace Courtspin.Engine;

/// <summary>Advances animation controllers once per frame and fires clip events. Filled in by the animation module.</summary>
public sealed partial class AnimatorSystem
{
    private readonly GameHost _host;
    internal AnimatorSystem(GameHost host) { _host = host; }
    internal void Update(float dt) { UpdateCore(dt); }
    partial void UpdateCore(float dt);
}
