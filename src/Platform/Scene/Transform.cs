using System.Numerics;

namespace Quenby.Platform.Scene;

/// <summary>
/// Where an object is: local position, rotation and scale under its parent, and the world pose
/// derived from them. Space is left-handed: +X right, +Y up, +Z forward. Euler angles are degrees
/// applied Z, then X, then Y, and read back each in [0, 360).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose is read far more often than it changes (renderers, physics, cameras, UI),
    // so it is kept and worked out again only after this transform or one above it changed.
    // A stale transform has only stale ones below it: working one out first works out its parent.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _worldStale = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>Counts changes to this transform's local values; physics uses it to notice moves made by game code.</summary>
    public int Version { get; private set; }

    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Counts changes to objects the UI has laid out (their transforms, children, active flags and
    /// components), so the UI lays out again only when its tree changed. World objects never count.
    /// </summary>
    internal static int UITreeChanges;

    // Set once the UI has laid this transform out; from then on its changes bump UITreeChanges.
    internal bool LaidOutByUI;

    internal void NoteUIChange()
    {
        if (LaidOutByUI) UITreeChanges++;
    }

    /// <summary>
    /// Laid-out transforms whose place alone changed (position, rotation, scale, their rectangle)
    /// since the UI last laid out: the UI places just these subtrees again, not every canvas.
    /// </summary>
    internal static readonly List<Transform> UIMoves = new();

    private bool _uiMovePending;

    internal void NoteUIMove()
    {
        if (!LaidOutByUI || _uiMovePending) return;
        _uiMovePending = true;
        UIMoves.Add(this);
    }

    /// <summary>Empties <see cref="UIMoves"/>: the layout that ran has placed them.</summary>
    internal static void ForgetUIMoves()
    {
        for (int i = 0; i < UIMoves.Count; i++) UIMoves[i]._uiMovePending = false;
        UIMoves.Clear();
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; NoteUIMove(); MarkWorldStale(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Version++; NoteUIMove(); MarkWorldStale(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; NoteUIMove(); MarkWorldStale(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated parents with uneven scale would cause.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _lossyScale;
        }
    }

    private void UpdateWorld()
    {
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _worldPosition = Parent.TransformPoint(_localPosition);
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _lossyScale = Parent.LossyScale * _localScale;
        }
        _worldStale = false;
    }

    /// <summary>
    /// Counts the times this transform's world pose went out of date: a change to it or to any
    /// parent, or a new parent. A change made while the pose is already out of date is not counted
    /// again, so a watcher reads the pose (making it current) when it takes note of the count.
    /// </summary>
    internal int WorldVersion { get; private set; }

    /// <summary>
    /// Told the next time this transform's world pose goes out of date (the count above goes
    /// up), then forgotten: a watcher that wants to hear again makes the pose current and sets itself again.
    /// </summary>
    internal IStaleListener? StaleListener;

    private void MarkWorldStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        WorldVersion++;
        if (StaleListener is { } listener)
        {
            StaleListener = null;
            listener.WentStale(this);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale();
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var p = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Turns the object so its forward axis points at the target, keeping its up near worldUp.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees, about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Child by path "A/B/C" (names separated by '/'), or null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            int length = end - start;
            if (length > 0)
            {
                Transform? next = null;
                var kids = current._children;
                for (int i = 0; i < kids.Count; i++)
                {
                    var name = kids[i].GameObject.Name;
                    if (name.Length == length && string.CompareOrdinal(name, 0, path, start, length) == 0) { next = kids[i]; break; }
                }
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Moves this object under a new parent (null for the root), by default keeping its world pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent!.GameObject.Name}'.");
        if (parent is not null && parent.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under destroyed object '{parent.GameObject.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        NoteUIChange();
        Parent?.NoteUIChange();
        parent?.NoteUIChange();
        var graph = GameObject.Graph;
        if (Parent is null) graph?.RemoveRoot(GameObject);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null) graph?.AddRoot(GameObject);
        else parent._children.Add(this);
        MarkWorldStale();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            LocalScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }
        Version++;
        GameObject.RefreshHierarchyActive();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        NoteUIChange();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void DetachForDestroy()
    {
        NoteUIChange();
        Parent?._children.Remove(this);
        Parent = null;
        MarkWorldStale();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);

    public override string ToString() => GameObject.Name;
}

/// <summary>Hears that a transform's world pose went out of date: it, or an object above it, moved, or it has a new parent.</summary>
internal interface IStaleListener
{
    void WentStale(Transform transform);
}
