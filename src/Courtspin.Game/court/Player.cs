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

    /// <summary>Raised once per merge when the merged shooter is the first of its level (and rewards are shown).</summary>
    public event Action<int>? UnlockedRank;
    /// <summary>Raised when a merge has finished and the merged shooter plays again.</summary>
    public event Action? MergeFinished;

    public bool IsInMerge => _isInMerageAnim;
    public IReadOnlyList<Mob> MobsOfLevel(int level) => _mobDict[level];

    protected override void Awake()
    {
        Inst = this;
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
        UITemplate.Parts.Scripts.Gaming.UIGaming.Inst?.OutputIncomePerSeconds();
        Transform.Rotation = Quaternion.Identity;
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

    /// <summary>
    /// The special-money reward: a shooter one rank above the best on the court (the top rank at
    /// most, rank 1 on an empty court), counted, saved and seated like any new shooter.
    /// </summary>
    public void GenerateSpecialObject() => GenerateObject(true, Math.Min(GetTopObjLevel() + 1, GameParams.MoneyParam.LevelMax));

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

    public async GameTask MergeAnim(int level)
    {
        int next = level + 1;
        User.Data.MoneyDict[next] = (User.Data.MoneyDict.TryGetValue(next, out var up) ? up : 0) + 1;
        User.Data.MoneyDict[level] = (User.Data.MoneyDict.TryGetValue(level, out var down) ? down : 0) - GameParams.MoneyParam.MergeNum;
        User.Data.StaticSave("");

        var mobs = new Mob[GameParams.MoneyParam.MergeNum];
        var savedPos = new Vector3[_mergePoints.Count];
        var savedRot = new Quaternion[_mergePoints.Count];
        for (int i = 0; i < mobs.Length; i++)
        {
            var mob = _mobDict[level][i];
            mobs[i] = mob;
            var point = _mergePoints[i];
            savedPos[i] = point.LocalPosition;
            savedRot[i] = point.LocalRotation;
            mob.StartMerge();
            var holder = point.ChildCount > 0 ? point.GetChild(0) : point;
            mob.Transform.SetParent(holder, worldPositionStays: true);
            SetLayer(mob.SceneObject, GameParams.Layer.Merge);
            _ = mob.Transform.LocalMoveTo(Vector3.Zero, 1f);
            _ = mob.Transform.LocalRotateQuaternionTo(Quaternion.Identity, 1f);
        }

        foreach (var point in _mergePoints)
        {
            _ = Tweens.Sequence()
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

        var merged = mobs[0];
        for (int i = 0; i < mobs.Length; i++) _mobDict[level].Remove(mobs[i]);
        for (int i = 1; i < mobs.Length; i++) SceneObject.Destroy(mobs[i].SceneObject);
        _mobDict[next].Add(merged);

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
        StartRoutine(Zelkit.Utils.AppReview.RequestProcess());

        if (_mergePoints.Count > 0) _mergePoints[0].LocalEulerAngles = new Vector3(0, 90, 0);
        merged.ChangeMaterial(next);
        _effMerge?.SetActive(true);

        await Steps.DelayMs(this, 1000);

        var platform = GameSceneManager.Inst.CurrentStageObject.GetVacantConveyor();
        SetLayer(merged.SceneObject, GameParams.Layer.Money);
        var seat = platform?.FirstFreeSeat();
        if (seat != null)
        {
            merged.Transform.SetParent(seat, worldPositionStays: true);
            _ = merged.Transform.LocalMoveTo(Vector3.Zero, 1f);
            _ = merged.Transform.LocalRotateQuaternionTo(Quaternion.Identity, 0.3f);
        }

        await Steps.DelayMs(this, 1000);

        _effMerge?.SetActive(false);
        if (platform != null)
        {
            merged.Init(next, platform);
            platform.MobList.Add(merged);
        }
        _isInMerageAnim = false;
        MergeFinished?.Invoke();
        GameSceneManager.Inst.OnCoinsChanged();

        for (int i = 0; i < _mergePoints.Count; i++)
        {
            _mergePoints[i].LocalPosition = savedPos[i];
            _mergePoints[i].LocalRotation = savedRot[i];
        }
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
