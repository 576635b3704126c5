using System.Numerics;
using Courtspin.Engine;

/// <summary>Creates effects in the world and on the interface canvas, and the floating coin texts.</summary>
public sealed class EffectManager : Component
{
    public static EffectManager? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    public Transform? EffectStage;
    public Transform? EffectStage2D;
    public Transform? EffectStage2DBack;
    public SceneObject? EffGetItem;
    public SceneObject? EffGetCoin;
    public SceneObject? EffGoal;
    public SceneObject? EffOpenPon;
    public FlyText? FlyTxt;
    public UIText? TmpText;
    public List<SceneObject> EmojiEffList = new();
    [NonSerialized] private Dictionary<int, UIText> _tmpText = new();
    [NonSerialized] private readonly List<FlyText> _flyPool = new();
    [NonSerialized] private readonly List<(FlyText text, float until)> _flyLive = new();

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
    }

    protected override void Update()
    {
        // Expired scoring texts go back to the pool instead of being destroyed: one ball scores
        // every few frames on a full court, and each copy would otherwise be a new object.
        float now = Time.TimeSinceStart;
        for (int i = _flyLive.Count - 1; i >= 0; i--)
        {
            var (text, until) = _flyLive[i];
            if (now < until) continue;
            _flyLive.RemoveAt(i);
            if (!text.Exists()) continue;
            text.SceneObject.SetActive(false);
            _flyPool.Add(text);
        }
    }

    public SceneObject? SetEffect(SceneObject? template, Vector3 worldPos, float destroyTime)
    {
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template, EffectStage);
        obj.Transform.Position = worldPos;
        if (destroyTime > 0) SceneObject.Destroy(obj, destroyTime);
        return obj;
    }

    public SceneObject? SetEffect2D(SceneObject? template, Vector2 canvasPos, float destroyTime)
    {
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template, EffectStage2D);
        obj.Transform.LocalPosition = new Vector3(canvasPos, 0);
        if (destroyTime > 0) SceneObject.Destroy(obj, destroyTime);
        return obj;
    }

    /// <summary>
    /// A floating text at a canvas position. With a display time above 0 it disappears after that
    /// time (and is reused by a later call); with 0 it stays until someone removes it.
    /// </summary>
    public FlyText? CreateFlyText(string text, Vector2 startPos, float destroyTime)
    {
        if (FlyTxt == null) return null;
        FlyText? fly = null;
        while (_flyPool.Count > 0 && fly == null)
        {
            var candidate = _flyPool[^1];
            _flyPool.RemoveAt(_flyPool.Count - 1);
            if (candidate.Exists()) fly = candidate;
        }
        if (fly == null) fly = SceneObject.Instantiate(FlyTxt, EffectStage2D);
        else
        {
            // Drawn last, on top of older texts, as a fresh copy would be.
            fly.Transform.SetAsLastSibling();
            fly.SceneObject.SetActive(true);
        }
        fly.Transform.LocalPosition = new Vector3(startPos, 0);
        fly.Init(text, destroyTime);
        if (destroyTime > 0) _flyLive.Add((fly, Time.TimeSinceStart + destroyTime));
        return fly;
    }

    /// <summary>Scoring texts currently shown.</summary>
    public int LiveFlyTextCount => _flyLive.Count;

    public void SetTmpText(string text, int id)
    {
        if (!_tmpText.TryGetValue(id, out var label))
        {
            if (TmpText == null) return;
            label = SceneObject.Instantiate(TmpText, EffectStage2D);
            label.Bold = true;
            _tmpText[id] = label;
        }
        label.Text = text;
    }

    public void DestroyTutorialText(int id, float time)
    {
        if (!_tmpText.TryGetValue(id, out var label)) return;
        SceneObject.Destroy(label.SceneObject, time);
        _tmpText.Remove(id);
    }
}
