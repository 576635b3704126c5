using System.Numerics;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Orders a draw's interface quads so that those which read nothing from the atlas (plain panels
/// and circles: the discs of the badges riding the platforms) go out first, in a program without
/// the texture read, and the rest after them in the full one. On a software GL the atlas read is
/// about a third of what such a quad costs a pixel. A quad moves ahead only if it overlaps none
/// that stays behind it, so the picture is the same as the draw in its given order. No GL, so it
/// is tested headless; allocates nothing once its arrays have grown.
/// </summary>
internal sealed class UntexturedFirst
{
    /// <summary>
    /// Quads kept in the second part that a quad is checked against before it moves ahead; past
    /// this the rest of the draw stays in order (the checks grow with the square of the quads).
    /// </summary>
    private const int MAX_CHECKED = 256;

    private InterfaceVertex[] _ordered = new InterfaceVertex[1024];
    private PixelRect[] _behind = new PixelRect[64];
    private int _count;

    /// <summary>The quads reordered: the <see cref="UntexturedQuads"/> first, then the rest.</summary>
    public ReadOnlySpan<InterfaceVertex> Vertices => _ordered.AsSpan(0, _count);

    /// <summary>How many quads at the front need no atlas.</summary>
    public int UntexturedQuads { get; private set; }

    public int QuadCount => _count / 4;

    /// <summary>Whether a quad's colour and shape come out the same whatever its texel holds.</summary>
    public static bool ReadsNoTexel(in InterfaceVertex corner) => corner.Tex.X == 0 && corner.Tex.Z == 0;

    public void Order(ReadOnlySpan<InterfaceVertex> vertices)
    {
        int quads = vertices.Length / 4;
        if (_ordered.Length < quads * 4) Array.Resize(ref _ordered, Math.Max(quads * 4, _ordered.Length * 2));
        _count = quads * 4;
        int behind = 0;
        bool checking = true;
        // First pass: the quads that move ahead, in their order.
        int front = 0;
        for (int q = 0; q < quads; q++)
        {
            var quad = vertices.Slice(q * 4, 4);
            var bounds = Bounds(quad);
            if (checking && ReadsNoTexel(quad[0]) && !Overlaps(bounds, behind))
            {
                quad.CopyTo(_ordered.AsSpan(front * 4, 4));
                front++;
                continue;
            }
            if (behind == MAX_CHECKED) { checking = false; continue; }
            if (behind == _behind.Length) Array.Resize(ref _behind, _behind.Length * 2);
            _behind[behind++] = bounds;
        }
        UntexturedQuads = front;
        // Second pass: the rest, in their order, after them.
        int at = front;
        checking = true;
        behind = 0;
        for (int q = 0; q < quads; q++)
        {
            var quad = vertices.Slice(q * 4, 4);
            var bounds = Bounds(quad);
            if (checking && ReadsNoTexel(quad[0]) && !Overlaps(bounds, behind)) continue;
            if (behind == MAX_CHECKED) checking = false;
            else _behind[behind++] = bounds;
            quad.CopyTo(_ordered.AsSpan(at * 4, 4));
            at++;
        }
    }

    private bool Overlaps(in PixelRect r, int behind)
    {
        for (int i = 0; i < behind; i++) if (_behind[i].Intersects(r)) return true;
        return false;
    }

    private static PixelRect Bounds(ReadOnlySpan<InterfaceVertex> quad)
    {
        Vector2 lo = quad[0].Position, hi = lo;
        for (int i = 1; i < 4; i++) { lo = Vector2.Min(lo, quad[i].Position); hi = Vector2.Max(hi, quad[i].Position); }
        return new PixelRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }
}
