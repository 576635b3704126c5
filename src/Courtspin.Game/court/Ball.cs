using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A pooled ball: held in a shooter's hand, flown to the hoop on a fixed half-second path, then
/// dropped and switched off 0.7 s later, which puts it back into the stage's pool.
/// </summary>
public sealed class Ball : Component
{
    public const int BASE_SCORE = 3;
    private const float FLIGHT_TIME = 0.5f;
    private const int FALL_MS = 700;

    public Rigidbody _rb = null!;
    public AnimationCurve _ballistic = null!;
    public ColliderInfo Info = null!;
    public SceneObject? _trail;

    [NonSerialized] private Action? _onFlightEnd;

    public Rigidbody RigidBody => _rb;
    public bool Active => SceneObject.ActiveSelf;

    /// <summary>Coins value of a ball of <paramref name="level"/>: 3 × 4^(level − 1).</summary>
    public static int ValueOf(int level) => (int)MathF.Pow(4f, level - 1) * BASE_SCORE;

    protected override void Awake()
    {
        _rb.MaxAngularVelocity = float.PositiveInfinity;
        _onFlightEnd = OnFlightEnd;
    }

    public void Init(int level)
    {
        _rb.Constraints = RigidbodyConstraints.FreezeAll;
        Info.level = level;
        Info.value = ValueOf(level);
        SceneObject.SetActive(true);
        _trail?.SetActive(false);
        _rb.Velocity = Vector3.Zero;
        _rb.AngularVelocity = Vector3.Zero;
    }

    public void Shoot()
    {
        var hand = Transform.Parent;
        var right = hand != null ? hand.Right : Transform.Right;
        Transform.SetParent(null);
        _trail?.SetActive(true);
        _rb.Constraints = RigidbodyConstraints.FreezePosition;
        _rb.AddTorque(right * 0.5f, ForceMode.Impulse);

        var target = GameSceneManager.Inst.CurrentStageObject.Goal.Position;
        Tweens.Sequence()
            .Append(Transform.MoveXTo(target.X, FLIGHT_TIME).SetEase(Ease.Linear))
            .Join(Transform.MoveZTo(target.Z, FLIGHT_TIME).SetEase(Ease.Linear))
            .Join(Transform.MoveYTo(target.Y, FLIGHT_TIME).SetEase(_ballistic))
            .OnComplete(_onFlightEnd!);
    }

    private void OnFlightEnd()
    {
        _rb.Constraints = RigidbodyConstraints.None;
        _rb.Velocity = new Vector3(0, -10f, 0);
        Inactive(FALL_MS).Forget();
    }

    public async GameTask Inactive(int ms)
    {
        // The wait is the ball's own: it ends with the ball, so the ball is still there when it resumes.
        await Steps.DelayMs(this, ms);
        SceneObject.SetActive(false);
    }
}
