using System.Numerics;
using Courtspin.Engine;

/// <summary>The roulette's picture: the arrow turning about its centre, and the stop button.</summary>
public sealed class RatioRouletteView : Component
{
    /// <summary>Degrees the arrow turns at the ends of its swing.</summary>
    public const float SWING_DEGREES = 30f;

    public UIButton? _stopButton;
    public Transform? _arrowRotateCenter;
    [NonSerialized] private Action? _stopCallbackAction;

    public UIButton? StopButton => _stopButton;
    public Transform? ArrowRotateCenter => _arrowRotateCenter;

    protected override void Awake() => _stopButton?.AddListener(() => _stopCallbackAction?.Invoke());

    public void SetStopCallBack(Action? stopCallBack) => _stopCallbackAction = stopCallBack;

    public void OutputRoulette(float evaluateValue)
    {
        if (_arrowRotateCenter == null) return;
        _arrowRotateCenter.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, evaluateValue * SWING_DEGREES * (MathF.PI / 180f));
    }
}
