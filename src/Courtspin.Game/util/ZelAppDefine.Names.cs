/*
 * Builds the text keys under which stage records are saved, the names of voice clips, and the
 * display text of currency values. The save keys grow from left to right: a shared stage prefix,
 * the record's name, then an optional tail, so the longer overloads call the shorter ones. The
 * same arguments must keep giving the same text, or records saved earlier are no longer found.
 */
using System.Globalization;

public static partial class ZelAppDefine
{
    /// <summary>Store keys of the per-stage save records: "StageID" + stage id + the record's name, and the variants below.</summary>
    public static class SaveDataKey
    {
        /// <summary>
        /// Holds no stage id, so the key is the same in every stage.
        /// </summary>
        public const string ItemData = "ItemData";

        public static string GameMoneyData(int stageId) => Stage(stageId) + "_GameMoneyData";
        /// <summary>
        /// The suffix is joined with no separator, so a caller that wants an underscore passes it.
        /// </summary>
        public static string GameMoneyData(int stageId, string suffix) => GameMoneyData(stageId) + suffix;
        public static string GameMoneyData(int stageId, Enum facilityType, int floorId) => GameMoneyData(stageId) + Floor(facilityType, floorId);

        public static string FacilityData(int stageId) => Stage(stageId) + "_FacilityData";
        public static string FacilityData(int stageId, string suffix) => FacilityData(stageId) + suffix;
        public static string FacilityData(int stageId, Enum facilityType, int floorId) => FacilityData(stageId) + Floor(facilityType, floorId);

        public static string AdminData(int stageId) => Stage(stageId) + "_AdminData";
        public static string AdminData(int stageId, string suffix) => AdminData(stageId) + suffix;
        /// <summary>
        /// Ends in _AdminID where the other records use _FloorID: stage 2, a type named Gym and
        /// admin 5 give StageID2_AdminData_Gym_AdminID5.
        /// </summary>
        public static string AdminData(int stageId, Enum facilityType, int adminId) => AdminData(stageId) + "_" + facilityType + "_AdminID" + Number(adminId);

        public static string StageAdminData(int stageId) => Stage(stageId) + "_StageAdminData";
        public static string StageData(int stageId) => Stage(stageId) + "_StageData";
        public static string TutorialData(int stageId) => Stage(stageId) + "_TutorialData";

        private static string Stage(int stageId) => "StageID" + Number(stageId);
        /// <summary>
        /// The enum member's name becomes part of the key, so renaming a member changes the key.
        /// </summary>
        private static string Floor(Enum facilityType, int floorId) => "_" + facilityType + "_FloorID" + Number(floorId);
        /// <summary>
        /// Invariant culture keeps a negative id's sign the same under every device language.
        /// </summary>
        private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The widths are minimums: type 12345 keeps all five digits.
    /// </summary>
    public static class Voice
    {
        /// <summary>"voice_" + the type in four digits + "_" + the number in two digits: (12, 3) gives voice_0012_03.</summary>
        public static string ToName(int voiceType, int voiceNumber)
            => string.Format(CultureInfo.InvariantCulture, "voice_{0:D04}_{1:D02}", voiceType, voiceNumber);
    }

    /// <summary>The currency value's text with its letter suffix (1.23K, 45.6aa).</summary>
    public static string MoneyString(ZelCurrency value) => value.ToCurrencyStr();
}
