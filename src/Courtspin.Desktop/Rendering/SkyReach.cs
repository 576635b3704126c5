using System.Numerics;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// How far down the picture the sky can show. The sky quad is shaded after the opaque meshes and
/// loses the depth test wherever they drew, but a software GL still rasterises and tests every one
/// of its pixels; in a court view the ground covers most of the picture. A flat opaque ground piece
/// that spans the picture's full width from some row down to its bottom edge proves no sky below
/// that row, so the quad stops there (less a margin). Whenever that cannot be shown (camera under
/// the ground, the ground not reaching the bottom corners or clipped off at the far plane) the sky
/// reaches the whole picture. Pure arithmetic: no GL, so it is tested headless.
/// </summary>
internal static class SkyReach
{
    /// <summary>Pixels of sky kept below the proven line, for rasterisation rules and rounding.</summary>
    public const float MARGIN_PIXELS = 2;

    /// <summary>No proof: the sky's quad reaches below the picture's bottom edge.</summary>
    public const float WHOLE_PICTURE = -1;

    /// <summary>
    /// The lowest picture height (NDC, −1 bottom … 1 top) the sky can show at, from one flat piece
    /// given by its four corners in order round its outline, its upward normal, and
    /// <paramref name="viewProj"/> (row-vector form, GL clip z in [−w, w]); <see cref="WHOLE_PICTURE"/>
    /// when the piece proves nothing. The margin of <paramref name="pictureHeight"/> pixels is taken off.
    /// </summary>
    public static float LowestSkyNdc(in Matrix4x4 viewProj, Vector3 cameraPosition, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3,
        Vector3 up, int pictureHeight)
    {
        if (pictureHeight <= 0) return WHOLE_PICTURE;
        // The ground is one-sided (culled from below): seen from under it, it covers nothing.
        if (Vector3.Dot(cameraPosition - c0, up) <= 0) return WHOLE_PICTURE;

        Span<Vector4> a = stackalloc Vector4[8];
        Span<Vector4> b = stackalloc Vector4[8];
        a[0] = Vector4.Transform(new Vector4(c0, 1), viewProj);
        a[1] = Vector4.Transform(new Vector4(c1, 1), viewProj);
        a[2] = Vector4.Transform(new Vector4(c2, 1), viewProj);
        a[3] = Vector4.Transform(new Vector4(c3, 1), viewProj);
        // What lies beyond the far plane is not drawn and what lies behind the near one not seen:
        // clip to both before the divide (which then keeps the outline convex).
        int n = Clip(a, 4, b, far: false);
        n = Clip(b, n, a, far: true);
        if (n < 3) return WHOLE_PICTURE;

        Span<Vector2> p = stackalloc Vector2[8];
        for (int i = 0; i < n; i++) p[i] = new Vector2(a[i].X / a[i].W, a[i].Y / a[i].W);

        // A convex outline that holds a row's two end pixels holds the whole row: the rows it
        // covers edge to edge are where its spans along the picture's left and right edges overlap.
        if (!SpanAlong(p[..n], -1, out float leftLow, out float leftHigh)) return WHOLE_PICTURE;
        if (!SpanAlong(p[..n], 1, out float rightLow, out float rightHigh)) return WHOLE_PICTURE;
        if (leftLow > -1 || rightLow > -1) return WHOLE_PICTURE;
        float covered = MathF.Min(leftHigh, rightHigh);
        if (covered <= -1) return WHOLE_PICTURE;          // met only below the picture
        return MathF.Min(covered, 1) - MARGIN_PIXELS * 2 / pictureHeight;
    }

    /// <summary>The heights (NDC) where a convex outline meets the vertical line x = <paramref name="x"/>.</summary>
    private static bool SpanAlong(ReadOnlySpan<Vector2> p, float x, out float low, out float high)
    {
        low = float.PositiveInfinity; high = float.NegativeInfinity;
        for (int i = 0; i < p.Length; i++)
        {
            var s = p[i]; var e = p[(i + 1) % p.Length];
            if ((s.X - x) * (e.X - x) > 0) continue;       // both ends on one side
            float y;
            if (s.X == e.X) { low = MathF.Min(low, MathF.Min(s.Y, e.Y)); high = MathF.Max(high, MathF.Max(s.Y, e.Y)); continue; }
            y = s.Y + (e.Y - s.Y) * (x - s.X) / (e.X - s.X);
            low = MathF.Min(low, y); high = MathF.Max(high, y);
        }
        return low <= high;
    }

    /// <summary>One Sutherland–Hodgman pass in clip space against z ≥ −w (near) or z ≤ w (far).</summary>
    private static int Clip(ReadOnlySpan<Vector4> src, int count, Span<Vector4> dst, bool far)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var s = src[i]; var e = src[(i + 1) % count];
            float ds = far ? s.W - s.Z : s.W + s.Z;
            float de = far ? e.W - e.Z : e.W + e.Z;
            if (ds >= 0) dst[n++] = s;
            if ((ds >= 0) != (de >= 0)) dst[n++] = Vector4.Lerp(s, e, ds / (ds - de));
        }
        return n;
    }
}
