using System.Numerics;
using Courtspin.Engine;

namespace Zelkit.Extensions;

/// <summary>Bounds of interface rectangles in one another's space.</summary>
public static class RectTransformExtension
{
    /// <summary>
    /// The box that holds the four corners of <paramref name="source"/>, each taken into the local space
    /// of <paramref name="target"/> (relative to its pivot, in its own units). A missing source gives the
    /// empty box at the origin.
    /// </summary>
    public static Bounds TransformBoundsTo(this UIRect? source, UIRect target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (source == null) return default;
        var ui = source.SceneObject.Host.UI;
        var r = source.GetCanvasRect();
        ReadOnlySpan<Vector2> corners = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = ui.CanvasToLocal(target.Transform, corner);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
    }
}
