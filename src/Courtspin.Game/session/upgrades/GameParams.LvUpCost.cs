public static partial class GameParams
{
    public const float RESTART_COST = 8_000_000f;
    /// <summary>The income line stops here: it can be raised while its level is below this.</summary>
    public const int INCOME_LV_MAX = 50;

    /// <summary>Coins for raising line <paramref name="id"/> from <paramref name="level"/>.</summary>
    public static float LvUpCost(int id, int level)
    {
        int l = level;
        switch (id)
        {
            case 0: return 9 * l - 6;
            case 1: return 24_000 * l - 18_000;
            case 2: return MasterData.IncomeCost(l);
            case 3: return 68 * l;
            case 4: return 8_000_000;
            default: return 9_999;
        }
    }
}
