using Xunit;

namespace Courtspin.Tests.Game.Data;

/// <summary>Whether the shop has something to unlock, over a shop table of three items.</summary>
public sealed class ShopUnlockDataTests : MasterDataTest
{
    public ShopUnlockDataTests()
    {
        Table("data_shop.csv", "type,id,value\n1,1,500\n1,2,800\n2,1,100\n");
        MasterShopData.LoadData();
    }

    [Theory]
    [InlineData(99f, "", false)]          // nothing affordable
    [InlineData(100f, "", true)]          // the price exactly
    [InlineData(600f, "2:0", true)]       // the cheap one is taken, the 500 one is not
    [InlineData(600f, "2:0 1:0", false)]  // what is left costs 800
    [InlineData(900f, "2:0 1:0", true)]
    [InlineData(900f, "2:0 1:0 1:1", false)]
    [InlineData(900f, "1:1 1:2", true)]   // an unlock under an id the table has not
    public void An_item_is_waiting_when_one_is_affordable_and_not_yet_unlocked(float coins, string unlocked, bool expected)
    {
        User.Data.Coin = coins;
        foreach (var item in unlocked.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(':');
            User.ShopUnlockData.Unlock(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, User.ShopUnlockData.HasUnlockItem());
    }

    [Fact]
    public void Without_a_shop_table_there_is_nothing_to_unlock()
    {
        MasterShopData.ResetToInitialValues();
        User.Data.Coin = 1e9f;
        Assert.False(User.ShopUnlockData.HasUnlockItem());
    }
}
