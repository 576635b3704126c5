using System.Numerics;
using Courtspin.Engine;
using Zelkit.Utils;

/// <summary>
/// The capsule machine: a turning drum full of capsules. <see cref="Emit"/> lets one capsule out
/// along the chute and opens it; the capsule that last rolled against the chute's mouth goes first,
/// as it would in a real machine, otherwise the lowest one still inside.
/// </summary>
public sealed class GachaPon : Component
{
    public const string OPEN_MESSAGE = "Pon({0}) open !";
    private const float SCATTER = 50f;
    private const float TILT_DEGREES = 15f;
    private const float TURN_DEGREES_PER_SECOND = 60f;
    private const int TOUCH_MEMORY = 3;
    private const float TO_MOUTH_SECONDS = 0.2f;
    private const float DOWN_CHUTE_SECONDS = 0.4f;
    private const float OPEN_EFFECT_SECONDS = 3f;
    private const int OPEN_PAUSE_MS = 1000;
    private const float MESSAGE_SECONDS = 1.5f;
    private const float MESSAGE_FADE_SECONDS = 0.5f;
    private const float MESSAGE_BACKDROP_ALPHA = 0.6f;

    public Transform Gacha = null!;
    public List<Pon> PonList = new();
    public ColliderDelegator? emitCollider;
    public List<Transform> emitPosList = new();
    [NonSerialized] private float _time;
    [NonSerialized] public readonly Dictionary<SceneObject, int> PonIdDic = new();
    [NonSerialized] public readonly Dictionary<int, Pon> EmitPonDic = new();
    [NonSerialized] private readonly List<Pon> _touchList = new();

    /// <summary>The machine's drum angle, in degrees about its depth axis.</summary>
    public float DrumAngle => _time;
    /// <summary>Capsules still inside.</summary>
    public int RemainingCount => PonList.Count - EmitPonDic.Count;
    public IReadOnlyList<Pon> TouchList => _touchList;

    protected override void Start()
    {
        for (int i = 0; i < PonList.Count; i++)
        {
            var t = PonList[i].Transform;
            t.LocalPosition = new Vector3(Rand.Range(-SCATTER, SCATTER), Rand.Range(-SCATTER, SCATTER), t.LocalPosition.Z);
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0, Rand.Range(-TILT_DEGREES, TILT_DEGREES) * MathF.PI / 180f);
            PonIdDic[PonList[i].SceneObject] = i;
        }
        if (emitCollider != null) emitCollider.EventTriggerEnter = OnEntryEnter;
    }

    protected override void Update()
    {
        _time += TURN_DEGREES_PER_SECOND * Time.DeltaTime;
        var e = Gacha.LocalEulerAngles;
        Gacha.LocalEulerAngles = new Vector3(e.X, e.Y, _time);
    }

    /// <summary>A capsule rolled against the chute's mouth; only the last few are remembered.</summary>
    public void OnEntryEnter(Collider other)
    {
        var pon = other.GetComponent<Pon>();
        if (pon == null || !PonIdDic.TryGetValue(pon.SceneObject, out int index) || EmitPonDic.ContainsKey(index)) return;
        _touchList.Remove(pon);
        _touchList.Add(pon);
        if (_touchList.Count > TOUCH_MEMORY) _touchList.RemoveAt(0);
    }

    /// <summary>
    /// Lets one capsule out and opens it; <paramref name="endAction"/> runs once it is open.
    /// False, and nothing happens, when the machine is empty.
    /// </summary>
    public bool Emit(Action? endAction)
    {
        var pon = NextPon();
        if (pon == null) return false;
        int index = PonIdDic[pon.SceneObject];
        EmitPonDic[index] = pon;
        _touchList.Remove(pon);
        Release(pon, index, endAction).Forget();
        return true;
    }

    private Pon? NextPon()
    {
        for (int i = _touchList.Count - 1; i >= 0; i--)
            if (_touchList[i].Exists()) return _touchList[i];
        Pon? lowest = null;
        for (int i = 0; i < PonList.Count; i++)
        {
            if (EmitPonDic.ContainsKey(i) || !PonList[i].Exists()) continue;
            if (lowest == null || PonList[i].Transform.Position.Y < lowest.Transform.Position.Y) lowest = PonList[i];
        }
        return lowest;
    }

    private async GameTask Release(Pon pon, int index, Action? endAction)
    {
        var body = pon.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var collider = pon.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        // Out of the turning drum, or the drum would carry it off the chute.
        pon.Transform.SetParent(Transform, worldPositionStays: true);
        if (emitPosList.Count > 0) await Steps.TweenDone(this, pon.Transform.MoveTo(emitPosList[0].Position, TO_MOUTH_SECONDS));
        if (emitPosList.Count > 1) await Steps.TweenDone(this, pon.Transform.MoveTo(emitPosList[1].Position, DOWN_CHUTE_SECONDS));
        var effects = EffectManager.Inst;
        effects?.SetEffect2D(effects.EffOpenPon, Vector2.Zero, OPEN_EFFECT_SECONDS);
        SystemMessage.Start(string.Format(System.Globalization.CultureInfo.InvariantCulture, OPEN_MESSAGE, index),
            MESSAGE_SECONDS, MESSAGE_FADE_SECONDS, MESSAGE_BACKDROP_ALPHA);
        await Steps.DelayMs(this, OPEN_PAUSE_MS);
        endAction?.Invoke();
        if (pon.Exists()) pon.SceneObject.SetActive(false);
    }
}
