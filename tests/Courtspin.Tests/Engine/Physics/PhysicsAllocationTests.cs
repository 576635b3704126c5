/*
 * Checks that a busy physics scene steps without allocating managed memory once it has warmed up.
 * It builds 100 colliders with counting components, runs 300 steps so that the engine's buffers
 * can grow, then compares the thread's allocated bytes before and after 300 more. The tiles'
 * collision counters show that contacts still occurred during the measured steps.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Physics;

public sealed class PhysicsAllocationTests : PhysicsTest
{
    /// <summary>
    /// Only adds to integers, so the handlers themselves allocate nothing during the measured
    /// steps.
    /// </summary>
    private sealed class Counter : Component, ITriggerHandler, ICollisionHandler
    {
        public int Triggers, Collisions;
        public void OnTriggerEnter(Collider other) => Triggers++;
        public void OnTriggerStay(Collider other) => Triggers++;
        public void OnTriggerExit(Collider other) => Triggers++;
        public void OnCollisionEnter(Collision c) => Collisions++;
        public void OnCollisionExit(Collision c) => Collisions++;
    }

    [Fact]
    public void BusyCourtStepsWithoutAllocating()
    {
        // 50 bouncing balls over a floor of 40 tiles, 9 trigger zones and a wall: about a hundred colliders,
        // with contacts starting and ending all the time.
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 5; z++)
            {
                var tile = Floor();
                // Tiles 2 m wide lie edge to edge with their tops at y = 0.
                tile.Transform.Position = new Vector3(x * 2 - 8, -0.5f, z * 2 - 5);
                tile.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1, 2);
                tile.GetComponent<BoxCollider>()!.Bounciness = 0.9f;
                tile.AddComponent<Counter>();
            }
        for (int i = 0; i < 9; i++) TriggerBox(new Vector3(i * 2 - 8, 1.5f, 0), new Vector3(1.5f, 1, 6)).AddComponent<Counter>();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, -6);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 1);

        var balls = new List<SceneObject>();
        for (int i = 0; i < 50; i++)
        {
            var (ball, rb, sphere) = Ball(new Vector3((i % 10) * 1.6f - 8, 2 + i % 4, (i / 10) * 2 - 5), 0.3f);
            sphere.Bounciness = 0.9f;
            rb.Velocity = new Vector3(0, 0, i % 2 == 0 ? -1 : 1);
            ball.AddComponent<Counter>();
            balls.Add(ball);
        }
        // 40 tiles, 9 zones, 1 wall and 50 balls.
        Assert.Equal(100, Host.Physics.ColliderCount);

        // Warm up: pools and the pair table grow to what the scene needs.
        for (int i = 0; i < 300; i++) StepWithChurn(i);

        // The list is built before the first reading, as LINQ allocates; for the same reason the
        // sums stay outside the measured stretch.
        var tiles = Host.Scenes.ActiveScene.Roots.Where(r => r.Name == "Floor").Select(r => r.GetComponent<Counter>()!).ToList();
        int before = tiles.Sum(t => t.Collisions);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 600; i++) StepWithChurn(i);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(tiles.Sum(t => t.Collisions) > before, "the balls should keep bouncing");
        Assert.Equal(0, allocated);

        void StepWithChurn(int i)
        {
            // Switching a ball off and on again exercises registration and silent pair removal.
            var b = balls[i % balls.Count];
            // A ball switched off at step i comes back at i + 1: at step 7 ball 7 leaves, and at
            // step 8 index 8 - 1 brings it back.
            if (i % 7 == 0) b.SetActive(false);
            if (i % 7 == 1) balls[(i - 1) % balls.Count].SetActive(true);
            Host.Physics.Step(STEP);
        }
    }
}
