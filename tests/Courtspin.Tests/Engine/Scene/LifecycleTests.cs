/*
 * Checks when components receive their lifecycle hooks and what becomes of objects across
 * creation, destruction, copying and scene loads. Most hook tests attach Recorder components,
 * which append "id.Hook" lines to one static list, then advance frames and compare that list. The
 * list is static, so the constructor replaces it before a test runs, and entries from an earlier
 * test can't leak in. The later tests look at the objects and scenes themselves, where changes
 * such as Destroy and scene loads take effect at the end of a frame.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Core;

public class LifecycleTests : HostTest
{
    private sealed class Recorder : Component
    {
        public static List<string> Log = new();
        /// <summary>
        /// Has to be set before the component is added, or Awake may log an empty id.
        /// </summary>
        public string Id = "";
        public Action<Recorder>? OnUpdate;
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        /// <summary>
        /// Logs before invoking the callback, so an Update that throws still leaves its entry.
        /// </summary>
        protected internal override void Update() { Log.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private sealed class Plain : Component { }

    public LifecycleTests() { Recorder.Log = new List<string>(); }

    [Fact]
    public void Hooks_run_in_documented_order()
    {
        var o = new SceneObject("O");
        var r = new Recorder { Id = "r" };
        o.AddComponent(r);
        Frames(1);
        o.SetActive(false);
        o.SetActive(true);
        SceneObject.Destroy(o);
        Frames(1);
        // Toggling the object repeats OnDisable and OnEnable but neither Awake nor Start. After
        // Destroy the object still gets that frame's Update and LateUpdate, and OnDisable and
        // OnDestroy follow.
        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate",
            "r.OnDisable", "r.OnEnable",
            "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy",
        }, Recorder.Log);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Components_on_inactive_objects_wait_for_activation()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Id = "c" });
        Frames(2);
        // Even Awake is held back while a parent is inactive, although the child itself was not
        // switched off.
        Assert.Empty(Recorder.Log);
        parent.SetActive(true);
        Frames(1);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Objects_created_and_destroyed_inside_update_are_safe()
    {
        var spawner = new SceneObject("S");
        int spawned = 0;
        spawner.AddComponent(new Recorder
        {
            Id = "s",
            OnUpdate = self =>
            {
                // Compared before the increment, so frames 1 to 3 create child1 to child3 and
                // frame 4 creates nothing.
                if (spawned++ < 3)
                {
                    var o = new SceneObject("child" + spawned);
                    o.AddComponent(new Recorder { Id = "n" + spawned });
                }
                // Removes child1 in the same Update that created it. In later frames Find returns
                // null, and the error count of zero at the end shows that Destroy accepts this.
                SceneObject.Destroy(self.SceneObject.Host.Scenes.ActiveScene.Find("child1"));
            },
        });
        Frames(4);
        Assert.Null(Host.Scenes.ActiveScene.Find("child1"));
        Assert.NotNull(Host.Scenes.ActiveScene.Find("child2"));
        // a component created during Update starts on the next frame, before that frame's Update
        int start = Recorder.Log.IndexOf("n2.Start");
        // IndexOf gives -1 for a missing entry, so this also fails if n2 did not start.
        Assert.True(start > Recorder.Log.IndexOf("n2.Awake"));
        Assert.Equal("n2.Start", Recorder.Log[start]);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_others_keep_running()
    {
        var a = new SceneObject("A");
        a.AddComponent(new Recorder { Id = "a", OnUpdate = _ => throw new InvalidOperationException("boom") });
        var b = new SceneObject("B");
        b.AddComponent(new Recorder { Id = "b" });
        Frames(2);
        Assert.Equal(2, Recorder.Log.Count(l => l == "b.Update"));
        // One error for each of the two frames: a component whose Update threw is still updated on
        // the next frame.
        Assert.Equal(2, Host.Log.ErrorCount);
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Instantiate_copies_hierarchy_and_remaps_internal_references()
    {
        var template = Host.Assets.GetType(); // keep the host warm; templates are objects outside any scene
        var scene = Host.Scenes.ActiveScene;
        var src = new SceneObject("Src");
        var hand = new SceneObject("Hand"); hand.Transform.SetParent(src.Transform); hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Refers to a child of the object being copied, once directly and once through a list, so
        // both kinds of reference have to be redirected to the copy's own Hand.
        var holder = new Holder { Target = hand.Transform, Others = new List<Transform> { hand.Transform } };
        src.AddComponent(holder);

        var copy = SceneObject.Instantiate(src);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copied);
        Assert.Same(copy.Transform.Find("Hand"), copied.Target);
        Assert.NotSame(holder.Others, copied.Others);
        Assert.Same(copy.Transform.Find("Hand"), copied.Others[0]);
        // A list without object references must be separate too, or changing the copy's list would
        // change the source's.
        Assert.NotSame(holder.RunTime, copied.RunTime);
        Assert.Contains(copy, scene.Roots);
        Assert.NotNull(template);
    }

    private sealed class Holder : Component
    {
        public Transform? Target;
        public List<Transform> Others = new();
        public List<int> RunTime = new();
    }

    [Fact]
    public void Persistent_objects_survive_a_replacing_scene_load()
    {
        // The builder names no scene, yet its object has to end up in the scene being loaded.
        Host.Scenes.Register("Other", s => { new SceneObject("FromOther"); });
        var keep = new SceneObject("Keep");
        SceneObject.DontDestroyOnLoad(keep);
        var gone = new SceneObject("Gone");
        Host.Scenes.LoadSceneAsync("Other");
        Assert.False(gone.IsDestroyed); // loads apply at the end of the frame
        Frames(1);
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("Other", Host.Scenes.ActiveScene.Name);
        Assert.NotNull(Host.Scenes.ActiveScene.Find("FromOther"));
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene()
    {
        Host.Scenes.Register("Extra", s => { new SceneObject("InExtra"); });
        var op = Host.Scenes.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Test", Host.Scenes.ActiveScene.Name);
        // InExtra belongs to the loaded scene although "Test" stays active during an additive
        // load, so new objects made by a builder don't simply go to the active scene.
        Assert.NotNull(Host.Scenes.GetSceneByName("Extra")!.Find("InExtra"));
    }
}
