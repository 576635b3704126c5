using Courtspin.Engine;

/// <summary>The game's screen manager: the eight screen templates of <see cref="UIList"/>, created under <see cref="UIStage"/>.</summary>
public sealed class UIManager : UIManagerBase<UIList>
{
    public static UIManager? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    public Canvas? UICanvas;
    /// <summary>The interface camera; the canvas is drawn straight onto the screen, so there is none in this game.</summary>
    public Camera? UICamera;
    public Transform? UIStage;
    public SceneObject? UIResult;
    public SceneObject? UITitle;
    public SceneObject? UIGaming;
    public SceneObject? UISettings;
    public SceneObject? UIUnlockSkin;
    public SceneObject? UIReward;
    public SceneObject? UIGarden;
    public SceneObject? UIShop;
    [NonSerialized] public bool isInitialized;

    protected override Transform? StageTransform => UIStage;

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        base.Awake();
        isInitialized = true;
    }

    protected override void FillTemplates(Dictionary<UIList, SceneObject?> table)
    {
        table[global::UIList.Result] = UIResult;
        table[global::UIList.Title] = UITitle;
        table[global::UIList.Gaming] = UIGaming;
        table[global::UIList.Settings] = UISettings;
        table[global::UIList.UnlockSkin] = UIUnlockSkin;
        table[global::UIList.Reward] = UIReward;
        table[global::UIList.Garden] = UIGarden;
        table[global::UIList.Shop] = UIShop;
    }
}
