using System.Numerics;
using Courtspin.Engine;

/// <summary>A small flash where the player presses: one particle just in front of the camera at the pointer.</summary>
public sealed class TapEffect : Component
{
    /// <summary>Distance in front of the camera the flash appears at.</summary>
    private const float DEPTH = 10f;

    public ParticleSystem? _tapEffect;
    public Camera? _camera;

    protected override void Update()
    {
        if (_tapEffect == null || _camera == null) return;
        if (!PressedThisFrame(out var pointer)) return;
        var f = _camera.Transform.Forward;
        var screenPoint = new Vector3(pointer.X + DEPTH * f.X, pointer.Y + DEPTH * f.Y, DEPTH * f.Z);
        // The screen point's depth is measured along the camera's forward axis.
        screenPoint.Z = MathF.Abs(screenPoint.Z) > 1e-3f ? MathF.Abs(screenPoint.Z) : DEPTH;
        _tapEffect.Transform.Position = _camera.ScreenToWorldPoint(screenPoint);
        _tapEffect.Emit(1);
    }

    private bool PressedThisFrame(out Vector2 at)
    {
        for (int i = 0; i < Inputs.TouchCount; i++)
        {
            var t = Inputs.GetTouch(i);
            if (t.Phase != TouchPhase.Began || i != 0) continue;
            at = t.Position;
            return InsidePicture(at);
        }
        at = Inputs.MousePosition;
        return Inputs.TouchCount == 0 && Inputs.GetMouseButtonDown(0) && InsidePicture(at);
    }

    private bool InsidePicture(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Host.Screen.Width && p.Y < Host.Screen.Height;
}
