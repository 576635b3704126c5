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
    /// <summary>Distance between the start points tried for texts that would overlap (canvas units).</summary>
    public Vector2 _flyTextSpread = new(240, 84);
    /// <summary>Canvas height the top of a rising text never passes (the bottom of the coin bar).</summary>
    public float _flyTextCeiling = float.PositiveInfinity;
    /// <summary>Nearest a text comes to the left and right screen edges (canvas units).</summary>
    public float _flyTextEdgeMargin = 12f;
    /// <summary>Room kept between two texts beyond their letters, so frame-time jitter never lets them touch.</summary>
    public float _flyTextPadding = 8f;
    /// <summary>Put after the gain while the income boost doubles it ("+3 x2"), colour tags allowed.</summary>
    public string _doubledFlyTextSuffix = " x2";
    [NonSerialized] private Dictionary<int, UIText> _tmpText = new();
    [NonSerialized] private readonly List<FlyText> _flyPool = new();
    [NonSerialized] private readonly List<LiveFly> _flyLive = new();

    /// <summary>A text in the air: what the placement of the next one must keep clear of.</summary>
    private struct LiveFly
    {
        public FlyText Text;
        public float Born;
        public float Until;
        public float Duration;
        public Vector2 Start;
        public Vector2 Half;
    }

    /// <summary>Start points tried beside the hoop (columns either side) and below it (rows), in spread steps.</summary>
    public int _flyTextColumns = 2;
    public int _flyTextRows = 3;
    [NonSerialized] private Vector2[] _flySlots = Array.Empty<Vector2>();

    private const int OVERLAP_SAMPLES = 8;

    /// <summary>Floating texts made at the start, hidden, for a busy court to draw on.</summary>
    public int _flyTextPoolSize;

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        _flySlots = FlySlots(_flyTextColumns, _flyTextRows);
    }

    protected override void Start()
    {
        if (FlyTxt == null) return;
        // Room for twice the pool in the air at once, so a busy moment grows no list.
        _flyLive.Capacity = Math.Max(_flyLive.Capacity, _flyTextPoolSize * 2);
        _flyPool.Capacity = Math.Max(_flyPool.Capacity, _flyTextPoolSize * 2);
        for (int i = _flyPool.Count; i < _flyTextPoolSize; i++)
        {
            var fly = SceneObject.Instantiate(FlyTxt, EffectStage2D);
            fly.Hide();
            _flyPool.Add(fly);
        }
    }

    /// <summary>
    /// The start points tried for a new text, nearest first: the hoop itself, then beside it, then
    /// below it (there is rarely room above, under the coin bar).
    /// </summary>
    private static Vector2[] FlySlots(int columns, int rows)
    {
        var slots = new List<Vector2>();
        for (int ring = 0; ring <= columns + rows; ring++)
            for (int r = 0; r <= rows; r++)
            {
                int c = ring - r;
                if (c < 0 || c > columns) continue;
                slots.Add(new Vector2(-c, -r));
                if (c != 0) slots.Add(new Vector2(c, -r));
            }
        return slots.ToArray();
    }

    protected override void Update()
    {
        // Expired scoring texts go back to the pool instead of being destroyed: one ball scores
        // every few frames on a full court, and each copy would otherwise be a new object.
        float now = FrameTime;
        for (int i = _flyLive.Count - 1; i >= 0; i--)
        {
            var live = _flyLive[i];
            if (now < live.Until) continue;
            _flyLive.RemoveAt(i);
            if (!live.Text.Exists()) continue;
            live.Text.Hide();
            _flyPool.Add(live.Text);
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
    /// time (and is reused by a later call); with 0 it stays until someone removes it. Texts made
    /// while others are in the air start beside or below the asked point where they would overlap,
    /// and none rises past <see cref="_flyTextCeiling"/>.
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
        var half = FootprintHalf(fly, text);
        float life = destroyTime > 0 ? destroyTime : 1f;
        var start = PlaceFlyText(startPos, half, fly.Rise, life);
        fly.Transform.LocalPosition = new Vector3(start, 0);
        fly.Init(text, destroyTime);
        if (destroyTime > 0)
        {
            float born = FrameTime;
            _flyLive.Add(new LiveFly { Text = fly, Born = born, Until = born + destroyTime, Duration = destroyTime, Start = start, Half = half });
        }
        return fly;
    }

    /// <summary>Half the size a text's letters take (the label's rectangle is wider than most numbers).</summary>
    private static Vector2 FootprintHalf(FlyText fly, string text)
    {
        float size = fly.FlyTxt.FontSize;
        // Bold digits of the interface font are a little over half as wide as they are tall.
        return new Vector2(VisibleLength(text) * size * 0.3f, size * 0.5f);
    }

    /// <summary>Characters that show: colour and sprite tags take no room.</summary>
    private static int VisibleLength(string text)
    {
        int n = 0;
        bool inTag = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<') inTag = true;
            else if (c == '>' && inTag) inTag = false;
            else if (!inTag) n++;
        }
        return n;
    }

    /// <summary>
    /// The first start point, of the hoop and its neighbours, whose whole rise keeps clear of every
    /// text in the air; when none is clear, the one that meets the fewest. Every point is held below
    /// the ceiling and inside the screen edges.
    /// </summary>
    private Vector2 PlaceFlyText(Vector2 asked, Vector2 half, float rise, float life)
    {
        float now = FrameTime;
        // Held under the ceiling first, so the rows below the hoop stay rows apart even when the hoop is high.
        var origin = Clamp(asked, half, rise);
        var best = origin;
        int bestHits = int.MaxValue;
        for (int s = 0; s < _flySlots.Length; s++)
        {
            var candidate = Clamp(origin + _flySlots[s] * _flyTextSpread, half, rise);
            int hits = 0;
            for (int i = 0; i < _flyLive.Count && hits < bestHits; i++)
                if (Overlaps(_flyLive[i], candidate, half, rise, now, life, _flyTextPadding)) hits++;
            if (hits < bestHits)
            {
                best = candidate;
                bestHits = hits;
                if (hits == 0) break;
            }
        }
        if (bestHits > 0) CrowdedPlacements++;
        return best;
    }

    /// <summary>Texts that found no start point clear of the others (the court outran the slots).</summary>
    public int CrowdedPlacements { get; private set; }

    private Vector2 Clamp(Vector2 p, Vector2 half, float rise)
    {
        float halfScreen = Host.Screen.Width * 0.5f - _flyTextEdgeMargin - half.X;
        if (halfScreen > 0) p.X = Math.Clamp(p.X, -halfScreen, halfScreen);
        float top = _flyTextCeiling - rise - half.Y;
        if (p.Y > top) p.Y = top;
        return p;
    }

    /// <summary>Whether a text starting at <paramref name="start"/> now would touch <paramref name="live"/> while both are in the air.</summary>
    private static bool Overlaps(in LiveFly live, Vector2 start, Vector2 half, float rise, float now, float life, float padding)
    {
        if (MathF.Abs(live.Start.X - start.X) >= live.Half.X + half.X + padding) return false;
        float end = MathF.Min(now + life, live.Until);
        if (end <= now) return false;
        float gap = live.Half.Y + half.Y + padding;
        for (int k = 0; k <= OVERLAP_SAMPLES; k++)
        {
            float t = now + (end - now) * k / OVERLAP_SAMPLES;
            float yLive = live.Start.Y + live.Text.Rise * Util.Easing.cubicOut(Math.Clamp((t - live.Born) / live.Duration, 0f, 1f));
            float yNew = start.Y + rise * Util.Easing.cubicOut(Math.Clamp((t - now) / life, 0f, 1f));
            if (MathF.Abs(yLive - yNew) < gap) return true;
        }
        return false;
    }

    /// <summary>
    /// The frame's clock, also during the physics step that scores a ball: a text's rise runs on frame
    /// time, so that is the time its path is foreseen with.
    /// </summary>
    private float FrameTime => Host.Clock.Time;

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
