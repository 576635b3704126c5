using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;

/// <summary>
/// The first-run guide: a pointing hand taps the court until play begins, then points at the first
/// upgrade the coins pay for until one is bought, then at MERGE the first time a merge can be paid,
/// until it is. Each step reached is saved at once and the guide never goes back, so a game killed
/// mid-guide resumes at its step, and once over it is over for good.
/// </summary>
/// <remarks>
/// The hand shows only while the spot it points at would take the tap: when a window, the
/// welcome-back bonus or a merge is in the way it waits, hidden, and comes back where it was.
/// A step also counts as done when the record shows it was (a record from before the guide existed:
/// a player with upgrades bought is not taught to buy one).
/// </remarks>
public sealed class TutorialGuide : Component
{
    public Finger _finger = null!;
    /// <summary>Seconds the hand stays tipped, and then upright, in its tap.</summary>
    public float _tapInterval = 0.4f;
    /// <summary>From the spot to the hand's pivot, in canvas units: the fingertip, not the palm, is on the spot.</summary>
    public Vector2 _fingerOffset;
    /// <summary>How far above a button's centre the fingertip lands, as a share of its height: the hand then covers the button's foot, not its icon.</summary>
    public float _buttonSpotRise = 0.3f;

    [NonSerialized] private TutorialStep _step;
    [NonSerialized] private SceneObject? _pointedAt;
    [NonSerialized] private readonly List<UIGraphic> _hits = new();

    public TutorialStep Step => _step;
    /// <summary>What the hand points at now (null while it is hidden).</summary>
    public SceneObject? PointedAt => _pointedAt;

    protected override void Start()
    {
        _step = StepReached((TutorialStep)User.Data.TutorialStep);
        Save();
        Hide();
    }

    /// <summary>The saved step, moved past every step the record shows was already done.</summary>
    public static TutorialStep StepReached(TutorialStep saved)
    {
        var step = saved;
        if (step < TutorialStep.Done && MergeDone()) step = TutorialStep.Done;
        if (step < TutorialStep.Merge && UpgradeDone()) step = TutorialStep.Merge;
        return step;
    }

    private static bool UpgradeDone()
    {
        var levels = User.Data.Lv;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] > 1f) return true;
        return false;
    }

    private static bool MergeDone()
    {
        if (User.Data.MergeLv > 1) return true;
        foreach (var pair in User.Data.MoneyDict)
            if (pair.Key >= 2 && pair.Value > 0) return true;
        return false;
    }

    protected override void Update()
    {
        var manager = GameSceneManager.Inst;
        if (_step == TutorialStep.Done || manager == null || manager.IsRestarting) return;
        var title = UITitle.Inst;
        if (title == null) return;

        var reached = _step;
        if (reached == TutorialStep.TapCourt && manager.State.Phase == GameParams.Phase.PLAY) reached = TutorialStep.Upgrade;
        reached = StepReached(reached);
        if (reached != _step)
        {
            _step = reached;
            Save();
            Hide();
            if (_step == TutorialStep.Done) return;
        }

        var target = Target(title, out var spot);
        if (target == null || manager.IsFinishing || (Player.Inst != null && Player.Inst.IsInMerge) || !TakesTapAt(target, spot))
        {
            Hide();
            return;
        }
        if (target == _pointedAt) return;
        _pointedAt = target;
        var parent = _finger.Transform.Parent;
        var canvasSpot = Host.UI.ScreenToCanvas(spot);
        var local = parent != null ? Host.UI.CanvasToLocal(parent, canvasSpot) : canvasSpot;
        _finger.StartTap(_tapInterval, new Vector3(local, 0), new Vector3(_fingerOffset, 0));
    }

    /// <summary>What the current step points at, and the screen point the hand taps.</summary>
    private SceneObject? Target(UITitle title, out Vector2 spot)
    {
        spot = default;
        switch (_step)
        {
            case TutorialStep.TapCourt:
                // The middle of the screen: the court under the start prompt, where a tap always lands on it.
                spot = new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f);
                return title.StartButton.SceneObject;
            case TutorialStep.Upgrade:
            {
                var buttons = title.EnhanceButtonsView?.Buttons;
                if (buttons == null) return null;
                for (int i = 0; i < buttons.Count; i++)
                    if (buttons[i].Controller?.ReadEnhanceableState() == EnhanceableState.EnhanceByUseResource)
                        return SpotOf(buttons[i].SceneObject, out spot);
                return null;
            }
            case TutorialStep.Merge:
            {
                var buttons = title.EnhanceButtonsView?.Buttons;
                int merge = (int)GameParams.EnhanceID.MERGE;
                if (buttons == null || merge >= buttons.Count) return null;
                var button = buttons[merge];
                return button.Controller?.ReadEnhanceableState() == EnhanceableState.EnhanceByUseResource ? SpotOf(button.SceneObject, out spot) : null;
            }
            default:
                return null;
        }
    }

    private SceneObject? SpotOf(SceneObject target, out Vector2 spot)
    {
        var rect = target.GetComponent<UIRect>();
        spot = default;
        if (rect == null) return null;
        var r = rect.GetScreenRect();
        spot = r.Center + new Vector2(0, r.Height * _buttonSpotRise);
        return target;
    }

    /// <summary>Whether a tap at <paramref name="spot"/> would reach <paramref name="target"/> (nothing lies over it).</summary>
    private bool TakesTapAt(SceneObject target, Vector2 spot)
    {
        if (!target.ActiveInHierarchy) return false;
        Host.UI.RaycastAll(spot, _hits);
        if (_hits.Count == 0) return false;
        for (var t = _hits[0].Transform; t != null; t = t.Parent)
            if (t.SceneObject == target) return true;
        return false;
    }

    private void Hide()
    {
        _pointedAt = null;
        if (_finger.SceneObject.ActiveSelf) _finger.InActiveFinger();
    }

    private void Save()
    {
        if (User.Data.TutorialStep == (int)_step) return;
        User.Data.TutorialStep = (int)_step;
        User.Data.StaticSave("");
    }
}
