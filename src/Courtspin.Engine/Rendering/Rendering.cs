using System.Numerics;

namespace Courtspin.Engine;

/// <summary>RGBA colour with float channels in [0, 1].</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);
    public static readonly ColorF Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static ColorF Parse(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new ColorF(C(0), C(2), C(4), h.Length == 8 ? C(6) : 1f);
    }

    public ColorF WithAlpha(float a) => this with { A = a };
    public static ColorF Lerp(ColorF a, ColorF b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>Surface look of a renderer: a lit base colour with optional emission. Authored as an asset.</summary>
public sealed class Material
{
    public string Name = "";
    public ColorF Color = ColorF.White;
    public ColorF Emission = ColorF.Black;
    /// <summary>0 = matte, 1 = glossy highlight.</summary>
    public float Gloss = 0.2f;
    /// <summary>Drawn without lighting (sky, glows).</summary>
    public bool Unlit;
    /// <summary>Optional texture name (front-end decides what it looks like, e.g. "wood", "court").</summary>
    public string Texture = "";
}

/// <summary>Built-in shapes the front end knows how to draw, unit-sized and centred (scale them with the transform).</summary>
public enum MeshKind { Cube, Sphere, Cylinder, Capsule, Cone, Torus, Plane, Disc }

/// <summary>Draws a built-in mesh with a material at the object's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh = MeshKind.Cube;
    public Material Material = new();
    public bool CastShadows = true;
    /// <summary>Hidden without deactivating the object.</summary>
    public bool Visible = true;
}

public enum LightKind { Directional, Point }

public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public ColorF Color = ColorF.White;
    public float Intensity = 1f;
    public float Range = 20f;
}

/// <summary>Scene-wide look: the sky gradient and ambient light.</summary>
public sealed class RenderSettings
{
    public SkyMaterial? Sky;
    public ColorF Ambient = new(0.35f, 0.38f, 0.45f);
    public ColorF Fog = new(0.8f, 0.85f, 0.95f);

    private Camera? _main;

    /// <summary>The host's screen shake (<see cref="ScreenShake"/>).</summary>
    internal readonly ShakeState Shake = new();

    /// <summary>Enabled virtual cameras of the host's scenes, for <see cref="CameraBrain"/>.</summary>
    internal readonly List<VirtualCamera> VirtualCameras = new();

    /// <summary>The first enabled main camera of any loaded scene (cached until it goes away).</summary>
    internal Camera? FindMainCamera(GameHost host)
    {
        if (_main != null && _main.IsActiveAndEnabled && _main.IsMain) return _main;
        _main = null;
        var found = new List<Camera>();
        foreach (var root in host.Scenes.AllRoots())
        {
            found.Clear();
            root.GetComponentsInChildren(found);
            foreach (var c in found)
                if (c.IsMain && c.IsActiveAndEnabled) { _main = c; return c; }
        }
        return null;
    }
}

/// <summary>A sky: a vertical gradient from top to horizon to bottom.</summary>
public sealed class SkyMaterial
{
    public string Name = "";
    public ColorF Top = new(0.35f, 0.6f, 0.95f);
    public ColorF Horizon = new(0.85f, 0.92f, 1f);
    public ColorF Bottom = new(0.55f, 0.6f, 0.7f);
}

/// <summary>
/// A perspective camera. The main camera (<see cref="Main"/>) is the first enabled camera marked
/// <see cref="IsMain"/>. Screen coordinates are logical pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 45f; // vertical, degrees
    public float Near = 0.1f;
    public float Far = 200f;
    public bool IsMain = true;
    public ColorF Background = new(0.5f, 0.7f, 0.95f);

    public static Camera? Main
    {
        get
        {
            var host = GameHost.Current;
            if (host == null) return null;
            return host.Render.FindMainCamera(host);
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathEx.DEG2RAD, aspect, Near, Far);

    /// <summary>World point → screen point (logical pixels from the bottom-left, y up; z = distance along the view).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Host.Screen;
        float aspect = screen.Width / (float)screen.Height;
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, 0);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * screen.Width, (ny * 0.5f + 0.5f) * screen.Height, clip.W);
    }

    /// <summary>Screen point (logical pixels, bottom-left origin) with a view depth → world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        // z is the distance along the camera's forward axis, as for WorldToScreenPoint.
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (screenPoint.Z / MathF.Max(cos, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Host.Screen;
        float aspect = screen.Width / (float)screen.Height;
        float nx = screenPoint.X / screen.Width * 2 - 1;
        float ny = screenPoint.Y / screen.Height * 2 - 1;
        float tanHalf = MathF.Tan(FieldOfView * MathEx.DEG2RAD / 2);
        var t = Transform;
        var dir = Vector3.Normalize(t.Forward + t.Right * (nx * tanHalf * aspect) + t.Up * (ny * tanHalf));
        return new Ray(t.Position, dir);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// A ribbon that follows the object: it samples the world position every frame while emitting and
/// keeps the points younger than <see cref="Time"/> seconds. The front end draws it as a fading strip.
/// </summary>
public sealed class TrailRenderer : Component
{
    public float Time = 0.25f;
    public float StartWidth = 0.2f;
    public float EndWidth = 0f;
    public ColorF StartColor = ColorF.White;
    public ColorF EndColor = ColorF.White.WithAlpha(0);
    public bool Emitting = true;

    [NonSerialized] private TrailPoint[] _points = new TrailPoint[64];
    [NonSerialized] private int _start;
    [NonSerialized] private int _count;

    public readonly record struct TrailPoint(Vector3 Position, float Time);

    public int PointCount => _count;
    public TrailPoint GetPoint(int i) => _points[(_start + i) % _points.Length];

    public void Clear() { _start = 0; _count = 0; }

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        float now = Engine.Time.TimeSinceStart;
        while (_count > 0 && now - _points[_start].Time > Time) { _start = (_start + 1) % _points.Length; _count--; }
        if (!Emitting) return;
        if (_count == _points.Length) { _start = (_start + 1) % _points.Length; _count--; }
        _points[(_start + _count) % _points.Length] = new TrailPoint(Transform.Position, now);
        _count++;
    }
}

/// <summary>
/// A small CPU particle system: emits bursts of billboards that move, fall and fade. Particles live
/// in a fixed buffer, so emitting allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    public int MaxParticles = 128;
    public float StartLifetime = 0.8f;
    public float StartSpeed = 4f;
    public float StartSize = 0.25f;
    public float EndSize = 0.05f;
    public float Gravity = 6f;
    public ColorF StartColor = ColorF.White;
    public ColorF EndColor = ColorF.White.WithAlpha(0);
    /// <summary>Emitted once when the object starts.</summary>
    public int BurstOnStart;
    /// <summary>Spread of the emission direction: 0 = straight up, 1 = any direction of the upper half, 2 = sphere.</summary>
    public float Spread = 1f;
    /// <summary>Destroys its object when the burst has died out.</summary>
    public bool DestroyWhenDone;
    /// <summary>Drawn as screen-facing squares (world space) or on the interface canvas.</summary>
    public bool OnCanvas;

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public ColorF Color;
    }

    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _alive;
    [NonSerialized] private bool _emittedOnce;

    public int AliveCount => _alive;
    /// <summary>True once something was emitted and every particle has died (a finished burst).</summary>
    public bool IsDone => _emittedOnce && _alive == 0;

    /// <summary>Emits the start burst again (reusing a finished burst instead of creating a new one).</summary>
    public void Replay()
    {
        _alive = 0;
        Emit(BurstOnStart);
    }
    public ref readonly Particle GetParticle(int i) => ref _particles[i];

    public void Emit(int count)
    {
        if (_particles.Length != MaxParticles) Array.Resize(ref _particles, MaxParticles);
        var rnd = Host.Random;
        var origin = Transform.Position;
        for (int k = 0; k < count && _alive < _particles.Length; k++)
        {
            var dir = new Vector3(rnd.Range(-1f, 1f) * Spread, Spread >= 2 ? rnd.Range(-1f, 1f) : 1f, rnd.Range(-1f, 1f) * Spread);
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitY;
            dir = Vector3.Normalize(dir);
            _particles[_alive++] = new Particle
            {
                Position = origin,
                Velocity = dir * StartSpeed * rnd.Range(0.6f, 1f),
                Age = 0,
                Lifetime = StartLifetime * rnd.Range(0.7f, 1f),
                Size = StartSize,
                Color = StartColor,
            };
        }
        _emittedOnce = true;
    }

    protected internal override void Start()
    {
        if (BurstOnStart > 0) Emit(BurstOnStart);
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            float r = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * r;
            p.Color = ColorF.Lerp(StartColor, EndColor, r);
        }
        if (DestroyWhenDone && _emittedOnce && _alive == 0) SceneObject.Destroy(SceneObject);
    }
}


