using System.Numerics;
using Courtspin.Desktop.Rendering;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

/// <summary>
/// The straight-drawn interface goes out as two draws, quads that need no atlas first. Each case
/// paints the quads in their given order and in the new one on a small pixel grid: whichever quad
/// ends up on top of each pixel must be the same, and what could move ahead must have moved.
/// </summary>
public class UntexturedFirstTests
{
    // A quad: left, top, width, height, whether it reads the atlas (a glyph) or not (a disc, a panel).
    public readonly record struct Q(float X, float Y, float W, float H, bool Textured);

    public static TheoryData<string, Q[], int> Cases => new()
    {
        { "two badges apart: both discs go first", [new(0, 0, 10, 10, false), new(3, 2, 4, 6, true), new(20, 0, 10, 10, false), new(23, 2, 4, 6, true)], 2 },
        { "a disc over the number of the badge before it stays after it",
            [new(0, 0, 10, 10, false), new(3, 2, 4, 6, true), new(5, 1, 10, 10, false), new(8, 3, 4, 6, true)], 1 },
        { "a panel over a panel that had to stay stays too",
            [new(0, 0, 8, 8, true), new(6, 0, 8, 8, false), new(12, 0, 8, 8, false), new(30, 0, 4, 4, false)], 1 },
        { "panels side by side with a glyph, touching only at edges", [new(0, 0, 10, 10, true), new(10, 0, 10, 10, false), new(0, 10, 10, 10, false)], 2 },
        { "only glyphs", [new(0, 0, 5, 5, true), new(2, 2, 5, 5, true)], 0 },
        { "only panels, overlapping: order kept", [new(0, 0, 10, 10, false), new(5, 5, 10, 10, false), new(2, 2, 3, 3, false)], 3 },
        { "nothing", [], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reordering_keeps_the_picture_and_moves_what_it_can(string name, Q[] quads, int movedAhead)
    {
        var order = new UntexturedFirst();
        order.Order(Vertices(quads));
        Assert.True(movedAhead == order.UntexturedQuads, $"{name}: {order.UntexturedQuads} quads went first");
        AssertSamePicture(name, quads, order);
    }

    [Fact]
    public void A_crowd_past_the_checked_limit_still_keeps_the_picture()
    {
        // Overlapping badges in rows, far more than the quads a move is checked against.
        var quads = new List<Q>();
        for (int row = 0; row < 16; row++)
            for (int col = 0; col < 24; col++)
            {
                float x = col * 7 + (row % 2) * 3, y = row * 7;
                quads.Add(new Q(x, y, 9, 9, false));
                quads.Add(new Q(x + 3, y + 2, 3, 5, true));
            }
        var order = new UntexturedFirst();
        order.Order(Vertices(quads.ToArray()));
        Assert.InRange(order.UntexturedQuads, 1, quads.Count / 2);
        AssertSamePicture("crowd", quads.ToArray(), order);
    }

    private static InterfaceVertex[] Vertices(Q[] quads)
    {
        var v = new InterfaceVertex[quads.Length * 4];
        for (int i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            var tex = q.Textured ? new Vector4(4, -1, 0, 0) : new Vector4(0, -10000, 0, 0);
            Vector2[] corners = [new(q.X, q.Y), new(q.X, q.Y + q.H), new(q.X + q.W, q.Y + q.H), new(q.X + q.W, q.Y)];
            for (int c = 0; c < 4; c++) v[i * 4 + c] = new InterfaceVertex { Position = corners[c], Tex = tex, Fill = (uint)i + 1 };
        }
        return v;
    }

    private static void AssertSamePicture(string name, Q[] quads, UntexturedFirst order)
    {
        var ordered = order.Vertices;
        Assert.Equal(quads.Length * 4, ordered.Length);
        for (int i = 0; i < order.UntexturedQuads; i++) Assert.True(UntexturedFirst.ReadsNoTexel(ordered[i * 4]), $"{name}: a glyph went first");
        const int SIZE = 200;
        var given = new uint[SIZE * SIZE];
        var drawn = new uint[SIZE * SIZE];
        for (int i = 0; i < quads.Length; i++) Paint(given, quads[i], (uint)i + 1);
        for (int i = 0; i < quads.Length; i++)
        {
            uint id = ordered[i * 4].Fill;
            Paint(drawn, quads[id - 1], id);
        }
        for (int p = 0; p < given.Length; p++)
            Assert.True(given[p] == drawn[p], $"{name}: pixel {p % SIZE},{p / SIZE} shows quad {drawn[p]} instead of {given[p]}");

        static void Paint(uint[] grid, Q q, uint id)
        {
            // Pixel centres inside the quad, as the rasteriser takes them.
            for (int y = 0; y < SIZE; y++)
                for (int x = 0; x < SIZE; x++)
                    if (x + 0.5f > q.X && x + 0.5f < q.X + q.W && y + 0.5f > q.Y && y + 0.5f < q.Y + q.H) grid[y * SIZE + x] = id;
        }
    }
}
