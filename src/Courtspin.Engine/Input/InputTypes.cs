using System.Numerics;

namespace Courtspin.Engine;

/// <summary>Keys the game and its debug tools read. Letters and digits are the main-block keys.</summary>
public enum Key
{
    Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>What happened to a finger in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down; reported for exactly one frame.</summary>
    Began,
    /// <summary>Held and moved since the previous frame.</summary>
    Moved,
    /// <summary>Held without moving since the previous frame.</summary>
    Stationary,
    /// <summary>The finger lifted; reported for exactly one frame, then the touch is gone.</summary>
    Ended,
    /// <summary>The system took the finger away (focus loss, touch source switched off); no click or tap follows.</summary>
    Canceled,
}

/// <summary>
/// One finger as the current frame sees it. Positions are logical screen points (bottom-left
/// origin, y up). A value copy: holding on to it does not track the finger.
/// </summary>
public readonly struct Touch
{
    internal Touch(int fingerId, Vector2 position, Vector2 deltaPosition, Vector2 startPosition,
        TouchPhase phase, float deltaTime, int tapCount, bool fromMouse)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        StartPosition = startPosition;
        Phase = phase;
        DeltaTime = deltaTime;
        TapCount = tapCount;
        FromMouse = fromMouse;
    }

    /// <summary>The front end's id of the finger (0 for the mouse standing in for a finger).</summary>
    public int FingerId { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since the previous frame; zero in the Began frame.</summary>
    public Vector2 DeltaPosition { get; }
    /// <summary>Where the finger went down.</summary>
    public Vector2 StartPosition { get; }
    public TouchPhase Phase { get; }
    /// <summary>Unscaled seconds since this touch was last reported; zero in the Began frame.</summary>
    public float DeltaTime { get; }
    /// <summary>1 for a first tap, 2 when this touch began shortly after a tap at nearly the same place, and so on.</summary>
    public int TapCount { get; }

    /// <summary>True for the left mouse button reported as finger 0.</summary>
    internal bool FromMouse { get; }

    public override string ToString() => $"Touch({FingerId}, {Phase}, {Position})";
}
