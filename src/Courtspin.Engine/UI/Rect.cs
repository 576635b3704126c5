using System.Numerics;

namespace Courtspin.Engine;

/// <summary>An axis-aligned rectangle; (<see cref="X"/>, <see cref="Y"/>) is its bottom-left corner (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Half-open: the left and bottom edges are inside, the right and top edges are not, so a zero-size rect contains nothing.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public bool Overlaps(Rect other) => other.X < XMax && other.XMax > X && other.Y < YMax && other.YMax > Y;

    /// <summary>The point at normalised coordinates (0,0 = bottom-left, 1,1 = top-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    /// <summary>Scaled by <paramref name="factor"/> about <paramref name="pivot"/>.</summary>
    public Rect ScaledAbout(Vector2 pivot, float factor)
        => new(pivot.X + (X - pivot.X) * factor, pivot.Y + (Y - pivot.Y) * factor, Width * factor, Height * factor);

    public Rect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);
}
