using System.Globalization;
using Courtspin.Analytics;
using Zelkit.Scripts.Log.EventLog;

// The event catalogue. Names are what the analytics team reads: every digit and underscore counts.
// Numbers are formatted with the invariant culture, so a negative number keeps its minus sign in
// front of the padded digits ("-0005").

namespace Assets.MainGame.LogEvents
{
    /// <summary>Common shape of the catalogue's events: a one-time, day-prefixed event without parameters unless overridden.</summary>
    public abstract class LogEventBase : ILogEvent, IDisposable
    {
        public virtual EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Once;
        public virtual bool UseDayPrefix => true;
        /// <summary>The send day the event is meant for; senders pass the day explicitly, the logger never reads this.</summary>
        public virtual SendDay SendTiming => SendDay.Day0;
        public virtual bool CanSend() => true;
        public abstract string GenerateEventName();
        public virtual AnalyticsParameter[]? GetParameters() => null;
        public void Dispose() { }

        protected static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

        /// <summary>Levels that the upgrade-line events report.</summary>
        protected static bool IsReportedLevel(int level) => level is 2 or 5 or 10 or 20 or 30 or 50;
    }

    /// <summary>The session manager was initialised (splash over).</summary>
    public sealed class Log010Splash : LogEventBase
    {
        public override string GenerateEventName() => "0010_Spla";
    }

    /// <summary>Loading progress of the main scene, 0 to 100 percent.</summary>
    public sealed class Log020GameLoading : LogEventBase
    {
        private readonly int _percent;
        public Log020GameLoading(int percent) { _percent = percent; }

        public override string GenerateEventName()
        {
            if (_percent < 0 || _percent > 100) throw new ArgumentOutOfRangeException("percent", _percent, "loading percent must be 0 to 100");
            return F("0020_GameLoading_{0}", _percent);
        }
    }

    /// <summary>The home (title) screen was shown.</summary>
    public sealed class Log0000HomeDisplay : LogEventBase
    {
        public override string GenerateEventName() => "0030_HomeDisplay";
    }

    /// <summary>The start button was pressed; the id tells which day group sends it (40, 500, 600).</summary>
    public sealed class Log0010FirstTapLv : LogEventBase
    {
        private readonly int _id;
        public Log0010FirstTapLv(int id) { _id = id; }
        public override string GenerateEventName() => F("{0:D4}_1stPlay", _id);
    }

    /// <summary>A boost taken from the pop-up (type 0) or the in-game tab (type 1).</summary>
    public abstract class BoostLogEvent : LogEventBase
    {
        private readonly int _type;
        private readonly int _stage;

        protected BoostLogEvent(int type, int stage) { _type = type; _stage = stage; }

        protected abstract int PopupCode { get; }
        protected abstract int TabCode { get; }
        /// <summary>The boost's word, with its underscores ("_SPEEDUP_").</summary>
        protected abstract string Word { get; }

        public override string GenerateEventName()
        {
            var (code, kind) = _type switch
            {
                0 => (PopupCode, "popup"),
                1 => (TabCode, "tab"),
                _ => throw new ArgumentOutOfRangeException("type", _type, "boost event type must be 0 (pop-up) or 1 (tab)"),
            };
            return F("{0:D4}_St{1:D3}{2}{3}", code, _stage, Word, kind);
        }
    }

    public sealed class Log0050SpeedUp : BoostLogEvent
    {
        public Log0050SpeedUp(int type, int stage) : base(type, stage) { }
        protected override int PopupCode => 50;
        protected override int TabCode => 90;
        protected override string Word => "_SPEEDUP_";
    }

    public sealed class Log0060SpMoney : BoostLogEvent
    {
        public Log0060SpMoney(int type, int stage) : base(type, stage) { }
        protected override int PopupCode => 60;
        protected override int TabCode => 100;
        protected override string Word => "_SPMONEY_";
    }

    public sealed class Log0070Income : BoostLogEvent
    {
        public Log0070Income(int type, int stage) : base(type, stage) { }
        protected override int PopupCode => 70;
        protected override int TabCode => 110;
        protected override string Word => "_2xINCOME_";
    }

    public sealed class Log0080PlusOne : BoostLogEvent
    {
        public Log0080PlusOne(int type, int stage) : base(type, stage) { }
        protected override int PopupCode => 80;
        protected override int TabCode => 120;
        protected override string Word => "_PLUSONE_";
    }

    /// <summary>The n-th tap boost of a stage; only the first 100 are reported.</summary>
    public sealed class Log0130TapCount : LogEventBase
    {
        private readonly int _tap;
        private readonly int _stage;
        public Log0130TapCount(int count, int stage) { _tap = count; _stage = stage; }
        public override bool CanSend() => _tap <= 100;
        public override string GenerateEventName() => F("0130_St{0:D3}_Tap_count_{1:D3}", _stage, _tap);
    }

    /// <summary>The skin (rank) list was opened.</summary>
    public sealed class Log0200RankOpen : LogEventBase
    {
        public override string GenerateEventName() => "0200_RankOpen_tab";
    }

    /// <summary>The add-shooter line reached a reported level.</summary>
    public sealed class LogAddMoney : LogEventBase
    {
        private readonly int _level;
        public LogAddMoney(int level) { _level = level; }
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;
        public override bool CanSend() => IsReportedLevel(_level);
        public override string GenerateEventName() => F("{0:D4}_ADDMONEY_{1:D2}", _level + 700, _level);
    }

    /// <summary>The merge line reached a reported level.</summary>
    public sealed class LogMerge : LogEventBase
    {
        private readonly int _level;
        public LogMerge(int level) { _level = level; }
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;
        public override bool CanSend() => IsReportedLevel(_level);
        public override string GenerateEventName() => F("{0:D4}_MERGE_{1:D2}", _level + 800, _level);
    }

    /// <summary>The income line reached a reported level.</summary>
    public sealed class LogIncome : LogEventBase
    {
        private readonly int _level;
        public LogIncome(int level) { _level = level; }
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;
        public override bool CanSend() => IsReportedLevel(_level);
        public override string GenerateEventName() => F("{0:D4}_INCOME_{1:D2}", _level + 900, _level);
    }

    /// <summary>A merge made the first shooter of a new level (the name says "INCOME", as the analytics team has it).</summary>
    public sealed class LogUnlockRank : LogEventBase
    {
        private readonly int _rank;
        public LogUnlockRank(int rank) { _rank = rank; }
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;
        public override string GenerateEventName() => F("{0:D4}_INCOME_{1:D2}", _rank + 1000, _rank);
    }

    /// <summary>An upgrade line asked for a rewarded video (start) or got its level from one (comp).</summary>
    public sealed class LogEnhance : LogEventBase
    {
        private readonly int _id;
        private readonly bool _start;
        public LogEnhance(int id, bool start) { _id = id; _start = start; }
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;

        public override string GenerateEventName()
        {
            var (line, start, comp) = _id switch
            {
                0 => ("ADDMONEY", 410, 420),
                2 => ("INCOME", 450, 460),
                3 => ("MERGE", 430, 440),
                _ => ("", 0, 0),
            };
            return F("{0:D4}_UnlockRWD_{1}_{2}", _start ? start : comp, _start ? "Start" : "Comp", line);
        }
    }

    /// <summary>The welcome-back bonus: its video requested/ended, or taken without a video.</summary>
    public sealed class LogOffBonus : LogEventBase
    {
        private readonly int _type;
        private readonly bool _ad;
        private readonly bool _start;
        public LogOffBonus(int type, bool ad, bool start) { _type = type; _ad = ad; _start = start; }
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;

        public override string GenerateEventName()
        {
            int code = _type switch
            {
                2 => 610,
                1 => _ad ? 520 : 510,
                _ => _start ? 470 : 480,
            };
            return _ad ? F("{0:D4}_RWD_{1}_Comeback", code, _start ? "Start" : "Comp") : F("{0:D4}_Comeback", code);
        }
    }

    /// <summary>An interstitial was requested.</summary>
    public sealed class LogINTStart : LogEventBase
    {
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;
        public override string GenerateEventName() => "0300_INTStart";
    }

    /// <summary>An interstitial completed.</summary>
    public sealed class LogINTEnd : LogEventBase
    {
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override SendDay SendTiming => SendDay.Always;
        public override string GenerateEventName() => "0310_INTComp";
    }

    /// <summary>A stage was won; waves 1 to 20 are reported.</summary>
    public sealed class LogStageClear : LogEventBase
    {
        private readonly int _wave;
        public LogStageClear(int wave) { _wave = wave; }
        public override bool CanSend() => _wave >= 1 && _wave <= 20;
        public override string GenerateEventName() => F("ProtoTest_StageClear_{0}", _wave);
    }

    /// <summary>
    /// A play-time milestone of the first stage: the index of the seconds in the session-time
    /// list (the list's length when they are not in it), then the seconds themselves.
    /// </summary>
    public sealed class LogSessionTime : LogEventBase
    {
        private readonly float _seconds;
        // Both are the same every time: made once, so a session manager that keeps its events sends them without allocating.
        private string? _name;
        private AnalyticsParameter[]? _parameters;
        public LogSessionTime(float seconds) { _seconds = seconds; }
        public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public override bool UseDayPrefix => false;
        public override SendDay SendTiming => SendDay.Always;

        public override string GenerateEventName() => _name ??= BuildName();

        private string BuildName()
        {
            var list = GameParams.SendLogTimeList;
            int index = list.Count;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == _seconds) { index = i; break; }
            }
            // The shortest text that reads back as the same float: 60, not 60.0.
            return F("053{0}_PlayTime_{1}", index, _seconds.ToString(CultureInfo.InvariantCulture));
        }

        public override AnalyticsParameter[]? GetParameters() => _parameters ??= new[] { new AnalyticsParameter("Seconds", (double)_seconds) };
    }
}

namespace MainGame.LogEvents
{
    using Assets.MainGame.LogEvents;
    using Zelkit.Util.Sessions;

    /// <summary>The reward roulette was shown (a test event): the session number, a level code and the level.</summary>
    public sealed class Log0020DisplayRoulette : LogEventBase
    {
        private readonly SessionCounter _sessionCounter;
        private readonly int _level;

        public Log0020DisplayRoulette(SessionCounter sessionCounter, int level)
        {
            _sessionCounter = sessionCounter ?? throw new ArgumentNullException(nameof(sessionCounter));
            _level = level;
        }

        public override string GenerateEventName()
        {
            string code = _level switch { 1 => "0020_", 2 => "0050_", 3 => "0080_", _ => "" };
            return F("P{0:00}_{1}Lv{2}_displayRoulette_test", _sessionCounter.AllSessionCount, code, _level);
        }
    }
}

namespace Zelkit.Scripts.Log.EventLog.Sample
{
    /// <summary>The demonstration event of the event logger: coins got, with the amount as a parameter.</summary>
    public sealed class LogEventSample : ILogEvent, IDisposable
    {
        private readonly int _coin;
        public LogEventSample(int coin) { _coin = coin; }
        public EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
        public bool UseDayPrefix => true;
        public bool CanSend() => true;
        public string GenerateEventName() => string.Format(CultureInfo.InvariantCulture, "0600_Sample_GetCoin_{0:00}", _coin);
        public AnalyticsParameter[]? GetParameters() => new[] { new AnalyticsParameter("TestValue", (long)_coin) };
        public void Dispose() { }
    }
}
