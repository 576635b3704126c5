using Courtspin.Engine;

namespace Courtspin.Benchmarks;

/// <summary>
/// The growth cases without the full harness, in steady state (see <see cref="SteadyState"/>):
/// frame cost against the number of shooters, against the number of balls in the air, and during
/// merges. Each line is one fresh court.
/// </summary>
public static class QuickReport
{
    public static readonly int[] SHOOTERS = { 1, 12, 24, 36 };
    public static readonly int[] BALLS_IN_AIR = { 3, 25, 100, 400 };
    private const int FRAMES = 3600;

    public static void Run(int frames = FRAMES)
    {
        Console.WriteLine($"steady state, {frames} frames of 1/60 s after at least {SteadyState.MIN_WARM_FRAMES} warm-up frames and {SteadyState.MIN_WARM_SECONDS} s");
        foreach (int n in SHOOTERS) RunCase("shooters", n, frames);
        foreach (int n in BALLS_IN_AIR) RunCase("balls", n, frames);
        RunCase("merge", 33, frames);
        RunCase("display", 36, frames);
        RunCase("balloon", 36, frames);
    }

    /// <summary>One case: "shooters N", "balls N" (in the air over a full court), "merge N" (seated while merging), "display N" (seated, in play with the in-game display up and its countdowns running) or "balloon N" (as display, with a money balloon always in the air).</summary>
    public static void RunCase(string kind, int n, int frames = FRAMES)
    {
        switch (kind)
        {
            case "shooters":
            {
                using var host = Courts.WithShooters(n);
                var f = SteadyState.Measure(() => host.Frame(Courts.FRAME), frames);
                Console.WriteLine($"shooters {n,3}:         {f}");
                break;
            }
            case "balls":
            {
                using var host = Courts.WithShooters(36);
                var storm = new BallStorm(host, n);
                var f = SteadyState.Measure(storm.Frame, frames);
                Console.WriteLine($"balls in air {n,3}:     {f}  ({host.Physics.ColliderCount} colliders)");
                break;
            }
            case "merge":
            {
                using var host = Courts.WithShooters(n, seed: 11);
                var merges = new MergeLoop(host);
                var f = SteadyState.Measure(merges.Frame, frames, merges.BuyShooters);
                Console.WriteLine($"merging, {n} seated:   {f}  ({merges.Merges} merges)");
                break;
            }
            case "display":
            {
                using var host = FullCourtInPlay.Create(n);
                var f = SteadyState.Measure(() => host.Frame(Courts.FRAME), frames, FullCourtInPlay.KeepBoostsRunning);
                Console.WriteLine($"in play, display up:  {f}  ({n} seated, speed and income counting down)");
                break;
            }
            case "balloon":
            {
                using var host = FullCourtInPlay.Create(n);
                var balloons = new BalloonAlwaysUp(host);
                var f = SteadyState.Measure(() => host.Frame(Courts.FRAME), frames, balloons.LetOneGo);
                Console.WriteLine($"in play, balloon up:  {f}  ({n} seated, {balloons.Launches} balloons let go)");
                break;
            }
            default: throw new ArgumentException($"unknown case '{kind}' (shooters, balls, merge, display or balloon)", nameof(kind));
        }
    }
}

/// <summary>
/// Keeps three level-1 shooters merging, one merge after the other, on an almost full court. Buying
/// the shooters for the next merge (<see cref="BuyShooters"/>, which creates objects) is the
/// scenario's set-up and stays out of the figures; starting the merge and every frame of it count.
/// </summary>
public sealed class MergeLoop
{
    private readonly GameHost _host;

    public MergeLoop(GameHost host) { _host = host; }

    public int Merges { get; private set; }

    public void BuyShooters()
    {
        _host.MakeCurrent();
        var player = Player.Inst!;
        if (!player.IsInMerge)
            while (player.MobsOfLevel(1).Count < 3 && player.CanGenerate()) player.GenerateObject(false, 1);
    }

    public void Frame()
    {
        var player = Player.Inst!;
        if (!player.IsInMerge && player.CanMerge())
        {
            player.MergeObject();
            Merges++;
        }
        _host.Frame(Courts.FRAME);
    }
}

/// <summary>
/// Keeps the money balloon in the air over a full court in play: when one has burst at the end of
/// its life, the next is let go at once instead of after the launcher's interval, so every measured
/// frame carries a rising balloon with its string and banknote.
/// </summary>
public sealed class BalloonAlwaysUp
{
    private readonly GameHost _host;
    private readonly BalloonLauncher _launcher;

    public BalloonAlwaysUp(GameHost host)
    {
        _host = host;
        var found = new List<BalloonLauncher>();
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        _launcher = found.Count == 1 ? found[0] : throw new InvalidOperationException($"{found.Count} balloon launchers on the court");
    }

    public int Launches { get; private set; }

    public void LetOneGo()
    {
        _host.MakeCurrent();
        FullCourtInPlay.KeepBoostsRunning();
        if (_launcher.LaunchNow()) Launches++;
    }
}
