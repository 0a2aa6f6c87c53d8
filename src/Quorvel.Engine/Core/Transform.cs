/*
 * Stores a local placement and derives world values by going up the chain of parents. The world
 * matrix is cached and rebuilt on the first read after a change; placement setters end in Changed,
 * which marks this transform and its descendants dirty and moves the Version and AnyChange
 * counters on. SetParent moves the object between a parent's Children and its scene's root list,
 * then refreshes its active state. TakeOverHierarchy, AttachUnder and ClearParentForTeardown edit
 * the links directly and skip that work.
 */
using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent, with world values derived.
/// Left-handed: +x right, +y up, +z forward.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// List order is sibling order. Each entry's _parent points back here, so both sides must
    /// change together.
    /// </summary>
    internal readonly List<Transform> Children = new();
    /// <summary>
    /// Holds the true world matrix only while _dirty is false; read it through localToWorldMatrix.
    /// </summary>
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _dirty = true;

    /// <summary>Bumped whenever this transform's world placement may have changed (physics polls it).</summary>
    internal int Version;

    /// <summary>Bumped on any placement change anywhere, so a world with nothing moving skips its polling.</summary>
    internal static int AnyChange;

    protected internal Transform() { }

    /// <summary>Set whenever the placement changes; the engine never clears it.</summary>
    public bool hasChanged { get; set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalizing on each write keeps rounding errors from piling up over repeated Rotate
        // calls.
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first: the local turn, then the parent's.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // Solves world = parent * local for local, hence the inverse on the left.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents would add.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Numerics multiplies row vectors from the left, so scale applies first, then
                // rotation, then translation, then the parent. A child at local (1, 0, 0) under a
                // parent at (10, 0, 0) with scale 2 lands at 1 * 2 + 10 = 12 on x.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                // Reading the parent's matrix cleans the ancestors first, so a clean transform
                // never sits under a dirty one. MarkDirty depends on that.
                _localToWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix that can't be inverted, such as one with a zero scale on an axis, gives identity,
    /// so points pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Written straight to the field because the rotation setter below runs Changed once for
        // both values.
        _localPosition = position;
        localRotation = rotation;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public virtual void SetParent(Transform? parent, bool worldPositionStays)
    {
        // With a null parent the call is a no-op only if a scene already owns the object.
        // Otherwise it goes on, so AddRoot still gets to register it.
        if (parent == _parent && (parent is not null || gameObject.OwnerScene is not null))
            return;
        // A cycle would make every walk up _parent, such as root or rotation, run forever.
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
        {
            Log.Error("Can't parent {0} under its own descendant {1}.", name, parent.name);
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // World values must be read before the links change, since their getters go through the
        // old parent.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var world = EngineWorld.Current;
        // Taken while the old links still stand, so an object that becomes a root is added to the
        // scene it was in.
        var scene = gameObject.scene;
        if (_parent is not null)
            _parent.Children.Remove(this);
        else
            world.Scenes.RemoveRoot(gameObject);

        _parent = parent;
        if (parent is not null)
            parent.Children.Add(this);
        else
            world.Scenes.AddRoot(gameObject, scene);

        if (worldPositionStays)
        {
            // Fields are set directly so that Changed runs once, below, for all three. A world
            // scale of 2 under a parent scale of 4 becomes a local scale of 0.5.
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.worldToLocalMatrix);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * worldRot);
            var ps = parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // The order matters: the hook and the active-state refresh both run when links and
        // placement are final.
        Changed();
        OnParentChanged();
        world.Lifecycle.RefreshActive(gameObject);
    }

    /// <summary>
    /// A parent scale near zero would give infinity or NaN, so the world scale is kept instead:
    /// Div(3, 0) is 3.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < MathUtil.Epsilon ? a : a / b;

    /// <summary>Called after the parent changed (rectangle transforms re-anchor).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Starts at this transform, so a transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by name or relative path ("a/b/c"); inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" and "/a/b" read as "a/b".
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var child in current.Children)
            {
                // The first live match in sibling order is taken and never revisited: if that "a"
                // has no "b", "a/b" gives null even when a later "a" has one.
                if (child.name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex()
        => _parent is not null ? _parent.Children.IndexOf(this) : gameObject.scene.RootList.IndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
            Move(_parent.Children, this, index);
        else
            Move(gameObject.scene.RootList, gameObject, index);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called after this transform moved among its siblings (draw order of UI follows it).</summary>
    protected virtual void OnSiblingOrderChanged() { }

    static void Move<T>(List<T> list, T item, int index)
    {
        // The index counts positions after the item was taken out: moving A to 1 in [A, B, C]
        // gives [B, A, C]. Clamping lets int.MaxValue mean the end.
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void DetachChildren()
    {
        // Walks a copy because SetParent removes each child from Children, and changing a list
        // during foreach throws.
        foreach (var child in Children.ToArray())
            child.SetParent(null, true);
    }

    /// <summary>
    /// Points take position, rotation and scale; directions take rotation only; vectors take
    /// rotation and scale. For an unrotated transform at x = 10 with scale 2, (1, 0, 0) becomes 12,
    /// 1 and 2 on x.
    /// </summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>
    /// Distances are world units in both spaces; Self only turns the step by this rotation and
    /// ignores scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = MathUtil.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self)
            localRotation = _localRotation * delta;
        else
            rotation = delta * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (relativeTo == Space.Self)
            localRotation = _localRotation * delta;
        else
            rotation = delta * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp) => rotation = MathUtil.LookRotation(worldPosition - position, worldUp);

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Copies placement without the object tree (clones use it).</summary>
    internal virtual void CopyPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Changed();
    }

    /// <summary>Takes over the parent and children of a transform this one replaces.</summary>
    internal void TakeOverHierarchy(Transform old)
    {
        _parent = old._parent;
        // Replaced in the same slot, which keeps the sibling index.
        if (_parent is not null)
            _parent.Children[_parent.Children.IndexOf(old)] = this;
        foreach (var child in old.Children)
        {
            child._parent = this;
            Children.Add(child);
        }
        old.Children.Clear();
        old._parent = null;
        // Comes last so that the change also marks the children just taken over as dirty.
        CopyPlacementFrom(old);
    }

    /// <summary>Links a fresh shell under a parent without scene or lifecycle work (clones, data loading).</summary>
    internal void AttachUnder(Transform parent)
    {
        // Local values stay as they are, and neither hasChanged nor the hooks are touched.
        // Descendants aren't marked, so the shell must not have any with a cached matrix.
        _parent = parent;
        parent.Children.Add(this);
        _dirty = true;
        Version++;
        AnyChange++;
    }

    /// <summary>
    /// Only unlinks: the object isn't added to the scene's roots and no hook runs.
    /// </summary>
    internal void ClearParentForTeardown()
    {
        _parent?.Children.Remove(this);
        _parent = null;
    }

    void Changed()
    {
        // Set on the transform that was changed itself; descendants only get a new Version through
        // MarkDirty.
        hasChanged = true;
        MarkDirty();
    }

    void MarkDirty()
    {
        _dirty = true;
        Version++;
        AnyChange++;
        // Children aren't marked yet at this point, so an override must not rely on their world
        // values.
        OnTransformChanged();
        foreach (var child in Children)
        {
            // A dirty child already has dirty descendants: computing a matrix computes its parents first.
            if (!child._dirty)
                child.MarkDirty();
        }
    }
}
