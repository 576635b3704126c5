using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// Turns its object towards the main camera every frame and, optionally, grows it with the distance
/// to the camera, so a label over a far object stays readable.
/// </summary>
public sealed class Billboard : Component
{
    public enum Mode { FreezeRotation = 0, LookAtCameraPosition = 1, EqualCameraRotation = 2 }

    public Mode _mode = Mode.FreezeRotation;
    public bool _freezeAxisX;
    public bool _freezeAxisY;
    public bool _scaling;
    public float _minDistance = 1f;
    public float _maxDistance = 10f;
    public Vector3 _maxScale = new(10f);
    [NonSerialized] private Vector3 _defaultScale = Vector3.One;

    public Vector3 DefaultScale => _defaultScale;

    protected override void Start() => _defaultScale = Transform.LocalScale;

    protected override void LateUpdate() => Apply(Camera.Main);

    /// <summary>Faces and scales for <paramref name="camera"/>; nothing without one.</summary>
    public void Apply(Camera? camera)
    {
        if (camera == null) return;
        var cam = camera.Transform;
        switch (_mode)
        {
            case Mode.EqualCameraRotation:
                Transform.Rotation = cam.Rotation;
                break;
            case Mode.LookAtCameraPosition:
                var dir = Transform.Position - cam.Position;
                if (_freezeAxisX) dir.Y = 0f;
                if (_freezeAxisY) dir.X = 0f;
                Transform.Rotation = dir.LengthSquared() < 1e-12f ? Quaternion.Identity : MathEx.LookRotation(Vector3.Normalize(dir), MathEx.Up);
                break;
        }
        if (!_scaling) return;
        float range = _maxDistance - _minDistance;
        float d = Math.Clamp(Vector3.Distance(Transform.Position, cam.Position), _minDistance, _maxDistance);
        float s = range > 0f ? Math.Clamp((d - _minDistance) / range, 0f, 1f) : 0f;
        Transform.LocalScale = _defaultScale + (_maxScale - _defaultScale) * s;
    }
}
