namespace Courtspin.Engine;

public sealed partial class InputState
{
    private static readonly int PAD_BUTTON_COUNT = Enum.GetValues<PadButton>().Length;

    private readonly ToggleTrack[] _padButtons = new ToggleTrack[PAD_BUTTON_COUNT];
    private bool _fedPadConnected;
    private bool _rumblePending;
    private Rumble _rumble;

    // ---- front-end feed ---------------------------------------------------------------------

    /// <summary>
    /// Whether the first gamepad is plugged in now. When it goes away every button it held is let
    /// go (reported as released in the next frames), so nothing stays pressed on a pulled cable.
    /// </summary>
    public void FeedPadConnected(bool connected)
    {
        if (!connected && _fedPadConnected)
            for (int i = 0; i < _padButtons.Length; i++) _padButtons[i].Feed(false);
        _fedPadConnected = connected;
    }

    /// <summary>A button of the first gamepad went down or up (repeats of the same state are ignored; ignored while no pad is connected).</summary>
    public void FeedPadButton(PadButton button, bool down)
    {
        int i = (int)button;
        if (!_fedPadConnected || (uint)i >= (uint)_padButtons.Length) return;
        _padButtons[i].Feed(down);
    }

    /// <summary>
    /// The rumble the game asked for since the front end last took it, if any; taking it clears it.
    /// The front end hands it to the pad's motors.
    /// </summary>
    public bool TakeRumble(out Rumble rumble)
    {
        rumble = _rumble;
        if (!_rumblePending) return false;
        _rumblePending = false;
        return true;
    }

    // ---- what the frame reads ---------------------------------------------------------------

    /// <summary>True while a gamepad is plugged in (as published at the start of this frame).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>Held this frame; <see cref="GetPadButtonDown"/> / <see cref="GetPadButtonUp"/> are true only in the frame it went down / up.</summary>
    public bool GetPadButton(PadButton button) { int i = (int)button; return (uint)i < (uint)_padButtons.Length && _padButtons[i].Down; }
    public bool GetPadButtonDown(PadButton button) { int i = (int)button; return (uint)i < (uint)_padButtons.Length && _padButtons[i].PressedThisFrame; }
    public bool GetPadButtonUp(PadButton button) { int i = (int)button; return (uint)i < (uint)_padButtons.Length && _padButtons[i].ReleasedThisFrame; }

    /// <summary>
    /// Asks the pad to rumble: both motors at <paramref name="strength"/> (0..1) for
    /// <paramref name="seconds"/>. Nothing happens without a pad; a later request replaces one the
    /// front end has not taken yet.
    /// </summary>
    public void RequestRumble(float strength, float seconds)
    {
        if (!PadConnected) return;
        _rumble = new Rumble(Math.Clamp(strength, 0f, 1f), Math.Max(0f, seconds));
        _rumblePending = true;
    }

    /// <summary>Publishes the pad's state for the frame; part of <see cref="BeginFrameCore"/>.</summary>
    private void PublishPad()
    {
        PadConnected = _fedPadConnected;
        for (int i = 0; i < _padButtons.Length; i++) _padButtons[i].Publish();
    }
}

/// <summary>The buttons of a gamepad the game reads, named by position (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Start, Back,
}

/// <summary>A request to rumble the pad: motor strength 0..1 and how long, in real seconds.</summary>
public readonly record struct Rumble(float Strength, float Seconds);
