/*
 * Moves the run camera along its line of sight and turns this object about its local Y axis. Awake
 * takes the first virtual camera as the run camera, and Zoom does nothing until that is set. Zoom
 * writes only that camera's FollowOffset, while SwitchCamera decides which virtual camera objects
 * are active.
 */
using System.Numerics;
using Courtspin.Engine;

/// <summary>The camera rig: pulls back as platforms open and turns when the player drags.</summary>
public sealed class CameraManager : Component
{
    /// <summary>
    /// The values are indexes into _virtualCameras, so the array must keep this order.
    /// </summary>
    public enum CameraType { RUN = 0, RESULT_RUN = 1, BOSS = 2 }

    public Camera _mainCamera = null!;
    public Camera? _uiCamera;
    public VirtualCamera[] _virtualCameras = Array.Empty<VirtualCamera>();
    public float _rotSpeed = 1f;

    [NonSerialized] private VirtualCamera? _runCamera;
    [NonSerialized] private Tween _zoomTween;

    public Camera MainCamera => _mainCamera;
    public Camera? UICamera => _uiCamera;

    protected override void Awake()
    {
        _runCamera = _virtualCameras.Length > 0 ? _virtualCameras[0] : null;
    }

    /// <summary>Places the run camera at the authored distance for <paramref name="courtCount"/> open platforms, keeping its line of sight.</summary>
    public void Zoom(int courtCount, bool immediate)
    {
        if (courtCount < 1 || _runCamera == null) return;
        var distances = GameSceneManager.Inst.GameSettings.CameraDistance;
        // The count starts at 1, so CameraDistance needs an entry for each possible count.
        float d = distances[courtCount - 1];
        var aim = _runCamera.AimOffset;
        var dir = Vector3.Normalize(_runCamera.FollowOffset - aim);
        // With the aim at (0,1,0), an offset of (0,4,-4) and d = 10, the target is (0,7,-8).
        var target = aim + d * dir;
        // A zoom still running would keep writing FollowOffset over the new one.
        _zoomTween.Kill();
        if (immediate)
        {
            _runCamera.FollowOffset = target;
            _mainCamera.GetComponent<CameraBrain>()?.Apply();
        }
        else
        {
            var cam = _runCamera;
            _zoomTween = Tweens.To(() => cam.FollowOffset, v => cam.FollowOffset = v, target, 1.5f);
        }
    }

    public void CameraRot(float delta)
    {
        var e = Transform.LocalEulerAngles;
        e.Y += _rotSpeed * delta;
        Transform.LocalEulerAngles = e;
    }

    public void SwitchCamera(CameraType type)
    {
        for (int i = 0; i < _virtualCameras.Length; i++)
            _virtualCameras[i].SceneObject.SetActive(i == (int)type);
    }
}
