using System.Numerics;
using Courtspin.Engine;

namespace Zelkit.Extensions;

/// <summary>Bounds of interface rectangles in one another's space.</summary>
public static class RectTransformExtension
{
    // One set of corners for every call: bounds are asked on the frame loop's thread only.
    [ProcessWide("scratch corners, rewritten before every read; nothing of a run stays in them")]
    private static readonly Vector3[] worldCorners = new Vector3[4];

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
        worldCorners[0] = new Vector3(r.XMin, r.YMin, 0);
        worldCorners[1] = new Vector3(r.XMin, r.YMax, 0);
        worldCorners[2] = new Vector3(r.XMax, r.YMax, 0);
        worldCorners[3] = new Vector3(r.XMax, r.YMin, 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < worldCorners.Length; i++)
        {
            var c = worldCorners[i];
            var local = ui.CanvasToLocal(target.Transform, new Vector2(c.X, c.Y));
            var p = new Vector3(local, c.Z);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
