using System.Globalization;
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Physics;

/// <summary>
/// The broad phase only decides which pairs the step tests; what the step finds must be exactly what
/// testing every pair finds. Each case builds one random scene twice, in a world with the broad phase
/// and in one that tests every pair, plays both and compares every notification (in order, with its
/// contact values) and where every body ends up, bit for bit.
/// </summary>
public sealed class BroadPhaseTests
{
    private const float STEP = 0.02f;

    public static TheoryData<int, int, float> Scenes => new()
    {
        // seed, balls, width of the area they start in (metres): from a loose crowd to a tight pile.
        { 1, 200, 8f },
        { 2, 300, 4f },
        { 3, 120, 2f },
        { 4, 60, 30f },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_large_random_scene_plays_exactly_as_when_every_pair_is_tested(int seed, int balls, float width)
    {
        var everyPair = Play(seed, balls, width, broadPhase: false, steps: 250, out long latePairs0);
        var grid = Play(seed, balls, width, broadPhase: true, steps: 250, out long latePairs);

        Assert.True(everyPair.Log.Count > 1000, $"the scene should be busy ({everyPair.Log.Count} notifications)");
        Assert.Contains(everyPair.Log, l => l.Contains(":CollisionEnter:", StringComparison.Ordinal));
        Assert.Contains(everyPair.Log, l => l.Contains(":TriggerStay:", StringComparison.Ordinal));
        Assert.Equal(0, latePairs0);
        Assert.Equal(everyPair.PairCounts, grid.PairCounts);
        Assert.Equal(everyPair.Log, grid.Log);
        Assert.Equal(everyPair.Bodies, grid.Bodies);
        if (width <= 4f) Assert.True(latePairs > 0, "a pile should have pushes that bring new pairs into touch mid-step");
    }

    [Fact]
    public void A_ball_pushed_into_another_mid_step_touches_it_in_the_same_step()
    {
        // Three balls in a row: only the first two overlap at the start of the step, and resolving them
        // pushes the middle one 0.8 m on, into the third, further than any slack the grid leaves.
        foreach (bool broad in new[] { false, true })
        {
            using var host = NewHost(broad);
            var log = new List<string>();
            var left = MakeBall(host, "Left", new Vector3(0, 0, 0), 0.5f, log);
            var middle = MakeBall(host, "Middle", new Vector3(0.2f, 0, 0), 0.5f, log);
            var right = MakeBall(host, "Right", new Vector3(1.9f, 0, 0), 0.5f, log);
            left.Mass = 1000f;
            foreach (var b in new[] { left, middle, right }) b.UseGravity = false;

            host.Physics.Step(STEP);

            Assert.Contains(log, l => l.StartsWith("1 Middle:CollisionEnter:Right ", StringComparison.Ordinal));
            if (broad) Assert.True(host.Physics.BroadPhase.LatePairs > 0);
        }
    }

    private sealed record Outcome(List<string> Log, List<int> PairCounts, List<string> Bodies);

    private static Outcome Play(int seed, int ballCount, float width, bool broadPhase, int steps, out long latePairs)
    {
        using var host = NewHost(broadPhase);
        var log = new List<string>();
        var r = new Random(seed);
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

        // A floor too big for the grid, static obstacles, trigger zones and a kinematic sweeper.
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.Size = new Vector3(200, 1, 200);
        floorBox.Bounciness = 0.3f;
        Record(floor, log);
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("Static" + i);
            o.Transform.Position = new Vector3(F(-width, width), F(0, 1.5f), F(-width, width));
            o.Transform.EulerAngles = new Vector3(F(0, 40), F(0, 360), F(0, 40));
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(F(0.3f, 2), F(0.3f, 2), F(0.3f, 2));
            else { var c = o.AddComponent<CapsuleCollider>(); c.Radius = F(0.2f, 0.6f); c.Height = F(1, 3); }
            Record(o, log);
        }
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject("Zone" + i);
            o.Transform.Position = new Vector3(F(-width, width) / 2, F(0.5f, 3), F(-width, width) / 2);
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector3(F(1, 4), F(0.5f, 3), F(1, 4));
            b.IsTrigger = true;
            Record(o, log);
        }
        var sweeper = new SceneObject("Sweeper");
        sweeper.Transform.Position = new Vector3(-width, 0.5f, 0);
        sweeper.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, width);
        var sweeperBody = sweeper.AddComponent<Rigidbody>();
        sweeperBody.IsKinematic = true;
        Record(sweeper, log);

        var bodies = new List<Rigidbody>();
        for (int i = 0; i < ballCount; i++)
        {
            var rb = MakeBall(host, "Ball" + i, new Vector3(F(-width, width) / 2, F(0.3f, 6), F(-width, width) / 2), F(0.12f, 0.45f), log);
            rb.Velocity = new Vector3(F(-3, 3), F(-2, 2), F(-3, 3));
            rb.SceneObject.GetComponent<SphereCollider>()!.Bounciness = F(0, 0.9f);
            if (i % 9 == 0) rb.UseGravity = false;
            if (i % 17 == 0) rb.Mass = F(0.1f, 5);
            // Heavy, fast ones dig deep into the others and push them further than the grid's slack.
            if (i % 13 == 0) { rb.Mass = 50f; rb.Velocity *= 5f; }
            bodies.Add(rb);
        }
        // Bodies made of two spheres each: parts of one body never pair with each other.
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject("Pair" + i);
            o.Transform.Position = new Vector3(F(-width, width) / 2, F(1, 5), F(-width, width) / 2);
            var rb = o.AddComponent<Rigidbody>();
            for (int k = 0; k < 2; k++)
            {
                var part = new SceneObject("Pair" + i + "Part" + k);
                part.Transform.SetParent(o.Transform, worldPositionStays: false);
                part.Transform.LocalPosition = new Vector3(k == 0 ? -0.3f : 0.3f, 0, 0);
                part.AddComponent<SphereCollider>().Radius = 0.25f;
                Record(part, log);
            }
            bodies.Add(rb);
        }

        var pairCounts = new List<int>();
        for (int step = 1; step <= steps; step++)
        {
            _stamp = step;
            sweeper.Transform.Position += new Vector3(2 * width / steps * 2, 0, 0);
            // Churn: balls leave and come back, one turns into a trigger and back.
            var leaving = bodies[(step * 7) % ballCount].SceneObject;
            if (step % 11 == 0) leaving.SetActive(false);
            if (step % 11 == 4) bodies[((step - 4) * 7) % ballCount].SceneObject.SetActive(true);
            if (step % 23 == 0)
            {
                var c = bodies[(step * 3) % ballCount].SceneObject.GetComponent<SphereCollider>()!;
                c.IsTrigger = !c.IsTrigger;
            }
            host.Frame(STEP);
            pairCounts.Add(host.Physics.ActivePairCount);
        }

        var finals = new List<string>();
        foreach (var b in bodies)
            finals.Add($"{b.Name} {V(b.Transform.Position)} {V(b.Velocity)} {V(b.AngularVelocity)} {b.SceneObject.ActiveSelf}");
        latePairs = host.Physics.BroadPhase.LatePairs;
        return new Outcome(log, pairCounts, finals);
    }

    [ThreadStatic] private static int _stamp;

    private static GameHost NewHost(bool broadPhase)
    {
        var host = new GameHost(new HostOptions { Seed = 1 });
        host.Scenes.Register("Test", _ => { });
        host.Scenes.LoadSceneNow("Test");
        host.Physics.UseBroadPhase = broadPhase;
        _stamp = 1;
        return host;
    }

    private static Rigidbody MakeBall(GameHost host, string name, Vector3 at, float radius, List<string> log)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        Record(o, log);
        return o.AddComponent<Rigidbody>();
    }

    private static void Record(SceneObject o, List<string> log) => o.AddComponent<ContactLog>().Log = log;

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture,
        $"({BitConverter.SingleToInt32Bits(v.X):X8},{BitConverter.SingleToInt32Bits(v.Y):X8},{BitConverter.SingleToInt32Bits(v.Z):X8})");

    /// <summary>Every notification with the step it came in and, for contacts, the exact values handed over.</summary>
    private sealed class ContactLog : Component, ITriggerHandler, ICollisionHandler
    {
        public List<string> Log = null!;
        public void OnTriggerEnter(Collider other) => Log.Add($"{_stamp} {Name}:TriggerEnter:{other.Name}");
        public void OnTriggerStay(Collider other) => Log.Add($"{_stamp} {Name}:TriggerStay:{other.Name}");
        public void OnTriggerExit(Collider other) => Log.Add($"{_stamp} {Name}:TriggerExit:{other.Name}");
        public void OnCollisionEnter(Collision c) => Log.Add($"{_stamp} {Name}:CollisionEnter:{c.Collider.Name} {V(c.Normal)} {V(c.RelativeVelocity)} {V(c.Point)}");
        public void OnCollisionExit(Collision c) => Log.Add($"{_stamp} {Name}:CollisionExit:{c.Collider.Name} {V(c.Point)}");
    }
}
