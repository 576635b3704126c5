/*
 * Builds a small capsule machine from bare scene objects and checks which capsule it releases, the
 * path down the chute and the callback at the end. The constructor wires the drum, the trigger at
 * the mouth, the two chute points and four capsules, then runs a frame so the machine can set
 * itself up. Tests report touches through Touch, release with Emit and let time pass in frames.
 * The machine prefers the latest remembered touch and falls back on the lowest capsule inside.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Court.Pickups;

/// <summary>A capsule machine of four capsules built in an empty scene, played frame by frame.</summary>
public sealed class GachaPonTests : GameHostTest
{
    private readonly GachaPon _machine;
    private readonly Transform _mouth, _tray;

    public GachaPonTests()
    {
        var root = new SceneObject("GachaPon");
        var drum = new SceneObject("Gacha");
        drum.Transform.SetParent(root.Transform, worldPositionStays: false);
        var entry = new SceneObject("Entry");
        entry.Transform.SetParent(root.Transform, worldPositionStays: false);
        entry.AddComponent<BoxCollider>().IsTrigger = true;
        _mouth = Point(root, "Mouth", new Vector3(0, -60, 0));
        _tray = Point(root, "Tray", new Vector3(40, -90, 0));

        _machine = root.AddComponent<GachaPon>();
        _machine.Gacha = drum.Transform;
        _machine.emitCollider = entry.AddComponent<ColliderDelegator>();
        // The order is the route: a released capsule passes the first point and comes to rest at
        // the last.
        _machine.emitPosList = new List<Transform> { _mouth, _tray };
        for (int i = 0; i < 4; i++)
        {
            var capsule = new SceneObject("Pon" + i);
            capsule.Transform.SetParent(drum.Transform, worldPositionStays: false);
            // Nothing in this bare drum holds the capsules in, so with gravity they would fall
            // away from where they were scattered.
            capsule.AddComponent<Rigidbody>().UseGravity = false;
            capsule.AddComponent<SphereCollider>();
            _machine.PonList.Add(capsule.AddComponent<Pon>());
        }
        // The capsules joined PonList after the machine was added, so its set-up has to see them
        // later; this frame gives it the chance before a test begins.
        Frames(1);
    }

    private static Transform Point(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// Calls the trigger handler directly instead of moving a capsule through physics, so a test
    /// fixes the exact order and number of touches.
    /// </summary>
    private void Touch(int pon) => _machine.emitCollider!.OnTriggerEnter(_machine.PonList[pon].GetComponent<Collider>()!);

    /// <summary>
    /// Compares world heights at the moment of the call, because the turning drum keeps changing
    /// them.
    /// </summary>
    private int Lowest(IEnumerable<int> among) => among.OrderBy(i => _machine.PonList[i].Transform.Position.Y).First();

    [Fact]
    public void The_capsules_are_scattered_inside_and_the_drum_turns_sixty_degrees_a_second()
    {
        Assert.All(_machine.PonList, p =>
        {
            Assert.InRange(p.Transform.LocalPosition.X, -50f, 50f);
            Assert.InRange(p.Transform.LocalPosition.Y, -50f, 50f);
        });
        Assert.Equal(4, _machine.PonIdDic.Count);
        float before = _machine.DrumAngle;
        Seconds(1.5f);
        // 1.5 s at 60 degrees a second is 90.
        Assert.Equal(90f, _machine.DrumAngle - before, 1);
    }

    [Fact]
    public void The_last_capsule_to_touch_the_mouth_goes_first_down_the_chute_then_opens()
    {
        Touch(2);
        Touch(1);
        var released = _machine.PonList[1];
        int ended = 0;
        Assert.True(_machine.Emit(() => ended++));
        Assert.True(released.GetComponent<Rigidbody>()!.IsKinematic, "a capsule on the chute is out of the physics");

        // Through the mouth within a fifth of a second, then down to the tray.
        float nearest = float.MaxValue;
        // Fourteen frames are about 0.23 s. The smallest distance is kept because the capsule
        // passes the mouth and moves on, so its place after the loop would say little.
        for (int f = 0; f < 14; f++)
        {
            Frames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(_mouth.Position, released.Transform.Position));
        }
        Assert.InRange(nearest, 0f, 0.01f);
        Seconds(0.45f);
        Assert.InRange(Vector3.Distance(_tray.Position, released.Transform.Position), 0f, 0.01f);
        // About 0.68 s after release the capsule lies on the tray but has not opened: it is still
        // visible and the callback has not run.
        Assert.Equal(0, ended);
        Assert.True(released.SceneObject.ActiveSelf);

        Seconds(1.05f);
        // By about 1.73 s it has opened, which hides it and runs the callback exactly once.
        Assert.Equal(1, ended);
        Assert.False(released.SceneObject.ActiveSelf);

        // Capsule 2 touched the mouth before capsule 1 and is still remembered.
        Assert.True(_machine.Emit(null));
        Assert.True(_machine.EmitPonDic.ContainsValue(_machine.PonList[2]));
    }

    [Fact]
    public void Without_touches_the_lowest_capsule_goes_and_an_empty_machine_releases_none()
    {
        var order = new List<Pon>();
        var inside = new List<int> { 0, 1, 2, 3 };
        while (inside.Count > 0)
        {
            // Must be read before Emit, while the heights are those the machine will choose by.
            int lowest = Lowest(inside);
            Assert.True(_machine.Emit(null));
            // EmitPonDic is keyed by the capsule's index in PonList, the same number Lowest
            // returns.
            Assert.True(_machine.EmitPonDic.ContainsKey(lowest), $"capsule {lowest}, the lowest inside, goes next");
            inside.Remove(lowest);
            // Two seconds outlast the whole way down and the opening, so each release is over
            // before the next.
            Seconds(2f);
        }
        Assert.Equal(0, _machine.RemainingCount);
        bool called = false;
        // With nothing left Emit returns false and drops the callback; the wait below shows it is
        // not run late either.
        Assert.False(_machine.Emit(() => called = true));
        Seconds(2f);
        Assert.False(called);
    }

    [Fact]
    public void Released_capsules_and_capsules_of_other_machines_are_not_remembered_at_the_mouth()
    {
        Touch(3);
        Assert.True(_machine.Emit(null));
        // Capsule 3 is already on its way out, so remembering it again would offer a later Emit a
        // capsule that has gone.
        Touch(3);
        Assert.Empty(_machine.TouchList);
        var stranger = new SceneObject("Stranger");
        var c = stranger.AddComponent<SphereCollider>();
        // The stranger has both a collider and a Pon, so only its absence from this machine's list
        // can rule it out.
        stranger.AddComponent<Pon>();
        _machine.emitCollider!.OnTriggerEnter(c);
        Assert.Empty(_machine.TouchList);
        // Only the last three touches are kept.
        Touch(0); Touch(1); Touch(2); Touch(0);
        // Of the touches 0, 1, 2, 0 the first falls out and capsule 0 stays as the latest, so it
        // would be released next.
        Assert.Equal(new[] { 1, 2, 0 }, _machine.TouchList.Select(p => _machine.PonList.IndexOf(p)));
    }
}
