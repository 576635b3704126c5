using System.Globalization;

/// <summary>
/// The player's progress. Every field is class-level: there is one record for the whole process,
/// read and written directly by every subsystem, each writer saving right after its change.
/// </summary>
public static partial class User
{
    public static bool LoginRewardRequired = true;
    public static string ListKeySuffix = "_key";
    public static char ListKeyseparator = ',';
    public static string ListValueSuffixSeparator = "_";
    public static bool isDataLoaded = false;

    /// <summary>The player record, stored field by field in declaration order.</summary>
    public sealed partial class Data : DataUtil<Data>
    {
        /// <summary>
        /// The player's coins. A double: long play reaches billions, where a float's step (256 at 4e9)
        /// swallows a ball's gain whole; a double counts every coin exactly up to 2^53.
        /// </summary>
        public static double Coin = 0d;
        public static float GachaCoin = 0f;
        public static int StageID = 1;
        public static int BonusProgress = 0;
        public static float HighScore = 0f;
        public static bool IsSoundActive = true;
        public static bool IsVibrationActive = true;
        public static Dictionary<int, int> MoneyDict = NewMoneyDict();
        public static List<float> Lv = NewLevels();
        public static int SaveStageID = -1;
        public static int StartPowerLv = 1;
        public static int StartStaminaLv = 1;
        public static int StartCoinLv = 1;
        public static string LastQuitDateTime = DateTime.MinValue.ToString(CultureInfo.CurrentCulture);
        /// <summary>The first-login bonus was paid: it is offered once per install, never again.</summary>
        public static bool IsFirstLoginBonusTaken = false;
        /// <summary>How far the first-run guide has come (<see cref="global::TutorialStep"/>); it only ever moves on.</summary>
        public static int TutorialStep = 0;
        /// <summary>The skin worn from each shop tab, by tab (<see cref="CourtSkins"/>); a tab without an entry wears its free first skin.</summary>
        public static List<int> EquippedSkins = new();

        /// <summary>Shooter counts per level 1–6, every level present, inserted in level order.</summary>
        internal static Dictionary<int, int> NewMoneyDict() => new() { { 1, 1 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 } };
        internal static List<float> NewLevels() => new() { 1f, 1f, 1f, 1f, 1f };

        public static int MobNumLv { get => (int)Lv[(int)GameParams.EnhanceID.NUM]; set => Lv[(int)GameParams.EnhanceID.NUM] = value; }
        public static int AddCourtLv { get => (int)Lv[(int)GameParams.EnhanceID.ADDCOURT]; set => Lv[(int)GameParams.EnhanceID.ADDCOURT] = value; }
        public static int IncomeLv { get => (int)Lv[(int)GameParams.EnhanceID.INCOME]; set => Lv[(int)GameParams.EnhanceID.INCOME] = value; }
        public static int MergeLv { get => (int)Lv[(int)GameParams.EnhanceID.MERGE]; set => Lv[(int)GameParams.EnhanceID.MERGE] = value; }
        public static int MapLv { get => (int)Lv[(int)GameParams.EnhanceID.NEXT]; set => Lv[(int)GameParams.EnhanceID.NEXT] = value; }

        /// <summary>Wipes coins, shooters and levels; everything else (stage, settings) stays. Does not save.</summary>
        public static void ResetData()
        {
            Coin = 0d;
            MoneyDict = NewMoneyDict();
            Lv = NewLevels();
        }

        /// <summary>Back to the values of a fresh install (a new process or a test starting over).</summary>
        internal static void ResetToInitialValues()
        {
            Coin = 0d; GachaCoin = 0f; StageID = 1; BonusProgress = 0; HighScore = 0f;
            IsSoundActive = true; IsVibrationActive = true;
            MoneyDict = NewMoneyDict(); Lv = NewLevels();
            SaveStageID = -1; StartPowerLv = 1; StartStaminaLv = 1; StartCoinLv = 1;
            LastQuitDateTime = DateTime.MinValue.ToString(CultureInfo.CurrentCulture);
            IsFirstLoginBonusTaken = false;
            TutorialStep = 0;
            EquippedSkins = new();
        }
    }

    /// <summary>Unlocked shop items as two parallel lists (tab, index within the tab from 0).</summary>
    public sealed class ShopUnlockData : DataUtil<ShopUnlockData>
    {
        public static List<float> Type = new();
        public static List<float> Id = new();

        public static void Unlock(int type, int id)
        {
            Type.Add(type);
            Id.Add(id);
            StaticSave("");
        }

        /// <summary>Adds an unlocked item without saving: the shop's purchase saves it with the coins it cost, in one transaction.</summary>
        public static void Record(int type, int id)
        {
            Type.Add(type);
            Id.Add(id);
        }

        public static bool IsUnlock(int type, int id)
        {
            int n = Math.Min(Type.Count, Id.Count);
            for (int i = 0; i < n; i++)
                if (Type[i] == (float)type && Id[i] == (float)id) return true;
            return false;
        }

        /// <summary>
        /// Whether the shop has an item the player can afford and has not unlocked: the first shop row (in
        /// table order) priced at most <see cref="Data.Coin"/> whose item is not in the list. Shop ids
        /// count from 1, the list's from 0.
        /// </summary>
        public static bool HasUnlockItem()
        {
            foreach (var row in MasterShopData.AllData)
                if (row.value <= Data.Coin && !IsUnlock(row.type, row.id - 1)) return true;
            return false;
        }

        internal static void ResetToInitialValues() { Type = new(); Id = new(); }
    }

    /// <summary>Carried with the record; the game never reads, writes or stores it.</summary>
    public sealed class Skin : DataUtil<Skin>
    {
        public static bool Fireball = true;
        public static bool SonicBoom = false;
        public static bool Buckshot = false;
        public static bool UnrulyBall = false;
        public static bool Burst = false;
        public static bool Double = false;
        public static int DefeatEnemy = 0;
        public static int WinCount = 0;
    }

    /// <summary>Per-run flags; not persisted and not used.</summary>
    public static class Session
    {
        public static bool isTitleFadeout = false;
        public static float ElapsedTimeFromEndTutorial = 0f;
        public static bool isSentFirstPlayLog = false;
    }

    /// <summary>Notification times; not persisted and not used.</summary>
    public static class PushNotificationTime
    {
        public static long BonfireGoingOut = 0;
        public static long Shivering = 0;
        public static long NewArrival = 0;
        public static long CraftComplete = 0;
    }
}
