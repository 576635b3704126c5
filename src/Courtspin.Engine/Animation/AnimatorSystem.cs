namespace Courtspin.Engine;

/// <summary>
/// Runs every enabled <see cref="Animator"/> on an active object once per frame, after tweens and
/// before LateUpdate. Animators switched off during the pass (by an event handler) are skipped from
/// then on; animators switched on during it start with the next frame.
/// </summary>
public sealed partial class AnimatorSystem
{
    private readonly GameHost _host;
    private readonly List<Animator?> _animators = new();
    private bool _holes;
    private int _count;

    internal AnimatorSystem(GameHost host) { _host = host; }

    /// <summary>Animators currently registered (enabled on active objects).</summary>
    public int Count => _count;

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
        _count++;
    }

    internal void Unregister(Animator a)
    {
        int i = a.SystemIndex;
        if (i < 0) return;
        // Leave a hole: the pass may be walking the list right now.
        _animators[i] = null;
        a.SystemIndex = -1;
        _holes = true;
        _count--;
    }

    /// <summary>One animation pass; the host calls it once per frame with the scaled frame time.</summary>
    internal void Update(float dt)
    {
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            try { a.Tick(dt); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.SystemIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = false;
    }
}
