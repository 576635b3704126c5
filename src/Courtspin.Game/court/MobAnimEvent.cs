using Courtspin.Engine;

/// <summary>Receives the shooter's clip events: the release moment of the throw and the new ball of the return.</summary>
public sealed class MobAnimEvent : Component
{
    public Mob _mob = null!;

    public void ShootEvent() => _mob.Shoot();
    public void InitEvent() => _mob.HoldBall();
}
