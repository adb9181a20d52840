/*
 * Keeps the parent and child links of objects and turns each one's local position, rotation and
 * scale into world values. Setters store local values, converting world input through the parent,
 * then call MarkDirty, which flags this transform and its descendants. The next world read goes
 * through Refresh, which recomputes from the topmost dirty ancestor down. SetParent changes the
 * links, the scene's root list and the local values together, then informs the world's lifecycle.
 * Even a read can write the caches, so reads need the same thread discipline as writes.
 */
using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Placement of an object in the hierarchy. Local values are stored; world values are derived
/// on demand and cached until this transform or a parent changes. Reading never allocates.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new(2);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While true, the three cached values below are stale. A dirty transform has only dirty
    /// descendants, because refreshing a child refreshes its parents first; MarkDirty relies on
    /// this to stop early.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Counts every change of placement; renderers and physics compare it to skip work.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a copy: re-parenting a child while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    // ----- local values -----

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
        get => _localRotation.ToEuler();
        set => LocalRotation = QuaternionX.Euler(value);
    }

    // ----- world values -----

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // Under an unrotated parent at (10,0,0) with scale 2, world (12,0,0) is stored as
            // local (1,0,0).
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent times local, so the local part is the parent's inverse
            // times the wanted rotation.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler();
        set => Rotation = QuaternionX.Euler(value);
    }

    /// <summary>World scale as the product of local scales (skew from rotated non-uniform parents is ignored).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A zero scale here or in a parent can leave the matrix without an inverse. Identity
            // is then returned, so world points come through the inverse conversions unchanged.
            // The inverse is computed on each read, so loops should hold on to it.
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(VectorX.Forward, Rotation);
        set => Rotation = QuaternionX.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(VectorX.Right, Rotation);
        // Built from the world axis and not from the current rotation, so any existing roll about
        // this axis is lost.
        set => Rotation = QuaternionX.FromToRotation(VectorX.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(VectorX.Up, Rotation);
        set => Rotation = QuaternionX.FromToRotation(VectorX.Up, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The position depends on the parent and not on this rotation, so the next line does not
        // move it. Each setter raises Version by one.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ----- conversions -----

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector from local to world space with rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    // ----- movement -----

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.World ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = QuaternionX.Euler(eulerDegrees);
        // The right-hand factor applies first: q on the right turns about the object's own axes, q
        // on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = QuaternionX.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = QuaternionX.AngleAxis(degrees, axis);
        // The offset from the point is turned and added back: at (1,0,0), a half turn about Y
        // around the origin gives (-1,0,0). Turning the rotation by the same q keeps the same side
        // facing the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at the target (no change when the target is here).</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, VectorX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // The length is squared, so this skips targets closer than about 1e-6 units, where the
        // direction is meaningless.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ----- hierarchy -----

    /// <summary>Re-parents, keeping the world placement by default. A null parent makes this a root of its scene.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // With the same parent nothing happens, whatever worldPositionStays says, and the sibling
        // order is kept.
        if (parent == _parent) return;
        // A cycle would make the upward walks in Root and IsChildOf endless.
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent.Name}.");

        // Read before unlinking, since these values derive from the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var go = GameObject;
        var oldScene = go.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRootInternal(go);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        // Without a parent the object stays in its old scene and joins that scene's root list.
        var newScene = parent != null ? parent.GameObject.Scene : oldScene;
        if (parent == null && newScene != null) newScene.AddRootInternal(go);

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        // Both lifecycle calls come after the links and local values are final, so they see the
        // new placement.
        if (newScene != oldScene) go.World.Lifecycle.MoveTreeToScene(go, newScene);
        go.World.Lifecycle.RefreshTree(go);
    }

    /// <summary>
    /// World scale 3 under parent scale 2 gives local 1.5; under a parent scale near 0 it stays 3
    /// instead of becoming infinite.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The index is clamped after the removal, so with three children int.MaxValue becomes 2,
        // the last place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children only, taking the first of that name without
        // backtracking: "a/b" fails if the first "a" lacks a "b", even if a second "a" has one.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant of any depth by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Local values are kept, so the world placement may change. The object is not added to a
    /// scene's roots here.
    /// </summary>
    internal void DetachFromParentInternal()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    // ----- caching -----

    private void MarkDirty()
    {
        Version++;
        GameObject.World.transformEpoch++;
        // The counters above rise even when already dirty; only the walk is skipped, as the
        // descendants are dirty too.
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        // Row vectors apply the leftmost matrix first: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // This getter must run first: it refreshes the parent, whose cached fields the next
            // two lines read directly.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }
}

public enum Space
{
    World,
    Self,
}
