using System.Collections;
using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A floating text: rises <see cref="Rise"/> canvas units with a cubic ease-out over its display
/// time, as a frame animation of <see cref="Util"/>.
/// </summary>
/// <remarks>
/// The effect manager reuses finished texts, and a busy court scores every few frames, so the
/// text keeps one routine and one animation step object for its whole life instead of starting a
/// routine per score: a reused text only restarts the animation. A finished text is hidden by
/// switching its label off, not its object, which would end the routine.
/// </remarks>
public sealed class FlyText : Component
{
    public UIText FlyTxt = null!;
    /// <summary>Canvas units the text rises over its display time.</summary>
    public float Rise = 200f;

    [NonSerialized] private Vector3 _start;
    [NonSerialized] private float _duration;
    [NonSerialized] private Util.FuncAnimation? _anim;
    [NonSerialized] private Action<float>? _frame;
    [NonSerialized] private Routine? _driver;
    [NonSerialized] private WaitUntil? _untilPending;
    [NonSerialized] private bool _pending;
    [NonSerialized] private bool _playing;

    /// <summary>The label is showing (a finished, pooled text is not).</summary>
    public bool IsShown => FlyTxt.Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>Where the current rise began (canvas units of the effect layer).</summary>
    public Vector3 StartPosition => _start;

    // The routine starts with the text, so a text made ahead of need (the effect manager's pool)
    // costs nothing when it is first shown.
    protected override void Awake() => EnsureDriver();

    public void Init(string text, float dispTime)
    {
        FlyTxt.Text = text;
        FlyTxt.Enabled = true;
        _start = Transform.LocalPosition;
        _duration = dispTime;
        EnsureDriver();
        _anim!.Restart(dispTime);
        // Mid-rise the restarted step simply plays again from 0; otherwise the routine picks it up.
        if (!_playing) _pending = true;
    }

    private void EnsureDriver()
    {
        _frame ??= Step;
        _anim ??= (Util.FuncAnimation)Util.PlayFuncAnimationRoutine(_frame, 0f);
        if (_driver is { IsRunning: true } || !IsActiveAndEnabled) return;
        _playing = false;
        _driver = StartRoutine(Drive());
    }

    /// <summary>Hides a finished text so it can be reused.</summary>
    public void Hide() => FlyTxt.Enabled = false;

    private IEnumerator Drive()
    {
        _untilPending ??= new WaitUntil(() => _pending);
        while (true)
        {
            if (!_pending)
            {
                yield return _untilPending;
                continue;
            }
            _pending = false;
            _playing = true;
            yield return _anim;
            _playing = false;
        }
    }

    private void Step(float r) => Transform.LocalPosition = _start + new Vector3(0, Rise * Util.Easing.cubicOut(r), 0);
}
