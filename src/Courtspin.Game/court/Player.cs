using System.Numerics;
using Courtspin.Engine;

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
    public SceneObject? _smokeEff;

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
        Transform.Rotation = Quaternion.Identity;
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

    public int GetTopObjLevel()
    {
        for (int level = GameParams.MoneyParam.LevelMax; level >= 1; level--)
            if (_mobDict[level].Count > 0) return level;
        return 0;
    }

    public float GetSumPrice() => 0f;
}
