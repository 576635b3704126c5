using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// The stage-clear banner over the court: it pops in when created and its rays turn behind it
/// until the effect manager takes it away.
/// </summary>
public sealed class GoalEffect : Component
{
    public Transform? _banner;
    public Transform? _rays;
    /// <summary>Degrees a second the rays turn.</summary>
    public float _raySpeed = 40f;
    public float _popSeconds = 0.45f;
    public float _popFrom = 0.3f;

    [NonSerialized] private Tween _pop;
    [NonSerialized] private float _angle;

    protected override void Start()
    {
        if (_banner == null) return;
        _banner.LocalScale = new Vector3(_popFrom);
        _pop = _banner.ScaleTo(1f, _popSeconds).SetEase(Ease.OutBack);
    }

    protected override void Update()
    {
        if (_rays == null) return;
        _angle = (_angle + _raySpeed * Time.DeltaTime) % 360f;
        _rays.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * (MathF.PI / 180f));
    }

    protected override void OnDestroy() => _pop.Kill();
}
