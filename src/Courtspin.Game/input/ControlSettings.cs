namespace Courtspin;

/// <summary>Tuning of the keyboard, wheel and gamepad controls, authored as a settings asset.</summary>
public sealed class ControlSettings
{
    /// <summary>Camera-rig turn of one wheel notch (or one step of sideways scroll), in the rig's units (degrees at its authored turn speed).</summary>
    public float WheelTurnPerNotch;
    /// <summary>Camera-rig turn per second while a shoulder button is held.</summary>
    public float PadTurnPerSecond;
    /// <summary>Canvas units the focus frame stands out around the focused button.</summary>
    public float FocusMargin;
    /// <summary>Width of the focus frame's bars, in canvas units.</summary>
    public float FocusThickness;
}
