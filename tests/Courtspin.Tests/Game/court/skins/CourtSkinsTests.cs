/*
 * Checks that saved skins are repaired to ones that exist and are owned, and that balls and
 * platforms show the result. Raw strings go into a store before Boot, and the lists in User, the
 * log and the ball materials are read afterwards. Worn skins are a list indexed by shop tab, while
 * purchases are two parallel lists of tab and skin id. Other tests go through CourtSkins.Equip,
 * carry a skin over to the next stage and measure allocation with the shop open.
 */
using Courtspin.Engine;
using UITemplate.Scripts.Shop;
using Xunit;

namespace Courtspin.Tests.Game.Court;

/// <summary>What the shop saved, read back at start as outside input; and the court wearing skins in steady play.</summary>
public sealed class CourtSkinsTests : GameTest
{
    public sealed record Saved(string Label, string? Worn, string? Types, string? Ids, int[] WornAfter, float[] TypesAfter, float[] IdsAfter, bool Repaired)
    {
        /// <summary>
        /// Shows the label as the test case's name instead of the whole record.
        /// </summary>
        public override string ToString() => Label;
    }

    /// <summary>
    /// Skin 0 needs no purchase, so a zero in the worn list is kept without an unlock entry. In
    /// "1,0,0,2" tab 0 wears skin 1 and tab 3 wears skin 2, matched by the unlock pairs (0, 1) and
    /// (3, 2). A bad pair is dropped alone and good ones stay: "9,0" with "1,2" leaves tab 0, skin
    /// 2.
    /// </summary>
    public static TheoryData<Saved> Saves => new()
    {
        // stored lists (null: no entry)        → worn skins, unlock types and ids after the start; a repair was logged
        new("a first start", null, null, null, [], [], [], false),
        new("a bought ball worn", "1", "0", "1", [1], [0], [1], false),
        new("worn skins all owned", "1,0,0,2", "0,3", "1,2", [1, 0, 0, 2], [0, 3], [1, 2], false),
        new("worn but never bought", "3,0,0,0", null, null, [0, 0, 0, 0], [], [], true),
        new("a skin past the tab's last", "99", "0", "99", [0], [], [], true),
        new("more entries than tabs", "0,0,0,0,5", null, null, [0, 0, 0, 0], [], [], true),
        new("a negative skin", "-1", null, null, [0], [], [], true),
        new("lists of unequal length", null, "0,0", "1", [], [0], [1], true),
        new("a tab the shop has not", null, "9,0", "1,2", [], [0], [2], true),
        new("a skin id that is not whole", "1", "0", "1.5", [0], [], [], true),
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Saved_shop_data_is_held_to_skins_that_exist_and_are_owned(Saved s)
    {
        var store = new MemoryKeyValueStore();
        // The text must be in the store before Boot, since the lists are read and repaired during
        // the start. An entry left out stands for a key that was never saved.
        if (s.Worn != null) store.SetString("User+Data_EquippedSkins_key", s.Worn);
        if (s.Types != null) store.SetString("User+ShopUnlockData_Type_key", s.Types);
        if (s.Ids != null) store.SetString("User+ShopUnlockData_Id_key", s.Ids);

        Boot(store: store);

        Assert.Equal(s.WornAfter, User.Data.EquippedSkins);
        Assert.Equal(s.TypesAfter, User.ShopUnlockData.Type);
        Assert.Equal(s.IdsAfter, User.ShopUnlockData.Id);
        // Comparing with the expected flag catches a missing warning as well as a needless one.
        // Only messages naming one of these two lists count, so a repair of other data does not
        // disturb the case.
        Assert.Equal(s.Repaired, Host.Log.Recent.Any(e => e.Kind == LogKind.Warning && e.Message.StartsWith("save data repaired: ", StringComparison.Ordinal) &&
                                                          (e.Message.Contains("EquippedSkins", StringComparison.Ordinal) || e.Message.Contains("ShopUnlockData", StringComparison.Ordinal))));
        // The court wears what survived.
        var catalogue = SkinCatalogue.Of(Host);
        // Uses the repaired choice, not the saved text. No look means that the balls keep their
        // own material, named "ball".
        var expected = catalogue.LookOf(0, CourtSkins.Equipped(0), "ball");
        Assert.All(Stage.BallList, b => Assert.Equal(expected?.Name ?? "ball", b.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material.Name));
    }

    [Fact]
    public void The_next_stage_s_court_wears_the_skins_and_keeps_its_own_look_where_none_is_worn()
    {
        Boot(() =>
        {
            User.Data.Coin = 9_000_000;
            User.ShopUnlockData.Record(0, 1);
            User.Data.EquippedSkins = new List<int> { 1 };
        });
        var ocean = SkinCatalogue.Of(Host).LookOf(0, 1, "ball")!;
        // All balls share the one material object of the catalogue, so identity can be compared
        // here; after the scene change only the name can.
        Assert.All(Stage.BallList, b => Assert.Same(ocean, BallMaterial(b)));

        StageClearSteps.ClearThroughButtons(Host);

        Assert.Equal(2, User.Data.StageID);
        // The scene change let go of the cached catalogue and read it again: the same look, by name.
        Assert.All(Stage.BallList, b => Assert.Equal("skin_ball_ocean", BallMaterial(b).Name));
        // The second stage colours its first platform with the third deck colour; no platform skin is worn.
        var deck = Stage.ConveyorList[0].Transform.Find("Deck")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("deck3", deck.Material.Name);
    }

    /// <summary>
    /// Pooled balls are switched off, so the search must include inactive objects or it would find
    /// no renderer.
    /// </summary>
    private static Material BallMaterial(Ball b) => b.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material;

    [Fact]
    public void A_skin_not_owned_or_not_in_the_catalogue_is_not_worn()
    {
        Boot();
        Assert.False(CourtSkins.Equip(Host, 0, 1));   // not bought
        Assert.False(CourtSkins.Equip(Host, 0, 9));   // the ball tab has nine skins, 0 to 8
        Assert.False(CourtSkins.Equip(Host, 4, 0));   // four tabs
        // The three refusals above must also leave the worn skin unchanged.
        Assert.Equal(0, CourtSkins.Equipped(0));
        // Once recorded as bought, the last skin of the tab can be worn, which checks the upper
        // end of the range.
        User.ShopUnlockData.Record(0, 8);
        Assert.True(CourtSkins.Equip(Host, 0, 8));
        Assert.Equal(8, CourtSkins.Equipped(0));
    }

    [Fact]
    public void A_court_wearing_a_skin_of_every_tab_with_the_shop_open_allocates_nothing_per_frame()
    {
        Boot(() =>
        {
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
            // Equip refuses a skin that is not owned, so skin 2 of each tab is recorded as bought
            // before it is put on below.
            for (int tab = 0; tab < 4; tab++) User.ShopUnlockData.Record(tab, 2);
        });
        for (int tab = 0; tab < 4; tab++) Assert.True(CourtSkins.Equip(Host, tab, 2));
        Assert.NotNull(GameSceneManager.Inst.OpenShop());
        Seconds(30);   // pools reach their working size
        int scored = Stage.BallsScored;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(20);
        // Taken before the asserts, since building their message would add to the count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Stage.BallsScored - scored > 30, $"the court should be busy ({Stage.BallsScored - scored} scored)");
        // The shop must still be open at the end, or the zero would say nothing about a court with
        // the shop over it.
        Assert.NotNull(UIShop.Inst);
        Assert.Equal(0, allocated);
    }
}
