using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

/// <summary>
/// Where the sky's quad may stop: every pixel left out of it must be one the ground covers within
/// the far plane, and the line should sit at the ground's far edge, not far below it. Each case casts
/// the real view rays of its picture against the ground, so a wrong clip, divide or edge test shows.
/// </summary>
public class SkyReachTests
{
    // The court's ground: a plane 90 × 90 centred 4 m behind the middle, facing up.
    private const float GROUND_HALF = 45, GROUND_Z = -4;

    public static TheoryData<string, float, float, float, float, float, int, int, float, bool> Views => new()
    {
        // name, camera height, camera z, pitch down (°), roll (°), vertical fov (°), picture w × h, far, sky proven short
        { "court view, portrait", 14, 12, 38, 0, 50, 540, 960, 200, true },
        { "court view, letterboxed wider", 14, 12, 38, 0, 50, 768, 1024, 200, true },
        { "court view, narrow and tall", 14, 12, 38, 0, 50, 400, 1000, 200, true },
        { "shaken: sideways and rolled", 14.3f, 11.6f, 36.5f, 3, 50, 540, 960, 200, true },
        { "shaken the other way", 13.7f, 12.4f, 39.5f, -4, 50, 540, 960, 200, true },
        { "low and level: far edge near the middle", 2, 20, 4, 0, 60, 540, 960, 200, true },
        { "far plane short of the ground's edge", 6, 20, 10, 0, 60, 540, 960, 30, true },
        { "straight down: ground fills the picture", 20, -4, 90, 0, 50, 540, 960, 200, true },
        { "looking up", 14, 12, -20, 0, 50, 540, 960, 200, false },
        { "under the ground", -1, 12, 10, 0, 50, 540, 960, 200, false },
        { "at the edge, looking out", 5, 44, -170, 0, 50, 540, 960, 200, false },
        { "rolled on its side: the narrow way looks down", 14, 12, 38, 90, 50, 540, 960, 200, true },
        { "rolled on its side, pitched level", 14, 12, 0, 90, 50, 540, 960, 200, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_sky_stops_only_where_the_ground_covers_every_pixel_below(string name, float camY, float camZ, float pitch, float roll,
        float fov, int width, int height, float far, bool proven)
    {
        var camPos = new Vector3(0.4f, camY, camZ);
        // Facing −Z (yaw half a turn), pitched down, rolled.
        var rot = Quaternion.CreateFromYawPitchRoll(MathF.PI, pitch * MathEx.DEG2RAD, roll * MathEx.DEG2RAD);
        const float NEAR = 0.3f;
        var viewProj = CameraMath.View(camPos, rot) * CameraMath.Perspective(fov, width / (float)height, NEAR, far);
        Assert.True(Matrix4x4.Invert(viewProj, out var inverse));

        var c0 = new Vector3(-GROUND_HALF, 0, GROUND_Z - GROUND_HALF);
        var c1 = new Vector3(GROUND_HALF, 0, GROUND_Z - GROUND_HALF);
        var c2 = new Vector3(GROUND_HALF, 0, GROUND_Z + GROUND_HALF);
        var c3 = new Vector3(-GROUND_HALF, 0, GROUND_Z + GROUND_HALF);
        float low = SkyReach.LowestSkyNdc(viewProj, camPos, c0, c1, c2, c3, Vector3.Cross(c3 - c0, c1 - c0), height);

        if (!proven)
        {
            Assert.True(low == SkyReach.WHOLE_PICTURE, $"{name}: the sky was cut at {low}");
            return;
        }
        Assert.True(low > -1, $"{name}: no rows were spared ({low})");

        for (int row = 0; row < height; row++)
        {
            float y = 1 - 2 * (row + 0.5f) / height;
            if (y >= low) continue;
            for (int col = 0; col < width; col += 7) Assert.True(GroundSeen(inverse, col, row, width, height), $"{name}: sky left out at pixel {col},{row}");
            Assert.True(GroundSeen(inverse, width - 1, row, width, height), $"{name}: sky left out at pixel {width - 1},{row}");
        }

        // Tight: a pixel or two above the margin, one of the picture's side pixels sees past the ground.
        if (low >= 1 - 2 * (2 * SkyReach.MARGIN_PIXELS + 2) / height) return;   // the ground fills the picture
        int above = (int)MathF.Floor((1 - (low + 2 * (SkyReach.MARGIN_PIXELS + 2) / height)) * height / 2);
        Assert.True(!GroundSeen(inverse, 0, above, width, height) || !GroundSeen(inverse, width - 1, above, width, height),
            $"{name}: the sky was left whole down to row {above} where the ground covers it");
    }

    /// <summary>Whether the pixel's view ray, from the near plane to the far one, lands on the ground.</summary>
    private static bool GroundSeen(in Matrix4x4 inverseViewProj, int col, int row, int width, int height)
    {
        float x = 2 * (col + 0.5f) / width - 1, y = 1 - 2 * (row + 0.5f) / height;
        var n = Vector4.Transform(new Vector4(x, y, -1, 1), inverseViewProj);
        var f = Vector4.Transform(new Vector4(x, y, 1, 1), inverseViewProj);
        var a = new Vector3(n.X, n.Y, n.Z) / n.W;
        var b = new Vector3(f.X, f.Y, f.Z) / f.W;
        if (a.Y <= 0 || b.Y > 0) return false;          // from above, and down through the plane before the far end
        var hit = Vector3.Lerp(a, b, a.Y / (a.Y - b.Y));
        return MathF.Abs(hit.X) <= GROUND_HALF && MathF.Abs(hit.Z - GROUND_Z) <= GROUND_HALF;
    }
}
