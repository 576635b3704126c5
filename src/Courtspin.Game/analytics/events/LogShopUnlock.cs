using Courtspin.Analytics;
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>
/// A skin was bought in the shop: its tab ("item_type"), its id counted from 1 ("item_id"), whether
/// it was unlocked, and the coin totals before and after, whole.
/// </summary>
public sealed class LogShopUnlock : LogEventBase
{
    private readonly int _type;
    private readonly int _id;
    private readonly bool _unlocked;
    private readonly long _prevCoin;
    private readonly long _afterCoin;

    /// <param name="id">The skin's index in its tab, counted from 0 (it is reported from 1, as the shop table counts).</param>
    public LogShopUnlock(int type, int id, bool unlocked, double prevCoin, double afterCoin)
    {
        _type = type;
        _id = id;
        _unlocked = unlocked;
        _prevCoin = Whole(prevCoin);
        _afterCoin = Whole(afterCoin);
    }

    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;
    public override string GenerateEventName() => "1100_ShopUnlock";

    public override AnalyticsParameter[]? GetParameters() => new[]
    {
        new AnalyticsParameter("item_type", _type),
        new AnalyticsParameter("item_id", _id + 1L),
        new AnalyticsParameter("is_unlocked", _unlocked ? 1L : 0L),
        new AnalyticsParameter("prevCoin", _prevCoin),
        new AnalyticsParameter("afterCoin", _afterCoin),
    };

    // Coins are a double; the event carries whole coins, held to the 64-bit range.
    private static long Whole(double coins) => !double.IsFinite(coins) ? 0 : coins >= long.MaxValue ? long.MaxValue : coins <= long.MinValue ? long.MinValue : (long)Math.Floor(coins);
}
