using System.Collections;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Gaming;

namespace UITemplate.Parts.Scripts.PopUp;

/// <summary>
/// A modal offer of one of the four boosts: a button that plays a rewarded video with the boost's
/// own placement, and a skip button that appears a moment after the pop-up opens. The in-game
/// display decides when it opens (<see cref="UIGaming"/>).
/// </summary>
public sealed class BoostPopUp : Component, Courtspin.IClosableWindow
{
    // The back key skips the offer as its skip button does, once that button shows; until then
    // (and while its video plays) it waits.
    bool Courtspin.IClosableWindow.IsWindowOpen => IsActive;
    bool Courtspin.IClosableWindow.TryCloseWindow()
    {
        return Courtspin.ClosableWindows.PressFirstInteractable(_skipButtons);
    }

    public static BoostPopUp? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    [NonSerialized] private readonly Action<Action<bool>>?[] _rewardAdAction = new Action<Action<bool>>?[BOOST_COUNT];
    public SceneObject[] _popUps = Array.Empty<SceneObject>();
    public UIButton[] _adButtons = Array.Empty<UIButton>();
    public UIButton[] _skipButtons = Array.Empty<UIButton>();
    /// <summary>The preview figure's look per rank (index = level − 1).</summary>
    public List<Material> _moneyMat = new();
    /// <summary>The preview figure of the extra-shooter offer, and its rank label.</summary>
    public UIImage? _uiMoneyMesh;
    public UIText? _uiMoneyLevel;
    /// <summary>The figure's two shapes: index 0 for ranks 1 to 5, index 1 for the top rank.</summary>
    public string[] _moneyMesh = Array.Empty<string>();
    /// <summary>Seconds of game time before the skip button shows.</summary>
    public float _skipDelaySeconds = 1.5f;

    private const int BOOST_COUNT = 4;

    /// <summary>The pop-up is shown.</summary>
    public bool IsActive => SceneObject.ActiveSelf;

    /// <summary>The boost shown now, or −1.</summary>
    public int ShownId
    {
        get
        {
            for (int i = 0; i < _popUps.Length; i++)
                if (_popUps[i].ActiveSelf) return i;
            return -1;
        }
    }

    public UIButton AdButton(GameParams.BoostID id) => _adButtons[(int)id];
    public UIButton SkipButton(GameParams.BoostID id) => _skipButtons[(int)id];

    public void Initialize()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        Close();
        for (int id = 0; id < BOOST_COUNT; id++)
        {
            int boost = id;
            if (id < _adButtons.Length) _adButtons[id].AddListener(() => OnClickBoost(boost));
            if (id < _skipButtons.Length) _skipButtons[id].AddListener(() => OnClickSkip(boost));
            string placement = GameParams.RewardPlacement[id];
            _rewardAdAction[id] = callback =>
            {
                var ads = ZelCommon.Inst?.AdsManager ?? Zelkit.Manager.AdsManager.Inst;
                if (ads == null) callback(false);
                else ads.StartRewardedVideo(callback, placement);
            };
        }
    }

    /// <summary>Replaces the ad request of one boost (given a callback that gets true when the video was watched to the end).</summary>
    public void SetRewardAdAction(int id, Action<Action<bool>>? action) => _rewardAdAction[id] = action;

    /// <summary>
    /// Opens the offer of boost <paramref name="id"/>. With a <paramref name="level"/> above 0 the extra
    /// shooter of the in-game display becomes that rank and the preview shows it. The skip button
    /// shows after <see cref="_skipDelaySeconds"/>.
    /// </summary>
    public void Activte(int id, int level)
    {
        SceneObject.SetActive(true);
        for (int i = 0; i < _popUps.Length; i++) _popUps[i].SetActive(i == id);
        for (int i = 0; i < _skipButtons.Length; i++) _skipButtons[i].SceneObject.SetActive(false);
        if (level > 0)
        {
            if (UIGaming.Inst != null) UIGaming.Inst.MoneyLevel = level;
            if (_uiMoneyMesh != null)
            {
                if (level - 1 < _moneyMat.Count) _uiMoneyMesh.Color = _moneyMat[level - 1].Color;
                int shape = level == GameParams.MoneyParam.LevelMax ? 1 : 0;
                if (shape < _moneyMesh.Length) _uiMoneyMesh.Sprite = _moneyMesh[shape];
            }
            if (_uiMoneyLevel != null) _uiMoneyLevel.Text = LevelText(level);
        }
        StartRoutine(SkipButtonActivate(id));
    }

    public void OnClickBoost(int id)
    {
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        StartRoutine(BoostFlow(id));
    }

    public void OnClickSkip(int id)
    {
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        Close();
        UIGaming.Inst?.EndPopUp();
        UIGaming.Inst?.BoostButtonActivate(id, true);
    }

    public IEnumerator SkipButtonActivate(int id)
    {
        yield return new WaitForSeconds(_skipDelaySeconds);
        if (id < _skipButtons.Length) _skipButtons[id].SceneObject.SetActive(true);
    }

    /// <summary>Hides every panel, then the pop-up.</summary>
    public void Close()
    {
        for (int i = 0; i < _popUps.Length; i++) _popUps[i].SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The video of the offer; watched to the end it grants the boost as the bar does (the event says
    /// "popup") and closes the pop-up. Otherwise the pop-up stays up for another try or a skip.
    /// </summary>
    public IEnumerator BoostFlow(int id)
    {
        var flow = new UIGaming.RewardFlag();
        var request = _rewardAdAction[id];
        if (request != null) request(flow.Report);
        else flow.Report(false);
        while (!flow.Reported) yield return null;
        if (!flow.Earned) yield break;
        var display = UIGaming.Inst;
        if (display != null)
        {
            display.ApplyBoost((GameParams.BoostID)id, 0);
            display.EndPopUp();
        }
        GameSceneManager.Inst?.ResetINTTimer();
        // Last: closing the pop-up ends this routine.
        Close();
    }

    private static readonly IReadOnlyList<string> LEVEL_TEXTS = new[] { "Lv.1", "Lv.2", "Lv.3", "Lv.4", "Lv.5", "Lv.6" };

    private static string LevelText(int level) => level >= 1 && level <= LEVEL_TEXTS.Count ? LEVEL_TEXTS[level - 1] : "Lv." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
