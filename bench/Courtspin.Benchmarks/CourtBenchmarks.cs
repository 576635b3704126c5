using BenchmarkDotNet.Attributes;
using Courtspin;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// Cost of one frame of game logic with every seat of all three platforms taken, in steady play
/// (balls flying, scoring, shooters turning). The memory diagnoser reports bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class CourtFrameBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = FullCourt.Create();
    }

    [Benchmark(Description = "one 60 fps frame, full court")]
    public void Frame() => _host.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

public static class FullCourt
{
    /// <summary>Three open platforms, 36 shooters of mixed levels, warmed up for 20 s of play.</summary>
    public static GameHost Create()
    {
        GameStatics.Reset();
        User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
        User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        var host = GameApp.CreateHost(new GameOptions { InMemoryStore = true, Seed = 7 });
        GameApp.BootMainScene(host);
        for (int i = 0; i < 60 * 20; i++) host.Frame(1f / 60f);
        return host;
    }
}
