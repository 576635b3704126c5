using System.Numerics;
using Courtspin.Analytics;
using Courtspin.Engine;
using Courtspin.Tests.Game.Court;
using Courtspin.Tests.Game.Ui.Gaming;
using UITemplate.Parts.Scripts.Title;
using UITemplate.Scripts.Shop;
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Ui.Shop;

/// <summary>
/// The skin shop played through its real buttons over the real main scene: opened from the title,
/// paged, bought from, paid by a video, closed by the home button and the back key. The courts
/// of these cases have no shooters, so no scored ball moves the coins under an assertion.
/// </summary>
public sealed class ShopScreenTests : DisplayTest
{
    private const int BALL = 0, HOOP = 1, COURT = 2, DECK = 3;

    private static UIShop Shop => UIShop.Inst!;
    private static SkinCatalogue Catalogue => Shop.Catalogue;

    private static void NoShooters() => User.Data.MoneyDict = new Dictionary<int, int> { { 1, 0 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 } };

    /// <summary>Boots a court without shooters holding <paramref name="coins"/>, then opens the shop with the title's button.</summary>
    private void OpenShop(double coins = 0, Action? prepare = null, Action<AdNetwork.AdNetworkSettings>? tuneAds = null, IKeyValueStore? store = null)
    {
        BootCourt(() =>
        {
            NoShooters();
            User.Data.Coin = coins;
            prepare?.Invoke();
        }, store, tuneAds);
        Press(UITitle.Inst!.SkinButton!);
        Frames(1);
        Assert.NotNull(UIShop.Inst);
    }

    /// <summary>As <see cref="DisplayTest.BootDisplay"/>, on a given store (a relaunch keeps the first launch's).</summary>
    private void BootCourt(Action? prepare, IKeyValueStore? store, Action<AdNetwork.AdNetworkSettings>? tuneAds = null)
    {
        Boot(prepare, store: store);
        tuneAds?.Invoke(Net.Settings);
        Fingers = new InputScript(Host, DT);
        Assert.True(Host.RunUntil(() => UITemplate.Parts.Scripts.Gaming.UIGaming.Inst is { IsShown: true }, 60 * 5), "the in-game display never came up");
        Frames(2);
    }

    private void PressTab(int tab) => Press(Shop.TabBtnList[tab].Btn!);

    /// <summary>Presses the item button that shows skin <paramref name="id"/> of the current tab, paging to it first.</summary>
    private void PressSkin(int id)
    {
        int k = Shop.ButtonsOf(Shop.TabID);
        while (Shop.CurrentPage != id / k) Press(Shop.PageSendBtnList[0]);
        Press(Shop.ItemLists[Shop.TabID][id % k].Btn!);
    }

    /// <summary>The skin ids the current page shows, hidden buttons as −1.</summary>
    private static int[] PageShows()
    {
        var buttons = Shop.ItemLists[Shop.TabID];
        var ids = new int[buttons.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = buttons[i].SceneObject.ActiveSelf ? buttons[i].Shown.Id : -1;
        return ids;
    }

    private static int LitDot()
    {
        var dots = Shop.Paging!.Dots;
        for (int i = 0; i < dots.Count; i++) if (dots[i].IsActive) return i;
        return -1;
    }

    private static string? ToastText => SystemMessage.Inst!.IsShowing ? SystemMessage.Inst.Label!.Text : null;

    private IKeyValueStore Store => Host.Store;

    private static string Wallet() => Shop.CoinText!._viewText!.Text;

    /// <summary>A memory store that keeps, for every flush, the keys whose values it changed.</summary>
    private sealed class FlushRecorder : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();
        private HashSet<string> _pending = new(StringComparer.Ordinal);
        public readonly List<HashSet<string>> Flushes = new();

        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public double GetDouble(string key, double defaultValue = 0d) => _inner.GetDouble(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { if (!_inner.HasKey(key) || _inner.GetInt(key) != value) _pending.Add(key); _inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { if (!_inner.HasKey(key) || _inner.GetFloat(key) != value) _pending.Add(key); _inner.SetFloat(key, value); }
        public void SetDouble(string key, double value) { if (!_inner.HasKey(key) || _inner.GetDouble(key) != value) _pending.Add(key); _inner.SetDouble(key, value); }
        public void SetString(string key, string value) { if (!_inner.HasKey(key) || _inner.GetString(key) != value) _pending.Add(key); _inner.SetString(key, value); }
        public void DeleteKey(string key) { _pending.Add(key); _inner.DeleteKey(key); }
        public void DeleteAll() => _inner.DeleteAll();
        public int FlushCount => _inner.FlushCount;

        public void Flush()
        {
            _inner.Flush();
            if (_pending.Count == 0) return;
            Flushes.Add(_pending);
            _pending = new(StringComparer.Ordinal);
        }
    }

    // ---- opening and leaving -----------------------------------------------------------------

    public enum Leave { HomeButton, BackKey }

    [Theory]
    [InlineData(Leave.HomeButton)]
    [InlineData(Leave.BackKey)]
    public void The_title_button_opens_the_shop_over_the_court_which_takes_no_taps_and_home_or_the_back_key_closes_it(Leave how)
    {
        OpenShop();
        Assert.True(UIManager.Inst!.CheckInstance(UIList.Shop));
        Assert.Same(Shop.SceneObject, UIManager.Inst.GetInstance(UIList.Shop));
        Assert.Same(Shop, ClosableWindows.Of(Host)!.TopMost());

        // Play has not begun; a tap or the space key that would begin it lands on the shop instead.
        Fingers.Tap(new Vector2(Host.Screen.Width * 0.5f, Host.Screen.Height * 0.1f));
        new InputScript(Host, DT).TapKey(Key.Space);
        Assert.Equal(GameParams.Phase.START, GameParams.State.Inst.Phase);
        Assert.False(Stage.IsInBoost);

        if (how == Leave.HomeButton) Press(Shop.HomeButton!);
        else new InputScript(Host, DT).TapKey(Key.Escape);
        Frames(1);

        Assert.Null(UIShop.Inst);
        Assert.False(UIManager.Inst.CheckInstance(UIList.Shop));
        Assert.Empty(SceneQuery.FindAll<UIShop>(Host));
        Assert.False(Host.QuitRequested);
        Assert.True(UITitle.Inst!.SceneObject.ActiveInHierarchy);
        // The court under it takes the next tap: play begins.
        BeginPlay();
    }

    [Fact]
    public void The_developer_menu_opens_the_shop_and_lets_a_balloon_go()
    {
        BootDisplay(NoShooters);
        var menu = DevMenu.Inst!;
        var balloon = SceneQuery.FindAll<BalloonLauncher>(Host).Single().Balloon;
        Assert.False(balloon.IsFlying);

        menu.Open();
        Press(menu.FindButton("Balloon")!);
        Assert.True(balloon.IsFlying);

        menu.Open();
        Press(menu.FindButton("Shop")!);
        Assert.NotNull(UIShop.Inst);
        Assert.True(UIManager.Inst!.CheckInstance(UIList.Shop));
    }

    // ---- paging --------------------------------------------------------------------------------

    [Fact]
    public void Pages_run_on_across_the_tab_and_come_round_at_either_end_and_a_one_page_tab_has_no_arrows()
    {
        OpenShop();
        Assert.Equal(BALL, Shop.TabID);
        Assert.Equal(9, Catalogue.ItemCount(BALL));
        Assert.Equal(6, Shop.ButtonsOf(BALL));

        var seen = new List<string>();
        void Look() => seen.Add($"page {Shop.CurrentPage} dot {LitDot()}/{Shop.Paging!.Dots.Count}: {string.Join(",", PageShows())}");
        Look();
        Press(Shop.PageSendBtnList[0]); Look();
        Press(Shop.PageSendBtnList[0]); Look();
        Press(Shop.PageBackBtnList[0]); Look();
        Press(Shop.Paging!.Dots[0].Btn!); Look();
        Assert.Equal(new[]
        {
            "page 0 dot 0/2: 0,1,2,3,4,5",
            "page 1 dot 1/2: 6,7,8,-1,-1,-1",
            "page 0 dot 0/2: 0,1,2,3,4,5",
            "page 1 dot 1/2: 6,7,8,-1,-1,-1",
            "page 0 dot 0/2: 0,1,2,3,4,5",
        }, seen);
        Assert.True(Shop.PageSendBtnList[0].SceneObject.ActiveSelf);

        // Six court floors on six buttons: one page, one dot, no arrows.
        PressTab(COURT);
        Assert.Equal(COURT, Shop.TabID);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, PageShows());
        Assert.Single(Shop.Paging.Dots);
        Assert.False(Shop.PageSendBtnList[0].SceneObject.ActiveSelf);
        Assert.False(Shop.PageBackBtnList[0].SceneObject.ActiveSelf);
        // Each tab keeps its own page.
        PressTab(BALL);
        Press(Shop.PageSendBtnList[0]);
        PressTab(HOOP);
        Assert.Equal(0, Shop.CurrentPage);
        PressTab(BALL);
        Assert.Equal(1, Shop.CurrentPage);
    }

    [Theory]
    // i, page, buttons k, skins n → skin id
    [InlineData(0, 0, 6, 9, 0)]
    [InlineData(5, 0, 6, 9, 5)]
    [InlineData(0, 1, 6, 9, 6)]
    [InlineData(2, 1, 6, 9, 8)]
    [InlineData(3, 1, 6, 9, 0)]      // past the last skin: comes round (the screen hides such buttons)
    [InlineData(0, -1, 6, 9, 3)]     // a page before the first counts back from the end
    [InlineData(5, -2, 6, 9, 2)]
    [InlineData(4, 0, 6, 0, 4)]      // a tab without skins: the raw index
    [InlineData(1, 2, 6, 0, 13)]
    [InlineData(0, 1, 6, 6, 0)]
    public void The_item_index_is_the_button_plus_the_page_times_the_buttons_modulo_the_skins(int i, int page, int k, int n, int id)
        => Assert.Equal(id, UIShop.ItemIndex(i, page, k, n));

    [Theory]
    // skins n, buttons k → pages
    [InlineData(0, 6, 1)]
    [InlineData(1, 6, 1)]
    [InlineData(6, 6, 1)]
    [InlineData(7, 6, 2)]
    [InlineData(12, 6, 2)]
    [InlineData(13, 6, 3)]
    [InlineData(5, 0, 1)]
    public void A_tab_has_one_page_per_k_skins_started_and_never_none(int n, int k, int pages)
        => Assert.Equal(pages, UIShop.PageCount(n, k));

    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(-1, 2, 1)]
    [InlineData(-3, 2, 1)]
    [InlineData(5, 3, 2)]
    [InlineData(4, 0, 0)]
    public void A_page_past_either_end_comes_round(int page, int pages, int wrapped)
        => Assert.Equal(wrapped, UIShop.WrapPage(page, pages));

    [Fact]
    public void The_screen_s_item_ids_follow_each_tab_s_own_count()
    {
        OpenShop();
        Assert.Equal(8, Shop.GetItemID(BALL, 2, 1));
        Assert.Equal(0, Shop.GetItemID(BALL, 3, 1));
        Assert.Equal(7, Shop.GetItemID(HOOP, 1, 1));
        Assert.Equal(0, Shop.GetItemID(COURT, 0, 1));
        Assert.Equal(6, Shop.GetItemID(DECK, 0, 1));
    }

    // ---- buying --------------------------------------------------------------------------------

    public sealed record Purchase(string Label, double Coins, bool Owned, bool Lit, bool Bought, double After, long[]? Sent)
    {
        public override string ToString() => Label;
    }

    public static TheoryData<Purchase> Purchases => new()
    {
        // The Ocean ball costs 300. Sent: item_type, item_id (from 1), is_unlocked, prevCoin, afterCoin.
        new("enough coins", 1000, false, true, true, 700, new long[] { BALL, 2, 1, 1000, 700 }),
        new("exactly the price", 300, false, true, true, 0, new long[] { BALL, 2, 1, 300, 0 }),
        new("one coin short", 299, false, false, false, 299, new long[] { BALL, 2, 0, 299, 299 }),
        new("no coins", 0, false, false, false, 0, new long[] { BALL, 2, 0, 0, 0 }),
        new("bought before", 1000, true, false, false, 1000, null),
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_skin_is_bought_only_when_locked_and_affordable_in_one_save_and_the_unlock_is_recorded(Purchase p)
    {
        OpenShop(p.Coins, prepare: p.Owned ? () => User.ShopUnlockData.Record(BALL, 1) : null, store: new FlushRecorder());
        PressSkin(1);
        Assert.Equal("Ocean", Shop._nameText!.Text);
        var buy = Shop.UnlockBtnList[0];
        Assert.Equal(p.Lit, buy.IsActive);
        Assert.Equal(p.Lit, buy.Btn!.Interactable);
        Assert.Equal(p.Owned ? "----" : "300", buy.BtnTextList[0].Text);
        // An owned skin is worn as soon as it is selected.
        Assert.Equal(p.Owned ? 1 : 0, CourtSkins.Equipped(BALL));

        var store = (FlushRecorder)Store;
        store.Flushes.Clear();
        // The press where it lands when lit; the buy itself otherwise (an unlit button takes no press).
        bool bought = p.Lit ? PressBuy() : Shop.Buy();

        Assert.Equal(p.Bought, bought);
        Assert.Equal(p.After, User.Data.Coin);
        Assert.Equal(p.Bought || p.Owned, CourtSkins.IsOwned(BALL, 1));
        Assert.Equal(p.Bought || p.Owned ? 1 : 0, CourtSkins.Equipped(BALL));
        Assert.False(buy.IsActive);
        var events = Sdk.Events.Where(e => e.Name == "ALL_1100_ShopUnlock").ToList();
        if (p.Sent == null) Assert.Empty(events);
        else
        {
            var e = Assert.Single(events);
            Assert.Equal(new[] { "item_type", "item_id", "is_unlocked", "prevCoin", "afterCoin" }, e.Parameters.Select(x => x.Name));
            Assert.Equal(p.Sent, e.Parameters.Select(x => x.LongValue));
        }
        if (!p.Bought) return;
        // Coins, the unlock and the worn skin reach the store together, in one flush.
        Assert.Contains(store.Flushes, keys => keys.IsSupersetOf(new[]
            { "User+Data_Coin", "User+ShopUnlockData_Type_key", "User+ShopUnlockData_Id_key", "User+Data_EquippedSkins_key" }));
        Assert.Equal(p.After, Store.GetDouble("User+Data_Coin"));
        Assert.Equal("0", Store.GetString("User+ShopUnlockData_Type_key"));
        Assert.Equal("1", Store.GetString("User+ShopUnlockData_Id_key"));
        Assert.Equal("1", Store.GetString("User+Data_EquippedSkins_key"));
        Assert.Equal("----", buy.BtnTextList[0].Text);
        Assert.Equal("Equipped", Shop._stateText!.Text);
        Assert.False(Shop.ItemLists[BALL][1].LockUIList[0].ActiveSelf);
    }

    private bool PressBuy()
    {
        var coins = User.Data.Coin;
        Press(Shop.UnlockBtnList[0].Btn!);
        return User.Data.Coin < coins;
    }

    [Fact]
    public void A_bought_skin_is_worn_by_the_court_at_once_every_pooled_ball_and_closed_platform_included_and_after_a_relaunch()
    {
        var store = new MemoryKeyValueStore();
        OpenShop(5000, store: store);
        var ocean = Catalogue.LookOf(BALL, 1, "ball")!;
        var candy = Catalogue.LookOf(DECK, 1, "deck3")!;
        PressSkin(1);
        PressBuy();
        PressTab(DECK);
        PressSkin(1);
        PressBuy();
        Assert.Equal(5000 - 300 - 800, User.Data.Coin);
        AssertCourtWears(ocean, candy);

        // Choosing the free skin again takes it off; choosing the bought one puts it back on.
        PressTab(BALL);
        PressSkin(0);
        Assert.All(Stage.BallList, b => Assert.NotSame(ocean, BallMaterial(b)));
        PressSkin(1);
        AssertCourtWears(ocean, candy);

        Host.Dispose();
        FreshProcess();
        BootCourt(null, store);
        Assert.Equal(1, CourtSkins.Equipped(BALL));
        Assert.Equal(1, CourtSkins.Equipped(DECK));
        var catalogue = SkinCatalogue.Of(Host);
        AssertCourtWears(catalogue.LookOf(BALL, 1, "ball")!, catalogue.LookOf(DECK, 1, "deck3")!, closedDressed: false);
        // The closed platform dresses itself when it opens.
        Stage.ConveyorList[2].SceneObject.SetActive(true);
        Assert.Same(catalogue.LookOf(DECK, 1, "deck3"), Stage.ConveyorList[2].Transform.Find("Deck")!.SceneObject.GetComponent<MeshRenderer>()!.Material);
    }

    private Material DeckMaterial(int conveyor) => Stage.ConveyorList[conveyor].Transform.Find("Deck")!.SceneObject.GetComponent<MeshRenderer>()!.Material;

    private static Material? DeckLook(int conveyor) => SkinCatalogue.Of(GameHost.Current!).LookOf(DECK, CourtSkins.Equipped(DECK), "deck" + (conveyor + 1));

    private static Material? BallMaterial(Ball b) => b.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material;

    private void AssertCourtWears(Material ball, Material deck3, bool closedDressed = true)
    {
        Assert.Equal(50, Stage.BallList.Count);
        Assert.All(Stage.BallList, b => Assert.Same(ball, BallMaterial(b)));
        Assert.Same(DeckLook(0), DeckMaterial(0));
        // The third platform is closed on a new court: a change of skin dresses it already.
        Assert.False(Stage.ConveyorList[2].SceneObject.ActiveSelf);
        if (closedDressed) Assert.Same(deck3, DeckMaterial(2));
        // Other tabs' parts keep the court's own look.
        var rim = Stage.Goal.Find("Rim")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("rim", rim.Material.Name);
    }

    // ---- free coins ----------------------------------------------------------------------------

    public enum Video { WatchedThrough, ClosedEarly, Unavailable }

    [Theory]
    [InlineData(Video.WatchedThrough, 500, null)]
    [InlineData(Video.ClosedEarly, 0, AdsManager.REWARD_NEEDS_WHOLE_VIDEO_MESSAGE)]
    [InlineData(Video.Unavailable, 0, AdsManager.NO_ADS_MESSAGE)]
    public void Free_coins_are_paid_only_for_a_video_watched_to_the_end_and_the_wallet_counts_up_to_them(Video video, int paid, string? toast)
    {
        OpenShop(100, tuneAds: video == Video.Unavailable ? s => s.ShowFailureRate = 1f : null);
        var button = Shop.AdsBtnList[0];
        Assert.Equal("+500", Shop._adsLabel!.Text);
        switch (video)
        {
            case Video.WatchedThrough: WatchThrough(button); break;
            case Video.ClosedEarly: CloseEarly(button); break;
            case Video.Unavailable:
                Assert.True(Host.RunUntil(Net.IsRewardedVideoAvailable, 60 * 10));
                Press(button);
                Assert.True(Host.RunUntil(() => !Shop.IsInCoinFlow, 60 * 5));
                break;
        }

        Assert.Equal(100 + paid, User.Data.Coin);
        // The payment is saved; nothing paid, nothing written.
        Assert.Equal(paid > 0, Store.HasKey("User+Data_Coin"));
        if (paid > 0) Assert.Equal(100 + paid, Store.GetDouble("User+Data_Coin"));
        Assert.Equal(toast, ToastText);
        Assert.True(button.Interactable);
        if (paid == 0)
        {
            Assert.False(Shop.IsCountingUp);
            Assert.Equal("100", Wallet());
            return;
        }
        // The coins fly to the wallet, which counts up to the new total within three seconds.
        Assert.True(Shop.IsCountingUp);
        Assert.True(ZelEffectManager.Inst!._particleHoming!._system!.AliveCount > 0);
        Assert.True(int.Parse(Wallet(), System.Globalization.CultureInfo.InvariantCulture) < 100 + paid);
        Assert.True(Host.RunUntil(() => !Shop.IsCountingUp, 60 * 4));
        Assert.Equal((100 + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), Wallet());
    }
}
