using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Court;

/// <summary>A shooter keeps its forward on its platform; what it reads must stay its real forward as it turns, merges and is seated again.</summary>
public class ShooterFacingTests : GameTest
{
    [Fact]
    public void The_kept_facing_is_the_shooters_forward_through_turns_a_merge_and_a_new_seat()
    {
        Boot(() => User.Data.MoneyDict = new Dictionary<int, int> { { 1, 5 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 } });
        var player = Player.Inst!;
        var mobs = player.MobsOfLevel(1).ToList();
        for (int f = 0; f < 60 * 13; f++)
        {
            Frames(1);
            if (f % 7 == 0) foreach (var m in mobs) AssertFacing(m);
            if (f == 60 * 3) player.MergeObject();
        }
        // The merged shooter sits in another seat now; the others still turn with their platforms.
        Assert.False(player.IsInMerge);
        foreach (var m in player.MobsOfLevel(1).Concat(player.MobsOfLevel(2))) AssertFacing(m);
        Assert.Single(player.MobsOfLevel(2));
    }

    private static void AssertFacing(Mob m)
    {
        if (!m.Exists() || m.IsInMergeAnim || m.Platform == null) return;
        var kept = m.Facing();
        var real = m.Transform.Forward;
        Assert.True(Vector3.Distance(real, kept) < 1e-4f, $"{m.Name}: kept {kept}, real {real}");
    }
}
