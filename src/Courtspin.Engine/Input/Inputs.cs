/*
 * Forwards each call to the InputState of whichever host is current and keeps no state of its own,
 * so game code needs no reference to the host.
 */
using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Game-facing read access to the running host's input (<see cref="GameHost.Current"/>.<see cref="GameHost.Input"/>).
/// Every value is the one published at the start of the current frame.
/// </summary>
public static class Inputs
{
    /// <summary>
    /// Looked up again on every access, so reads follow a change of host. The ! only silences the
    /// compiler: with no current host, the access throws NullReferenceException.
    /// </summary>
    private static InputState S => GameHost.Current!.Input;

    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// The index is a place among the current touches, not a FingerId; to follow one finger across
    /// frames, use TryGetTouchById.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool TryGetTouchById(int fingerId, out Touch touch) => S.TryGetTouchById(fingerId, out touch);
    public static bool TouchSupported => S.TouchSupported;
    /// <summary>
    /// The only member that writes: the setting is stored through the current host's InputState,
    /// not in a static here.
    /// </summary>
    public static bool MouseAsTouch { get => S.MouseAsTouch; set => S.MouseAsTouch = value; }

    public static Vector2 MousePosition => S.MousePosition;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static float ScrollDelta => S.ScrollDelta;
    public static float HorizontalScrollDelta => S.HorizontalScrollDelta;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    public static bool PadConnected => S.PadConnected;
    public static bool GetPadButton(PadButton button) => S.GetPadButton(button);
    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);
    public static bool GetPadButtonUp(PadButton button) => S.GetPadButtonUp(button);
}
