using System.Collections;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Manager;

/// <summary>
/// The game's sound catalogue over <see cref="SoundManager"/>: which effects exist, their files under
/// "Sound/SE/" and their volume factors. On start it preloads every catalogued effect as permanent
/// data (once per run: a later instance finds them loaded) and then plays effects by entry; effects
/// asked for before all are loaded stay silent. Game effects share the two slots of
/// <see cref="SoundManager.SEType.None"/>, so a third one cuts off the oldest.
/// </summary>
public sealed class AudioManager : ComponentBase
{
    public enum SE
    {
        BGM = 0,
        BtnPush = 1,
        PutObj = 2,
        RakeNormal = 3,
        RakeBold = 4,
        RakeLeveling = 5,
        RakeStamp = 6,
        ResultGauge = 7,
        ResultShamisen = 8,
        Coin = 9,
    }

    /// <summary>No music tracks are catalogued.</summary>
    public enum BGM { }

    public const string SEPath = "Sound/SE/";
    public const string BGMPath = "Sound/BGM/";

    private static AudioManager? _inst;
    public static AudioManager? Inst => SingletonLiveness.IsLive(_inst) ? _inst : null;

    public static bool IsActiveSE = true;
    public static bool IsActiveBGM = true;

    // Preload progress. It belongs to the run (the host) the clips were loaded into: a new host
    // starts with an empty sound manager and must load them again, so the counts go with the host.
    private static float _loadedNumer;
    private static float _loadedDenom;

    public static float loadedNumer => _loadedNumer;
    public static float loadedDenom => _loadedDenom;

    public static readonly IReadOnlyDictionary<SE, string> SENameList = new Dictionary<SE, string>
    {
        [SE.BGM] = "bgm",
        [SE.BtnPush] = "se_button_push",
        [SE.PutObj] = "se_object_put",
        [SE.RakeNormal] = "se_rake_nomal",
        [SE.RakeBold] = "se_rake_bold",
        [SE.RakeLeveling] = "se_rake_narasi",
        [SE.RakeStamp] = "se_rake_stamp",
        [SE.ResultGauge] = "se_result_gage",
        [SE.ResultShamisen] = "se_result_shamisen",
        [SE.Coin] = "audiostock_398503",
    };

    public static readonly IReadOnlyDictionary<BGM, string> BGMNameList = new Dictionary<BGM, string>();

    public static readonly IReadOnlyDictionary<SE, float> SEVolumeList = new Dictionary<SE, float>
    {
        [SE.BtnPush] = 0.8f,
        [SE.RakeNormal] = 0.4f,
        [SE.RakeBold] = 0.4f,
    };

    public static readonly IReadOnlyDictionary<BGM, float> BGMVolumeList = new Dictionary<BGM, float>();

    /// <summary>Effect id of each entry's last play.</summary>
    public static readonly Dictionary<SE, int> SEIndexList = new();

    private static readonly List<SE> _playingUniqueSE = new();

    /// <summary>True once every catalogued clip of this run has been preloaded.</summary>
    public static bool IsInitialized => loadedDenom != 0f && loadedNumer == loadedDenom;

    protected override void Awake()
    {
        if (Inst != null && Inst != this)
        {
            RemoveSelf();
            return;
        }
        _inst = this;
        Host.WhenDisposed(static host => { if (_inst?.BelongsTo(host) == true) _inst = null; });
    }

    protected override void OnDestroy()
    {
        if (_inst == this) _inst = null;
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        while (SoundManager.Inst == null) yield return null;
        if (IsInitialized) yield break;
        Host.WhenDisposed(static _ => ForgetPreload());
        // Count every request before the first starts: a clip already in the tables finishes its
        // preload at once, which must not make the catalogue look complete.
        var effects = Enum.GetValues<SE>();
        _loadedDenom += effects.Length + BGMNameList.Count;
        foreach (SE se in effects) StartRoutine(PreloadSE(SEPath + SENameList[se]));
        foreach (var (_, name) in BGMNameList) StartRoutine(PreloadBGM(BGMPath + name));
    }

    internal static void ResetProcessState()
    {
        _inst = null;
        IsActiveSE = true;
        IsActiveBGM = true;
        ForgetPreload();
    }

    private static void ForgetPreload()
    {
        _loadedNumer = 0f;
        _loadedDenom = 0f;
        SEIndexList.Clear();
        _playingUniqueSE.Clear();
    }

    public static IEnumerator PreloadSE(string filepath)
    {
        try
        {
            yield return SoundManager.Inst!.PreloadSE(filepath, parmanent: true, isLocal: true);
        }
        finally
        {
            CountPreloadEnded();
        }
    }

    public static IEnumerator PreloadBGM(string filepath)
    {
        try
        {
            yield return SoundManager.Inst!.PreloadBGM(filepath, parmanent: true, isLocal: true);
        }
        finally
        {
            CountPreloadEnded();
        }
    }

    // A preload counts as ended however it ended: one stopped half way must not leave the catalogue
    // waiting for good (its clip is then missing and plays silently, like a missing file). A host
    // disposed under a preload ends it before the counts are let go, so it never counts towards the next run.
    private static void CountPreloadEnded() => _loadedNumer += 1f;

    [ProcessWide("a cache of paths made from the catalogue's constant names")]
    private static readonly Dictionary<SE, string> _pathCache = new();

    /// <summary>"Sound/SE/" + the entry's file name (built once per entry: effects play every few frames).</summary>
    public static string CreateSEPath(SE se)
    {
        if (_pathCache.TryGetValue(se, out var path)) return path;
        path = SEPath + SENameList[se];
        _pathCache[se] = path;
        return path;
    }

    private static float VolumeOf(SE se) => SEVolumeList.TryGetValue(se, out var v) ? v : 1f;

    /// <summary>Plays a catalogued effect on the shared effect slots (silent until the catalogue is loaded).</summary>
    public static void PlaySE(SE se)
    {
        if (!IsInitialized) return;
        if (!IsActiveSE || !SENameList.ContainsKey(se)) return;
        var sm = SoundManager.Inst;
        if (sm == null) return;
        int id = sm.PlaySE(CreateSEPath(se), SoundManager.SEType.None, VolumeOf(se), 0f);
        SEIndexList[se] = id;
    }

    public static void StopSE(SE se)
    {
        if (!SEIndexList.TryGetValue(se, out var id)) return;
        SoundManager.Inst?.StopSE(id);
        SEIndexList.Remove(se);
    }

    public static void StopAllSE()
    {
        var sm = SoundManager.Inst;
        if (sm != null)
            foreach (var id in SEIndexList.Values) sm.StopSE(id);
        SEIndexList.Clear();
    }

    public static void PauseBGM() => SoundManager.Inst?.PauseBGM();
    public static void ResumeBGM() => SoundManager.Inst?.UnPauseBGM();
    public static void StopBGM(float stopTime) => SoundManager.Inst?.StopBGM(stopTime);

    /// <summary>Stops every effect slot and every unique effect (<paramref name="stopTime"/> is not used).</summary>
    public static void StopAll(float stopTime)
    {
        var sm = SoundManager.Inst;
        if (sm == null) return;
        sm.StopAllSE();
        foreach (var se in _playingUniqueSE) sm.StopUniqueSE(CreateSEPath(se));
    }

    public static void PlayUniqueSE(SE se, bool isLoop)
    {
        if (!IsInitialized || !IsActiveSE || !SENameList.ContainsKey(se)) return;
        var sm = SoundManager.Inst;
        if (sm == null) return;
        sm.PlayUniqueSE(CreateSEPath(se), VolumeOf(se), isLoop);
        if (!_playingUniqueSE.Contains(se)) _playingUniqueSE.Add(se);
    }

    public static void StopUniqueSE(SE se)
    {
        if (!IsInitialized || !SENameList.ContainsKey(se)) return;
        SoundManager.Inst?.StopUniqueSE(CreateSEPath(se));
    }

    public static void SetVolumeUniqueSE(SE se, float volume)
    {
        if (!IsInitialized || !SENameList.ContainsKey(se)) return;
        SoundManager.Inst?.SetVolumeUniqueSE(CreateSEPath(se), volume * VolumeOf(se));
    }

    public static void PauseAllUniqueSE()
    {
        var sm = SoundManager.Inst;
        if (sm == null) return;
        foreach (var se in _playingUniqueSE) sm.PauseUniqueSE(CreateSEPath(se));
    }
}
