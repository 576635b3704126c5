/*
 * Collision geometry for spheres, oriented boxes and capsules, with no state beyond its arguments.
 * Test picks a routine from the pair of kinds and swaps the shapes where only the reverse order is
 * coded. Capsules are first reduced to a sphere at the point of their inner segment nearest the
 * other shape, so SphereSphere and SphereBox finish those cases, while two boxes go through a
 * separating-axis search. The ray tests stand apart from Test and return a distance and a surface
 * normal. The formulas rely on unit box and capsule axes and on bounds that match the shape's
 * pose.
 */
using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Test handles Capsule in its default branches, so a new kind added here would be treated as a
/// capsule until it gets its own cases.
/// </summary>
internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>World-space form of a collider, refreshed once per physics step (and by queries).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Sphere and box centre; middle of a capsule's segment.</summary>
    public Vector3 Center;
    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;
    /// <summary>Box half size along its own axes.</summary>
    public Vector3 HalfExtents;
    /// <summary>Box axes (unit); <see cref="AxisY"/> is also a capsule's axis.</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Half length of a capsule's inner segment.</summary>
    public float HalfSegment;
    /// <summary>
    /// World-aligned bounds, read by BoundsOverlap. They are stored rather than derived, so whoever
    /// changes the pose must update them too.
    /// </summary>
    public Vector3 Min, Max;

    /// <summary>
    /// Shifts the bounds with the centre so both stay in step. The axes are untouched, so this
    /// covers movement but not rotation.
    /// </summary>
    public void Translate(Vector3 d)
    {
        Center += d;
        Min += d;
        Max += d;
    }

    public readonly Vector3 SegmentStart => Center - AxisY * HalfSegment;
    public readonly Vector3 SegmentEnd => Center + AxisY * HalfSegment;
}

/// <summary>Result of a narrow-phase test: the normal points from the first shape to the second.</summary>
internal struct ContactInfo
{
    /// <summary>
    /// Unit length. Moving the second shape along it by Depth, or the first one against it,
    /// resolves the overlap along this direction.
    /// </summary>
    public Vector3 Normal;
    /// <summary>Penetration depth; negative while the shapes are apart but within the skin.</summary>
    public float Depth;
    public Vector3 Point;
}

/// <summary>Overlap, contact and ray tests between world shapes. All of them are allocation-free.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with plain lengths when normalising, but with squared lengths in
    /// ClosestBetweenSegments, where it means a segment about 0.001 long.
    /// </summary>
    private const float EPS = 1e-6f;

    /// <summary>
    /// Cheap rejection on world-aligned bounds. Touching counts as overlap, and a gap of up to skin
    /// on each axis still passes.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b, float skin)
        => a.Min.X <= b.Max.X + skin && b.Min.X <= a.Max.X + skin
        && a.Min.Y <= b.Max.Y + skin && b.Min.Y <= a.Max.Y + skin
        && a.Min.Z <= b.Max.Z + skin && b.Min.Z <= a.Max.Z + skin;

    /// <summary>True when the shapes overlap or are less than <paramref name="skin"/> apart.</summary>
    public static bool Test(in WorldShape a, in WorldShape b, float skin, out ContactInfo c)
    {
        // On a false return the contact holds no usable data. A swapped call recurses only once,
        // because the reverse order has a direct routine.
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return SphereSphere(a.Center, a.Radius, b.Center, b.Radius, skin, out c);
                    case ShapeKind.Box: return SphereBox(a.Center, a.Radius, b, skin, out c);
                    default: return SphereSphere(a.Center, a.Radius, ClosestOnSegment(b.SegmentStart, b.SegmentEnd, a.Center), b.Radius, skin, out c);
                }
            case ShapeKind.Box:
                switch (b.Kind)
                {
                    case ShapeKind.Box: return BoxBox(a, b, skin, out c);
                    default: return Flip(Test(b, a, skin, out c), ref c);
                }
            default:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return Flip(Test(b, a, skin, out c), ref c);
                    case ShapeKind.Box: return CapsuleBox(a, b, skin, out c);
                    default:
                        ClosestBetweenSegments(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd, out var pa, out var pb);
                        return SphereSphere(pa, a.Radius, pb, b.Radius, skin, out c);
                }
        }
    }

    /// <summary>
    /// Restores the first-to-second direction of the normal after a swapped test. Arguments are
    /// evaluated left to right, so Test has already filled c when it is passed here by reference.
    /// </summary>
    private static bool Flip(bool hit, ref ContactInfo c)
    {
        c.Normal = -c.Normal;
        return hit;
    }

    public static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, float skin, out ContactInfo c)
    {
        c = default;
        var diff = cb - ca;
        float d2 = diff.LengthSquared();
        float reach = ra + rb + skin;
        if (d2 > reach * reach) return false;
        float d = MathF.Sqrt(d2);
        // Coinciding centres give no direction, so up is used instead of dividing by zero.
        c.Normal = d > EPS ? diff / d : Vector3.UnitY;
        c.Depth = ra + rb - d;
        // Middle of the overlap, or of the gap. With both radii 1 and centres 1.5 apart, Depth is
        // 0.5 and the point lies 0.75 from ca, halfway between the surfaces at 0.5 and 1.
        c.Point = ca + c.Normal * (ra - c.Depth * 0.5f);
        return true;
    }

    /// <summary>
    /// Clamps the point in the box's own frame. A point inside the box comes back unchanged, not
    /// moved to the surface.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        var h = box.HalfExtents;
        return box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -h.X, h.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -h.Y, h.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -h.Z, h.Z);
    }

    /// <summary>Sphere against oriented box; the normal points from the sphere into the box.</summary>
    public static bool SphereBox(Vector3 center, float r, in WorldShape box, float skin, out ContactInfo c)
    {
        c = default;
        var d = center - box.Center;
        var h = box.HalfExtents;
        float lx = Vector3.Dot(d, box.AxisX), ly = Vector3.Dot(d, box.AxisY), lz = Vector3.Dot(d, box.AxisZ);
        float fx = h.X - MathF.Abs(lx), fy = h.Y - MathF.Abs(ly), fz = h.Z - MathF.Abs(lz);
        if (fx >= 0 && fy >= 0 && fz >= 0)
        {
            // Centre inside the box: leave through the nearest face.
            Vector3 outward; float face;
            if (fx <= fy && fx <= fz) { outward = box.AxisX * (lx < 0 ? -1 : 1); face = fx; }
            else if (fy <= fz) { outward = box.AxisY * (ly < 0 ? -1 : 1); face = fy; }
            else { outward = box.AxisZ * (lz < 0 ? -1 : 1); face = fz; }
            c.Normal = -outward;
            // The centre must travel to the face and then a further radius. With half size 1, lx
            // 0.8 and r 0.5, face is 0.2 and Depth is 0.7.
            c.Depth = r + face;
            c.Point = center + outward * face;
            return true;
        }
        var closest = box.Center
            + box.AxisX * Math.Clamp(lx, -h.X, h.X)
            + box.AxisY * Math.Clamp(ly, -h.Y, h.Y)
            + box.AxisZ * Math.Clamp(lz, -h.Z, h.Z);
        var diff = center - closest;
        float dist2 = diff.LengthSquared();
        float reach = r + skin;
        if (dist2 > reach * reach) return false;
        float dist = MathF.Sqrt(dist2);
        c.Normal = dist > EPS ? -diff / dist : -Vector3.UnitY;
        c.Depth = r - dist;
        c.Point = closest;
        return true;
    }

    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, float skin, out ContactInfo c)
    {
        var s0 = cap.SegmentStart;
        var s1 = cap.SegmentEnd;
        // Alternating projections between two convex sets converge on their closest points;
        // a handful of rounds is plenty for overlap and contact at game scales.
        var s = ClosestOnSegment(s0, s1, box.Center);
        // Stops early once a round moves the point by less than 1e-6. If s is already inside the
        // box, ClosestOnBox returns s itself, so the search settles there and SphereBox takes its
        // inside branch.
        for (int i = 0; i < 6; i++)
        {
            var q = ClosestOnBox(box, s);
            var next = ClosestOnSegment(s0, s1, q);
            if (Vector3.DistanceSquared(next, s) < 1e-12f) { s = next; break; }
            s = next;
        }
        return SphereBox(s, cap.Radius, box, skin, out c);
    }

    /// <summary>Separating-axis test of two oriented boxes; the contact normal is the axis of least overlap.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float skin, out ContactInfo c)
    {
        c = default;
        var t = b.Center - a.Center;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;

        // Face axes go first so that the edge axes below have a face result to beat. One axis with
        // a gap wider than skin proves the boxes apart and ends the test.
        for (int i = 0; i < 3; i++)
        {
            if (!Axis(a, b, t, AxisOf(a, i), skin, ref best, ref bestAxis, 1f)) return false;
            if (!Axis(a, b, t, AxisOf(b, i), skin, ref best, ref bestAxis, 1f)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // For unit axes the length of the cross product is the sine of their angle. It is
                // normalised below so overlaps on different axes compare in the same units.
                var l = Vector3.Cross(AxisOf(a, i), AxisOf(b, j));
                float len2 = l.LengthSquared();
                if (len2 < 1e-8f) continue; // parallel edges: covered by the face axes
                // Edge axes must be clearly better than a face axis, or resting boxes would jitter between normals.
                if (!Axis(a, b, t, l / MathF.Sqrt(len2), skin, ref best, ref bestAxis, 0.95f)) return false;
            }

        // Axis works with absolute values, so the sign of the winning axis is arbitrary. It is
        // turned here to point from a to b.
        c.Normal = Vector3.Dot(t, bestAxis) < 0 ? -bestAxis : bestAxis;
        c.Depth = best;
        // A single representative point, midway between each box's closest point to the other's
        // centre.
        c.Point = (ClosestOnBox(b, a.Center) + ClosestOnBox(a, b.Center)) * 0.5f;
        return true;
    }

    private static Vector3 AxisOf(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    /// <summary>
    /// Half the length of the box's shadow on l, which must be unit length for the result to be a
    /// distance.
    /// </summary>
    private static float Project(in WorldShape s, Vector3 l)
        => s.HalfExtents.X * MathF.Abs(Vector3.Dot(s.AxisX, l))
         + s.HalfExtents.Y * MathF.Abs(Vector3.Dot(s.AxisY, l))
         + s.HalfExtents.Z * MathF.Abs(Vector3.Dot(s.AxisZ, l));

    private static bool Axis(in WorldShape a, in WorldShape b, Vector3 t, Vector3 l, float skin, ref float best, ref Vector3 bestAxis, float preference)
    {
        // Negative means a gap. Two aligned boxes of half size 1 with centres 1.5 apart on X
        // overlap by 0.5 on X and 2 on Y and Z, so X wins.
        float overlap = Project(a, l) + Project(b, l) - MathF.Abs(Vector3.Dot(t, l));
        if (overlap < -skin) return false;
        // The small margin keeps the earlier axis on near ties. With best at 0.1, an edge axis at
        // 0.95 preference must come in below about 0.095.
        if (overlap < best * preference - 1e-5f || best == float.MaxValue)
        {
            best = overlap;
            bestAxis = l;
        }
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length is treated as its start point, which avoids dividing by
        // zero.
        if (len2 < EPS * EPS) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Minimises the distance between the two lines, then clamps to the segments. Lengths near zero
    /// are handled as points first, because a and e are divisors.
    /// </summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= EPS && e <= EPS) { s = 0; t = 0; }
        else if (a <= EPS) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float cc = Vector3.Dot(d1, r);
            if (e <= EPS) { t = 0; s = Math.Clamp(-cc / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close, so the start of the first segment is taken and t follows from it.
                s = denom > EPS ? Math.Clamp((b * f - cc * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s must be solved again for that end. For
                // (0,0,0)-(4,0,0) against (1,1,0)-(1,3,0), t comes out as -0.5, becomes 0, and s
                // is 4/16 = 0.25.
                if (t < 0) { t = 0; s = Math.Clamp(-cc / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - cc) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Ray (unit direction) against a sphere; rays starting inside miss.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, in WorldShape s, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var m = origin - s.Center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - s.Radius * s.Radius;
        if (c <= 0) return false;
        // The origin is outside here, so a positive b means the ray points away from the sphere.
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        // The smaller root is the entry point. From 5 units away straight at a sphere of radius 1,
        // b is -5, c is 24, disc is 1 and the distance is 4.
        distance = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(origin + dir * distance - s.Center);
        return true;
    }

    /// <summary>Ray (unit direction) against an oriented box by slabs in the box's frame; rays starting inside miss.</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, in WorldShape box, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var m = origin - box.Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector3 enterNormal = default;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = AxisOf(box, i);
            float h = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            float o = Vector3.Dot(m, axis);
            float d = Vector3.Dot(dir, axis);
            if (MathF.Abs(o) > h) inside = false;
            // A ray parallel to this slab never crosses its faces, so it either misses outright or
            // leaves the interval unchanged. This also avoids dividing by almost zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1f;
            // t1 starts as the hit on the negative face, whose outward normal is -axis. A ray
            // travelling against the axis enters through the positive face, so times and sign swap
            // together.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterNormal = axis * sign; }
            if (t2 < tMax) tMax = t2;
            // The ray is in the box only while it is in all slabs at once. An empty interval is a
            // miss, and a negative tMax puts the box behind the origin.
            if (tMin > tMax || tMax < 0) return false;
        }
        if (inside || tMin < 0) return false;
        distance = tMin;
        normal = enterNormal;
        return true;
    }
}
