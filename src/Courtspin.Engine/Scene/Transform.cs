using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed only when read: writing a local value marks this transform alone, and bumps its
/// host's <see cref="TransformEpoch"/>. A read first checks the parent chain up to the root (unless
/// nothing in the host has been written since this transform's last check, which costs one
/// comparison), and recomputes a level only if its own values or its parent's world values changed,
/// which each level tells by a version number. So turning a platform costs one write per frame,
/// whatever is seated on it, and the shooters, body parts and balls under it are recomputed only
/// when something reads them.
/// Scale is treated as axis-aligned ("lossy") — there is no shear, which the court never needs.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private readonly TransformEpoch _epoch;
    /// <summary>Local values or the parent changed since the world values were made.</summary>
    private bool _localChanged = true;
    /// <summary>Bumps whenever the world values are made again; children compare it with the one they were made from.</summary>
    private int _version;
    private int _parentVersion;
    /// <summary>The host's epoch when this transform was last found current.</summary>
    private int _checkedAt = -1;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private int _matrixVersion = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        // The object is made on its host's thread, and a host's transforms share its epoch.
        _epoch = GameHost.Current?.TransformEpoch ?? new TransformEpoch();
    }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain.</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    public Vector3 Forward => Vector3.Transform(MathEx.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathEx.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathEx.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(v.X, _worldScale.X), SafeDiv(v.Y, _worldScale.Y), SafeDiv(v.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// World matrix (scale, then rotation, then translation) in row-vector form. Kept until the
    /// transform or a parent changes, since the renderer asks for it for every mesh every frame.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            if (_matrixVersion != _version)
            {
                _localToWorld = Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
                _matrixVersion = _version;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Changes whenever this transform's local position, rotation or scale is written or it moves to
    /// another parent (not when a parent moves). Lets callers keep what they derive from the local
    /// values until they change.
    /// </summary>
    public int LocalVersion { get; private set; }

    /// <summary>Moves this transform to the end of its parent's children (drawn after its siblings).</summary>
    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        var siblings = _parent._children;
        if (siblings.Count == 0 || siblings[^1] == this) return;
        siblings.Remove(this);
        siblings.Add(this);
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is
    /// kept (local values are recomputed); without it the local values are kept and the world
    /// placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");

        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        bool wasActive = SceneObject.ActiveInHierarchy;
        var oldParent = _parent;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged(oldParent);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Finds a descendant by a '/'-separated path of names ("Body/ArmR/Hand").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            Transform? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position; _localRotation = Quaternion.Normalize(rotation); MarkDirty();
    }

    private void MarkDirty()
    {
        // Only this transform: its children notice through its version when they are next read.
        _localChanged = true;
        LocalVersion++;
        _epoch.Value++;
    }

    private void Refresh()
    {
        int now = _epoch.Value;
        if (_checkedAt == now) return;
        var parent = _parent;
        if (parent == null)
        {
            if (_localChanged)
            {
                _worldPosition = _localPosition; _worldRotation = _localRotation; _worldScale = _localScale;
                _version++;
                _localChanged = false;
                _epoch.Recomputes++;
            }
        }
        else
        {
            parent.Refresh();
            if (_localChanged || _parentVersion != parent._version)
            {
                _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
                _worldScale = parent._worldScale * _localScale;
                _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._worldScale, parent._worldRotation);
                _parentVersion = parent._version;
                _version++;
                _localChanged = false;
                _epoch.Recomputes++;
            }
        }
        _checkedAt = now;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public override string ToString() => $"Transform({Name})";
}

/// <summary>
/// A host's count of transform writes. A transform read when the count has not moved since its last
/// check is current without looking at its parents. One per host, since a host's objects live on
/// its thread.
/// </summary>
internal sealed class TransformEpoch
{
    public int Value;
    /// <summary>World values made again, over the host's life (tests and diagnostics).</summary>
    public long Recomputes;
}
