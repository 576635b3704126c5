/*
 * Takes components from Awake to OnDestroy and decides which per-frame passes they join. A first
 * activation goes through the start queue, and RunStarts moves the component to the hook lists
 * once Start has run; a later re-enable reaches the lists directly. GameHost.Frame calls the
 * passes in a fixed order: fixed updates, starts, updates, late updates, then due destroys. The
 * flags on the component (Awoken, EnabledCalled, Started, Destroyed) are checked again after user
 * code, since a hook can disable or destroy its own component. A hook that throws is logged and
 * the pass goes on.
 */
namespace Courtspin.Engine;

/// <summary>
/// Runs component hooks. Per-frame lists are walked by index; components removed during a pass
/// leave a null hole that is compacted after the pass, and components added during a pass wait for
/// the next frame (they are Started first), so hooks may freely create and destroy objects.
/// </summary>
internal sealed class ComponentSystem
{
    private readonly GameHost _host;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly HookList _update = new();
    private readonly HookList _late = new();
    private readonly HookList _fixed = new();
    private readonly List<(SceneObject obj, float due)> _destroyQueue = new();

    public ComponentSystem(GameHost host) { _host = host; }

    public int UpdateCount => _update.Count;

    /// <summary>
    /// Can be called repeatedly: Awoken and EnabledCalled are set before their hooks run, so a
    /// nested call from inside a hook does not run the same one again. A component on an inactive
    /// object, or on one without a scene, is left for a later call.
    /// </summary>
    public void Activate(Component c)
    {
        if (c.Destroyed || c.SceneObject.Scene == null || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); } catch (Exception e) { _host.Log.Exception(e); }
            if (c.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        try { c.OnEnable(); } catch (Exception e) { _host.Log.Exception(e); }
        if (!c.EnabledCalled) return; // disabled from inside OnEnable
        // Deactivate leaves a component in this queue unless it is destroying it, so a disable and
        // re-enable before Start would queue it twice without the Contains check.
        if (!c.Started) { if (!_startQueue.Contains(c)) _startQueue.Add(c); }
        else AddToLists(c);
    }

    public void Deactivate(Component c, bool destroying)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            RemoveFromLists(c);
            _host.Routines.StopAll(c);
            try { c.OnDisable(); } catch (Exception e) { _host.Log.Exception(e); }
        }
        if (destroying)
        {
            c.Destroyed = true;
            _startQueue.Remove(c);
            // The stop above is skipped for a component that was not enabled, and OnDisable may
            // have started a routine since then.
            _host.Routines.StopAll(c);
            // Its awaited steps are cancelled at the end of the frame, once the whole hierarchy is gone.
            _host.StepScheduler.OwnerDestroyed();
            if (c.Awoken)
            {
                try { c.OnDestroy(); } catch (Exception e) { _host.Log.Exception(e); }
            }
        }
    }

    private void AddToLists(Component c)
    {
        if ((c.Hooks & ComponentHooks.Update) != 0) _update.Add(c);
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0) _late.Add(c);
        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0) _fixed.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        if ((c.Hooks & ComponentHooks.Update) != 0) _update.Remove(c);
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0) _late.Remove(c);
        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0) _fixed.Remove(c);
    }

    public void RunStarts()
    {
        // Start may create objects whose Awake queues more Starts: those run in the same pass.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.Destroyed || !c.EnabledCalled || c.Started) continue;
                c.Started = true;
                try { c.Start(); } catch (Exception e) { _host.Log.Exception(e); }
                // Joining the lists after Start keeps Update from coming first. If Start disabled
                // the component, Activate adds it on the next enable, because Started is already
                // set.
                if (c.EnabledCalled && !c.Destroyed) AddToLists(c);
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdate() => _update.Run(_host, HookPass.Update);
    public void RunLateUpdate() => _late.Run(_host, HookPass.LateUpdate);
    public void RunFixedUpdate() => _fixed.Run(_host, HookPass.FixedUpdate);

    /// <summary>
    /// A due time of 0 means the next RunDestroys. With the clock at 10, a delay of 2 gives 12; a
    /// second request without delay rewrites that entry to 0 in place.
    /// </summary>
    public void ScheduleDestroy(SceneObject obj, float delaySeconds)
    {
        if (obj.DestroyPending && delaySeconds <= 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
                if (_destroyQueue[i].obj == obj) { _destroyQueue[i] = (obj, 0f); return; }
        }
        obj.DestroyPending = true;
        _destroyQueue.Add((obj, delaySeconds <= 0 ? 0f : _host.Clock.Time + delaySeconds));
    }

    public void RunDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        float now = _host.Clock.Time;
        // Count is read again on each turn, so an object scheduled without delay by an OnDestroy
        // in this loop goes in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, due) = _destroyQueue[i];
            if (due > now) continue;
            _destroyQueue.RemoveAt(i); i--;
            obj.DestroyNow();
        }
    }

    /// <summary>
    /// Collects the components before calling them, so hooks may change the hierarchy. Disabled and
    /// inactive ones are told too, provided they have awoken.
    /// </summary>
    public void Broadcast(ComponentHooks hook, bool value)
    {
        var all = new List<Component>();
        foreach (var root in _host.Scenes.AllRoots().ToArray())
            root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all)
        {
            if (c.Destroyed || !c.Awoken || (c.Hooks & hook) == 0) continue;
            try
            {
                if (hook == ComponentHooks.Pause) c.OnApplicationPause(value);
                else if (hook == ComponentHooks.Quit) c.OnApplicationQuit();
            }
            catch (Exception e) { _host.Log.Exception(e); }
        }
    }

    private enum HookPass { Update, LateUpdate, FixedUpdate }

    private sealed class HookList
    {
        private readonly List<Component?> _items = new();
        private bool _holes;
        public int Count => _items.Count;

        public void Add(Component c) => _items.Add(c);

        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i < 0) return;
            // Nulling the slot keeps the indexes of a running pass: if B in [A, B, C] removes A,
            // the list becomes [null, B, C] and C is still reached at index 2.
            _items[i] = null;
            _holes = true;
        }

        public void Run(GameHost host, HookPass pass)
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try
                {
                    switch (pass)
                    {
                        case HookPass.Update: c.Update(); break;
                        case HookPass.LateUpdate: c.LateUpdate(); break;
                        case HookPass.FixedUpdate: c.FixedUpdate(); break;
                    }
                }
                catch (Exception e) { host.Log.Exception(e); }
            }
            if (_holes)
            {
                _items.RemoveAll(static x => x == null);
                _holes = false;
            }
        }
    }
}
