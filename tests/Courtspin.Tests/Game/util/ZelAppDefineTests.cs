/*
 * Pins the exact strings that ZelAppDefine builds for voice names, save keys and money, plus the
 * auto-save interval. The tests feed in fixed inputs and compare whole strings, so a changed
 * width, separator or order of parts fails here. They share no state and need no game host.
 */
using System.Numerics;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

public sealed class ZelAppDefineTests
{
    /// <summary>
    /// Private to this test, yet the key methods accept it: they depend only on the member's name,
    /// which becomes part of the key, as in Hall_FloorID2.
    /// </summary>
    private enum Facility { Kitchen, Hall }

    /// <summary>
    /// The widths are minimums: 12345 and 123 are longer than four and two digits and come through
    /// uncut.
    /// </summary>
    [Theory]
    [InlineData(12, 3, "voice_0012_03")]
    [InlineData(0, 0, "voice_0000_00")]
    [InlineData(12345, 123, "voice_12345_123")]
    public void Voice_names_pad_the_type_to_four_digits_and_the_number_to_two(int type, int number, string expected)
        => Assert.Equal(expected, ZelAppDefine.Voice.ToName(type, number));

    [Fact]
    public void Save_keys_are_the_stage_and_the_records_name()
    {
        // Both arrays are in the same order, so a failure's index points at the call. ItemData
        // alone carries no stage prefix.
        Assert.Equal(
            new[]
            {
                "StageID3_GameMoneyData", "StageID3_GameMoneyData_v2", "StageID3_GameMoneyData_Hall_FloorID2",
                "StageID3_FacilityData", "StageID3_FacilityData_v2", "StageID3_FacilityData_Kitchen_FloorID0",
                "StageID3_AdminData", "StageID3_AdminData_v2", "StageID3_AdminData_Hall_AdminID5",
                "StageID3_StageAdminData", "StageID3_StageData", "StageID3_TutorialData", "ItemData",
            },
            new[]
            {
                ZelAppDefine.SaveDataKey.GameMoneyData(3), ZelAppDefine.SaveDataKey.GameMoneyData(3, "_v2"), ZelAppDefine.SaveDataKey.GameMoneyData(3, Facility.Hall, 2),
                ZelAppDefine.SaveDataKey.FacilityData(3), ZelAppDefine.SaveDataKey.FacilityData(3, "_v2"), ZelAppDefine.SaveDataKey.FacilityData(3, Facility.Kitchen, 0),
                ZelAppDefine.SaveDataKey.AdminData(3), ZelAppDefine.SaveDataKey.AdminData(3, "_v2"), ZelAppDefine.SaveDataKey.AdminData(3, Facility.Hall, 5),
                ZelAppDefine.SaveDataKey.StageAdminData(3), ZelAppDefine.SaveDataKey.StageData(3), ZelAppDefine.SaveDataKey.TutorialData(3),
                ZelAppDefine.SaveDataKey.ItemData,
            });
    }

    [Fact]
    public void Money_text_is_the_currency_with_its_letter_suffix()
    {
        Assert.Equal("1.23K", ZelAppDefine.MoneyString(1234));
        // 10^15 is the fifth power of 1000; the two decimals stay even when they are zero.
        Assert.Equal("1.00aa", ZelAppDefine.MoneyString(new ZelCurrency(BigInteger.Pow(10, 15))));
        Assert.Equal(10.0f, ZelAppDefine.AUTO_SAVE_INTERVAL_SECOND);
    }
}
