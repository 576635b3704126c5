using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// A shadow effect on the interface graphic of the same object: the front end draws the graphic
/// again, under it, in <see cref="ShadowColor"/> (its alpha times the graphic's) at each of
/// <see cref="ShadowCount"/> offsets, in canvas units before the graphic's scale (x right, y up).
/// One copy is a drop shadow; several spread around the graphic are an outline.
/// </summary>
public abstract class UIShadowEffect : Component
{
    // One key object per copy, so a front end that compares frames can tell the copies apart.
    [NonSerialized] private object[] _copyKeys = [];

    public abstract ColorF ShadowColor { get; }

    /// <summary>How many copies are drawn under the graphic.</summary>
    public abstract int ShadowCount { get; }

    /// <summary>Where copy <paramref name="index"/> (0 ≤ index &lt; <see cref="ShadowCount"/>) goes, from the graphic.</summary>
    public abstract Vector2 ShadowOffset(int index);

    /// <summary>
    /// An object that stands for copy <paramref name="index"/> from frame to frame (the same one
    /// every time); allocates only the first time a copy count is reached.
    /// </summary>
    public object CopyKey(int index)
    {
        if (index >= _copyKeys.Length)
        {
            int old = _copyKeys.Length;
            Array.Resize(ref _copyKeys, Math.Max(index + 1, old * 2));
            for (int i = old; i < _copyKeys.Length; i++) _copyKeys[i] = new object();
        }
        return _copyKeys[index];
    }
}
