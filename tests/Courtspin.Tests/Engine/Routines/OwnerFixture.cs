using Courtspin.Engine;

namespace Courtspin.Tests.Engine.Routines;

/// <summary>The ways an owner of routines and steps can go away (or stop hosting them).</summary>
public enum OwnerEnd
{
    Destroyed,
    DestroyedImmediately,
    ParentDestroyed,
    SceneUnloaded,
    SceneReplaced,
    PersistentDestroyed,
    HostDisposed,
}

/// <summary>
/// A host with an additive scene "Extra" holding <c>Root/Owner</c>; the owner writes its disable and destroy
/// hooks into the same log as the work it hosts, so one sequence shows what ran in which order.
/// </summary>
public abstract class OwnerTest : HostTest
{
    protected readonly List<string> Log = new();

    protected sealed class Owner : Component
    {
        public List<string> Log = null!;
        /// <summary>Runs in the next Update, once.</summary>
        public Action? OnNextUpdate;
        protected internal override void Update()
        {
            var a = OnNextUpdate;
            OnNextUpdate = null;
            a?.Invoke();
        }
        protected internal override void OnDisable() => Log.Add("OnDisable");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    protected OwnerTest()
    {
        Host.Scenes.Register("Extra", _ =>
        {
            var root = new SceneObject("Root");
            var child = new SceneObject("Owner");
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            child.AddComponent<Owner>();
        });
    }

    /// <summary>Loads "Extra" beside the test scene and returns its started owner.</summary>
    protected Owner SpawnOwner(bool persistent = false)
    {
        var scene = Host.Scenes.LoadSceneNow("Extra", LoadSceneMode.Additive);
        var root = scene.Find("Root")!;
        if (persistent) SceneObject.DontDestroyOnLoad(root);
        var owner = root.Transform.Find("Owner")!.SceneObject.GetComponent<Owner>()!;
        owner.Log = Log;
        Frames(1);
        return owner;
    }

    protected Owner SpawnOwnerFor(OwnerEnd end) => SpawnOwner(persistent: end == OwnerEnd.PersistentDestroyed);

    /// <summary>Makes the owner go away as <paramref name="end"/> says (from inside a frame or between frames).</summary>
    protected void End(Owner owner, OwnerEnd end)
    {
        var obj = owner.SceneObject;
        switch (end)
        {
            case OwnerEnd.Destroyed: SceneObject.Destroy(obj); break;
            case OwnerEnd.DestroyedImmediately: SceneObject.DestroyImmediate(obj); break;
            case OwnerEnd.ParentDestroyed: SceneObject.Destroy(obj.Transform.Parent!.SceneObject); break;
            case OwnerEnd.SceneUnloaded: Host.Scenes.UnloadSceneAsync("Extra"); break;
            case OwnerEnd.SceneReplaced: Host.Scenes.LoadSceneAsync("Test", LoadSceneMode.Single); break;
            case OwnerEnd.PersistentDestroyed: SceneObject.Destroy(obj.Transform.Parent!.SceneObject); break;
            case OwnerEnd.HostDisposed: Host.Dispose(); break;
        }
    }

    protected static bool DestroysTheOwner(OwnerEnd end) => end != OwnerEnd.HostDisposed;
}
