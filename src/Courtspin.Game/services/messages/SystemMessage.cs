using System.Numerics;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// The toast: a full-width pill with one line of text, drawn over every other interface, shown at
/// full colour for a while and then faded out (an ease-out cube), in real time so a paused game
/// still sees it go. <see cref="Start(string, float, float, float)"/> shows it; the timings of the
/// last request apply. Without an authored look (<see cref="Root"/> unset) it builds its own on
/// its object: a top-most canvas, a dark rounded panel and a white label.
/// </summary>
public sealed class SystemMessage : Component
{
    /// <summary>Drawn above every other canvas of the game.</summary>
    public const int SORT_ORDER = 30000;

    private static SystemMessage? _inst;
    public static SystemMessage? Inst => _inst.Exists() && _inst!.SceneObject.Host == GameHost.Current ? _inst : null;

    private static float _dispTime = 2.0f;
    private static float _fadeOutTime = 1.0f;
    private static float _bgFadeMaxAlpha = 1.0f;

    /// <summary>The toast's root object (shown while a message is up).</summary>
    public SceneObject? Root;
    private UIImage? _bg;
    private UIText? _text;
    [NonSerialized] private float _elapsedTime;

    public UIImage? Background => _bg;
    public UIText? Label => _text;
    public float ElapsedTime => _elapsedTime;
    public static float DispTime => _dispTime;
    public static float FadeOutTime => _fadeOutTime;
    public static float BgFadeMaxAlpha => _bgFadeMaxAlpha;

    /// <summary>True while the toast is on screen.</summary>
    public bool IsShowing => Root != null && Root.ActiveSelf;

    /// <summary>
    /// Shows <paramref name="message"/> for <paramref name="dispTime"/> s, then fades it out over
    /// <paramref name="fadeOutTime"/> s, the background at most <paramref name="bgFadeMaxAlpha"/> opaque.
    /// Returns the label, or null when there is no toast in the loaded scenes (nothing is shown).
    /// </summary>
    public static UIText? Start(string message, float dispTime, float fadeOutTime, float bgFadeMaxAlpha)
    {
        _dispTime = dispTime;
        _fadeOutTime = fadeOutTime;
        _bgFadeMaxAlpha = bgFadeMaxAlpha;
        var inst = Inst;
        return inst == null ? null : inst.Set(message);
    }

    /// <summary>Shows the toast with <paramref name="message"/> at full colour and restarts its clock.</summary>
    public UIText Set(string message)
    {
        EnsureLook();
        _text!.Text = message;
        Root!.SetActive(true);
        UpdateMessageColor(1f);
        _elapsedTime = 0f;
        return _text;
    }

    public void UpdateMessageColor(float ratio)
    {
        if (_bg != null) _bg.Color = SetAlphaColor(_bg.Color, _bgFadeMaxAlpha * ratio);
        if (_text != null) _text.Color = SetAlphaColor(_text.Color, ratio);
    }

    public static float CubicOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);

    public static ColorF SetAlphaColor(ColorF color, float alpha) => color.WithAlpha(alpha);

    protected override void Awake()
    {
        _inst = this;
        Host.WhenDisposed(static host => { if (_inst?.BelongsTo(host) == true) _inst = null; });
        EnsureLook();
        // Hidden from the moment it exists: a toast made at the end of a frame (the shared scene
        // loads so at launch) is drawn before its first Start, and an empty pill must not flash
        // then. Hiding here rather than in Start also keeps a message asked for before that Start.
        Root!.SetActive(false);
        UpdateMessageColor(0f);
    }

    /// <summary>Back to a fresh process: no toast, the default timings.</summary>
    internal static void ResetProcessState()
    {
        _inst = null;
        _dispTime = 2.0f;
        _fadeOutTime = 1.0f;
        _bgFadeMaxAlpha = 1.0f;
    }

    protected override void OnDestroy()
    {
        if (_inst == this) _inst = null;
    }

    protected override void Update()
    {
        float t = _elapsedTime, d = _dispTime, f = _fadeOutTime;
        if (t < d)
        {
            _elapsedTime += Time.UnscaledDeltaTime;
        }
        else if (t < d + f)
        {
            float k = 1f - Math.Clamp((t - d) / f, 0f, 1f);
            UpdateMessageColor(k * k * k);
            _elapsedTime += Time.UnscaledDeltaTime;
        }
        else if (Root != null && Root.ActiveSelf)
        {
            Root.SetActive(false);
        }
    }

    private void EnsureLook()
    {
        if (Root != null)
        {
            _bg ??= Root.GetComponentInChildren<UIImage>(includeInactive: true);
            _text ??= Root.GetComponentInChildren<UIText>(includeInactive: true);
            if (_bg != null && _text != null) return;
        }
        BuildDefaultLook();
    }

    private void BuildDefaultLook()
    {
        if (SceneObject.GetComponent<Canvas>() == null)
        {
            var canvas = SceneObject.AddComponent<Canvas>();
            canvas.SortOrder = SORT_ORDER;
        }
        var root = Root ?? new SceneObject("SystemMessageRoot");
        root.Transform.SetParent(Transform, worldPositionStays: false);
        // Lower third of the portrait screen, clear of the banner at the bottom.
        root.Transform.LocalPosition = new Vector3(0, -420, 0);
        var rect = root.GetComponent<UIRect>() ?? root.AddComponent<UIRect>();
        rect.Size = new Vector2(980, 128);
        if (_bg == null)
        {
            _bg = root.GetComponent<UIImage>() ?? root.AddComponent<UIImage>();
            _bg.Color = new ColorF(0.09f, 0.11f, 0.15f, 1f);
            _bg.CornerRadius = 64f;
            _bg.RaycastTarget = false;
        }
        if (_text == null)
        {
            var label = new SceneObject("Text");
            label.Transform.SetParent(root.Transform, worldPositionStays: false);
            var labelRect = label.AddComponent<UIRect>();
            labelRect.StretchToParent = true;
            _text = label.AddComponent<UIText>();
            _text.Color = ColorF.White;
            _text.FontSize = 46f;
            _text.Bold = true;
            _text.Align = TextAlign.Center;
        }
        Root = root;
    }
}
