using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Scripted fingers, keys, wheel and gamepad for tests and headless play: each call feeds the
/// host's input like a front end would and runs frames through <see cref="GameHost.Frame"/>, so
/// game code sees the gesture exactly as it would see a real one. Positions are logical screen points.
/// </summary>
public sealed class InputScript
{
    private readonly GameHost _host;
    private readonly Dictionary<int, Vector2> _fingers = new();

    public InputScript(GameHost host, float frameSeconds = 1f / 60f)
    {
        _host = host;
        FrameSeconds = frameSeconds;
    }

    /// <summary>Unscaled seconds of every frame this script runs.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Puts a finger down and runs one frame (its Began frame).</summary>
    public void Press(int finger, Vector2 pos)
    {
        _fingers[finger] = pos;
        _host.Input.FeedTouch(finger, pos, true);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Moves a finger that is down and runs one frame (its Moved frame).</summary>
    public void Move(int finger, Vector2 pos)
    {
        if (!_fingers.ContainsKey(finger)) throw new InvalidOperationException($"Finger {finger} is not down.");
        _fingers[finger] = pos;
        _host.Input.FeedTouch(finger, pos, true);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Lifts a finger where it is and runs one frame (its Ended frame).</summary>
    public void Release(int finger)
    {
        if (!_fingers.Remove(finger, out var pos)) throw new InvalidOperationException($"Finger {finger} is not down.");
        _host.Input.FeedTouch(finger, pos, false);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Press, then release one frame later: two frames.</summary>
    public void Tap(Vector2 pos, int finger = 0)
    {
        Press(finger, pos);
        Release(finger);
    }

    /// <summary>
    /// Press at <paramref name="from"/>, <paramref name="frames"/> moves in even steps ending at
    /// <paramref name="to"/>, then release there: frames + 2 frames in all.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A drag moves in at least one frame.");
        Press(finger, from);
        for (int i = 1; i <= frames; i++) Move(finger, Vector2.Lerp(from, to, i / (float)frames));
        Release(finger);
    }

    /// <summary>Runs frames without new input (fingers that are down stay where they are).</summary>
    public void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) _host.Frame(FrameSeconds);
    }

    /// <summary>Puts a key down and runs one frame (its down frame).</summary>
    public void PressKey(Key key)
    {
        _host.Input.FeedKey(key, true);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Lets a key go and runs one frame (its up frame).</summary>
    public void ReleaseKey(Key key)
    {
        _host.Input.FeedKey(key, false);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Press, then release one frame later: two frames.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Turns the wheel (<paramref name="notches"/>, positive away from the user) and sideways scroll, then runs one frame.</summary>
    public void Scroll(float notches, float sideways = 0f)
    {
        if (notches != 0) _host.Input.FeedScroll(notches);
        if (sideways != 0) _host.Input.FeedHorizontalScroll(sideways);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Plugs the gamepad in (or pulls it) and runs one frame.</summary>
    public void ConnectPad(bool connected = true)
    {
        _host.Input.FeedPadConnected(connected);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Puts a pad button down and runs one frame.</summary>
    public void PressPad(PadButton button)
    {
        _host.Input.FeedPadButton(button, true);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Lets a pad button go and runs one frame.</summary>
    public void ReleasePad(PadButton button)
    {
        _host.Input.FeedPadButton(button, false);
        _host.Frame(FrameSeconds);
    }

    /// <summary>Press, then release one frame later: two frames.</summary>
    public void TapPad(PadButton button)
    {
        PressPad(button);
        ReleasePad(button);
    }
}
