using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// Coins on the interface canvas that fly freely at first and are pulled onto their target during
/// the last second of their lives. Start and target may be interface objects (their rectangle's
/// centre) or world objects (where the main camera shows them).
/// </summary>
public sealed class ZelParticleHoming : Component
{
    public const int MAX_PARTICLES = 1000;

    [NonSerialized] private Transform? _start;
    [NonSerialized] private Transform? _target;
    /// <summary>The coin looks. Every kind is drawn with the normal look.</summary>
    public ColorF _spriteNormalCash = new(1f, 0.84f, 0.25f);
    public ColorF _spriteSuperCash = new(0.55f, 0.9f, 1f);
    /// <summary>How late in its last second a coin gives in to the pull (higher is later and sharper).</summary>
    public float _reactionDistance = 5f;
    public ParticleSystem? _system;

    // One buffer for every homing effect: the live coins are read, moved and written back each frame.
    [ProcessWide("a scratch buffer, filled before every use")]
    private static readonly ParticleSystem.Particle[] particles = new ParticleSystem.Particle[MAX_PARTICLES];

    public Transform? Target => _target;

    protected override void Start() => _system ??= GetComponent<ParticleSystem>();

    public void CreateParticle(ZelAppDefine.CashTypeEnum type, Transform start, Transform target, int particleCount)
    {
        _system ??= GetComponent<ParticleSystem>();
        if (_system == null) return;
        _start = start;
        _target = target;
        _system.StartColor = _spriteNormalCash;
        _system.EndColor = _spriteNormalCash;
        _system.MaxParticles = MAX_PARTICLES;
        Transform.Position = new Vector3(CanvasPoint(start), 0f);
        _system.Emit(particleCount);
    }

    protected override void Update()
    {
        if (_target == null || _system == null || !_target.Exists()) return;
        int n = _system.GetParticles(particles);
        if (n == 0) return;
        var h = CanvasPoint(_target);
        var home = new Vector3(h, 0f);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            float remaining = p.Lifetime - p.Age;
            if (remaining >= 1f) continue;
            float t = Math.Clamp(MathF.Pow(Math.Clamp(1f - remaining / p.Lifetime, 0f, 1f), _reactionDistance), 0f, 1f);
            p.Position += (home - p.Position) * t;
        }
        _system.SetParticles(particles, n);
    }

    /// <summary>Where an object is on the canvas: an interface rectangle's centre, or a world point through the main camera.</summary>
    private Vector2 CanvasPoint(Transform t)
    {
        if (t.SceneObject.GetComponent<UIRect>() != null) return Host.UI.GetCanvasRect(t).Center;
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(t.Position);
        return Host.UI.ScreenToCanvas(new Vector2(s.X, s.Y));
    }
}
