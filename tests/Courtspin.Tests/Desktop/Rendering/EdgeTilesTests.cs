using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

public class EdgeTilesTests
{
    private const int W = 320, H = 320;
    private const int T = EdgeTiles.TILE;

    /// <summary>Feature edges of the built-in shapes: creases always, smooth edges only as silhouettes.</summary>
    [Theory]
    [InlineData(MeshKind.Cube, 0, 12, 0)]                  // twelve creases; the diagonals of its faces are flat
    [InlineData(MeshKind.Plane, 0, 4, 0)]                  // a one-sided square: its border
    [InlineData(MeshKind.Disc, 0, 48, 0)]                  // its rim
    [InlineData(MeshKind.Cylinder, 0, 80, 40)]             // rims top and bottom; the 40 facets meet smoothly
    [InlineData(MeshKind.Cylinder, 4, 18, 0)]              // 6 facets meet at 60°: creases too
    public void Shapes_have_their_creases_and_smooth_edges(MeshKind kind, int lod, int creases, int smooth)
    {
        var edges = MeshEdges.For(kind, lod);
        Assert.Equal((creases, smooth), (edges.Count(e => e.Crease), edges.Count(e => !e.Crease)));
    }

    [Fact]
    public void A_fine_sphere_has_no_creases()
    {
        var edges = MeshEdges.For(MeshKind.Sphere, 0);
        Assert.DoesNotContain(edges, e => e.Crease);
        Assert.NotEmpty(edges);
    }

    /// <summary>
    /// A camera 10 units back looking down −Z at shapes at the origin. The tile under the shape's
    /// centre and one far outside stay unmarked; a tile on its outline is marked.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Cube)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    public void A_large_mesh_marks_its_outline_not_its_inside(MeshKind kind)
    {
        var tiles = Tiles(out var camera);
        var world = Matrix4x4.CreateScale(4);
        tiles.MarkMesh(MeshEdges.For(kind, 0), world, camera);
        // The shape spans about ±2 units = ±100 pixels around the centre (160, 160).
        Assert.False(tiles[160 / T, 160 / T]);
        Assert.False(tiles[5 / T, 5 / T]);
        Assert.Contains(Enumerable.Range(0, tiles.Columns), tx => tiles[tx, 160 / T] && tx * T < 100);
        Assert.Contains(Enumerable.Range(0, tiles.Columns), tx => tiles[tx, 160 / T] && tx * T > 220);
        // No more than a band around the outline.
        int marked = 0;
        foreach (bool b in tiles.Tiles) if (b) marked++;
        Assert.InRange(marked, 20, tiles.Tiles.Length / 3);
    }

    [Fact]
    public void A_back_facing_crease_marks_nothing()
    {
        // A plane seen from below: its one face looks away.
        var tiles = Tiles(out var camera);
        var away = Matrix4x4.CreateScale(4) * Matrix4x4.CreateRotationX(-MathF.PI / 2);
        tiles.MarkMesh(MeshEdges.For(MeshKind.Plane, 0), away, camera);
        Assert.DoesNotContain(true, tiles.Tiles.ToArray());
        var towards = Matrix4x4.CreateScale(4) * Matrix4x4.CreateRotationX(MathF.PI / 2);
        tiles.MarkMesh(MeshEdges.For(MeshKind.Plane, 0), towards, camera);
        Assert.Contains(true, tiles.Tiles.ToArray());
    }

    [Theory]
    [InlineData(0, 0, true)]      // the centre
    [InlineData(3.1f, 0, false)]  // beyond the box (radius 40 px + margin ≈ 0.85 units)
    public void A_small_mesh_marks_its_box(float x, float y, bool marked)
    {
        var tiles = Tiles(out _);
        tiles.MarkSphere(Vector3.Zero, 40);
        int px = (int)(160 + x * 50), py = (int)(160 - y * 50);
        Assert.Equal(marked, tiles[px / T, py / T]);
    }

    [Fact]
    public void A_segment_marks_the_tiles_along_it_and_none_off_it()
    {
        var tiles = Tiles(out _);
        tiles.MarkSegment(new Vector2(20, 100), new Vector2(300, 100), EdgeTiles.MARGIN);
        // Marked: only tiles within the margin (and half a tile's step) of the segment.
        float reach = EdgeTiles.MARGIN + T / 4f;
        for (int tx = 0; tx < tiles.Columns; tx++)
            for (int ty = 0; ty < tiles.Rows; ty++)
            {
                bool near = (ty + 1) * T > 100 - reach && ty * T < 100 + reach && (tx + 1) * T > 20 - reach && tx * T < 300 + reach;
                if (!near) Assert.False(tiles[tx, ty], $"tile {tx},{ty}");
            }
        for (int x = 24; x <= 296; x += T) Assert.True(tiles[x / T, 100 / T], $"x {x}");
    }

    [Fact]
    public void Segments_behind_the_camera_are_cut_at_the_near_plane()
    {
        var tiles = Tiles(out _);
        // From behind the camera (z = 12) to the origin: only the part in front shows, towards the centre.
        tiles.MarkWorldSegment(new Vector3(0, -1, 12), new Vector3(0, -1, 0));
        Assert.True(tiles[160 / T, 210 / T]);
        Assert.False(tiles[160 / T, 100 / T]);
    }

    [Fact]
    public void Marking_allocates_nothing()
    {
        var tiles = Tiles(out var camera);
        var edges = MeshEdges.For(MeshKind.Cylinder, 0);
        var view = Matrix4x4.CreateLookAt(camera, Vector3.Zero, Vector3.UnitY);
        var viewProj = view * CameraMath.Perspective(28.07f, 1, 0.1f, 100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            tiles.Begin(W, H, viewProj, 0.1f);
            tiles.MarkMesh(edges, Matrix4x4.CreateScale(3) * Matrix4x4.CreateRotationY(i * 0.1f), camera);
            tiles.MarkSphere(new Vector3(1, 1, 0), 12);
            tiles.MarkWorldSegment(Vector3.Zero, Vector3.One);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Tiles of a 320 × 320 picture seen by a camera at z = 10 looking at the origin, with a field
    /// of view that puts 50 pixels to a unit at the origin (tan(fov / 2) = 160 / (50 × 10)).
    /// </summary>
    private static EdgeTiles Tiles(out Vector3 camera)
    {
        camera = new Vector3(0, 0, 10);
        float fov = 2 * MathF.Atan(160f / 500f) * 180 / MathF.PI;
        var viewProj = Matrix4x4.CreateLookAt(camera, Vector3.Zero, Vector3.UnitY) * CameraMath.Perspective(fov, 1, 0.1f, 100);
        var tiles = new EdgeTiles();
        tiles.Begin(W, H, viewProj, 0.1f);
        return tiles;
    }
}
