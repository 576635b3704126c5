using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A banknote. Its value follows its level: a note of level L is worth 5^(L − 1) coins; the special
/// note (level 7 and above) is worth three times the note of the best shooter on the court, so it
/// stays worth picking up however far the court has grown.
/// </summary>
public sealed class PaperMoney : Component
{
    public const int BASE_PRICE = 5;
    /// <summary>The first level that is a special note rather than a shooter's.</summary>
    public const int SPECIAL_LEVEL = 7;
    private const int SPECIAL_MULTIPLIER = 3;
    private const float DEFAULT_LIFE_TIME = 60f;
    private const float TRAIL_TWEEN_SECONDS = 0.75f;
    private const float FLY_TEXT_SECONDS = 1f;
    private const string FLUTTER = "flutter";

    public List<Rigidbody> RigidbodyList = new();
    public List<BoxCollider> _jointColliders = new();
    public Transform? _rootJoint;
    public ColliderDelegator? _bodyHit;
    public ColliderInfo Info = null!;
    [NonSerialized] public bool IsInMergeAnim;
    [NonSerialized] public bool Idle;
    [NonSerialized] private Conveyor? _parent;
    public List<Material> _materials = new();
    public MeshRenderer? _renderer;
    public TrailRenderer? _effTrail;
    [NonSerialized] private readonly List<Vector3> _defaultLocalPos = new();
    [NonSerialized] private readonly List<Quaternion> _defaultLocalRot = new();
    [NonSerialized] public float LifeTime;
    public Animator? _anim;
    /// <summary>The note's two looks: normal (0) and large (1).</summary>
    public List<SceneObject> _moneyMesh = new();
    public float _offsetY = 0.145f;
    public float _scaleOffsetY = 2.4f;

    [NonSerialized] private Tween _trailTween;

    /// <summary>Coins a note of <paramref name="level"/> is worth while the best shooter is of <paramref name="topLevel"/>.</summary>
    public static int ValueOf(int level, int topLevel)
    {
        if (level < SPECIAL_LEVEL) return (int)MathF.Pow(BASE_PRICE, level - 1);
        return SPECIAL_MULTIPLIER * (int)MathF.Pow(BASE_PRICE, Math.Max(topLevel, 1) - 1);
    }

    protected override void Awake()
    {
        // Notes pass through the hoop zone like balls but score nothing there.
        if (_bodyHit != null) _bodyHit.EventTriggerExit = static _ => { };
        for (int i = 0; i < RigidbodyList.Count; i++)
        {
            _defaultLocalPos.Add(RigidbodyList[i].Transform.LocalPosition);
            _defaultLocalRot.Add(RigidbodyList[i].Transform.LocalRotation);
        }
    }

    public void Init(int level, Conveyor? conveyor)
    {
        _parent = conveyor;
        Info.level = level;
        Info.value = ValueOf(level, Player.Inst?.GetTopObjLevel() ?? 1);
        for (int i = 0; i < RigidbodyList.Count; i++) RigidbodyList[i].IsKinematic = true;
        RestoreJoints();
        LifeTime = DEFAULT_LIFE_TIME;
        _anim?.SetBool(FLUTTER, false);
    }

    /// <summary>The look of a note of <paramref name="level"/>: its colour, and the large note from level 6.</summary>
    public void ChangeMaterial(int level)
    {
        int top = Player.Inst?.GetTopObjLevel() ?? 1;
        int material = level - 1;
        bool large = level == GameParams.MoneyParam.LevelMax;
        if (level > GameParams.MoneyParam.LevelMax && top == GameParams.MoneyParam.LevelMax)
        {
            material = GameParams.MoneyParam.LevelMax;
            large = true;
        }
        if (_renderer != null && material >= 0 && material < _materials.Count) _renderer.Material = _materials[material];
        for (int i = 0; i < _moneyMesh.Count; i++) _moneyMesh[i].SetActive(i == (large ? 1 : 0));
        if (!large) return;
        for (int i = 0; i < _jointColliders.Count; i++)
        {
            var size = _jointColliders[i].Size;
            _jointColliders[i].Size = new Vector3(size.X, _scaleOffsetY, size.Z);
        }
        if (_jointColliders.Count > 1)
        {
            var size = _jointColliders[1].Size;
            _jointColliders[1].Size = new Vector3(size.X, _offsetY, size.Z);
        }
    }

    protected override void Update() => LifeTime -= Time.DeltaTime;

    /// <summary>The note is picked up by a merge: it leaves its platform and flutters.</summary>
    public void StartMerge()
    {
        IsInMergeAnim = true;
        if (_effTrail != null) _effTrail.Emitting = false;
        RestoreJoints();
        Transform.SetParent(null);
        _parent = null;
        _anim?.SetBool(FLUTTER, true);
    }

    /// <summary>"$" and the value, rising for a second over the screen point of <paramref name="pos"/>.</summary>
    public void PopFlyText(int value, Vector3 pos)
    {
        var cam = Camera.Main;
        if (cam == null || EffectManager.Inst == null) return;
        var screen = cam.WorldToScreenPoint(pos);
        var canvas = new Vector2(screen.X - Host.Screen.Width / 2, screen.Y - Host.Screen.Height / 2);
        EffectManager.Inst.CreateFlyText(DollarText(value), canvas, FLY_TEXT_SECONDS);
    }

    public static string DollarText(int value) => "$" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetTrailLength(float length)
    {
        if (_effTrail == null) return;
        var trail = _effTrail;
        _trailTween.Kill();
        _trailTween = Tweens.To(() => trail.Time, t => trail.Time = t, length, TRAIL_TWEEN_SECONDS);
    }

    protected override void OnDestroy() => _trailTween.Kill();

    private void RestoreJoints()
    {
        for (int i = 0; i < RigidbodyList.Count && i < _defaultLocalPos.Count; i++)
            RigidbodyList[i].Transform.SetLocalPositionAndRotation(_defaultLocalPos[i], _defaultLocalRot[i]);
    }
}
