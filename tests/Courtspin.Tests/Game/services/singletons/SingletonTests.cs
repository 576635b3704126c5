/*
 * Exercises the singleton base types and the shared component base on a headless game host. The
 * component tests build scene objects through the host of GameHostTest, where adding a component
 * is what registers it, and then step time with Frames or Seconds before looking at the result.
 * The plain and data asset singletons keep their instance in static state that outlives a test, so
 * those tests release it before they start. Several tests create a second host, which becomes the
 * current one and receives new scene objects until another host is made current.
 */
using System.Numerics;
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;
using Zelkit.Behaviour;

namespace Courtspin.Tests.Game.Services;

/// <summary>
/// Counts its own updates, so a test can tell an instance that the host drives from a duplicate
/// that was taken out.
/// </summary>
public sealed class TestManager : SingletonComponent<TestManager>
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

public sealed class TestDialog : LazySingletonComponent<TestDialog> { }

public sealed class Keeper : ZelPersistentSingleObject { }

public class SingletonComponentTests : GameHostTest
{
    public SingletonComponentTests() { Host.Scenes.Register("Other", _ => { }); }

    [Fact]
    public void TheFirstInstanceRegistersSurvivesSceneChangesAndADuplicateRemovesItself()
    {
        // Registration happens inside AddComponent: the checks below run before a single frame has
        // passed. The loser loses only its component, while its scene object stays in the ordinary
        // scene. The winner's object is moved to the persistent one.
        var first = new SceneObject("A").AddComponent<TestManager>();
        var second = new SceneObject("B").AddComponent<TestManager>();

        Assert.Same(first, TestManager.Inst);
        Assert.True(second.IsRemoved);
        Assert.False(second.Enabled);
        Assert.True(first.SceneObject.Scene!.IsPersistent);
        Assert.False(second.SceneObject.Scene!.IsPersistent);

        // The scene change would take an ordinary object with it, but the first instance sits in
        // the persistent scene. Its count is exactly 2 after two frames, so adding the component
        // and loading the scene caused no update of their own.
        Host.Scenes.LoadSceneNow("Other");
        Frames(2);
        Assert.Same(first, TestManager.Inst);
        Assert.Equal(2, first.Updates);
        Assert.Equal(0, second.Updates);
        Assert.Same(first, SingletonComponent<TestManager>.Require());
    }

    [Fact]
    public void DestroyingTheInstanceClearsItAndTheNextOneRegisters()
    {
        var first = new SceneObject("A").AddComponent<TestManager>();
        SceneObject.Destroy(first.SceneObject);
        // Inst is read only after a frame, so this does not demand that the reference is cleared
        // within the Destroy call itself.
        Frames(1);
        Assert.Null(TestManager.Inst);

        var next = new SceneObject("C").AddComponent<TestManager>();
        Assert.Same(next, TestManager.Inst);
    }

    [Fact]
    public void AnInstanceLeftFromAnEarlierHostDoesNotCount()
    {
        var old = new SceneObject("A").AddComponent<TestManager>();
        // Creating a host also makes it current. The old manager was never destroyed, yet Inst
        // gives null here, and the fresh one must register instead of taking itself for a
        // duplicate.
        var other = CreateHost(new GameOptions { InMemoryStore = true });
        other.Scenes.Register("T", _ => { });
        other.Scenes.LoadSceneNow("T");
        Assert.Null(TestManager.Inst);
        var fresh = new SceneObject("B").AddComponent<TestManager>();
        Assert.False(fresh.IsRemoved);
        Assert.Same(fresh, TestManager.Inst);
        // Puts the fixture's own host back as the current one before the test ends.
        Host.MakeCurrent();
        Assert.NotSame(old, fresh);
    }

    [Fact]
    public void MissingRequiredSingletonFailsWithItsName()
    {
        // TestManager.Inst gives null when nothing is registered, and Require is the variant that
        // throws. ZelSystemMessageManager.Inst throws on the plain read, with the same text built
        // from its own type name.
        var e = Assert.Throws<InvalidOperationException>(() => SingletonComponent<TestManager>.Require());
        Assert.Equal("TestManager is not exists!!", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => ZelSystemMessageManager.Inst);
        Assert.Equal("ZelSystemMessageManager is not exists!!", e.Message);
    }

    [Fact]
    public void CheckInstWaitsUntilThereIsAnInstance()
    {
        // The dialog only serves as a component to run the routine on. The routine stays parked
        // for three frames without a manager and gets past the wait within one frame of the
        // manager being added.
        var host = new SceneObject("Waiter").AddComponent<TestDialog>();
        bool done = false;
        host.StartRoutine(Wait());
        Frames(3);
        Assert.False(done);
        new SceneObject("A").AddComponent<TestManager>();
        Frames(1);
        Assert.True(done);

        System.Collections.IEnumerator Wait()
        {
            // Yielding the nested wait holds this routine until the wait has finished, so done
            // cannot turn true earlier.
            yield return SingletonComponent<TestManager>.CheckInst();
            done = true;
        }
    }

    [Fact]
    public void LazySingletonIsFoundInTheSceneOrReportedMissing()
    {
        // A failed lookup returns null and writes an error with the full type name to the log; it
        // does not throw.
        Assert.Null(TestDialog.Instance);
        Assert.Contains(Host.Log.Recent, l => l.Kind == LogKind.Error && l.Message == typeof(TestDialog).FullName + " is nothing");

        // Built inside a scene builder (no wake yet), then found on demand.
        Host.Scenes.Register("WithDialog", _ => new SceneObject("Dialog").AddComponent<TestDialog>());
        Host.Scenes.LoadSceneNow("WithDialog");
        var found = TestDialog.Instance;
        Assert.NotNull(found);
        // The lookup above has made the scene's dialog the registered instance, so a later one
        // removes itself as it is added. Unlike TestManager, the winner stays in its ordinary
        // scene and is not made persistent.
        var dup = new SceneObject("Dup").AddComponent<TestDialog>();
        Assert.True(dup.IsRemoved);
        Assert.Same(found, TestDialog.Instance);
        Assert.False(found!.SceneObject.Scene!.IsPersistent);
    }

    [Fact]
    public void PersistentSingleObjectKeepsTheFirstAndDestroysLaterObjects()
    {
        var first = new SceneObject("First").AddComponent<Keeper>();
        var later = new SceneObject("Later");
        // The child gives the later object a hierarchy of its own. Here the duplicate's whole
        // scene object is destroyed, where SingletonComponent removes just the component.
        new SceneObject("Child").Transform.SetParent(later.Transform);
        later.AddComponent<Keeper>();
        Frames(1);
        Assert.True(later.IsDestroyed);
        Assert.Same(first, ZelPersistentSingleObject.Instance);
        Assert.True(first.SceneObject.Scene!.IsPersistent);
    }
}

public class ComponentBaseTests : GameHostTest
{
    private sealed class Helper : ComponentBase { }
    private sealed class Marker : Component { }

    /// <summary>
    /// Zero and negative delays call back inside StartRoutine, before any frame. With a delay of 2
    /// the count is still 0 before the first and second frame and becomes 1 after the second.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void DelayFrameMethodWaitsThatManyFrames(int delay, int framesBeforeCall)
    {
        var c = new SceneObject("H").AddComponent<Helper>();
        int calls = 0;
        c.StartRoutine(c.DelayFrameMethod(delay, () => calls++));
        for (int i = 0; i < framesBeforeCall; i++)
        {
            Assert.Equal(0, calls);
            Frames(1);
        }
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelaySecondsMethodUsesScaledTime()
    {
        var c = new SceneObject("H").AddComponent<Helper>();
        bool called = false;
        c.StartRoutine(c.DelaySecondsMethod(0.5f, () => called = true));
        // At half speed the 0.5 s delay needs 1 s of real time: 0.9 s gives 0.45 s scaled, too
        // little, and 0.2 s more gives 0.55 s.
        Host.Clock.TimeScale = 0.5f;
        Seconds(0.9f);
        Assert.False(called);
        Seconds(0.2f);
        Assert.True(called);
    }

    [Fact]
    public void RequireComponentAddsOnlyWhenMissing()
    {
        var c = new SceneObject("H").AddComponent<Helper>();
        var m = c.RequireComponent<Marker>();
        Assert.Same(m, c.RequireComponent<Marker>());
        // One Helper and one Marker: the second request returned the existing marker and added
        // nothing.
        Assert.Equal(2, c.SceneObject.Components.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentAndInstantiateKeepWorldPlacementWhenAsked(bool worldPositionStays)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("Child");
        child.Transform.Position = new Vector3(1, 2, 3);
        var marker = child.AddComponent<Marker>();

        ComponentBase.SetParent(marker, parent, worldPositionStays);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // Without keeping the world position, the child's (1, 2, 3) becomes its local offset under
        // the parent at (10, 0, 0), which gives (11, 2, 3).
        var expected = worldPositionStays ? new Vector3(1, 2, 3) : new Vector3(11, 2, 3);
        Assert.Equal(expected, child.Transform.Position);

        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(0, 5, 0);
        var copy = ComponentBase.Instantiate(marker, other, worldPositionStays);
        Assert.NotSame(marker, copy);
        Assert.Same(other.Transform, copy.Transform.Parent);
        // The copy takes over the marker's local offset when the world position is not kept: (11,
        // 2, 3) less the old parent's (10, 0, 0) plus the new parent's (0, 5, 0) gives (1, 7, 3).
        var copyExpected = worldPositionStays ? expected : expected - new Vector3(10, 0, 0) + new Vector3(0, 5, 0);
        Assert.Equal(copyExpected, copy.Transform.Position);
    }
}

public class PlainSingletonTests
{
    private sealed class Counter : Singleton<Counter>
    {
        public static int Constructed;
        /// <summary>
        /// The increment is atomic because, if the guard failed, several threads could be in here
        /// at once. The base constructor runs first, so a construction it rejects is not counted.
        /// </summary>
        private Counter() { Interlocked.Increment(ref Constructed); }
        /// <summary>
        /// Goes around Instance() to reach the guard against a second construction in the base
        /// class.
        /// </summary>
        public static Counter CreateDirectly() => new();
    }

    private sealed class Other : Singleton<Other>
    {
        private Other() { }
        public static Other CreateDirectly() => new();
    }

    [Fact]
    public void InstanceIsCreatedOnceEvenUnderConcurrentFirstRequestsAndASecondConstructionFails()
    {
        Counter.Release();
        Counter.Constructed = 0;
        var results = new Counter[8];
        // Holds the threads until all eight have arrived, so their first requests fall as close
        // together as possible. Each thread writes only its own slot, and the joins below make the
        // results complete before they are read.
        using var start = new Barrier(results.Length);
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = Counter.Instance();
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(1, Counter.Constructed);
        Assert.All(results, r => Assert.Same(results[0], r));
        var e = Assert.Throws<InvalidOperationException>(() => Counter.CreateDirectly());
        Assert.Equal("already created instance", e.Message);

        // Registration is per exact type.
        Other.Release();
        // The arguments are evaluated in order, so the direct construction comes first and
        // registers itself, and Instance() then returns that object. Counter's instance still
        // exists and does not get in the way.
        Assert.Same(Other.CreateDirectly(), Other.Instance());
    }
}

public class SingletonDataAssetTests : GameHostTest
{
    public sealed class Settings : SingletonDataAsset<Settings>
    {
        /// <summary>
        /// The static hooks let a test run code in the middle of Create, while the asset is not yet
        /// available.
        /// </summary>
        public static Action? DuringEnable;
        public static Action? DuringCreate;
        public int Value;
        protected override void OnEnable() { base.OnEnable(); DuringEnable?.Invoke(); }
        protected override void OnCreate() { base.OnCreate(); Value = 7; DuringCreate?.Invoke(); }
    }

    /// <summary>
    /// The instance, the hooks and the log switch are static, so each test has to begin by clearing
    /// what an earlier one may have left.
    /// </summary>
    public SingletonDataAssetTests()
    {
        Settings.Release();
        Settings.DuringEnable = null;
        Settings.DuringCreate = null;
        Settings.IsDebugLog = false;
    }

    public override void Dispose()
    {
        // Releasing sends the asset its disable and destroy notifications, so it is done before
        // the base class disposes of the host.
        Settings.Release();
        Settings.DuringEnable = null;
        Settings.DuringCreate = null;
        base.Dispose();
    }

    [Fact]
    public void ReadingBeforeCreatingAndCreatingTwiceFailWithTheirTexts()
    {
        Assert.False(Settings.HasInstance());
        var e = Assert.Throws<NotSupportedException>(() => Settings.Instance);
        Assert.Equal("インスタンスが存在しません。Create()メソッドを先に呼び出す必要があります。", e.Message);

        Settings.Create();
        // The value 7 is set in OnCreate, so that notification has run by the time Create returns.
        Assert.Equal(7, Settings.Instance.Value);
        e = Assert.Throws<NotSupportedException>(Settings.Create);
        Assert.Equal("既にインスタンスが存在します。", e.Message);

        Settings.Release();
        Assert.False(Settings.HasInstance());
    }

    [Fact]
    public void RecursiveCreationFailsAndLeavesNoInstance()
    {
        // Reading Instance while Create is still running reports a closed loop, not the missing
        // instance error that the same read gives outside Create. A nested Create, tried next,
        // ends the same way.
        Settings.DuringEnable = () => _ = Settings.Instance;
        Assert.Throws<ClosedLoopException>(Settings.Create);
        Assert.False(Settings.HasInstance());

        Settings.DuringEnable = Settings.Create;
        Assert.Throws<ClosedLoopException>(Settings.Create);
        Assert.False(Settings.HasInstance());

        Settings.DuringEnable = null;
        // A failed creation must also clear its in-progress state, or this ordinary call would be
        // rejected as recursive too.
        Settings.Create();
        Assert.True(Settings.HasInstance());
    }

    [Fact]
    public void DebugLogNamesEachNotification()
    {
        Settings.IsDebugLog = true;
        Settings.Create();
        Settings.Release();
        var lines = Host.Log.Recent.Select(l => l.Message).ToArray();
        // Compares the entire recent log, so both the order of the notifications and the absence
        // of any other message are checked.
        Assert.Equal(new[] { "Settings OnEnable", "Settings OnCreate", "Settings OnDisable", "Settings OnDestroy" }, lines);
    }
}
