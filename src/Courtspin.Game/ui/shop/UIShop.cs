using System.Collections;
using System.Globalization;
using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using Zelkit.Scripts.Log.EventLog;

namespace UITemplate.Scripts.Shop;

/// <summary>
/// The skin shop: a tab per part of the court (<see cref="SkinCatalogue"/>), each a page of item
/// buttons with a page indicator, the selected skin turning in the preview, a buy button lit only
/// when the selected skin can be bought, a free-coins button (a rewarded video) and the home button.
/// Made by the screen manager (<see cref="UIManager.setUI"/> with <see cref="UIList.Shop"/>) and
/// removed again on leaving; the back key closes it like the home button.
/// <para>
/// Selecting a skin the player owns wears it at once (<see cref="CourtSkins.Equip"/>); selecting a
/// locked one shows it and its price. Buying pays, unlocks and wears the skin in one save. The
/// shop wakes with each tab's worn skin selected and its page shown.
/// </para>
/// <para>
/// Paging: a tab of n skins on k buttons has ceiling(n / k) pages, at least one; paging past either
/// end comes round to the other. Skin ids run on across pages (button i of page p shows skin
/// i + p·k), and buttons past the tab's last skin are hidden rather than showing its first ones again.
/// </para>
/// </summary>
public sealed class UIShop : Component, Courtspin.IClosableWindow
{
    /// <summary>The open shop, or null.</summary>
    public static UIShop? Inst { get; private set; }

    internal static void ResetProcessState()
    {
        Inst = null;
        PreviewInfo.Reset();
    }

    /// <summary>The skin the preview shows (tab and id), −1 each when none.</summary>
    public static class PreviewInfo
    {
        public static int PreviewType = -1;
        public static int PreviewID = -1;

        internal static void Reset()
        {
            PreviewType = -1;
            PreviewID = -1;
        }
    }

    private const string COIN_FORMAT = "F1";

    public ShopSettings _settings = new();
    public SkinCatalogue? _catalogue;
    public List<BtnOnOff> TabBtnList = new();
    /// <summary>One page object per tab, holding that tab's item buttons.</summary>
    public List<SceneObject> TabPageList = new();
    public List<UIButton> PageBackBtnList = new();
    public List<UIButton> PageSendBtnList = new();
    public PagingToggle? Paging;
    public List<BtnOnOff> UnlockBtnList = new();
    public List<UIButton> AdsBtnList = new();
    public UIButton? HomeButton;
    public CoinView? CoinText;
    /// <summary>Where the free coins fly from, and where to.</summary>
    public List<Transform> CoinHormingPosList = new();
    public UIModelView? PreviewRoot;
    public Transform? PreviewStage;
    public UIText? _nameText;
    public UIText? _stateText;
    public UIText? _adsLabel;

    /// <summary>The item buttons of each tab's page, in button order (found under <see cref="TabPageList"/>).</summary>
    [NonSerialized] public readonly List<List<ListBtn>> ItemLists = new();
    [NonSerialized] private SceneObject? _viewingObj;
    [NonSerialized] private int _viewingTab = -1;
    [NonSerialized] private readonly List<SkinSlot> _viewingSlots = new();
    [NonSerialized] private int _tabID;
    [NonSerialized] private readonly Dictionary<int, int> _pageIDList = new();
    [NonSerialized] private readonly Dictionary<int, int> _dicSelectPageID = new();
    [NonSerialized] private readonly Dictionary<int, int> _dicSelectBtnID = new();
    [NonSerialized] private readonly List<ListBtn> _selectingItemBtnList = new();
    [NonSerialized] private bool _inCoinFlow;
    [NonSerialized] private bool _countingUp;
    [NonSerialized] private bool _closed;
    [NonSerialized] private Action? _onClosed;

    /// <summary>Coins one free-coins video pays (the settings' <c>_getCoin</c>).</summary>
    public int GetCoinAmount => _settings._getCoin;

    public int TabID => _tabID;
    public SkinCatalogue Catalogue => _catalogue ??= SkinCatalogue.Of(Host);
    /// <summary>The preview's model, or null.</summary>
    public SceneObject? ViewingObj => _viewingObj;
    /// <summary>True from the free-coins press until its video has ended.</summary>
    public bool IsInCoinFlow => _inCoinFlow;
    /// <summary>True while the wallet counts up to a free-coins payment.</summary>
    public bool IsCountingUp => _countingUp;

    bool Courtspin.IClosableWindow.IsWindowOpen => !_closed;

    bool Courtspin.IClosableWindow.TryCloseWindow()
    {
        GoHome();
        return true;
    }

    /// <summary>Runs once the shop has closed (the session gives the title back its look).</summary>
    public void SetFlowEndAction(Action? onClosed) => _onClosed = onClosed;

    // ---- wake ------------------------------------------------------------------------------------

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        ItemLists.Clear();
        for (int t = 0; t < TabPageList.Count; t++)
        {
            var buttons = new List<ListBtn>();
            TabPageList[t]?.GetComponentsInChildren(buttons, includeInactive: true);
            ItemLists.Add(buttons);
        }
        Wire();
        if (_adsLabel != null) _adsLabel.Text = "+" + GetCoinAmount.ToString(CultureInfo.InvariantCulture);
        // Each tab opens on the skin the court wears.
        for (int t = 0; t < TabCount; t++)
        {
            int k = ButtonsOf(t);
            int worn = CourtSkins.Equipped(t);
            _pageIDList[t] = k > 0 ? worn / k : 0;
            if (k > 0 && worn < Catalogue.ItemCount(t))
            {
                _dicSelectPageID[t] = worn / k;
                _dicSelectBtnID[t] = worn % k;
            }
        }
        ChangeTabList(0);
        ReplacePreview();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    private void Wire()
    {
        for (int t = 0; t < TabBtnList.Count; t++)
        {
            int tab = t;
            TabBtnList[t].Btn?.AddListener(() =>
            {
                AudioManager.PlaySE(AudioManager.SE.BtnPush);
                ChangeTabList(tab);
                ReplacePreview();
            });
        }
        for (int t = 0; t < ItemLists.Count; t++)
        {
            var buttons = ItemLists[t];
            for (int j = 0; j < buttons.Count; j++)
            {
                int tab = t, index = j;
                buttons[j].Btn?.AddListener(() => SelectItem(tab, index));
            }
        }
        foreach (var b in PageBackBtnList) b.AddListener(() => MovePage(-1));
        foreach (var b in PageSendBtnList) b.AddListener(() => MovePage(1));
        foreach (var b in UnlockBtnList) b.Btn?.AddListener(() => Buy());
        foreach (var b in AdsBtnList) b.AddListener(GetCoin);
        HomeButton?.AddListener(GoHome);
        if (Paging != null) Paging.PageChangeFunc = page => SetPage(page);
    }

    // ---- arithmetic ------------------------------------------------------------------------------

    public int TabCount => Math.Min(ItemLists.Count, Catalogue.TabCount);

    /// <summary>Item buttons on a page of <paramref name="tab"/> (k).</summary>
    public int ButtonsOf(int tab) => tab >= 0 && tab < ItemLists.Count ? ItemLists[tab].Count : 0;

    /// <summary>The skin button <paramref name="i"/> shows on page <paramref name="page"/> of tab <paramref name="type"/>.</summary>
    public int GetItemID(int type, int i, int page) => ItemIndex(i, page, ButtonsOf(type), Catalogue.ItemCount(type));

    /// <summary>(i + page·k) mod n, never negative; with no skins (n = 0) the raw i + page·k.</summary>
    public static int ItemIndex(int i, int page, int k, int n)
    {
        long raw = i + (long)page * k;
        if (n <= 0) return (int)raw;
        int id = (int)(raw % n);
        return id < 0 ? id + n : id;
    }

    /// <summary>Pages of a tab of <paramref name="n"/> skins on <paramref name="k"/> buttons: ceiling(n / k), and one for an empty tab.</summary>
    public static int PageCount(int n, int k) => k <= 0 || n <= 0 ? 1 : (n + k - 1) / k;

    /// <summary><paramref name="page"/> brought into 0 … pages − 1, counting round either end.</summary>
    public static int WrapPage(int page, int pages)
    {
        if (pages <= 0) return 0;
        int p = page % pages;
        return p < 0 ? p + pages : p;
    }

    public int CurrentPage => _pageIDList.TryGetValue(_tabID, out int p) ? p : 0;

    /// <summary>The selected skin of <paramref name="tab"/>, if the tab has one.</summary>
    public bool TryGetSelected(int tab, out int id)
    {
        id = -1;
        if (!_dicSelectPageID.TryGetValue(tab, out int page) || !_dicSelectBtnID.TryGetValue(tab, out int btn)) return false;
        id = GetItemID(tab, btn, page);
        return id >= 0 && id < Catalogue.ItemCount(tab);
    }

    /// <summary>The price of a skin from the shop table; −1 when the table has no row for it (then it cannot be bought).</summary>
    public static int Price(int tab, int id) => MasterShopData.Exists(tab, id) ? MasterShopData.Factory(tab, id).value : -1;

    // ---- tabs, pages, selection ------------------------------------------------------------------

    public void ChangeTabList(int id)
    {
        if (id < 0 || id >= TabCount) return;
        _tabID = id;
        for (int i = 0; i < TabPageList.Count; i++) TabPageList[i]?.SetActive(i == id);
        for (int i = 0; i < TabBtnList.Count; i++) TabBtnList[i].SetLook(i == id);
        UpdateDisp();
    }

    /// <summary>Moves the current tab's page by <paramref name="delta"/>, round either end.</summary>
    public void MovePage(int delta)
    {
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        SetPage(CurrentPage + delta);
    }

    public void SetPage(int page)
    {
        int n = Catalogue.ItemCount(_tabID);
        _pageIDList[_tabID] = WrapPage(page, PageCount(n, ButtonsOf(_tabID)));
        UpdateDisp();
    }

    /// <summary>Selects what button <paramref name="index"/> of <paramref name="tab"/> shows now; an owned skin is worn at once.</summary>
    public void SelectItem(int tab, int index)
    {
        if (tab != _tabID || index < 0 || index >= ButtonsOf(tab)) return;
        int page = CurrentPage;
        int raw = index + page * ButtonsOf(tab);
        if (raw >= Catalogue.ItemCount(tab)) return;
        _dicSelectPageID[tab] = page;
        _dicSelectBtnID[tab] = index;
        int id = GetItemID(tab, index, page);
        if (CourtSkins.IsOwned(tab, id) && !IsHeld()) CourtSkins.Equip(Host, tab, id);
        UpdateDisp();
        ReplacePreview();
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
    }

    // ---- drawing ---------------------------------------------------------------------------------

    public void UpdateDisp()
    {
        int tab = _tabID;
        int k = ButtonsOf(tab);
        int n = Catalogue.ItemCount(tab);
        int pages = PageCount(n, k);
        int page = CurrentPage;
        if (tab < ItemLists.Count)
        {
            var buttons = ItemLists[tab];
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                bool shown = i + page * k < n;
                b.SceneObject.SetActive(shown);
                if (!shown) continue;
                int id = GetItemID(tab, i, page);
                b.ShowSkin(Catalogue, tab, id);
                bool owned = CourtSkins.IsOwned(tab, id);
                b.SetLocked(!owned);
                int price = Price(tab, id);
                b.SetPrice(owned || price < 0 ? null : price.ToString(CultureInfo.InvariantCulture));
            }
        }
        Paging?.UpdatePaging(pages, page);
        bool paged = pages > 1;
        foreach (var b in PageBackBtnList) b.SceneObject.SetActive(paged);
        foreach (var b in PageSendBtnList) b.SceneObject.SetActive(paged);
        // The title's format, so the wallet over it reads the same.
        if (!_countingUp) CoinText?.Output(User.Data.Coin, COIN_FORMAT);
        UpdateUnlcokBtn();
        SwitchSelectingBtn();
    }

    /// <summary>The buy buttons: the selected skin's price, lit only when it is locked and the coins reach it.</summary>
    public void UpdateUnlcokBtn()
    {
        int tab = _tabID;
        bool selected = TryGetSelected(tab, out int id);
        bool owned = selected && CourtSkins.IsOwned(tab, id);
        int price = selected ? Price(tab, id) : -1;
        string label = !selected || owned || price < 0 ? "----" : price.ToString(CultureInfo.InvariantCulture);
        bool on = selected && !owned && price >= 0 && User.Data.Coin >= price && !IsHeld();
        foreach (var b in UnlockBtnList)
        {
            b.SetText(label);
            b.SetBtnActive(on);
        }
        var skin = selected ? Catalogue.Item(tab, id) : null;
        if (_nameText != null) _nameText.Text = skin?.Name ?? "";
        if (_stateText != null) _stateText.Text = skin == null ? "" : owned ? "Equipped" : "Locked";
    }

    /// <summary>Frames every button that shows the selected skin of the current tab.</summary>
    public void SwitchSelectingBtn()
    {
        foreach (var b in _selectingItemBtnList) b.SetSelecting(false);
        _selectingItemBtnList.Clear();
        int tab = _tabID;
        if (tab >= ItemLists.Count) return;
        var buttons = ItemLists[tab];
        if (!TryGetSelected(tab, out int selected))
        {
            foreach (var b in buttons) b.SetSelecting(false);
            return;
        }
        int page = CurrentPage;
        for (int i = 0; i < buttons.Count; i++)
        {
            bool on = buttons[i].SceneObject.ActiveSelf && GetItemID(tab, i, page) == selected;
            buttons[i].SetSelecting(on);
            if (on) _selectingItemBtnList.Add(buttons[i]);
        }
    }

    /// <summary>Shows the selected skin of the current tab turning in the preview (none without a selection).</summary>
    private void ReplacePreview()
    {
        int tab = _tabID;
        if (!TryGetSelected(tab, out int id))
        {
            if (_viewingObj != null) SceneObject.Destroy(_viewingObj);
            _viewingObj = null;
            _viewingTab = -1;
            PreviewRoot?.SetModel(null);
            PreviewInfo.Reset();
            return;
        }
        var template = Catalogue.Tabs[tab].Preview;
        if (_viewingObj == null || _viewingTab != tab)
        {
            if (_viewingObj != null) SceneObject.Destroy(_viewingObj);
            _viewingObj = template == null ? null : SceneObject.Instantiate(template, PreviewStage ?? PreviewRoot?.Transform ?? Transform);
            _viewingTab = tab;
            _viewingSlots.Clear();
            _viewingObj?.GetComponentsInChildren(_viewingSlots, includeInactive: true);
        }
        DressPreview(_viewingSlots, Catalogue, tab, id);
        PreviewRoot?.SetModel(_viewingObj);
        PreviewInfo.PreviewType = tab;
        PreviewInfo.PreviewID = id;
    }

    /// <summary>Dresses a preview model's parts with skin <paramref name="id"/> of <paramref name="tab"/>.</summary>
    internal static void DressPreview(List<SkinSlot> slots, SkinCatalogue catalogue, int tab, int id)
    {
        for (int i = 0; i < slots.Count; i++) slots[i].Wear(catalogue.LookOf(tab, id, slots[i].Slot));
    }

    // ---- buying ----------------------------------------------------------------------------------

    /// <summary>
    /// Buys the selected skin of the current tab when it is locked and the coins reach its price:
    /// the price is taken, the skin unlocked and worn, all in one save. Returns whether it was
    /// bought. A skin already owned costs nothing and records nothing; a locked one the coins do not
    /// reach is recorded as not unlocked.
    /// </summary>
    public bool Buy()
    {
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        int tab = _tabID;
        if (!TryGetSelected(tab, out int id) || CourtSkins.IsOwned(tab, id) || IsHeld()) return false;
        int price = Price(tab, id);
        double before = User.Data.Coin;
        bool bought = price >= 0 && before >= price;
        if (bought)
        {
            User.Data.Coin = before - price;
            User.ShopUnlockData.Record(tab, id);
            CourtSkins.SetEquipped(tab, id);
            // One transaction: coins, the unlock and the worn skin land together or not at all.
            User.Data.StaticSetData("");
            User.ShopUnlockData.StaticSetData("");
            User.Data.SavePrefs();
            CourtSkins.DressCourt(Host);
            GameSceneManager.Inst?.OnCoinsChanged();
        }
        GameSceneManager.Inst?.EventLogger?.SendLog(SendDay.Always, new LogShopUnlock(tab, id, bought, before, User.Data.Coin));
        UpdateDisp();
        ReplacePreview();
        return bought;
    }

    // ---- free coins ------------------------------------------------------------------------------

    /// <summary>Starts the free-coins video; the coins come only once it has been watched to the end.</summary>
    public void GetCoin()
    {
        if (_inCoinFlow || _closed) return;
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        StartRoutine(FreeCoinsFlow());
    }

    private IEnumerator FreeCoinsFlow()
    {
        var flow = new UITemplate.Parts.Scripts.Gaming.UIGaming.RewardFlag();
        _inCoinFlow = true;
        SetAdsButtons(false);
        try
        {
            var ads = ZelCommon.Inst?.AdsManager ?? Zelkit.Manager.AdsManager.Inst;
            // Without an ads manager there is no video, so there are no coins.
            if (ads == null) flow.Report(false);
            else ads.StartRewardedVideo(flow.Report, _settings.PlacementName);
            while (!flow.Reported) yield return null;
        }
        finally
        {
            _inCoinFlow = false;
            SetAdsButtons(true);
        }
        // Closed early, failed or unavailable: the ads manager has said so; nothing is paid.
        if (!flow.Earned || IsHeld()) yield break;
        double start = User.Data.Coin;
        User.Data.Coin = start + GetCoinAmount;
        User.Data.StaticSave("");
        GameSceneManager.Inst?.OnCoinsChanged();
        if (CoinHormingPosList.Count >= 2) ZelEffectManager.Inst?.CreateHomingNormalCash(CoinHormingPosList[0], CoinHormingPosList[1]);
        yield return CountUp(start);
    }

    /// <summary>The wallet counts from <paramref name="start"/> to the paid total, starting once the first coins arrive.</summary>
    private IEnumerator CountUp(double start)
    {
        _countingUp = true;
        try
        {
            float seconds = MathF.Max(_settings.CountUpSeconds, 1e-3f);
            float delay = Math.Clamp(_settings.CountUpDelay, 0f, 0.99f);
            bool sounded = false;
            for (float t = 0f; t < seconds; t += Time.DeltaTime)
            {
                float r = t / seconds;
                if (r > delay)
                {
                    if (!sounded)
                    {
                        AudioManager.PlaySE(AudioManager.SE.Coin);
                        sounded = true;
                    }
                    CoinText?.Output(Math.Floor(start + (r - delay) * GetCoinAmount / (1f - delay)), COIN_FORMAT);
                }
                yield return null;
            }
        }
        finally
        {
            _countingUp = false;
        }
        UpdateDisp();
    }

    private void SetAdsButtons(bool on)
    {
        foreach (var b in AdsBtnList) b.Interactable = on;
    }

    // ---- leaving ---------------------------------------------------------------------------------

    /// <summary>Leaves the shop for the title: the screen manager removes it.</summary>
    public void GoHome()
    {
        if (_closed) return;
        _closed = true;
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        var manager = UIManager.Inst;
        if (manager != null && manager.BelongsTo(Host) && manager.GetInstance(UIList.Shop) == SceneObject) manager.removeUI(UIList.Shop);
        else SceneObject.Destroy(SceneObject);
        _onClosed?.Invoke();
    }

    /// <summary>The stage's end holds the record for its one save: nothing is bought or paid meanwhile.</summary>
    private static bool IsHeld()
    {
        var session = GameSceneManager.Inst;
        return session != null && session.IsRecordHeld;
    }
}
