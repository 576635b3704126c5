using Courtspin.AdNetwork;
using Courtspin.Engine;

namespace Courtspin.Balance;

/// <summary>One run of the economy report: what to play and how the player comes and goes.</summary>
public sealed class BalanceRunOptions
{
    /// <summary>Length of the run on the game's clock, play and time away together.</summary>
    public int Minutes { get; init; } = 60;
    public int Seed { get; init; } = 1;
    /// <summary>The run's number in the report (the <c>run</c> column), from 1.</summary>
    public int Run { get; init; } = 1;
    public string Strategy { get; init; } = "none";
    /// <summary>The player watches the rewarded videos it is offered.</summary>
    public bool WatchAds { get; init; }
    public PlayPattern Pattern { get; init; } = PlayPattern.Always;
    public Tuning Tuning { get; init; } = Tuning.None;
    public string? AssetsRoot { get; init; }
    /// <summary>The save to play on; a fresh one in memory when not given (tests that look at what was saved pass theirs).</summary>
    internal IKeyValueStore? Store { get; init; }
}

/// <summary>
/// Plays one run of the economy report through the same headless game as <c>simulate</c>
/// (<see cref="Simulation.Run"/>), one session per stretch of play, and hands over one
/// <see cref="EconomySample"/> per minute of the game's clock as it goes.
/// <para>
/// Between sessions the game quits as a player's phone quits it (it saves its quit time), the
/// process-wide records go back to what a fresh process has, and the next session launches on the
/// same save with the device clock moved on by the time away; whatever the game pays for time away
/// it pays then, as to a real player. The save lives in memory for the run: a report's runs never
/// touch a data folder, and do not wait for the disk on every scored ball.
/// </para>
/// A run of one stretch of play is exactly <c>simulate --seconds</c> of the same length on a
/// fresh save: its last row holds what that prints. Call on the thread that runs nothing else of
/// the game: the player's record is process-wide, so one process plays one run at a time.
/// </summary>
public static class BalanceRun
{
    public static void Play(BalanceRunOptions options, Action<EconomySample> onMinute)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(onMinute);
        if (options.Minutes <= 0) throw new ArgumentOutOfRangeException(nameof(options), "A run lasts at least a minute.");
        var store = options.Store ?? new MemoryKeyValueStore();
        var clock = new SessionClock();
        var state = new RunState(options);
        foreach (var stretch in options.Pattern.Over(options.Minutes))
        {
            if (!stretch.Playing)
            {
                for (int k = 0; k < stretch.Minutes; k++) onMinute(state.AwayMinute());
                continue;
            }
            // A launch after the first is a new process on the phone: nothing but the save is left.
            GameStatics.Reset();
            clock.StartSessionAt(state.Minute);
            state.BeginSession();
            var result = Simulation.Run(new SimulateOptions
            {
                Seconds = stretch.Minutes * 60f,
                Seed = options.Seed,
                Strategy = options.Strategy,
                WatchAds = options.WatchAds,
                AssetsRoot = options.AssetsRoot,
                Store = store,
                DeviceClock = clock,
                Tuning = options.Tuning,
                EachMinute = m => onMinute(state.PlayedMinute(m)),
            });
            // A session that failed has numbers that are no result; the report stops there, saying why.
            if (result.Stopped || result.Failure != null)
                throw new InvalidOperationException($"session {state.Session} failed: {result.Failure}");
            state.EndSession();
        }
        GameStatics.Reset();
    }

    /// <summary>What carries from minute to minute and from session to session.</summary>
    private sealed class RunState
    {
        private readonly BalanceRunOptions _options;
        public RunState(BalanceRunOptions options) => _options = options;

        public int Minute;
        public EconomySample? Last;
        private int _session;
        public int Session => _session;
        // Counts of the sessions already over, and the last readings of the running one.
        private int _purchasesBefore, _videosBefore, _videosNow, _clearedBefore;
        private double _spentInSession, _coins;
        private long _awayPaid;

        public void BeginSession()
        {
            _session++;
            _spentInSession = 0;
            _coins = Last?.Coins ?? 0;
            _videosNow = 0;
            _awayPaid = 0;
        }

        public void EndSession()
        {
            _purchasesBefore = Last?.Purchases ?? _purchasesBefore;
            _clearedBefore = Last?.StagesCleared ?? _clearedBefore;
            _videosBefore += _videosNow;
            _videosNow = 0;
        }

        public EconomySample AwayMinute()
        {
            Minute++;
            var s = Last?.Clone() ?? FreshSave();
            s.Minute = Minute;
            s.Playing = false;
            s.CoinsEarned = 0;
            s.AwayCoins = 0;
            s.CoinsSpent = 0;
            return s;
        }

        // Away before the first session: a save nobody has played yet.
        private EconomySample FreshSave()
        {
            var s = new EconomySample { Run = _options.Run, Seed = _options.Seed, Stage = 1 };
            Array.Fill(s.Levels, 1);
            return s;
        }

        public EconomySample PlayedMinute(SimulationMinute m)
        {
            Minute++;
            var report = m.Report;
            var s = new EconomySample { Run = _options.Run, Seed = _options.Seed, Minute = Minute, Session = _session, Playing = true };
            EconomyProbe.Read(m.Host, report, s);
            double spent = report.CoinsSpent - _spentInSession;
            _spentInSession = report.CoinsSpent;
            s.CoinsSpent = spent;
            s.CoinsEarned = s.Coins - _coins + spent;
            _coins = s.Coins;

            // What the launch paid for the time away: the offer, times the video's multiple when it was watched.
            if (report.WelcomeBack.Kind == WelcomeBackKind.Offline)
            {
                int multiple = report.WelcomeBackBoosted ? GameSceneManager.Inst?.UIWelcomeBack?.Multiple ?? 1 : 1;
                long due = UIWelcomeBack.Boosted(report.WelcomeBack.Amount, multiple);
                s.AwayCoins = due - _awayPaid;
                _awayPaid = due;
            }

            _videosNow = s.VideosWatched;
            s.VideosWatched += _videosBefore;
            s.Purchases += _purchasesBefore;
            s.StagesCleared += _clearedBefore;
            Last = s;
            return s;
        }
    }
}

/// <summary>Reads the running game into a sample: what the run reports (the save's counts) and the court's seats.</summary>
public static class EconomyProbe
{
    public static void Read(GameHost host, SimulationResult report, EconomySample into)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(into);
        into.Coins = report.Coins;
        into.BallsThrown = report.BallsThrown;
        into.BallsScored = report.BallsScored;
        into.Purchases = report.Purchases;
        into.StagesCleared = report.StagesCleared;
        into.Stage = report.Stage;
        into.IncomePerSecond = report.IncomePerSecond;
        Array.Copy(report.ShootersByLevel, into.ShootersByLevel, into.ShootersByLevel.Length);
        Array.Copy(report.Levels, into.Levels, into.Levels.Length);
        into.VideosWatched = Zelkit.Manager.AdsManager.Inst?.Network is LocalAdNetwork network ? network.RewardedCount : 0;
        // The in-game display counts the boosts it granted on the court it belongs to (a reload starts a new count).
        var display = UITemplate.Parts.Scripts.Gaming.UIGaming.Inst;
        int boosts = 0;
        if (display != null)
            for (int id = 0; id < 4; id++) boosts += display.GrantedCount((GameParams.BoostID)id);
        into.BoostsGranted = boosts;

        var stage = GameSceneManager.Inst?.CurrentStageObject;
        into.OpenPlatforms = into.Platforms = into.SeatsTaken = into.Seats = into.SeatsMax = 0;
        if (stage == null) return;
        foreach (var platform in stage.ConveyorList)
        {
            into.Platforms++;
            into.SeatsMax += platform.MobPos.Count;
            if (!platform.IsOpen) continue;
            into.OpenPlatforms++;
            into.Seats += platform.MobPos.Count;
            into.SeatsTaken += platform.MobList.Count;
        }
    }
}
