/*
 * Runs one court: it turns the platforms, seats shooters, times speed boosts and pays coins for
 * balls leaving the hoop zone. Awake ties the hit box to GoalTriggerExit, and Init then opens the
 * platforms already earned and fills the ball pool; calling Init again would add another 50 balls.
 * StartBoost sets the flags and start time that Update reads to choose the speed and to end the
 * boost. A score changes the coins in User.Data and saves them before the text, burst and sound
 * are played. FlyTextCache supplies the strings for PopFlyText.
 */
using System.Numerics;
using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using Zelkit.Scripts.Log.EventLog;

/// <summary>
/// The court: the hoop with its trigger zone, the turning platforms, the ball pool and the score
/// feedback. Every ball that leaves the hoop zone is scored here.
/// </summary>
public sealed class StageObject : Component
{
    public const int CONVEYER_NUM_MAX = 3;
    private const int INITIAL_BALLS = 50;
    private const float TAP_BOOST_TIME = 1f;
    private const float REWARD_BOOST_TIME = 30f;

    public SkyMaterial? _sky;
    public SceneObject? _shootEff;
    public Transform? _arrowEff;
    [NonSerialized] private Sequence _incomeupSeq;
    /// <summary>
    /// Order matters: the index decides which way a platform turns, which one opens next and which
    /// one fills first.
    /// </summary>
    public List<Conveyor> ConveyorList = new();
    [NonSerialized] private bool _boost;
    [NonSerialized] private float _boostStartTime;
    /// <summary>
    /// True only while _boost is also true; the two are cleared together.
    /// </summary>
    [NonSerialized] private bool _rewardSpBoost;
    [NonSerialized] private int _boostCount;
    public ColliderDelegator _goalHitBox = null!;
    public Transform Goal = null!;
    public List<Ball> BallList = new();
    public Ball _ballTemplate = null!;

    [NonSerialized] private Action<Collider>? _goalExitHandler;
    [NonSerialized] private readonly List<ParticleSystem> _bursts = new();
    [NonSerialized] private Action? _hideArrow;

    /// <summary>Balls thrown and scored since this stage was created (for the headless run's report).</summary>
    [NonSerialized] public int BallsThrown;
    [NonSerialized] public int BallsScored;

    public bool IsInBoost => _boost;
    /// <summary>
    /// Keeps growing after a boost ends, so it means something only while IsInBoost is true.
    /// </summary>
    public float ElaspedBoostTime => Time.TimeSinceStart - _boostStartTime;
    public bool IsRewardBoost => _rewardSpBoost;
    public int BoostCount => _boostCount;

    protected override void Awake()
    {
        _goalExitHandler = GoalTriggerExit;
        _goalHitBox.EventTriggerExit = _goalExitHandler;
    }

    public void Init()
    {
        if (_sky != null) Host.Render.Sky = _sky;
        int open = User.Data.AddCourtLv;
        // Opens the first AddCourtLv platforms, capped by the list: level 2 opens indexes 0 and 1.
        // Nothing is closed here, so a platform already active in the template stays open.
        for (int i = 0; i < open && i < ConveyorList.Count; i++) ConveyorList[i].SceneObject.SetActive(true);
        _boostCount = 0;
        for (int i = 0; i < INITIAL_BALLS; i++) GenerateNewBall();
    }

    protected override void Update()
    {
        var settings = GameSceneManager.Inst.GameSettings;
        float speed = settings.ConveyorSpeed + (_boost ? settings.AddConveyorSpeed : 0f);
        float dt = Time.DeltaTime;
        for (int i = 0; i < ConveyorList.Count; i++)
        {
            var t = ConveyorList[i].Transform;
            // Even indexes turn one way and odd ones the other, so neighbours in the list
            // counter-rotate.
            float sign = (i & 1) == 0 ? 1f : -1f;
            var e = t.EulerAngles;
            e.Y += speed * sign * dt;
            t.EulerAngles = e;
        }

        // The reward flag is tested first because _boost is set during a reward boost too, and
        // would cut it to 1 second. With no boost the limit is -1 and the check below is skipped.
        // A tap boost begun at 10.0 s ends on the first frame at or after 11.0 s.
        float limit = _rewardSpBoost ? REWARD_BOOST_TIME : _boost ? TAP_BOOST_TIME : -1f;
        if (limit > 0 && Time.TimeSinceStart - _boostStartTime >= limit)
        {
            _boost = false;
            _rewardSpBoost = false;
        }
    }

    /// <summary>
    /// The ball joins the pool inactive and at a hundredth of full scale, so whoever throws it has
    /// to activate and enlarge it.
    /// </summary>
    public Ball GenerateNewBall()
    {
        var ball = SceneObject.Instantiate(_ballTemplate);
        BallList.Add(ball);
        ball.SceneObject.SetActive(false);
        ball.Transform.LocalScale = new Vector3(0.01f);
        return ball;
    }

    /// <summary>Seats a shooter on the first platform with a free seat (open or not); nothing happens when all are full.</summary>
    public void GenerateObj(Mob mob, int level)
    {
        for (int i = 0; i < ConveyorList.Count; i++)
        {
            var c = ConveyorList[i];
            if (c.MobList.Count >= c.MobPos.Count) continue;
            c.MobList.Add(mob);
            mob.Init(level, c);
            mob.ChangeMaterial(level);
            // Capacity is judged by MobList, but the place comes from FirstFreeSeat; if that finds
            // none, the mob still counts and keeps its current parent.
            var seat = c.FirstFreeSeat();
            if (seat != null)
            {
                mob.Transform.SetParent(seat, worldPositionStays: false);
                mob.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
            return;
        }
    }

    /// <summary>
    /// Uses the same test and order as GenerateObj, so it returns the platform the next shooter
    /// would join, or null when all are full.
    /// </summary>
    public Conveyor? GetVacantConveyor()
    {
        for (int i = 0; i < ConveyorList.Count; i++)
            if (ConveyorList[i].MobList.Count < ConveyorList[i].MobPos.Count) return ConveyorList[i];
        return null;
    }

    public bool CanAddCourt()
    {
        for (int i = 0; i < ConveyorList.Count; i++)
            if (!ConveyorList[i].IsOpen) return true;
        return false;
    }

    /// <summary>
    /// Activates the first closed platform and does nothing if all are open. AddCourtLv is left
    /// unchanged, and that is the value Init opens platforms from.
    /// </summary>
    public void AddCourt()
    {
        for (int i = 0; i < ConveyorList.Count; i++)
            if (!ConveyorList[i].IsOpen) { ConveyorList[i].SceneObject.SetActive(true); return; }
    }

    public bool CanPutCheckPoint() => User.Data.IncomeLv < GameParams.INCOME_LV_MAX;

    public void AddCheckPoint() => PlayIncomeUpEff();

    public void PlayIncomeUpEff()
    {
        if (_arrowEff == null) return;
        // An earlier run has to be stopped first, or its callback would hide the arrow partway
        // through the new rise.
        _incomeupSeq.Kill();
        _arrowEff.LocalPosition = new Vector3(0, -1, 0);
        _arrowEff.SceneObject.SetActive(true);
        _hideArrow ??= () => { if (_arrowEff.Exists()) _arrowEff.SceneObject.SetActive(false); };
        _incomeupSeq = Tweens.Sequence()
            .Append(_arrowEff.LocalMoveYTo(1f, 0.5f))
            .AppendCallback(_hideArrow);
    }

    public void StartBoost(bool reward)
    {
        // A tap during a boost is ignored, so it can neither extend the boost nor turn a reward
        // boost into a short one. A reward goes through and restarts the clock with the 30-second
        // limit.
        if (_boost && !reward) return;
        _rewardSpBoost = reward;
        _boostStartTime = Time.TimeSinceStart;
        _boost = true;
        GameSceneManager.Vibrate(20, 1519);
        _boostCount++;
        var logger = GameSceneManager.Inst?.EventLogger;
        logger?.SendLog(SendDay.Day0, new Log0130TapCount(_boostCount, User.Data.StageID));
        logger?.SendLog(SendDay.Always, new Log0130TapCount(_boostCount, User.Data.StageID));
    }

    public void StopBoost()
    {
        _boost = false;
        _rewardSpBoost = false;
    }

    /// <summary>Coins a ball of <paramref name="value"/> and <paramref name="level"/> earns at the given income level.</summary>
    public static int Gain(int value, int level, int incomeLv)
        => value + (int)MathF.Pow(3f, level - 1) * (incomeLv - 1) * 2;

    public void GoalTriggerExit(Collider other)
    {
        var info = other.GetComponent<ColliderInfo>();
        if (info == null || info.Type != GameParams.ObjType.Ball) return;
        // A ball still in the air when the restart wiped the record earns nothing.
        if (GameSceneManager.Inst.IsRestarting) return;
        BallsScored++;
        // With value 5, level 3 and income level 4, Gain is 5 + 9 * 3 * 2 = 59; at income level 1
        // the bonus term is 0 and only the value is left.
        int gain = Gain(info.value, info.level, User.Data.IncomeLv);
        int multiplier = GameSceneManager.Inst.IsInIncomeBoost ? 2 : 1;
        User.Data.Coin += gain * multiplier;
        User.Data.StaticSave("");
        // The text starts 1 unit above the hoop and 1.5 higher per further court level, so level 3
        // puts it 4 units up.
        PopFlyText(gain, Goal.Position + MathEx.Up * ((User.Data.AddCourtLv - 1) * 1.5f + 1f));
        PlayShootEffect();
        AudioManager.PlaySE(AudioManager.SE.Coin);
        GameSceneManager.Inst.OnCoinsChanged();
    }

    /// <summary>
    /// The score burst under the hoop. Finished bursts are replayed instead of copying the effect
    /// again, so a busy court creates no objects once enough bursts exist.
    /// </summary>
    private void PlayShootEffect()
    {
        if (_shootEff == null) return;
        for (int i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            // Destroyed bursts stay in the list and are passed over; one still playing is left to
            // finish.
            if (!b.Exists() || !b.IsDone) continue;
            b.Transform.LocalPosition = Vector3.Zero;
            b.Replay();
            return;
        }
        var copy = SceneObject.Instantiate(_shootEff, Goal);
        var ps = copy.GetComponent<ParticleSystem>();
        if (ps != null)
        {
            // The finished effect must survive, or there would be nothing to replay at the next
            // score.
            ps.DestroyWhenDone = false;
            _bursts.Add(ps);
        }
    }

    public void PopFlyText(int value, Vector3 pos)
    {
        var cam = Camera.Main;
        if (cam == null || EffectManager.Inst == null) return;
        var screen = cam.WorldToScreenPoint(pos);
        // Moves the origin from the screen's corner to its centre: on a 1080-wide screen, x = 540
        // becomes 0.
        var canvas = new Vector2(screen.X - Host.Screen.Width / 2, screen.Y - Host.Screen.Height / 2);
        EffectManager.Inst.CreateFlyText(FlyTextCache.Plus(value), canvas, 1f);
    }

    public float GetSpecialMoneyLifeTime() => 0f;
}

/// <summary>"+N" texts for the scoring labels, cached so a steady game does not build a string per ball.</summary>
internal static class FlyTextCache
{
    [ProcessWide("a cache of texts made from numbers alone: the same for every host")]
    private static readonly Dictionary<int, string> _texts = new();

    public static string Plus(int value)
    {
        if (_texts.TryGetValue(value, out var s)) return s;
        s = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Entries are not evicted, so the cap bounds memory; once 4096 texts are held, a new
        // number is built on each call.
        if (_texts.Count < 4096) _texts[value] = s;
        return s;
    }
}
