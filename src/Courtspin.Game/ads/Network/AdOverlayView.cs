using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.AdNetwork;

/// <summary>
/// The full-window look of a local full-screen ad: a dark backdrop that swallows every touch, a
/// card with a bouncing basketball, a countdown and a close button. The object is shown only while
/// an ad is up (its canvas draws above the game's interface). The network drives the texts; the
/// ball animates itself in real time, so a paused game still sees it move. The back key closes it
/// only once its close button shows, as the button would.
/// </summary>
public sealed class AdOverlayView : Component, IClosableWindow
{
    /// <summary>Above the game's screens and the loading indicator, below the toast.</summary>
    public const int SORT_ORDER = 20000;

    private const float BOUNCE_SECONDS = 0.8f;

    public UIText? _countdown;
    public UIText? _title;
    public UIText? _caption;
    public UIButton? _closeButton;
    public UIImage? _progress;
    public Transform? _ball;
    public Transform? _ballShadow;
    /// <summary>Height of the ball's jump, in canvas units of its parent.</summary>
    public float _bounceHeight = 360f;

    [NonSerialized] private readonly char[] _textBuffer = new char[48];
    [NonSerialized] private float _time;
    [NonSerialized] private Vector3 _ballRest;
    [NonSerialized] private bool _restKnown;
    [NonSerialized] private bool _listening;

    /// <summary>Raised when the close button is clicked.</summary>
    public event Action? ClosePressed;

    public bool IsShown => SceneObject.ActiveSelf;

    bool IClosableWindow.IsWindowOpen => IsShown;

    bool IClosableWindow.TryCloseWindow()
    {
        if (_closeButton == null || !_closeButton.SceneObject.ActiveInHierarchy) return false;
        OnCloseClicked();
        return true;
    }
    public UIButton? CloseButton => _closeButton;
    /// <summary>The countdown line as it reads now ("Reward in 3 s").</summary>
    public string CountdownText => _countdown?.Text ?? "";

    protected override void Awake() => Listen();

    private void Listen()
    {
        if (_listening || _closeButton == null) return;
        _listening = true;
        _closeButton.AddListener(OnCloseClicked);
    }

    private void OnCloseClicked() => ClosePressed?.Invoke();

    /// <summary>Puts the overlay up with its ball at rest and <paramref name="title"/> on the card.</summary>
    public void Show(string title, string caption)
    {
        if (_ball != null && !_restKnown)
        {
            _ballRest = _ball.LocalPosition;
            _restKnown = true;
        }
        _time = 0f;
        if (_title != null) _title.Text = title;
        if (_caption != null) _caption.Text = caption;
        SetProgress(0f);
        SceneObject.SetActive(true);
        Listen();
        Animate();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void SetClosable(bool closable)
    {
        if (_closeButton != null) _closeButton.SceneObject.SetActive(closable);
    }

    /// <summary>Writes <paramref name="prefix"/> + seconds + " s" without making a string each frame.</summary>
    public void SetCountdown(string prefix, int seconds)
    {
        if (_countdown == null) return;
        var span = _textBuffer.AsSpan();
        prefix.AsSpan().CopyTo(span);
        int n = prefix.Length;
        seconds.TryFormat(span[n..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        " s".AsSpan().CopyTo(span[n..]);
        n += 2;
        _countdown.SetText(span[..n]);
    }

    public void SetCountdownText(string text)
    {
        if (_countdown != null) _countdown.SetText(text);
    }

    /// <summary>How much of the ad has run, 0..1 (the bar under the ball).</summary>
    public void SetProgress(float fraction)
    {
        if (_progress != null) _progress.FillAmount = Math.Clamp(fraction, 0f, 1f);
    }

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        Animate();
    }

    private void Animate()
    {
        if (_ball == null) return;
        float u = (_time % BOUNCE_SECONDS) / BOUNCE_SECONDS;
        float h = 4f * u * (1f - u);
        // Squashed for the moment it touches the floor, round in the air.
        float squash = h < 0.12f ? 1f - (0.12f - h) * 1.6f : 1f;
        _ball.LocalPosition = _ballRest + new Vector3(0f, _bounceHeight * h, 0f);
        _ball.LocalScale = new Vector3(2f - squash, squash, 1f);
        if (_ballShadow != null)
        {
            float s = 1f - 0.55f * h;
            _ballShadow.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
