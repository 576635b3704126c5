using Courtspin.Engine;

/// <summary>A flag on its stand that waves when asked to.</summary>
public sealed class CheckPoint : Component
{
    public const string FLAG_MOVE_STATE = "flag_move";

    public Animator? _anim;

    public void PlayAnim() => _anim?.Play(FLAG_MOVE_STATE);
}
