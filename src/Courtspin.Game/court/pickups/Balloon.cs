using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A balloon that floats up from where it is let go, carrying a banknote on its string, for its
/// life time; then it bursts by itself. <see cref="Pop"/> bursts it early (the player's tap).
/// </summary>
public sealed class Balloon : Component
{
    // Cancels the world's pull on the balloon's own weight, so the lift power is what raises it.
    private const float GRAVITY_COMPENSATION = 0.98f;
    private const float GROW_SECONDS = 0.5f;
    private const float START_RADIUS = 0.01f;
    private const float EXPLOSION_SECONDS = 2f;

    public float _liftPower = 1f;
    public float _lifeTime = 10f;
    public SphereCollider _coll = null!;
    /// <summary>The trigger's radius once the balloon has grown.</summary>
    public float _collRadius = 0.5f;
    public Rigidbody _rb = null!;
    /// <summary>Where the string is held, in the balloon's space: the point put at <see cref="Init"/>'s position.</summary>
    public Transform? _gripTrf;
    public SceneObject? _explosion;
    public List<Transform> _stringRB = new();
    /// <summary>The banknote tied to the string; its value is what a pop pays.</summary>
    public PaperMoney? _money;

    [NonSerialized] private Rigidbody? _grip;
    [NonSerialized] private float _startTime;
    [NonSerialized] private bool _flying;
    [NonSerialized] private Vector3 _origin;
    [NonSerialized] private readonly List<Vector3> _stringPos = new();
    [NonSerialized] private readonly List<Quaternion> _stringRot = new();
    [NonSerialized] private Tween _grow;
    [NonSerialized] private Action<float>? _setRadius;
    [NonSerialized] private ParticleSystem? _popEffect;

    public bool IsFlying => _flying;
    /// <summary>Seconds since it was let go.</summary>
    public float Age => Time.TimeSinceStart - _startTime;
    /// <summary>The body the string is tied to, when there is one.</summary>
    public Rigidbody? Grip => _grip;

    protected override void Awake()
    {
        _origin = Transform.LocalPosition;
        for (int i = 0; i < _stringRB.Count; i++)
        {
            _stringPos.Add(_stringRB[i].LocalPosition);
            _stringRot.Add(_stringRB[i].LocalRotation);
        }
        _coll.Radius = START_RADIUS;
    }

    /// <summary>Lets the balloon go with its grip at <paramref name="pos"/>, tied to <paramref name="targetBody"/> (or to nothing).</summary>
    public void Init(Vector3 pos, Rigidbody? targetBody)
    {
        var gripOffset = _gripTrf != null ? _gripTrf.Position - Transform.Position : Vector3.Zero;
        Transform.Position = pos - gripOffset;
        _rb.Velocity = Vector3.Zero;
        _grip = targetBody;
        _startTime = Time.TimeSinceStart;
        _flying = true;
        _money?.Init(PaperMoney.SPECIAL_LEVEL, null);
        _coll.Radius = START_RADIUS;
        _grow.Kill();
        // Made once: a launch in steady play allocates nothing.
        _setRadius ??= r => { if (_coll.Exists()) _coll.Radius = r; };
        _grow = Tweens.Float(START_RADIUS, _collRadius, GROW_SECONDS, _setRadius);
        SceneObject.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (!_flying) return;
        _rb.AddForce(MathEx.Up * (_liftPower + GRAVITY_COMPENSATION));
        if (Time.TimeSinceStart - _startTime >= _lifeTime) Burst();
    }

    /// <summary>Whether the ray passes through the balloon (its grown trigger sphere).</summary>
    public bool IsHitBy(in Ray ray)
    {
        if (!_flying) return false;
        var s = Transform.LossyScale;
        float radius = _coll.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var toCenter = _coll.Transform.Position - ray.Origin;
        float along = Vector3.Dot(toCenter, ray.Direction);
        if (along < 0) return false;
        return (toCenter - along * ray.Direction).LengthSquared() <= radius * radius;
    }

    /// <summary>
    /// Bursts the balloon at once and returns what its banknote is worth (0 when it was not
    /// flying). The caller pays it: a balloon that bursts by itself pays nothing.
    /// </summary>
    public int Pop()
    {
        if (!_flying) return 0;
        int value = _money != null ? _money.Info.value : 0;
        var at = Transform.Position;
        Burst();
        if (_money != null) _money.PopFlyText(value, at);
        return value;
    }

    private void Burst()
    {
        _flying = false;
        _grow.Kill();
        PlayPopEffect(Transform.Position);
        _rb.Velocity = Vector3.Zero;
        Transform.LocalPosition = _origin;
        for (int i = 0; i < _stringRB.Count; i++) _stringRB[i].SetLocalPositionAndRotation(_stringPos[i], _stringRot[i]);
        _grip = null;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The burst of confetti where the balloon was. One balloon flies at a time, so its effect is
    /// made once and replayed: a copy per burst would leave garbage behind every few minutes.
    /// </summary>
    private void PlayPopEffect(Vector3 at)
    {
        if (_popEffect.Exists())
        {
            _popEffect!.Transform.Position = at;
            _popEffect.SceneObject.SetActive(true);
            _popEffect.Replay();
            return;
        }
        var made = EffectManager.Inst?.SetEffect(_explosion, at, 0f);
        _popEffect = made?.GetComponent<ParticleSystem>();
        if (_popEffect != null) _popEffect.DestroyWhenDone = false;
        else if (made != null) SceneObject.Destroy(made, EXPLOSION_SECONDS);
    }

    protected override void OnDestroy()
    {
        _grow.Kill();
        if (_popEffect.Exists()) SceneObject.Destroy(_popEffect!.SceneObject);
    }
}
