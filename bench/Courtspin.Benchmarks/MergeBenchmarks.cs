using BenchmarkDotNet.Attributes;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// Frame cost while three shooters merge on an almost full court (33 seated, the merge rig spinning,
/// tweens and the awaited merge steps running). Each iteration starts a fresh merge and runs its
/// first 4 seconds, one frame per invocation.
/// </summary>
[MemoryDiagnoser]
public class MergeFrameBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
        User.Data.MoneyDict = new Dictionary<int, int> { { 1, 9 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        _host = GameApp.CreateHost(new GameOptions { InMemoryStore = true, Seed = 11 });
        GameApp.BootMainScene(_host);
        for (int i = 0; i < 60 * 10; i++) _host.Frame(1f / 60f);
    }

    [IterationSetup]
    public void StartMerge()
    {
        var player = Player.Inst!;
        while (player.IsInMerge) _host.Frame(1f / 60f);
        while (player.MobsOfLevel(1).Count < 3 && player.CanGenerate()) player.GenerateObject(false, 1);
        player.MergeObject();
    }

    [Benchmark(Description = "one 60 fps frame during a merge"), InvocationCount(240)]
    public void Frame() => _host.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
