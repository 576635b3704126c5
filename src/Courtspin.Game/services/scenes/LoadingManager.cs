using System.Collections;
using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Zelkit.Manager;

/// <summary>
/// Changes scenes behind a full-screen fade, always through the scene "Empty" with unused assets
/// released in between, so two heavy scenes never live together. Owns the small loading indicator
/// others show while they wait. The very first change of the process (the launch) uses the logo
/// overlay instead of the plain fade and shows the indicator only when loading takes 5 s or more.
/// The fade that reveals the new scene is not part of the change: the new scene asks for it
/// (<see cref="EndChangeScene"/>) when it is ready.
/// <para>
/// Overlays are driven by their animators' "FadeIn" and "FadeOut" triggers; the plain fade's clips
/// last 0.5 s at speed 1 and the animator is sped up or slowed down to the requested fade time.
/// </para>
/// </summary>
public sealed class LoadingManager : SingletonComponent<LoadingManager>
{
    public const string LOADING_TEXT = "Loading";
    public const string EMPTY_SCENE = "Empty";
    /// <summary>Seconds of launch loading after which the indicator is shown.</summary>
    public const float LAUNCH_INDICATOR_SECONDS = 5f;
    private const float TEXT_STEP_SECONDS = 0.3f;
    private const float LOGO_FADE_OUT_SECONDS = 1.0f;
    private const string FADE_IN = "FadeIn";
    private const string FADE_OUT = "FadeOut";

    public SceneObject? _fadeObject;
    public Animator? _fadeAnimator;
    public SceneObject? _fadeLogoObject;
    public Animator? _fadeLogoAnimator;
    public SceneObject? _loadingObject;

    [NonSerialized] private bool _initialized;
    [NonSerialized] private bool _isLoading;
    [NonSerialized] private string _textOutput = LOADING_TEXT;
    [NonSerialized] private float _textTimer;
    [NonSerialized] private int _textCnt;
    [NonSerialized] private string _currName = "Title";
    [NonSerialized] private string? _prevName;
    [NonSerialized] private float _execTimeSecond;
    [NonSerialized] private bool _isAppLaunchShowLoading;
    [NonSerialized] private Zelkit.Utils.SceneData _sceneData = new();
    [NonSerialized] private readonly List<string> _launchEvents = new();

    /// <summary>
    /// The loading manager of the loaded scenes; fails with "ZelLoadingManager is not exists!!" when
    /// there is none. <see cref="Exists"/> asks without failing.
    /// </summary>
    public static new LoadingManager Inst => Require("ZelLoadingManager");

    /// <summary>True when a live loading manager is registered.</summary>
    public static bool Exists => SingletonComponent<LoadingManager>.Inst != null;

    public bool Initialized => _initialized;
    /// <summary>A fade-in has started and its fade-out has not finished.</summary>
    public bool IsLoading => _isLoading;
    public string CurrentName => _currName;
    public string? PreviousName => _prevName;
    /// <summary>The dotted loading text ("Loading" and 0 to 3 dots).</summary>
    public string TextOutput => _textOutput;

    /// <summary>The next fades are the launch change; set by the launch scene, cleared by the launch fade-out.</summary>
    public bool IsAppLaunch { get; set; }

    /// <summary>Launch loading events sent so far, in order (the analytics layer takes them over).</summary>
    public IReadOnlyList<string> LaunchEvents => _launchEvents;

    protected override void Awake()
    {
        if (!CheckInstance()) return;
        _textOutput = LOADING_TEXT;
        _textTimer = 0f;
        _textCnt = 0;
        _fadeObject?.SetActive(false);
        _currName = "Title";
        _sceneData = new Zelkit.Utils.SceneData();
        _initialized = true;
        _isLoading = false;
    }

    public void ShowLoading() => _loadingObject?.SetActive(true);
    public void HideLoading() => _loadingObject?.SetActive(false);

    public Hashtable GetSceneParam() => _sceneData.GetParam();

    /// <summary>Routine: runs <see cref="Load"/> as a routine of this manager (so it outlives the caller's scene) and ends with it.</summary>
    public IEnumerator BeginChangeScene(string sceneName, Hashtable? param, float fadeTime, bool isForce)
    {
        yield return StartRoutine(Load(sceneName, param, fadeTime, isForce));
    }

    /// <summary>Routine: the fade that reveals the new scene; ends when it has finished.</summary>
    public IEnumerator EndChangeScene(float fadeTime)
    {
        yield return StartRoutine(FadeOut(fadeTime));
    }

    /// <summary><see cref="BeginChangeScene"/> for awaiting code; the wait belongs to this manager.</summary>
    public GameTask BeginChangeSceneAsync(string sceneName, Hashtable? param, float fadeTime, bool isForce)
        => BeginChangeSceneAsync(this, sceneName, param, fadeTime, isForce);

    /// <summary>
    /// <see cref="BeginChangeScene"/> for awaiting code. The change runs on this manager either way; the
    /// wait belongs to <paramref name="owner"/>, so a caller that goes with the old scene is not resumed.
    /// </summary>
    public GameTask BeginChangeSceneAsync(Component owner, string sceneName, Hashtable? param, float fadeTime, bool isForce)
        => WaitFor(owner, StartRoutine(Load(sceneName, param, fadeTime, isForce)));

    /// <summary><see cref="EndChangeScene"/> for awaiting code; the wait belongs to this manager.</summary>
    public GameTask EndChangeSceneAsync(float fadeTime) => EndChangeSceneAsync(this, fadeTime);

    /// <summary><see cref="EndChangeScene"/> for awaiting code; the wait belongs to <paramref name="owner"/> (the fade does not).</summary>
    public GameTask EndChangeSceneAsync(Component owner, float fadeTime) => WaitFor(owner, StartRoutine(FadeOut(fadeTime)));

    private static async GameTask WaitFor(Component owner, Routine routine)
    {
        while (routine.IsRunning) await Steps.NextFrame(owner);
    }

    /// <summary>
    /// Routine of the change itself: fade in, the empty scene, release unused assets, the target
    /// scene, release again, drop the non-permanent sounds. A change to the active scene is dropped
    /// unless forced; a change asked for while one runs is dropped.
    /// </summary>
    public IEnumerator Load(string sceneName, Hashtable? param, float fadeTime, bool isForce)
    {
        var scenes = Host.Scenes;
        if (!isForce && scenes.ActiveScene.Name == sceneName) yield break;
        if (_isLoading) yield break;

        _sceneData.Clear();
        _sceneData.SetParam(param);
        Time.TimeScale = 1f;

        bool arrived = false;
        try
        {
            yield return FadeIn(fadeTime);

            Time.TargetFrameRate = 60;
            DebugLog.Log("LoadScene " + EMPTY_SCENE);
            var empty = scenes.LoadSceneAsync(EMPTY_SCENE, LoadSceneMode.Single);
            while (!empty.IsDone) yield return null;

            Host.Assets.UnloadUnused();
            yield return null;

            GC.Collect();
            DebugLog.Log("LoadScene " + sceneName);
            _prevName = _currName;
            _currName = sceneName;
            var target = scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
            while (!target.IsDone) yield return null;

            Host.Assets.UnloadUnused();
            yield return null;

            SoundManager.Inst?.UnloadSoundDataAll();
            GC.Collect();
            arrived = true;
        }
        finally
        {
            // A change that arrives leaves the overlay up for the new scene to take down. One stopped
            // on the way never will: take it down here, or every later change would be dropped as
            // "already loading" behind an overlay that stays for good.
            if (!arrived)
            {
                HideLoading();
                TakeOverlaysDown();
            }
        }
    }

    private void TakeOverlaysDown()
    {
        _fadeObject?.SetActive(false);
        _fadeLogoObject?.SetActive(false);
        _isLoading = false;
    }

    /// <summary>Routine: puts the overlay up (the logo one for the launch).</summary>
    public IEnumerator FadeIn(float fadeTime)
    {
        Animator? animator;
        if (IsAppLaunch)
        {
            SendLaunchEvent("app_launch_start_loading");
            _execTimeSecond = 0f;
            _isAppLaunchShowLoading = false;
            _fadeLogoObject?.SetActive(true);
            animator = _fadeLogoAnimator;
        }
        else
        {
            ShowLoading();
            _fadeObject?.SetActive(true);
            animator = _fadeAnimator;
        }
        _isLoading = true;
        animator?.ResetTrigger(FADE_OUT);
        animator?.SetTrigger(FADE_IN);

        yield return null;

        // The plain fade's clips last 0.5 s at speed 1; the logo overlay keeps its own pace.
        if (fadeTime > 0f && _fadeAnimator != null) _fadeAnimator.Speed = 0.5f / fadeTime;
        if (fadeTime > 0f) yield return new WaitForSeconds(fadeTime);
    }

    /// <summary>Routine: takes the overlay down; the launch one always takes 1 s.</summary>
    public IEnumerator FadeOut(float fadeTime)
    {
        // However the fade ends, played out or stopped, the overlay is down and changes can run again.
        try
        {
            if (IsAppLaunch)
            {
                SendLaunchEvent(_isAppLaunchShowLoading ? "app_launch_end_loading_show_loading_icon" : "app_launch_end_loading_no_loading_icon");
                IsAppLaunch = false;
                HideLoading();
                _fadeLogoObject?.SetActive(true);
                _fadeLogoAnimator?.ResetTrigger(FADE_IN);
                _fadeLogoAnimator?.SetTrigger(FADE_OUT);
                yield return null;
                yield return new WaitForSeconds(LOGO_FADE_OUT_SECONDS);
            }
            else
            {
                HideLoading();
                _fadeObject?.SetActive(true);
                _fadeAnimator?.ResetTrigger(FADE_IN);
                _fadeAnimator?.SetTrigger(FADE_OUT);
                if (fadeTime > 0f) yield return new WaitForSeconds(fadeTime);
            }
        }
        finally
        {
            TakeOverlaysDown();
        }
    }

    protected override void Update()
    {
        if (!_isLoading || !IsAppLaunch) return;
        _execTimeSecond += Time.DeltaTime;
        if (_isAppLaunchShowLoading || _execTimeSecond < LAUNCH_INDICATOR_SECONDS) return;
        _isAppLaunchShowLoading = true;
        ShowLoading();
        SendLaunchEvent("app_launch_show_loading_icon");
    }

    /// <summary>Advances the dotted loading text by the frame's time: a dot more every 0.3 s, back to none after three.</summary>
    public void UpdateText()
    {
        _textTimer += Time.DeltaTime;
        if (_textTimer <= TEXT_STEP_SECONDS) return;
        _textTimer = 0f;
        _textCnt = _textCnt + 1 >= 4 ? 0 : _textCnt + 1;
        _textOutput = _textCnt switch
        {
            0 => LOADING_TEXT,
            1 => LOADING_TEXT + ".",
            2 => LOADING_TEXT + "..",
            _ => LOADING_TEXT + "...",
        };
    }

    // The launch events go straight to the analytics service; they are also kept here and
    // written to the log.
    private void SendLaunchEvent(string eventName)
    {
        _launchEvents.Add(eventName);
        DebugLog.Log("analytics event: " + eventName);
        AnalyticsManager.SendLogEvent(eventName, null);
    }
}
