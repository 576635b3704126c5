using BenchmarkDotNet.Attributes;
using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// Cost of one frame of game logic in steady play (balls flying, scoring, shooters turning) against
/// the number of seated shooters. The memory diagnoser reports bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class CourtFrameBenchmarks
{
    private GameHost _host = null!;

    [ParamsSource(nameof(ShooterCounts))]
    public int Shooters;

    public static IEnumerable<int> ShooterCounts => QuickReport.SHOOTERS;

    [GlobalSetup]
    public void Setup() => _host = Courts.WithShooters(Shooters);

    [Benchmark(Description = "one 60 fps frame")]
    public void Frame() => _host.Frame(Courts.FRAME);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>
/// Cost of one frame of a full court (36 shooters) against the number of balls in the air
/// (see <see cref="BallStorm"/>): the physics world's pair search is what grows here.
/// </summary>
[MemoryDiagnoser]
public class BallFlightBenchmarks
{
    private GameHost _host = null!;
    private BallStorm _storm = null!;

    [ParamsSource(nameof(BallCounts))]
    public int BallsInAir;

    public static IEnumerable<int> BallCounts => QuickReport.BALLS_IN_AIR;

    [GlobalSetup]
    public void Setup()
    {
        _host = Courts.WithShooters(36);
        _storm = new BallStorm(_host, BallsInAir);
        // Reach the target number before the harness starts timing.
        for (int i = 0; i < 600; i++) _storm.Frame();
    }

    [Benchmark(Description = "one 60 fps frame, full court")]
    public void Frame() => _storm.Frame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
