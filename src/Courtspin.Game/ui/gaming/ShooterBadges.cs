using System.Numerics;
using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Gaming;

/// <summary>
/// A small level badge over every seated shooter, and a "Lv.N" pop over a shooter whose level rose
/// (a merge), so the court's growth shows without knowing the shirt colours. Each shooter carries a
/// <see cref="Billboard"/> anchor over its head; the badge sits where the camera shows the anchor,
/// as large as the anchor's world size appears there, so near badges are larger than far ones and
/// the billboard's growth with distance keeps far ones readable.
/// </summary>
/// <remarks>
/// The layer lies under the other screens, so badges pass under the upgrade row and the boost bar.
/// Badges are pooled: one per shooter, made when the court first has that many. A badge or pop not
/// in use stays active with its group's alpha at 0 (nothing drawn, no hits): switching objects on
/// and off costs a little memory each time, and a merge hides and shows several.
/// </remarks>
public sealed class ShooterBadges : Component
{
    /// <summary>The badge copied for each shooter: a <see cref="UIImage"/> disc with a <see cref="UIText"/> child.</summary>
    public SceneObject? _badgeTemplate;
    /// <summary>The level pop copied over a merged shooter, and the layer it is drawn in (above the scoring texts; this layer when not given).</summary>
    public SceneObject? _popTemplate;
    public Transform? _popLayer;
    /// <summary>Name of the anchor object under each shooter.</summary>
    public string _anchorName = "BadgeAnchor";
    /// <summary>World height of a badge at the anchor's own scale of 1.</summary>
    public float _worldSize = 0.32f;
    /// <summary>On-screen badge height is held within these canvas units.</summary>
    public float _minSize = 40f;
    public float _maxSize = 78f;
    /// <summary>Badges below this canvas height would sit under the upgrade row: they are hidden.</summary>
    public float _floor = -520f;
    /// <summary>Badge colours per level (index = level − 1).</summary>
    public List<ColorF> _levelColors = new();
    /// <summary>How long a level pop lasts, how far it rises and how large it pops.</summary>
    public float _popSeconds = 1.4f;
    public float _popRise = 120f;
    public float _popScale = 1.25f;

    [NonSerialized] private readonly List<Badge> _badges = new();
    /// <summary>What is known of each shooter seen: the level it showed last and its badge anchor (found once).</summary>
    [NonSerialized] private readonly Dictionary<Mob, Known> _seen = new();
    [NonSerialized] private readonly List<Mob> _gone = new();
    [NonSerialized] private readonly List<Pop> _pops = new();
    [NonSerialized] private readonly char[] _buffer = new char[8];

    /// <summary>Badges showing now.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Level pops running now.</summary>
    public int PopsRunning
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pops.Count; i++) if (_pops[i].Running) n++;
            return n;
        }
    }

    /// <summary>The text of the badge over <paramref name="mob"/>, or null when it has none showing.</summary>
    public string? BadgeTextOf(Mob mob)
    {
        for (int i = 0; i < _badges.Count; i++)
            if (_badges[i].Mob == mob && _badges[i].Shown) return _badges[i].Label?.Text;
        return null;
    }

    private sealed class Known
    {
        public int Level;
        public Transform Anchor = null!;
    }

    private sealed class Badge
    {
        public SceneObject Root = null!;
        public UIGroup Group = null!;
        public bool Shown;
        public UIImage? Disc;
        public UIText? Label;
        public Mob? Mob;
        public int Level;
    }

    private sealed class Pop
    {
        public SceneObject Root = null!;
        public UIText? Label;
        public UIGroup? Group;
        public Mob? Mob;
        public bool Running;
        public float Rise;
        public Util.FuncAnimation Anim = null!;
    }

    protected override void LateUpdate()
    {
        ShownCount = 0;
        var player = Player.Inst;
        var cam = Camera.Main;
        bool show = player != null && cam != null && UIGaming.Inst != null && UIGaming.Inst.IsShown;
        int used = 0;
        if (show)
        {
            for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++)
            {
                var mobs = player!.MobsOfLevel(level);
                for (int i = 0; i < mobs.Count; i++)
                {
                    var mob = mobs[i];
                    if (!mob.Exists()) continue;
                    NoteLevel(mob);
                    if (mob.IsInMergeAnim || mob.Platform == null || !mob.Platform.IsOpen) continue;
                    if (!Place(Get(used), mob, cam!)) continue;
                    used++;
                }
            }
        }
        for (int i = used; i < _badges.Count; i++) Hide(_badges[i]);
        ShownCount = used;
        StepPops();
        if (show) FollowPops(cam!);
        ForgetGoneShooters();
    }

    /// <summary>A shooter seen before at a lower level has just been merged up: it gets a level pop.</summary>
    private void NoteLevel(Mob mob)
    {
        if (!_seen.TryGetValue(mob, out var known))
        {
            known = new Known { Level = mob.Level, Anchor = mob.Transform.Find(_anchorName) ?? mob.Transform };
            _seen[mob] = known;
            return;
        }
        int level = mob.Level;
        if (level <= 0 || mob.IsInMergeAnim || level == known.Level) return;
        bool up = level > known.Level && known.Level > 0;
        known.Level = level;
        if (up) StartPop(mob, level);
    }

    private Badge Get(int index)
    {
        while (_badges.Count <= index)
        {
            var root = _badgeTemplate != null ? SceneObject.Instantiate(_badgeTemplate, Transform) : new SceneObject("Badge");
            if (_badgeTemplate == null) root.Transform.SetParent(Transform, worldPositionStays: false);
            root.SetActive(true);
            var group = root.GetComponent<UIGroup>() ?? root.AddComponent<UIGroup>();
            group.Alpha = 0f;
            var label = root.GetComponentInChildren<UIText>(includeInactive: true);
            // The label's own character buffer is made now, not on its first change of level in play.
            label?.SetText(Digits(GameParams.MoneyParam.LevelMax));
            _badges.Add(new Badge { Root = root, Group = group, Disc = root.GetComponent<UIImage>(), Label = label });
        }
        return _badges[index];
    }

    /// <summary>Puts a badge over <paramref name="mob"/>; false when the shooter is off screen or behind the row.</summary>
    private bool Place(Badge badge, Mob mob, Camera cam)
    {
        if (!ScreenBox(cam, mob, out var centre, out float size) || centre.Y < _floor)
        {
            Hide(badge);
            return false;
        }
        badge.Mob = mob;
        if (badge.Level != mob.Level)
        {
            badge.Level = mob.Level;
            if (badge.Label != null) badge.Label.SetText(Digits(mob.Level));
            if (badge.Disc != null && mob.Level >= 1 && mob.Level <= _levelColors.Count) badge.Disc.Color = _levelColors[mob.Level - 1];
        }
        if (!badge.Shown)
        {
            badge.Shown = true;
            badge.Group.Alpha = 1f;
        }
        var rect = badge.Root.GetComponent<UIRect>();
        float authored = rect != null && rect.Size.Y > 0 ? rect.Size.Y : size;
        float scale = size / authored;
        badge.Root.Transform.LocalPosition = new Vector3(centre, 0f);
        badge.Root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return true;
    }

    /// <summary>Where the shooter's anchor is on the canvas, and how tall its world badge size looks there.</summary>
    private bool ScreenBox(Camera cam, Mob mob, out Vector2 centre, out float size)
    {
        centre = default;
        size = 0f;
        var anchor = Anchor(mob);
        var at = anchor.Position;
        var up = cam.Transform.Up * (_worldSize * MathF.Abs(anchor.LossyScale.Y));
        var a = cam.WorldToScreenPoint(at);
        if (a.Z <= 0f) return false;
        var b = cam.WorldToScreenPoint(at + up);
        var screen = Host.Screen;
        if (a.X < 0 || a.X > screen.Width || a.Y < 0 || a.Y > screen.Height) return false;
        centre = Host.UI.ScreenToCanvas(new Vector2(a.X, a.Y));
        size = Math.Clamp(Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), _minSize, _maxSize);
        return true;
    }

    private Transform Anchor(Mob mob) => _seen.TryGetValue(mob, out var known) ? known.Anchor : mob.Transform;

    private static void Hide(Badge badge)
    {
        badge.Mob = null;
        if (!badge.Shown) return;
        badge.Shown = false;
        badge.Group.Alpha = 0f;
    }

    private ReadOnlySpan<char> Digits(int level)
    {
        level.TryFormat(_buffer, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return _buffer.AsSpan(0, n);
    }

    // ---- level pops ------------------------------------------------------------------------------

    private static readonly IReadOnlyList<string> POP_TEXTS = new[] { "Lv.1!", "Lv.2!", "Lv.3!", "Lv.4!", "Lv.5!", "Lv.6!" };

    private void StartPop(Mob mob, int level)
    {
        if (_popTemplate == null) return;
        Pop? pop = null;
        for (int i = 0; i < _pops.Count; i++)
            if (!_pops[i].Running) { pop = _pops[i]; break; }
        pop ??= NewPop(_popTemplate);
        pop.Mob = mob;
        pop.Running = true;
        pop.Rise = 0f;
        if (pop.Label != null) pop.Label.Text = level >= 1 && level <= POP_TEXTS.Count ? POP_TEXTS[level - 1] : "Lv." + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "!";
        pop.Anim.Restart(_popSeconds);
    }

    // Its own method: the animation's closure is then made only for a new pop, not on every start.
    private Pop NewPop(SceneObject template)
    {
        var root = SceneObject.Instantiate(template, _popLayer ?? Transform);
        root.SetActive(true);
        var pop = new Pop { Root = root, Label = root.GetComponentInChildren<UIText>(includeInactive: true), Group = root.GetComponent<UIGroup>() ?? root.AddComponent<UIGroup>() };
        pop.Anim = (Util.FuncAnimation)Util.PlayFuncAnimationRoutine(r => Animate(pop, r), _popSeconds);
        _pops.Add(pop);
        return pop;
    }

    /// <summary>
    /// Steps every running pop's frame animation once. The layer steps them itself rather than
    /// starting a routine per pop: a merge on a busy court makes nothing new once the pops exist.
    /// </summary>
    private void StepPops()
    {
        for (int i = 0; i < _pops.Count; i++)
        {
            var pop = _pops[i];
            if (!pop.Running) continue;
            if (pop.Anim.MoveNext() && pop.Mob.Exists()) continue;
            pop.Running = false;
            pop.Mob = null;
            pop.Group!.Alpha = 0f;
        }
    }

    /// <summary>Keeps every running pop over its shooter, risen as far as its animation says.</summary>
    private void FollowPops(Camera cam)
    {
        for (int i = 0; i < _pops.Count; i++)
        {
            var pop = _pops[i];
            if (!pop.Running || pop.Mob == null || !pop.Mob.Exists()) continue;
            if (!ScreenBox(cam, pop.Mob, out var centre, out float size)) continue;
            pop.Root.Transform.LocalPosition = new Vector3(centre.X, centre.Y + size + pop.Rise, 0f);
        }
    }

    /// <summary>Pops in over the first fifth, settles, rises all along and fades over the last third.</summary>
    private void Animate(Pop pop, float r)
    {
        float grow = r < 0.2f
            ? Util.Easing.quadOut(r / 0.2f) * _popScale
            : _popScale - (_popScale - 1f) * Math.Clamp((r - 0.2f) / 0.2f, 0f, 1f);
        pop.Root.Transform.LocalScale = new Vector3(grow, grow, 1f);
        pop.Rise = _popRise * Util.Easing.cubicOut(r);
        if (pop.Group != null) pop.Group.Alpha = r < 0.66f ? 1f : 1f - (r - 0.66f) / 0.34f;
    }

    private void ForgetGoneShooters()
    {
        // Merged-away shooters are destroyed; their entries go once they pile up.
        if (_seen.Count <= 2 * _badges.Count + GameParams.MoneyParam.LevelMax * GameParams.MoneyParam.MergeNum) return;
        foreach (var kv in _seen)
            if (!kv.Key.Exists()) _gone.Add(kv.Key);
        for (int i = 0; i < _gone.Count; i++) _seen.Remove(_gone[i]);
        _gone.Clear();
    }
}
