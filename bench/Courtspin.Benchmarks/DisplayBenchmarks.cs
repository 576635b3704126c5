using BenchmarkDotNet.Attributes;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Gaming;

namespace Courtspin.Benchmarks;

/// <summary>
/// Cost of one frame of a full court in play with the in-game display up: the speed and income
/// boosts running with their countdowns, every scored ball's text placed among the others, a level
/// badge over each of the 36 shooters. The memory diagnoser reports bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class DisplayFrameBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = FullCourtInPlay.Create(36);

    [IterationSetup]
    public void KeepBoostsRunning() => FullCourtInPlay.KeepBoostsRunning();

    [Benchmark(Description = "one 60 fps frame, full court in play, display up, countdowns running"), InvocationCount(1500)]
    public void Frame() => _host.Frame(Courts.FRAME);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

public static class FullCourtInPlay
{
    /// <summary>
    /// A full court of 36 shooters of mixed levels, booted as a reload (no welcome-back screen over
    /// it), play begun with a tap, both timed boosts on and kept on, warmed up for a minute and a half.
    /// </summary>
    public static GameHost Create(int shooters)
    {
        if (shooters != 36) throw new ArgumentOutOfRangeException(nameof(shooters), "the display case plays the full court of 36");
        GameStatics.Reset();
        User.LoginRewardRequired = false;
        User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
        User.Data.MoneyDict = Courts.MixedLevels(Courts.FULL);
        var host = GameApp.CreateHost(new GameOptions { InMemoryStore = true, Seed = 7 });
        GameApp.BootMainScene(host);
        host.RunSeconds(20f, Courts.FRAME);
        var centre = new System.Numerics.Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        host.Input.FeedMouse(centre, leftDown: true);
        host.Frame(Courts.FRAME);
        host.Input.FeedMouse(centre, leftDown: false);
        host.Frame(Courts.FRAME);
        if (UIGaming.Inst is not { IsShown: true } || GameParams.State.Inst.Phase != GameParams.Phase.PLAY)
            throw new InvalidOperationException("The display is not up or play has not begun.");
        for (int i = 0; i < 60 * 90; i++)
        {
            KeepBoostsRunning();
            host.Frame(Courts.FRAME);
        }
        return host;
    }

    /// <summary>Starts the speed and income boosts again when they have run out (as a player watching their videos would).</summary>
    public static void KeepBoostsRunning()
    {
        var display = UIGaming.Inst!;
        if (!display._spBoostTime!.ActiveSelf) display.SpeedBoost();
        if (!display.IsInIncomeBoost) display.IncomeBoost();
    }
}
