/// <summary>Constants and shared tables of the game.</summary>
public static partial class GameParams
{
    public const int COIN_GET_DEFAULT = 200;

    public static readonly IReadOnlyList<int> SendLogTimeList = new[] { 30, 60, 90, 300, 600, 900 };

    public enum Phase { Title = 0, START = 1, PLAY = 2, GOAL_READY = 3, GOAL = 4, RESULT = 5 }

    public enum EnhanceID { NUM = 0, ADDCOURT = 1, INCOME = 2, MERGE = 3, NEXT = 4 }

    public enum BoostID { SPEED = 0, SPECIAL_MONEY = 1, INCOME = 2, ADDITIONAL_MONEY = 3 }

    /// <summary>Ad placement per upgrade line; the restart line has none.</summary>
    public static readonly IReadOnlyList<string?> EnhancePlacement = new string?[] { "AddPlayer", "AddArea", "Income", "Merge", null };

    public static readonly IReadOnlyList<string> RewardPlacement = new[] { "Reward_SpeedUp", "Reward_SpecialMoney", "Reward_2TimesBoost", "Reward_1moreMoney" };

    public static class BoostParam
    {
        public const float SpeedBoostTime = 30f;
        public const float MoneyBoostTime = 60f;
        public const float IncomeBoostTime = 30f;
    }

    /// <summary>Tags that colliders carry in their <see cref="ColliderInfo"/>.</summary>
    public static class ObjType
    {
        public const string Player = "Player";
        public const string Ball = "Ball";
        public const string Mob = "Mob";
        public const string ShootPos = "ShootPos";
        public const string Goal = "Goal";
        public const string Field = "Field";
    }

    public static class MoneyParam
    {
        public const int LevelMax = 6;
        public const int MergeNum = 3;
    }

    public static class Layer
    {
        public const int Default = 0;
        public const int Money = 7;
        public const int Merge = 9;
    }

    /// <summary>The shared game state of the running session.</summary>
    public sealed class State
    {
        private static State? _inst;
        public static State Inst => _inst ??= new State(0);

        public int RetryCount;
        public float Score;
        public Phase Phase;
        public bool IsInBonusArea;

        private State(int retryCount) { RetryCount = retryCount; Phase = Phase.Title; }

        public static void Reset(int retryCount) => _inst = new State(retryCount);

        /// <summary>Back to a fresh process: no state until the first read makes one.</summary>
        internal static void ResetProcessState() => _inst = null;
    }
}
