/*
 * Stores an object's pose relative to its parent and derives the world pose from it on demand.
 * Only local values are the source; the world setters convert through the parent and write those.
 * A pose change goes through MarkDirty, which marks the whole subtree stale and raises its
 * versions, and LocalToWorld rebuilds a stale matrix at the next read. SetParent keeps the child
 * lists, the runtime's root list and the active state in step. ChildList exposes the children
 * without copying them.
 */
using System.Numerics;

namespace Driftwood.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// The world is right-handed with Y up; an object looks along its local −Z (Forward), with +X to its right.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// If a transform is dirty, so are its descendants. LocalToWorld relies on this: it does not
    /// look at the parent while its own matrix is clean.
    /// </summary>
    private bool worldDirty = true;
    private int version;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public string Name => Object.Name;
    public Transform? Parent => parent;
    /// <summary>The children in order; a foreach over them allocates nothing (the list's own enumerator, unboxed).</summary>
    public ChildList Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Counts every change of this transform's world pose (own or a parent's); renderers cache on it.</summary>
    public int Version => version;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied roll, pitch, then yaw).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                // Row vectors apply the left matrix first, so the local step comes before the
                // parent's. A child at x 1 under an unrotated parent at x 10 with scale 2 lands at
                // 1 × 2 + 10 = 12.
                worldMatrix = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    /// <summary>
    /// A matrix with a zero scale has no inverse; identity is returned then, so points pass through
    /// unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => parent == null ? localPosition : LocalToWorld.Translation;
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // System.Numerics products apply the right-hand rotation first: the local turn, then the parent's
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The scale this object is drawn at (product of the chain; rotation-free approximation).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Back => -Forward;
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// A local delta is turned but not scaled, so its length is in world units: (0, 0, −2) moves
    /// two units along Forward even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorld = false) =>
        Position += inWorld ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorld = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        // The right-hand turn is applied first: q on the left turns about world axes, on the right
        // about the object's own.
        Rotation = inWorld ? q * Rotation : Rotation * q;
    }

    /// <summary>Turns the object so Forward points at the target.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public int SiblingIndex
    {
        get
        {
            if (parent != null) return parent.children.IndexOf(this);
            return Object.Runtime.RootIndexOf(Object);
        }
        set
        {
            if (parent == null) { Object.Runtime.SetRootIndex(Object, value); return; }
            parent.children.Remove(this);
            // The index is clamped after removal and names the final place. With children A, B, C,
            // moving A to 2 removes it, leaving a count of 2, and inserts it last; int.MaxValue
            // ends there too.
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            Object.Runtime.MarkHierarchyChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // With a loop in the parent chain, Root and MarkDirty would never finish, so the new
        // parent's ancestors are checked before anything changes.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child '{newParent!.Name}'.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = Object.ActiveInHierarchy;

        if (parent != null) parent.children.Remove(this);
        else Object.Runtime.RemoveRoot(Object);

        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Object.Runtime.AddRoot(Object);

        if (worldPositionStays)
        {
            // These setters convert through the new parent, so they must follow the relinking.
            Rotation = rot;
            Position = pos;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Written to the field directly, as MarkDirty follows. A world scale of 4 under a
            // parent of scale 2 becomes 2.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        Object.Runtime.MarkHierarchyChanged();
        Object.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A parent scale of about zero cannot be divided out; the world value is then kept as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by name; a path with '/' walks child names level by level.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            // Each part must be a direct child of the one before. The first child of that name is
            // followed, with no return to try another.
            foreach (var part in name.Split('/'))
            {
                t = t?.FindChildDirect(part);
                if (t == null) return null;
            }
            return t;
        }
        var direct = FindChildDirect(name);
        if (direct != null) return direct;
        foreach (var c in children)
        {
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    private Transform? FindChildDirect(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // A transform counts as a child of itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Only unlinks: unlike SetParent it neither touches the root list nor tells the runtime of a
    /// change.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private void MarkDirty()
    {
        worldDirty = true;
        version++;
        foreach (var c in children) c.MarkDirty();
    }
}

/// <summary>A read-only view of a transform's children whose enumerator is a struct.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;
    public Transform this[int index] => list[index];
    /// <summary>
    /// A foreach binds to this struct enumerator; going through the interfaces boxes it. It walks
    /// the live list, so adding, removing or reparenting children inside the loop makes the next
    /// step throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
