using System.Collections;
using System.Collections.Immutable;
using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Zelkit.Manager;

/// <summary>
/// The framework's sound player on the shared scene: one music source and 22 effect slots, clip
/// tables filled by asynchronous preloading from the assets folder, music fades with per-track kept
/// positions and an interval loop, effect slots grouped by type with round-robin reuse and
/// cool-downs, and dedicated sources for long-running ("unique") effects keyed by file path.
/// Volumes come from the app data record: music at <c>SoundBGMVolume</c> / 100, effects at
/// <c>SoundSEVolume</c> / 100 × the effect's own factor.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public enum SEType
    {
        None = 0,
        BombTouch = 1,
        PieceUnion = 2,
        BombExplode = 3,
        Skill = 4,
        Voice1 = 5,
        Voice2 = 6,
        Voice3 = 7,
    }

    public const int SE_MAX = 22;
    public const int INVALID_SE_UNIQUE_ID = -2;
    public const float MUSIC_SCALE_BASE = 1.05946f;
    public const int SE_TYPE_NONE_NUM = 2;
    public const int SE_TYPE_BOMB_TOUCH_NUM = 3;
    public const int SE_TYPE_PIECE_UNION_NUM = 3;
    public const int SE_TYPE_BOMB_EXPLODE_NUM = 5;
    public const int SE_TYPE_SKILL_NUM = 2;
    public const int SE_TYPE_VOICE1_NUM = 1;
    public const int SE_TYPE_VOICE2_NUM = 3;
    public const int SE_TYPE_VOICE3_NUM = 3;

    // Slot ranges [start, end) per type, as the sound tables were laid out: Voice1 shares slot 14
    // with Skill and slots 16 and 19 belong to no type.
    public static readonly ImmutableArray<int> IDX_SE_START = ImmutableArray.Create(0, 2, 5, 8, 13, 14, 17, 20);
    public static readonly ImmutableArray<int> IDX_SE_END = ImmutableArray.Create(2, 5, 8, 13, 15, 16, 19, 22);

    /// <summary>Music volume when there is no app data record yet, in percent.</summary>
    public const int BGM_VOLUME_FALLBACK = ZelAppData.BGM_VOLUME_DEFAULT;
    public const int SE_VOLUME_FALLBACK = ZelAppData.SE_VOLUME_DEFAULT;

    [NonSerialized] private readonly Dictionary<string, AudioClip?> _audioClipList = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, int> _refCountList = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, AudioClip?> _audioClipListParmanent = new(StringComparer.Ordinal);
    [NonSerialized] private AudioSource _bgmSource = null!;
    [NonSerialized] private readonly AudioSource[] _seSource = new AudioSource[SE_MAX];
    [NonSerialized] private readonly float[] _seVolume = new float[SE_MAX];
    [NonSerialized] private readonly int[] _seUniqueIDs = new int[SE_MAX];
    [NonSerialized] private readonly float[] _seCooldown = new float[SE_MAX];
    [NonSerialized] private readonly int[] _currentSE = IDX_SE_START.ToArray();
    [NonSerialized] private int _seUniqueID;
    [NonSerialized] private float _bgmStopTime;
    [NonSerialized] private float _bgmStopTimeMax;
    [NonSerialized] private string _nextBgmName = "";
    [NonSerialized] private bool _playFromKeptTime;
    [NonSerialized] private readonly Dictionary<string, float> _bgmKeepTimeList = new(StringComparer.Ordinal);
    [NonSerialized] private Routine? _bgmLoopPlayRoutine;
    [NonSerialized] private readonly Dictionary<string, AudioSource> _uniqueSEList = new(StringComparer.Ordinal);
    // Two separate reasons to hold the sound: the switch and an ad. Either keeps it paused, so an ad
    // ending with the sound switched off does not bring back what the switch silenced.
    [NonSerialized] private bool _isMuted;
    [NonSerialized] private bool _isSoundPaused;

    /// <summary>The music source (read access for fades and tests).</summary>
    public AudioSource BgmSource => _bgmSource;

    /// <summary>Effect slot <paramref name="index"/> (0..21).</summary>
    public AudioSource GetSESource(int index) => _seSource[index];

    /// <summary>Seconds of cool-down left on a slot.</summary>
    public float GetSECooldown(int index) => _seCooldown[index];

    /// <summary>The next slot an effect of <paramref name="type"/> goes to.</summary>
    public int GetCurrentSlot(SEType type) => _currentSE[(int)type];

    /// <summary>Kept position of a music track, or null when none is kept.</summary>
    public float? GetKeptBGMTime(string clipName) => _bgmKeepTimeList.TryGetValue(clipName, out var t) ? t : null;

    /// <summary>Preload count of a non-permanent clip (0 when unknown).</summary>
    public int GetRefCount(string fileName) => _refCountList.TryGetValue(fileName, out var n) ? n : 0;

    public bool IsPermanent(string fileName) => _audioClipListParmanent.ContainsKey(fileName);

    /// <summary>True while the interval loop started by <see cref="PlayBGMLoopWithInterval"/> runs.</summary>
    public bool IsIntervalLoopRunning => _bgmLoopPlayRoutine is { IsRunning: true };

    // Where the volumes are read from: the host's app data source (the bootstrap's record).
    [NonSerialized] private IAppDataSource? _appData;
    private IAppDataSource AppDataSource => _appData ??= Host.Services.Get<IAppDataSource>();

    /// <summary>Music volume 0..1 from the app data (the default before there is a record).</summary>
    public float BGMVolume => (AppDataSource.AppData?.SoundBGMVolume ?? BGM_VOLUME_FALLBACK) / 100f;

    /// <summary>Effect volume in percent from the app data (the default before there is a record).</summary>
    public float SEVolumePercent => AppDataSource.AppData?.SoundSEVolume ?? SE_VOLUME_FALLBACK;

    protected override void Awake()
    {
        if (!CheckInstance()) return;
        _bgmSource = AddComponent<AudioSource>();
        for (int i = 0; i < SE_MAX; i++)
        {
            _seSource[i] = AddComponent<AudioSource>();
            _seVolume[i] = 1f;
            _seUniqueIDs[i] = INVALID_SE_UNIQUE_ID;
        }
    }

    // ---- clip tables ---------------------------------------------------------------------------

    public AudioClip? GetAudioClip(string fileName)
    {
        if (_audioClipListParmanent.TryGetValue(fileName, out var clip)) return clip;
        return _audioClipList.TryGetValue(fileName, out clip) ? clip : null;
    }

    public void RegisterSoundDataParmanent(string fileName, AudioClip? clip) => _audioClipListParmanent.TryAdd(fileName, clip);

    public void RegisterSoundData(string fileName, AudioClip? clip) => _audioClipList.TryAdd(fileName, clip);

    public IEnumerator PreloadSE(string filename, bool parmanent, bool isLocal)
    {
        yield return PreloadSoundData(filename, parmanent, isLocal ? null : filename);
    }

    public IEnumerator PreloadBGM(string filename, bool parmanent, bool isLocal)
    {
        yield return PreloadSoundData(filename, parmanent, isLocal ? null : filename);
    }

    /// <summary>
    /// Routine: counts a non-permanent preload, then loads the clip from the assets folder unless
    /// either table has it. A missing or unreadable file registers an empty entry (it plays silently).
    /// Separate asset packages are not supported: naming one registers an empty entry at once.
    /// </summary>
    public IEnumerator PreloadSoundData(string fileName, bool parmanent, string? assetBundleName)
    {
        if (!parmanent) _refCountList[fileName] = GetRefCount(fileName) + 1;
        if (_audioClipList.ContainsKey(fileName) || _audioClipListParmanent.ContainsKey(fileName)) yield break;
        if (assetBundleName != null)
        {
            Register(fileName, parmanent, null);
            yield break;
        }

        bool done = false;
        AudioClip? loaded = null;
        Host.Audio.LoadClipAsync(fileName, clip => { loaded = clip; done = true; },
            e => DebugLog.LogWarning("Sound not loaded: " + e.Message));
        while (!done) yield return null;
        Register(fileName, parmanent, loaded);
    }

    private void Register(string fileName, bool parmanent, AudioClip? clip)
    {
        if (parmanent) RegisterSoundDataParmanent(fileName, clip);
        else RegisterSoundData(fileName, clip);
    }

    public void UnloadSoundData(string fileName)
    {
        if (!_refCountList.TryGetValue(fileName, out var count)) return;
        count--;
        if (count <= 0)
        {
            _refCountList.Remove(fileName);
            _audioClipList.Remove(fileName);
        }
        else _refCountList[fileName] = count;
    }

    public void UnloadSoundDataAll()
    {
        _audioClipList.Clear();
        _refCountList.Clear();
    }

    // ---- music ---------------------------------------------------------------------------------

    public void PlayBGM(string fileName, float fadeTime, bool fromTimeKept)
    {
        if (fadeTime <= 0f)
        {
            StopIntervalLoop();
            KeepCurrentBGMTime();
            _bgmSource.Stop();
            StartBGM(fileName, fromTimeKept, loop: true);
            _nextBgmName = "";
            _playFromKeptTime = false;
            return;
        }
        _bgmStopTime = _bgmStopTimeMax = fadeTime;
        _nextBgmName = fileName;
        _playFromKeptTime = fromTimeKept;
    }

    /// <summary>Plays a non-looping track again and again with <paramref name="intervalSeconds"/> of silence between plays.</summary>
    public void PlayBGMLoopWithInterval(string fileName, float intervalSeconds, bool fromTimeKept)
    {
        StopBGM(0f);
        PrepareBGM(fileName, fromTimeKept, loop: false);
        _bgmLoopPlayRoutine = StartRoutine(BGMLoopPlay(intervalSeconds));
        _playFromKeptTime = false;
        _nextBgmName = "";
    }

    private IEnumerator BGMLoopPlay(float intervalSeconds)
    {
        var interval = new WaitForSeconds(intervalSeconds);
        _bgmSource.Play();
        while (true)
        {
            yield return null;
            if (MathF.Abs(_bgmSource.Time) < 0.01f && !_bgmSource.IsPlaying && !_bgmSource.IsPaused)
            {
                yield return interval;
                _bgmSource.Play();
            }
        }
    }

    public void StopBGM(float stopTime)
    {
        _bgmStopTime = _bgmStopTimeMax = stopTime;
        if (stopTime > 0f) return;
        KeepCurrentBGMTime();
        _bgmSource.Stop();
        StopIntervalLoop();
    }

    public void KeepBGMTime(string fileName, float time)
    {
        if (string.IsNullOrEmpty(fileName)) return;
        _bgmKeepTimeList[fileName] = time;
    }

    public void PauseBGM() => _bgmSource.Pause();
    public void UnPauseBGM() => _bgmSource.UnPause();
    public void ChangePitchBGM(float pitch) => _bgmSource.Pitch = pitch;

    private void KeepCurrentBGMTime()
    {
        var clip = _bgmSource.Clip;
        if (clip != null) KeepBGMTime(clip.Name, _bgmSource.Time);
    }

    private void StartBGM(string fileName, bool fromTimeKept, bool loop)
    {
        PrepareBGM(fileName, fromTimeKept, loop);
        _bgmSource.Play();
    }

    private void PrepareBGM(string fileName, bool fromTimeKept, bool loop)
    {
        var clip = GetAudioClip(fileName);
        _bgmSource.Clip = clip;
        _bgmSource.Loop = loop;
        _bgmSource.Volume = BGMVolume;
        _bgmSource.Time = fromTimeKept && clip != null && _bgmKeepTimeList.TryGetValue(clip.Name, out var kept) ? kept : 0f;
    }

    private void StopIntervalLoop()
    {
        if (_bgmLoopPlayRoutine == null) return;
        StopRoutine(_bgmLoopPlayRoutine);
        _bgmLoopPlayRoutine = null;
    }

    // ---- effects -------------------------------------------------------------------------------

    /// <summary>
    /// Plays an effect on the next slot of <paramref name="type"/>; returns its id, or −1 when that
    /// slot is still cooling down. A positive <paramref name="cooldown"/> blocks the slot for that many
    /// seconds of scaled time. New explosions and second voices halve the volume of the others still playing.
    /// </summary>
    public int PlaySE(string fileName, SEType type, float volume, float cooldown)
    {
        int t = (int)type;
        int i = _currentSE[t];
        if (_seCooldown[i] > 0f) return -1;
        if (cooldown > 0f) _seCooldown[i] = cooldown;

        var source = _seSource[i];
        source.Stop();
        source.Clip = GetAudioClip(fileName);
        _seVolume[i] = volume;
        source.Volume = SEVolumePercent * volume / 100f;
        source.Play();

        int id = _seUniqueID;
        _seUniqueIDs[i] = id;
        _seUniqueID++;

        _currentSE[t]++;
        if (_currentSE[t] >= IDX_SE_END[t]) _currentSE[t] = IDX_SE_START[t];

        if (type is SEType.Voice2 or SEType.BombExplode)
        {
            int start = IDX_SE_START[t], end = IDX_SE_END[t];
            if (end - start > 1)
            {
                int j = i;
                for (int n = 1; n < end - start; n++)
                {
                    j--;
                    if (j < start) j = end - 1;
                    if (_seSource[j].IsPlaying) _seSource[j].Volume *= 0.5f;
                }
            }
        }
        return id;
    }

    private int SlotOf(int id)
    {
        for (int i = 0; i < SE_MAX; i++)
            if (_seUniqueIDs[i] == id) return i;
        return -1;
    }

    public void PauseSE(int id) { int i = SlotOf(id); if (i >= 0) _seSource[i].Pause(); }
    public void UnPauseSE(int id) { int i = SlotOf(id); if (i >= 0) _seSource[i].UnPause(); }
    public void StopSE(int id) { int i = SlotOf(id); if (i >= 0) _seSource[i].Stop(); }

    public void StopAllSE()
    {
        for (int i = 0; i < SE_MAX; i++)
            if (_seSource[i].IsPlaying) _seSource[i].Stop();
    }

    public void PauseAllPlayingSE()
    {
        for (int i = 0; i < SE_MAX; i++)
            if (_seSource[i].IsPlaying) _seSource[i].Pause();
    }

    public void UnPauseAllPlayingSE()
    {
        for (int i = 0; i < SE_MAX; i++) _seSource[i].UnPause();
    }

    /// <summary>Pauses the music and every playing effect until <see cref="UnPauseSound"/> (the ads manager, around a full-screen ad).</summary>
    public void PauseSound()
    {
        _isSoundPaused = true;
        PauseAll();
    }

    /// <summary>
    /// Ends <see cref="PauseSound"/>: the music and the paused effects play on, unless the sound is
    /// switched off (<see cref="SetMuted"/>), in which case they stay paused until it is switched on.
    /// </summary>
    public void UnPauseSound()
    {
        _isSoundPaused = false;
        if (!_isMuted) ResumeAll();
    }

    /// <summary>The sound switch: off pauses the music and every playing effect; on resumes them unless a pause (an ad) still holds them.</summary>
    public void SetMuted(bool muted)
    {
        _isMuted = muted;
        if (muted) PauseAll();
        else if (!_isSoundPaused) ResumeAll();
    }

    /// <summary>The sound is switched off.</summary>
    public bool IsMuted => _isMuted;

    private void PauseAll()
    {
        _bgmSource.Pause();
        PauseAllPlayingSE();
    }

    private void ResumeAll()
    {
        _bgmSource.UnPause();
        UnPauseAllPlayingSE();
    }

    public void UpdateVolume()
    {
        _bgmSource.Volume = BGMVolume;
        float se = SEVolumePercent;
        for (int i = 0; i < SE_MAX; i++) _seSource[i].Volume = se / 100f * _seVolume[i];
    }

    public void UpdateSEVolume(int seID, float volume)
    {
        if (seID >= 0 && seID < SE_MAX && _seSource[seID] != null) _seSource[seID].Volume = volume;
    }

    // ---- unique effects ------------------------------------------------------------------------

    /// <summary>Makes sure <paramref name="filePath"/> has its own source (added to this object) holding its clip.</summary>
    public AudioSource CheckUniqueSESource(string filePath)
    {
        if (!_uniqueSEList.TryGetValue(filePath, out var source))
        {
            source = AddComponent<AudioSource>();
            _uniqueSEList[filePath] = source;
        }
        var clip = GetAudioClip(filePath);
        if (source.Clip != clip) source.Clip = clip;
        return source;
    }

    public void PlayUniqueSE(string filePath, float volume, bool isLoop)
    {
        var source = CheckUniqueSESource(filePath);
        source.Loop = isLoop;
        source.Volume = volume;
        source.Play();
    }

    public void StopUniqueSE(string filePath) => CheckUniqueSESource(filePath).Stop();
    public void PauseUniqueSE(string filePath) => CheckUniqueSESource(filePath).Pause();
    public void UnPauseUniqueSE(string filePath) => CheckUniqueSESource(filePath).UnPause();
    public void SetVolumeUniqueSE(string filePath, float volume) => CheckUniqueSESource(filePath).Volume = volume;

    /// <summary>The dedicated source of a unique effect, or null when none was made.</summary>
    public AudioSource? GetUniqueSESource(string filePath) => _uniqueSEList.TryGetValue(filePath, out var s) ? s : null;

    // ---- per frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (_bgmStopTime > 0f)
        {
            _bgmSource.Volume = _bgmStopTime / _bgmStopTimeMax * BGMVolume;
            _bgmStopTime -= Time.UnscaledDeltaTime;
            if (_bgmStopTime <= 0f)
            {
                KeepCurrentBGMTime();
                _bgmSource.Stop();
                // The faded track is over: an interval loop must not bring it back.
                StopIntervalLoop();
                if (!string.IsNullOrEmpty(_nextBgmName))
                {
                    StartBGM(_nextBgmName, _playFromKeptTime, loop: true);
                    _nextBgmName = "";
                }
            }
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < SE_MAX; i++)
            if (_seCooldown[i] > 0f) _seCooldown[i] -= dt;
    }
}
