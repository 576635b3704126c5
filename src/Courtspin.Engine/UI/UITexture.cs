namespace Courtspin.Engine;

/// <summary>
/// A picture the front end can draw, known by name, with its size in pixels. The engine never holds
/// the pixels: it only needs the size to cut regions out of the picture (sprites of part of it).
/// </summary>
public sealed class UITexture
{
    public UITexture(string name, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"UITexture({Name}, {Width}×{Height})";
}
