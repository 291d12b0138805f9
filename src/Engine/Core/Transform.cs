/*
 * Maintains the scene tree and converts between local and world space on demand. Only the local
 * position, scale and rotation are stored. World getters walk up the _parent chain on each read
 * and world setters convert back through the parent, so moving a parent needs no update of its
 * children. Local setters clear validity flags, and localMatrix rebuilds what is stale when next
 * read. A link consists of _parent, the parent's _children and _siblingIndex, which have to change
 * together; SetParent also tells the context when an object becomes or stops being a root.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, scale and 2D rotation (degrees about z) relative to a parent. World values are derived
/// from the chain of parents, so a negative x scale on a parent mirrors everything below it.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> _children = new(0);
    private Transform? _parent;
    // Where this transform sits in its parent's list, kept exact on every change, so that leaving a parent
    // with hundreds of children (a pool) is no search.
    private int _siblingIndex;
    private Vec3 _localPosition;
    private Vec3 _localScale = Vec3.One;
    private float _localRotation;
    // The local matrix is read far more often than the local values change (every world position asks each
    // parent for it): kept, with its scale-rotation part apart so that moving does not recompute the sine.
    private Matrix3x2 _scaleRotation = Matrix3x2.Identity, _localMatrix = Matrix3x2.Identity;
    /// <summary>
    /// Both start false, so the first read builds the matrices. Whoever clears _scaleRotationValid
    /// must clear _localMatrixValid too, because localMatrix returns early on the latter without
    /// looking at the former.
    /// </summary>
    private bool _scaleRotationValid, _localMatrixValid;

    internal Transform(GameObject owner) => Attach(owner);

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
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vec3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; _localMatrixValid = false; }
    }

    public Vec3 localScale
    {
        get => _localScale;
        set { _localScale = value; _scaleRotationValid = _localMatrixValid = false; }
    }

    /// <summary>Only z is used: the rotation in degrees.</summary>
    public Vec3 localEulerAngles
    {
        get => new(0, 0, _localRotation);
        set { _localRotation = value.Z; _scaleRotationValid = _localMatrixValid = false; }
    }

    /// <summary>
    /// A plain sum of degrees along the chain, neither wrapped nor adjusted for mirrored parents:
    /// 350 under a parent at 20 reads 370. Setting subtracts the parent's sum, so world 90 under a
    /// parent at 30 stores 60.
    /// </summary>
    public Vec3 eulerAngles
    {
        get
        {
            float z = 0;
            for (var t = this; t != null; t = t._parent) z += t._localRotation;
            return new Vec3(0, 0, z);
        }
        set
        {
            float parentZ = _parent?.eulerAngles.Z ?? 0f;
            _localRotation = value.Z - parentZ;
            _scaleRotationValid = _localMatrixValid = false;
        }
    }

    /// <summary>The local-to-parent matrix (row vectors: p' = p * M).</summary>
    public Matrix3x2 localMatrix
    {
        get
        {
            if (_localMatrixValid) return _localMatrix;
            if (!_scaleRotationValid)
            {
                // Scale applies first, then rotation, then translation. With scale 2, rotation 90
                // and position (5, 0), the point (1, 0) becomes (2, 0), then (0, 2), and ends at
                // (5, 2).
                _scaleRotation = Matrix3x2.CreateScale(_localScale.X, _localScale.Y) * Matrix3x2.CreateRotation(_localRotation * Mathf.Deg2Rad);
                _scaleRotationValid = true;
            }
            _localMatrix = _scaleRotation * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            _localMatrixValid = true;
            return _localMatrix;
        }
    }

    // The world z: this z plus the parent's, summed from the root down as the position getter always did.
    private float WorldZ => _parent == null ? _localPosition.Z : _localPosition.Z + _parent.WorldZ;

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            var m = localMatrix;
            // With row vectors the nearest matrix stands on the left, so each ancestor is
            // multiplied on the right. The product is not cached: a read costs one multiplication
            // per ancestor.
            for (var p = _parent; p != null; p = p._parent) m *= p.localMatrix;
            return m;
        }
    }

    public Vec3 position
    {
        get
        {
            if (_parent == null) return _localPosition;
            var m = _parent.localToWorldMatrix;
            var p = Vector2.Transform(new Vec2(_localPosition.X, _localPosition.Y), m);
            return new Vec3(p.X, p.Y, _localPosition.Z + _parent.WorldZ);
        }
        set
        {
            _localMatrixValid = false;
            if (_parent == null) { _localPosition = value; return; }
            // The result depends on the parent's matrix only; this transform's own scale and
            // rotation play no part.
            var local = _parent.InverseTransformPoint(value);
            _localPosition = local;
        }
    }

    /// <summary>
    /// A componentwise product that ignores rotation, so the skew of a rotated child under an
    /// unevenly scaled parent does not show in it.
    /// </summary>
    public Vec3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vec3 right
    {
        get
        {
            // The first matrix row is the world direction of the local x axis, so a mirrored
            // parent flips it, which eulerAngles does not show.
            var m = localToWorldMatrix;
            var v = Vector2.Normalize(new Vec2(m.M11, m.M12));
            return new Vec3(v, 0);
        }
    }

    public Vec3 up
    {
        get
        {
            var m = localToWorldMatrix;
            var v = Vector2.Normalize(new Vec2(m.M21, m.M22));
            return new Vec3(v, 0);
        }
    }

    /// <summary>
    /// z stays outside the matrix: it is only shifted by WorldZ, whatever the z scale.
    /// </summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        var p = Vector2.Transform(new Vec2(local.X, local.Y), localToWorldMatrix);
        return new Vec3(p.X, p.Y, local.Z + WorldZ);
    }

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        if (!Matrix3x2.Invert(localToWorldMatrix, out var inv))
            return _localPosition; // a zero scale has no inverse; keep the point where it is
        var p = Vector2.Transform(new Vec2(world.X, world.Y), inv);
        return new Vec3(p.X, p.Y, world.Z - WorldZ);
    }

    public void Translate(Vec3 delta) => position += delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk starts at newParent itself, so parenting a transform to itself throws as well.
        // A cycle would make every loop up the chain endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own child '{newParent!.name}'.");

        bool wasActive = gameObject.activeInHierarchy;
        // World values must be read before the links change, since their getters follow _parent.
        Vec3 worldPos = position;
        Vec3 worldScale = lossyScale;
        float worldRot = eulerAngles.Z;

        // Runs while _parent is still the old parent, because IndexInParent looks in that parent's
        // list.
        if (_parent != null) _parent.RemoveChildAt(IndexInParent());
        else gameObject._context.OnRootChanged(gameObject, false);
        _parent = newParent;
        if (_parent != null) { _siblingIndex = _parent._children.Count; _parent._children.Add(this); }
        else gameObject._context.OnRootChanged(gameObject, true);

        // Without this step the local values stay as they are and the object moves with its new
        // parent; the cached local matrix remains valid, as no parent enters into it.
        if (worldPositionStays)
        {
            position = worldPos;
            var ps = _parent?.lossyScale ?? Vec3.One;
            // Dividing by the new parent's world scale keeps the size: world scale 2 under a
            // parent of scale 4 gives local 0.5.
            _localScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _scaleRotationValid = _localMatrixValid = false;
            eulerAngles = new Vec3(0, 0, worldRot);
        }

        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) gameObject._context.OnHierarchyActiveChanged(gameObject, isActive);
    }

    /// <summary>
    /// A parent scale of zero cannot be divided out; the world value is then stored as the local
    /// one instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private int IndexInParent()
    {
        var list = _parent!._children;
        // The unsigned comparison rejects a negative index together with one past the end. If the
        // slot holds another transform, the scan below finds the right one and repairs the index.
        if ((uint)_siblingIndex < (uint)list.Count && ReferenceEquals(list[_siblingIndex], this)) return _siblingIndex;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], this)) return _siblingIndex = i;
        return -1;
    }

    /// <summary>
    /// Leaves the removed child's own _parent alone, so the caller must replace it. Every later
    /// sibling moves down one slot and is renumbered, which makes removal near the end cheapest.
    /// </summary>
    private void RemoveChildAt(int index)
    {
        if (index < 0) return;
        _children.RemoveAt(index);
        Reindex(index, _children.Count);
    }

    private void Reindex(int from, int to)
    {
        for (int i = from; i < to; i++) _children[i]._siblingIndex = i;
    }

    /// <summary>
    /// Looks at direct children by exact name, one path segment per call: "arm/hand" finds "arm"
    /// and then searches it for "hand". If several children share a name, the next is tried when
    /// the rest of the path fails in the first.
    /// </summary>
    public Transform? Find(string childName)
    {
        int slash = childName.IndexOf('/');
        string head = slash < 0 ? childName : childName[..slash];
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.gameObject.name != head || c._destroyed) continue;
            if (slash < 0) return c;
            var deeper = c.Find(childName[(slash + 1)..]);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent != null ? IndexInParent() : gameObject._context.RootIndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        int old = IndexInParent();
        list.RemoveAt(old);
        // Clamped after the removal, so int.MaxValue lands at the end of the shortened list.
        int to = Math.Clamp(index, 0, list.Count);
        list.Insert(to, this);
        // Only slots between the old and new place changed. Moving A to 2 in A B C D gives B C A D
        // and renumbers 0 to 2.
        _parent.Reindex(Math.Min(old, to), Math.Max(old, to) + 1);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Unlike SetParent, this neither registers the object as a root nor reports an active change.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent.RemoveChildAt(IndexInParent());
        else gameObject._context.OnRootChanged(gameObject, false);
        _parent = null;
    }
}
