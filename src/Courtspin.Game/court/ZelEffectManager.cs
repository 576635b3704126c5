using System.Collections;
using Courtspin.Engine;

/// <summary>
/// The coin effect that flies coins across the screen onto a target (the skin shop's reward). The
/// first instance stays; later ones destroy themselves.
/// </summary>
public sealed class ZelEffectManager : Component
{
    public static ZelEffectManager? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    private const int NORMAL_CASH_COUNT = 100;
    private const float NORMAL_CASH_INTERVAL = 0.01f;

    [NonSerialized] public bool Initialized;
    public ZelParticleHoming? _particleHoming;
    /// <summary>A floating-text template kept with the effects; no operation uses it.</summary>
    public SceneObject? _flyTextEffectTemplate;

    protected override void Awake()
    {
        if (Inst != null && Inst.Exists() && Inst.SceneObject.Host == Host)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        Initialized = false;
    }

    /// <summary>A stream of 100 normal coins from <paramref name="start"/> to <paramref name="end"/>, one every 0.01 s; it stops as soon as either is gone.</summary>
    public Routine? CreateHomingNormalCash(Transform start, Transform end)
    {
        if (_particleHoming == null) return null;
        return StartRoutine(EmitNormalCash(start, end));
    }

    private IEnumerator EmitNormalCash(Transform start, Transform end)
    {
        var wait = new WaitForSeconds(NORMAL_CASH_INTERVAL);
        for (int emitted = 0; emitted < NORMAL_CASH_COUNT; emitted++)
        {
            if (!start.Exists() || !end.Exists() || _particleHoming == null) yield break;
            _particleHoming.CreateParticle(ZelAppDefine.CashTypeEnum.NormalCash, start, end, 1);
            yield return wait;
        }
    }

    /// <summary><paramref name="count"/> super coins at once from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void CreateHomingSuperCash(Transform start, Transform end, int count)
        => _particleHoming?.CreateParticle(ZelAppDefine.CashTypeEnum.SuperCash, start, end, count);
}
