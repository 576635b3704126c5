using System.Numerics;
using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using Zelkit.Scripts.Log.EventLog;

/// <summary>
/// Owns every shooter by level and is the only place shooters are created. Restores the saved
/// shooters when the game starts and seats new ones.
/// </summary>
public sealed class Player : Component
{
    public static Player? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    public Mob _baseObject = null!;
    [NonSerialized] private Dictionary<int, List<Mob>> _mobDict = new();
    [NonSerialized] private bool _isInMerageAnim = false;
    public SceneObject? _effMerge;
    public Transform? _mergeAxis;
    public List<Transform> _mergePoints = new();
    public SceneObject? _smokeEff;
    [NonSerialized] private bool _isTouch;
    [NonSerialized] private bool _isDrag;
    public float _dragMargine = 40f;
    [NonSerialized] private bool _showMergeReward;
    [NonSerialized] private float _mergeTime;
    [NonSerialized] private int _mergeLevel;
    // The merge's working record, kept from one merge to the next (one merge runs at a time), so a
    // merge allocates nothing once the first has made it.
    [NonSerialized] private MergeAnimState? _mergeAnimState;

    /// <summary>Raised once per merge when the merged shooter is the first of its level (and rewards are shown).</summary>
    public event Action<int>? UnlockedRank;
    /// <summary>Raised when a merge has finished and the merged shooter plays again.</summary>
    public event Action? MergeFinished;

    public bool IsInMerge => _isInMerageAnim;
    public IReadOnlyList<Mob> MobsOfLevel(int level) => _mobDict[level];

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        _mobDict = new Dictionary<int, List<Mob>>();
        for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++) _mobDict[level] = new List<Mob>();
    }

    protected override void Start() => RestoreSavedShooters();

    /// <summary>Seats the saved shooters, highest level first so they take the first seats. Nothing is saved.</summary>
    private void RestoreSavedShooters()
    {
        var stage = GameSceneManager.Inst.CurrentStageObject;
        for (int level = GameParams.MoneyParam.LevelMax; level >= 1; level--)
        {
            int count = User.Data.MoneyDict.TryGetValue(level, out var n) ? n : 0;
            for (int i = 0; i < count; i++)
            {
                var mob = SceneObject.Instantiate(_baseObject);
                _mobDict[level].Add(mob);
                stage.GenerateObj(mob, level);
            }
        }
        Transform.Rotation = Quaternion.Identity;
        // The title was drawn when the scene was composed, before these seats were taken.
        GameSceneManager.Inst.OnCoinsChanged();
    }

    protected override void Update()
    {
        var touches = Vorlane.Vorkit.Utils.MultiTouchController.Inst;
        var info = touches?.GetTouchInfo(0);
        if (info == null)
        {
            // The boost starts when the finger lifts, and only for a touch that never dragged.
            if (_isTouch && !_isDrag) GameSceneManager.Inst.CurrentStageObject.StartBoost(false);
            _isTouch = false;
            _isDrag = false;
            return;
        }
        _isTouch = true;
        if (!_isDrag)
        {
            if (info.Draging && info.DragVector.LengthSquared() >= _dragMargine * _dragMargine) _isDrag = true;
            else return;
        }
        float dx = info.LastPos.X - info.PrevPos.X;
        GameSceneManager.Inst.CameraManager?.CameraRot(dx * Time.DeltaTime * GameSceneManager.Inst.GameSettings.CameraSpeed);
    }

    public int TotalMobs
    {
        get
        {
            int n = 0;
            foreach (var list in _mobDict.Values) n += list.Count;
            return n;
        }
    }

    public bool CanGenerate()
    {
        if (_isInMerageAnim) return false;
        int seats = 0;
        var stage = GameSceneManager.Inst.CurrentStageObject;
        foreach (var c in stage.ConveyorList)
            if (c.IsOpen) seats += c.MobPos.Count;
        return TotalMobs < seats;
    }

    public void GenerateObject(bool playAnimation, int level)
    {
        if (!CanGenerate()) return;
        var mob = SceneObject.Instantiate(_baseObject);
        _mobDict[level].Add(mob);
        User.Data.MoneyDict[level] = (User.Data.MoneyDict.TryGetValue(level, out var n) ? n : 0) + 1;
        User.Data.StaticSave("");
        GameSceneManager.Inst.CurrentStageObject.GenerateObj(mob, level);
        if (playAnimation)
        {
            mob.Transform.LocalScale = new Vector3(0.5f);
            mob.Transform.ScaleTo(1f, 0.7f).SetEase(Ease.OutElastic);
            var seat = mob.Transform.Parent;
            if (_smokeEff != null && seat != null) SceneObject.Instantiate(_smokeEff, seat);
        }
    }

    /// <summary>Creates a shooter for the spawn panel: counted and saved, seated on the asked platform when it has room.</summary>
    public void GenerateObject(int level, int conveyor)
    {
        var stage = GameSceneManager.Inst.CurrentStageObject;
        if (conveyor < 0 || conveyor >= stage.ConveyorList.Count) throw new ArgumentOutOfRangeException(nameof(conveyor));
        var platform = stage.ConveyorList[conveyor];
        if (!CanGenerate() || platform.MobList.Count >= platform.MobPos.Count) return;
        var mob = SceneObject.Instantiate(_baseObject);
        _mobDict[level].Add(mob);
        User.Data.MoneyDict[level] = (User.Data.MoneyDict.TryGetValue(level, out var n) ? n : 0) + 1;
        User.Data.StaticSave("");
        // Seated on the asked platform right away; a restart seats it like any saved shooter.
        var seat = platform.FirstFreeSeat();
        platform.MobList.Add(mob);
        mob.Init(level, platform);
        mob.ChangeMaterial(level);
        if (seat != null)
        {
            mob.Transform.SetParent(seat, worldPositionStays: false);
            mob.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
    }

    /// <summary>An uninitialised, unregistered copy of the shooter template (the special-money reward).</summary>
    public void GenerateSpecialObject() => SceneObject.Instantiate(_baseObject);

    public bool CanMerge()
    {
        if (_mobDict.Count == 0 || _isInMerageAnim) return false;
        for (int level = GameParams.MoneyParam.LevelMax - 1; level >= 1; level--)
            if (_mobDict[level].Count > GameParams.MoneyParam.MergeNum - 1) return true;
        return false;
    }

    /// <summary>Merges the lowest level holding three shooters; call only while <see cref="CanMerge"/>.</summary>
    public void MergeObject()
    {
        _isInMerageAnim = true;
        for (int level = 1; level < GameParams.MoneyParam.LevelMax; level++)
        {
            if (_mobDict[level].Count >= GameParams.MoneyParam.MergeNum)
            {
                MergeAnim(level).Forget();
                return;
            }
        }
        _isInMerageAnim = false;
    }

    /// <summary>
    /// The merge of three shooters of <paramref name="level"/>: saved at once, then the animation — they fly
    /// into the rig, spin, become one shooter of the next level, which flies to a free seat and plays again.
    /// Only the animation can be lost: a reload during it (the restart line) ends it with the court, and the
    /// new court seats the merged shooter from the save. However it ends, nothing of it stays behind (see
    /// <see cref="EndMergeAnim"/>); <see cref="MergeFinished"/> is raised only for a merge that played to its end.
    /// </summary>
    public async GameTask MergeAnim(int level)
    {
        int next = level + 1;
        User.Data.MoneyDict[next] = (User.Data.MoneyDict.TryGetValue(next, out var up) ? up : 0) + 1;
        User.Data.MoneyDict[level] = (User.Data.MoneyDict.TryGetValue(level, out var down) ? down : 0) - GameParams.MoneyParam.MergeNum;
        User.Data.StaticSave("");

        var anim = TakeMergeAnimState();
        _isInMerageAnim = true;
        try
        {
            // The shooters are not owners of this animation (the manager is): any of them may be gone by
            // the time a step resumes, so every touch of them checks first.
            for (int i = 0; i < anim.Mobs.Length; i++)
            {
                var mob = _mobDict[level][i];
                anim.Mobs[i] = mob;
                anim.MobCount = i + 1;
                var point = _mergePoints[i];
                mob.StartMerge();
                var holder = point.ChildCount > 0 ? point.GetChild(0) : point;
                mob.Transform.SetParent(holder, worldPositionStays: true);
                SetLayer(mob.SceneObject, GameParams.Layer.Merge);
                anim.Add(mob.Transform.LocalMoveTo(Vector3.Zero, 1f));
                anim.Add(mob.Transform.LocalRotateQuaternionTo(Quaternion.Identity, 1f));
            }

            for (int i = 0; i < _mergePoints.Count; i++)
            {
                var point = _mergePoints[i];
                anim.PointSequences[i] = Tweens.Sequence()
                    .Append(point.LocalMoveTo(Vector3.Zero, 2f).SetEase(Ease.InBack))
                    .Join(point.ScaleTo(0.01f, 2f).SetEase(Ease.InCirc))
                    .Append(point.ScaleTo(1f, 1f).SetEase(Ease.OutElastic));
            }

            // The spin speeds up every frame (factor grows by 0.4 a frame) until two seconds have passed.
            float spin = 1f, clock = 0f;
            while (clock < 2f)
            {
                if (_mergeAxis != null)
                {
                    var e = _mergeAxis.LocalEulerAngles;
                    e.Y += Time.DeltaTime * spin * spin;
                    _mergeAxis.LocalEulerAngles = e;
                }
                spin += 0.4f;
                clock += Time.DeltaTime;
                await Steps.NextFrame(this);
            }
            if (_mergeAxis != null) _mergeAxis.LocalEulerAngles = new Vector3(0, 90, 0);

            var merged = anim.Mobs[0];
            for (int i = 0; i < anim.Mobs.Length; i++) _mobDict[level].Remove(anim.Mobs[i]);
            for (int i = 1; i < anim.Mobs.Length; i++)
                if (anim.Mobs[i].Exists()) SceneObject.Destroy(anim.Mobs[i].SceneObject);
            bool mergedLives = merged.Exists();
            if (mergedLives) _mobDict[next].Add(merged);

            for (int l = GameParams.MoneyParam.LevelMax; l >= next; l--)
            {
                if (l > next)
                {
                    if (_mobDict[l].Count > 0) break;
                    continue;
                }
                var ad = GameSceneManager.Inst.AdModeSettings;
                _showMergeReward = (!ad.ON || ad.ShowReward) && _mobDict[next].Count == 1;
                if (_showMergeReward)
                {
                    GameSceneManager.Inst.EventLogger?.SendLog(SendDay.Always, new LogUnlockRank(next));
                    UnlockedRank?.Invoke(next);
                }
                _mergeTime = Time.TimeSinceStart;
                _mergeLevel = next;
            }

            // The review request runs on its own; the merge does not wait for it.
            Zelkit.Utils.AppReview.RequestAsync(this).Forget();

            if (_mergePoints.Count > 0) _mergePoints[0].LocalEulerAngles = new Vector3(0, 90, 0);
            if (mergedLives) merged.ChangeMaterial(next);
            _effMerge?.SetActive(true);

            await Steps.DelayMs(this, 1000);

            var platform = GameSceneManager.Inst.CurrentStageObject.GetVacantConveyor();
            var seat = platform?.FirstFreeSeat();
            if (merged.Exists())
            {
                SetLayer(merged.SceneObject, GameParams.Layer.Money);
                if (seat != null)
                {
                    merged.Transform.SetParent(seat, worldPositionStays: true);
                    anim.Add(merged.Transform.LocalMoveTo(Vector3.Zero, 1f));
                    anim.Add(merged.Transform.LocalRotateQuaternionTo(Quaternion.Identity, 0.3f));
                }
            }

            await Steps.DelayMs(this, 1000);

            if (platform != null && merged.Exists())
            {
                merged.Init(next, platform);
                platform.MobList.Add(merged);
                anim.Seated = true;
            }
        }
        finally
        {
            EndMergeAnim(anim);
        }
        MergeFinished?.Invoke();
        GameSceneManager.Inst.OnCoinsChanged();
    }

    /// <summary>The kept merge record, made ready for a merge; a new one when the rig changed or the kept one is still in use.</summary>
    private MergeAnimState TakeMergeAnimState()
    {
        var anim = _mergeAnimState;
        if (anim == null || anim.InUse || anim.PointSequences.Length != _mergePoints.Count)
        {
            anim = new MergeAnimState(_mergePoints.Count);
            if (_mergeAnimState is not { InUse: true }) _mergeAnimState = anim;
        }
        anim.Begin(_mergePoints);
        return anim;
    }

    /// <summary>What a running merge animation has touched, so its end can undo it whatever step it reached.</summary>
    private sealed class MergeAnimState
    {
        public readonly Mob[] Mobs = new Mob[GameParams.MoneyParam.MergeNum];
        public int MobCount;
        /// <summary>Every flight and scale of the merge: the shooters' moves into the rig and to the seat, the points' sequences.</summary>
        public readonly Tween[] Flights = new Tween[2 * GameParams.MoneyParam.MergeNum + 2];
        public int FlightCount;
        public readonly Sequence[] PointSequences;
        public readonly Vector3[] PointPos;
        public readonly Quaternion[] PointRot;
        /// <summary>The merged shooter is back in a platform's list and plays again.</summary>
        public bool Seated;
        /// <summary>Between <see cref="Begin"/> and <see cref="End"/>: a merge runs with this record.</summary>
        public bool InUse;

        public MergeAnimState(int points)
        {
            PointSequences = new Sequence[points];
            PointPos = new Vector3[points];
            PointRot = new Quaternion[points];
        }

        /// <summary>Starts a merge: nothing touched yet, and the rig's points as they are now.</summary>
        public void Begin(List<Transform> points)
        {
            InUse = true;
            MobCount = 0;
            FlightCount = 0;
            Seated = false;
            for (int i = 0; i < points.Count; i++)
            {
                PointPos[i] = points[i].LocalPosition;
                PointRot[i] = points[i].LocalRotation;
            }
        }

        public void Add(Tween tween) => Flights[FlightCount++] = tween;

        /// <summary>Lets go of the shooters and tweens of the merge that ended, so the kept record holds none of them.</summary>
        public void End()
        {
            Array.Clear(Mobs);
            Array.Clear(Flights);
            Array.Clear(PointSequences);
            MobCount = 0;
            FlightCount = 0;
            InUse = false;
        }
    }

    /// <summary>
    /// The end of every merge animation, however it ended (played out, the court unloaded under it, a
    /// failure): merging is over, the rig and its effect are at rest, no merge tween runs on, and a merging
    /// shooter that still exists but never got back into play is no longer flagged as merging.
    /// </summary>
    private void EndMergeAnim(MergeAnimState anim)
    {
        _isInMerageAnim = false;
        // Completed rather than dropped: a shooter a frame short of its seat lands in it.
        for (int i = 0; i < anim.FlightCount; i++) anim.Flights[i].Kill(complete: true);
        for (int i = 0; i < anim.PointSequences.Length; i++) anim.PointSequences[i].Kill(complete: true);
        if (_effMerge.Exists()) _effMerge!.SetActive(false);
        for (int i = 0; i < _mergePoints.Count; i++)
        {
            var point = _mergePoints[i];
            if (!point.Exists()) continue;
            point.LocalPosition = anim.PointPos[i];
            point.LocalRotation = anim.PointRot[i];
            point.LocalScale = Vector3.One;
        }
        for (int i = 0; i < anim.MobCount; i++)
        {
            var mob = anim.Mobs[i];
            if (!mob.Exists() || (i == 0 && anim.Seated)) continue;
            mob.IsInMergeAnim = false;
            SetLayer(mob.SceneObject, GameParams.Layer.Money);
        }
        anim.End();
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (int i = 0; i < obj.Transform.ChildCount; i++) SetLayer(obj.Transform.GetChild(i).SceneObject, layer);
    }

    public int GetTopObjLevel()
    {
        for (int level = GameParams.MoneyParam.LevelMax; level >= 1; level--)
            if (_mobDict[level].Count > 0) return level;
        return 0;
    }

    public float GetSumPrice() => 0f;
}
