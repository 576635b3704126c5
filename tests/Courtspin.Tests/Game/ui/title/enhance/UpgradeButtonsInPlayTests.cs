using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;
using UITemplate.Parts.Scripts.Title.Enhance;
using Xunit;

namespace Courtspin.Tests.Game.UI;

/// <summary>The five upgrade buttons of the real main scene, read the way a player sees them.</summary>
public class UpgradeButtonsInPlayTests : GameTest
{
    private static EnhanceButton Button(GameParams.EnhanceID id) => UITitle.Inst!.EnhanceButtonsView!.Buttons[(int)id];

    /// <summary>"lit" (coins pay), "video" (a video pays) or "grey", and what the bottom pill says.</summary>
    private static string Look(GameParams.EnhanceID id)
    {
        var b = Button(id);
        string face = b._buttonImageON!.SceneObject.ActiveSelf ? "lit" : b._showAdView!.ActiveSelf ? "video" : "grey";
        return face;
    }

    [Fact]
    public void A_saved_full_court_shows_its_own_state_from_the_first_frame()
    {
        // One open platform, its eight seats taken, three of a level and coins for anything but the restart.
        Boot(() =>
        {
            User.Data.MoneyDict[1] = 8;
            User.Data.Lv[(int)GameParams.EnhanceID.NUM] = 8;
            User.Data.Coin = 1_000f;
        });
        Assert.Equal(8, Player.Inst!.TotalMobs);
        Assert.Equal(new[] { "grey", "video", "lit", "lit", "grey" },
            new[] { GameParams.EnhanceID.NUM, GameParams.EnhanceID.ADDCOURT, GameParams.EnhanceID.INCOME, GameParams.EnhanceID.MERGE, GameParams.EnhanceID.NEXT }.Select(Look));
    }
}
