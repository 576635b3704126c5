using System.Numerics;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;

/// <summary>
/// Lets the money balloon go every <see cref="BalloonSettings.BalloonIntervalSeconds"/> of play and
/// pays its banknote when a tap pops it. The clock counts play only: not before the first tap,
/// not during the stage's end, and not while a balloon is up.
/// </summary>
public sealed class BalloonLauncher : Component
{
    public Balloon _balloon = null!;
    public BalloonSettings _settings = new();
    /// <summary>Where the balloon's string is held when it is let go.</summary>
    public Transform? _launchPoint;

    [NonSerialized] private float _playTime;
    [NonSerialized] private MultiTouchController.TouchEvent? _onTouch;
    [NonSerialized] private MultiTouchController? _touches;

    public float PlayTime => _playTime;
    public Balloon Balloon => _balloon;
    public BalloonSettings Settings => _settings;

    protected override void Start()
    {
        _onTouch = OnTouchBegan;
        _touches = MultiTouchController.Inst;
        _touches?.OnTouchBegan.Add(_onTouch);
    }

    protected override void OnDestroy()
    {
        if (_onTouch != null && _touches.Exists()) _touches!.OnTouchBegan.Remove(_onTouch);
    }

    protected override void Update()
    {
        var manager = GameSceneManager.Inst;
        if (manager == null || manager.State.Phase != GameParams.Phase.PLAY || manager.IsRecordHeld) return;
        if (_balloon.IsFlying) return;
        _playTime += Time.DeltaTime;
        if (_playTime < _settings.BalloonIntervalSeconds) return;
        _playTime = 0f;
        LetGo();
    }

    /// <summary>Lets a balloon go now (the developer menu); false while one is up or the stage is ending.</summary>
    public bool LaunchNow()
    {
        var manager = GameSceneManager.Inst;
        if (_balloon.IsFlying || (manager != null && manager.IsRecordHeld)) return false;
        _playTime = 0f;
        LetGo();
        return true;
    }

    private void LetGo() => _balloon.Init(_launchPoint != null ? _launchPoint.Position : Transform.Position, null);

    private void OnTouchBegan(MultiTouchController.TouchInfo info, Touch touch)
    {
        if (!_balloon.IsFlying) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(info.StartPos);
        if (!_balloon.IsHitBy(ray)) return;
        var manager = GameSceneManager.Inst;
        // The stage's end holds the record for its one save; a pop then would be lost with it.
        if (manager == null || manager.IsRecordHeld) return;
        int value = _balloon.Pop();
        User.Data.Coin += value;
        User.Data.StaticSave("");
        AudioManager.PlaySE(AudioManager.SE.Coin);
        GameSceneManager.Vibrate(20, 1519);
        manager.OnCoinsChanged();
    }
}
