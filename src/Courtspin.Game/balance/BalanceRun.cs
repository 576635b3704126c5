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
        bool cameBack = false;
        foreach (var stretch in options.Pattern.Over(options.Minutes))
        {
            if (!stretch.Playing)
            {
                for (int k = 0; k < stretch.Minutes; k++) onMinute(state.AwayMinute());
                cameBack = state.Last != null;
                continue;
            }
            // A launch after the first is a new process on the phone: nothing but the save is left.
            GameStatics.Reset();
            clock.StartSessionAt(state.Minute);
            state.BeginSession(cameBack);
            cameBack = false;
            var result = Simulation.Run(new SimulateOptions
            {
                Seconds = stretch.Minutes * 60f,
                Seed = options.Seed,
                Strategy = options.Strategy,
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
        private bool _firstMinuteBack;
        // Counts of the sessions already over, and the last readings of the running one.
        private int _purchasesBefore, _videosBefore, _videosNow;
        private double _spentInSession, _coins;
        private StageObject? _stage;
        private double _scored;

        public void BeginSession(bool cameBack)
        {
            _session++;
            _firstMinuteBack = cameBack;
            _spentInSession = 0;
            _coins = Last?.Coins ?? 0;
            _videosNow = 0;
            _stage = null;
            _scored = 0;
        }

        public void EndSession()
        {
            _purchasesBefore = Last?.Purchases ?? _purchasesBefore;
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
            var s = new EconomySample { Run = _options.Run, Seed = _options.Seed, Minute = Minute, Session = _session, Playing = true };
            EconomyProbe.Read(m.Host, s);
            double spent = m.CoinsSpent - _spentInSession;
            _spentInSession = m.CoinsSpent;
            s.CoinsSpent = spent;
            s.CoinsEarned = s.Coins - _coins + spent;
            _coins = s.Coins;

            // Balls scored this minute, counted by the stage; a restart builds a new stage that counts from nothing.
            var stage = GameSceneManager.Inst?.CurrentStageObject;
            double scored = 0;
            if (stage != null)
            {
                if (!ReferenceEquals(stage, _stage)) { _stage = stage; _scored = 0; }
                scored = stage.CoinsScored - _scored;
                _scored = stage.CoinsScored;
            }
            if (_firstMinuteBack) s.AwayCoins = Math.Max(0, s.CoinsEarned - scored);
            _firstMinuteBack = false;

            _videosNow = s.VideosWatched;
            s.VideosWatched += _videosBefore;
            s.Purchases = _purchasesBefore + m.Purchases;
            Last = s;
            return s;
        }
    }
}

/// <summary>Reads the running game into a sample: the save's counts and the court's numbers.</summary>
public static class EconomyProbe
{
    public static void Read(GameHost host, EconomySample into)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(into);
        var report = Simulation.Collect(host);
        into.Coins = report.Coins;
        into.BallsThrown = report.BallsThrown;
        into.BallsScored = report.BallsScored;
        Array.Copy(report.ShootersByLevel, into.ShootersByLevel, into.ShootersByLevel.Length);
        Array.Copy(report.Levels, into.Levels, into.Levels.Length);
        into.Stage = User.Data.StageID;
        into.VideosWatched = Zelkit.Manager.AdsManager.Inst?.Network is LocalAdNetwork network ? network.RewardedCount : 0;

        var manager = GameSceneManager.Inst;
        var stage = manager?.CurrentStageObject;
        into.OpenPlatforms = into.Platforms = into.SeatsTaken = into.Seats = into.SeatsMax = 0;
        into.IncomePerSecond = 0;
        if (manager == null || stage == null) return;
        // Each shooter throws once per turn of its platform, so a ball's gain comes once every
        // 360 / speed seconds.
        double turnsPerSecond = manager.GameSettings.ConveyorSpeed / 360.0;
        int income = User.Data.IncomeLv;
        foreach (var platform in stage.ConveyorList)
        {
            into.Platforms++;
            into.SeatsMax += platform.MobPos.Count;
            if (!platform.IsOpen) continue;
            into.OpenPlatforms++;
            into.Seats += platform.MobPos.Count;
            into.SeatsTaken += platform.MobList.Count;
            foreach (var mob in platform.MobList)
                into.IncomePerSecond += StageObject.Gain(Ball.ValueOf(mob.Level), mob.Level, income) * turnsPerSecond;
        }
    }
}
