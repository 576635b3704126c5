using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A shooter. It sits in a seat of a turning platform, holds one ball, throws it when the platform
/// brings it round to face the hoop, and takes a fresh ball during its return animation.
/// </summary>
public sealed class Mob : Component
{
    public const float DEFAULT_SPEED = 50f;
    public static readonly IReadOnlyList<string> AnimTrigger = new[] { "Idle", "Shoot", "Return" };

    public enum AnimState { Idle = 0, Shoot = 1, Return = 2 }

    [NonSerialized] private int _level;
    public ColliderDelegator? _bodyCollider;
    [NonSerialized] public bool IsInMergeAnim;
    [NonSerialized] private Conveyor? _parent;
    [NonSerialized] public float LifeTime;
    [NonSerialized] private Ball? _ball;
    public Animator _anim = null!;
    public Transform _handTrf = null!;
    [NonSerialized] private bool _isInAnim;
    [NonSerialized] private Transform? _forwardBase;
    [NonSerialized] private Vector3 _forwardOnBase;
    // The transforms from the shooter up to (not including) its platform, and their local versions.
    [NonSerialized] private readonly Transform?[] _forwardPath = new Transform?[4];
    [NonSerialized] private readonly int[] _forwardVersions = new int[4];
    [NonSerialized] private int _forwardPathLength = -1;
    public MeshRenderer? _renderer;
    public List<Material> _materials = new();
    public float _shootDot = 0.15f;

    public int Level => _level;
    public Conveyor? Platform => _parent;
    public Ball? HeldBall => _ball;
    public bool IsWaitingForBall => _isInAnim;

    public void Init(int level, Conveyor conveyor)
    {
        _level = level;
        IsInMergeAnim = false;
        _parent = conveyor;
        LifeTime = 60f;
    }

    public void ChangeMaterial(int level)
    {
        if (_renderer != null && level >= 1 && level <= _materials.Count) _renderer.Material = _materials[level - 1];
    }

    /// <summary>Throw threshold at the current platform speed.</summary>
    public float ShootThreshold => _shootDot * GameSceneManager.Inst.GameSettings.ConveyorSpeed / DEFAULT_SPEED;

    protected override void Update()
    {
        if (IsInMergeAnim) return;
        var stage = GameSceneManager.Inst.CurrentStageObject;
        float facing = 1f + Vector3.Dot(stage.Goal.Forward, Facing());
        if (_ball == null)
        {
            if (facing > 0.7f && !_isInAnim)
            {
                PlayAnim(AnimState.Return).Forget();
                _isInAnim = true;
            }
        }
        else
        {
            float k = stage.IsInBoost ? 2.5f : 1f;
            if (facing < ShootThreshold * k && !_isInAnim) PlayAnim(AnimState.Shoot).Forget();
        }
    }

    /// <summary>
    /// The shooter's forward in world space. A seated shooter only turns with its platform, so its
    /// forward in the platform's space is kept (with the local versions of the transforms between
    /// them, which change if it moves in or out of its seat) and only the platform's rotation, shared
    /// by everyone on it, is read each frame: the shooter's own chain is not recomputed for this.
    /// </summary>
    internal Vector3 Facing()
    {
        var platform = _parent != null ? _parent.Transform : null;
        if (platform == null) return Transform.Forward;
        if (_forwardBase != platform || !PathUnchanged(platform))
        {
            var onPlatform = Quaternion.Identity;
            int n = 0;
            var t = Transform;
            for (; t != null && t != platform; t = t.Parent)
            {
                // Seated: shooter, seat. Anything deeper or detached is read the plain way.
                if (n == _forwardPath.Length) { _forwardPathLength = -1; return Transform.Forward; }
                _forwardPath[n] = t;
                _forwardVersions[n++] = t.LocalVersion;
                onPlatform = t.LocalRotation * onPlatform;
            }
            if (t == null) { _forwardPathLength = -1; return Transform.Forward; }
            _forwardPathLength = n;
            _forwardOnBase = Vector3.Transform(MathEx.Forward, onPlatform);
            _forwardBase = platform;
        }
        return Vector3.Transform(_forwardOnBase, platform.Rotation);
    }

    private bool PathUnchanged(Transform platform)
    {
        if (_forwardPathLength < 0) return false;
        Transform? t = Transform;
        for (int i = 0; i < _forwardPathLength; i++, t = t.Parent)
            if (t == null || t != _forwardPath[i] || t.LocalVersion != _forwardVersions[i]) return false;
        return t == platform;
    }

    public async GameTask PlayAnim(AnimState state)
    {
        if (IsInMergeAnim) return;
        var trigger = AnimTrigger[(int)state];
        _anim.SetTrigger(trigger);
        try
        {
            await Steps.NextFrame(this);
        }
        finally
        {
            // A trigger is only ever set for one frame; the animator may have gone with the shooter.
            if (_anim.Exists()) _anim.ResetTrigger(trigger);
        }
    }

    public void Shoot()
    {
        if (_ball == null) return;
        var stage = GameSceneManager.Inst.CurrentStageObject;
        stage.BallsThrown++;
        _ball.Shoot();
        _ball = null;
    }

    public void HoldBall()
    {
        if (_ball != null || IsInMergeAnim) return;
        var stage = GameSceneManager.Inst.CurrentStageObject;
        Ball? ball = null;
        var pool = stage.BallList;
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].Active) { ball = pool[i]; break; }
        ball ??= stage.GenerateNewBall();

        _ball = ball;
        ball.Init(_level);
        ball.Transform.SetParent(_handTrf, worldPositionStays: false);
        ball.Transform.LocalPosition = Vector3.Zero;
        ball.Transform.LocalScale = new Vector3(0.1f);
        ball.Transform.ScaleTo(1f, 0.2f);
        _isInAnim = false;
    }

    public void StartMerge()
    {
        SceneObject.SetActive(true);
        IsInMergeAnim = true;
        _isInAnim = false;
        Transform.SetParent(null);
        _parent?.MobList.Remove(this);
        _parent = null;
        if (_ball != null)
        {
            _ball.SceneObject.SetActive(false);
            _ball.Transform.SetParent(null);
            _ball = null;
        }
    }
}
