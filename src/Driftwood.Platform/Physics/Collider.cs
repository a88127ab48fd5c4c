using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Driftwood.Platform;

/// <summary>
/// Base of every collider. The physics world gives it shapes on a body: the object's own rigid body,
/// a parent's rigid body (solid colliders on children make one compound body), or a static body of its own.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private bool enabled = true;
    private Vector3 center;
    private float friction = 0.5f, bounciness;

    internal BodyLink? link;
    internal readonly List<RigidBodyShape> shapes = new();
    internal Vector3 builtScale;
    internal Vector3 relPosition;
    internal Quaternion relRotation = Quaternion.Identity;

    /// <summary>Reports overlaps (OnTriggerEnter/Exit) and never pushes anything.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Changed(); } }

    /// <summary>Switching a collider off takes it out of the world; anything inside it gets its exit.</summary>
    public bool Enabled { get => enabled; set { if (enabled == value) return; enabled = value; Changed(); } }

    /// <summary>Offset of the shape in the object's own frame.</summary>
    public Vector3 Center { get => center; set { if (center == value || !PhysicsWorld.Finite(value)) return; center = value; Changed(); } }

    // a NaN or infinite value would reach the solver and spread to every body this one touches: the default stands in
    public float Friction { get => friction; set { friction = float.IsFinite(value) ? Math.Max(0f, value) : 0.5f; Changed(); } }
    public float Bounciness { get => bounciness; set { bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Changed(); } }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidBody => link?.Rb;

    /// <summary>True while the collider has shapes in the physics world.</summary>
    public bool IsInWorld => link != null;

    /// <summary>World-space bounds of the collider's shapes (its position alone when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsAttached) return default;
            PhysicsWorld.Of(Object.Runtime)?.Flush();
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = shapes[0].WorldBoundingBox;
            var min = PhysicsWorld.ToV(b.Min); var max = PhysicsWorld.ToV(b.Max);
            for (int i = 1; i < shapes.Count; i++)
            {
                var s = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, PhysicsWorld.ToV(s.Min)); max = Vector3.Max(max, PhysicsWorld.ToV(s.Max));
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Whether turning the object about its own up axis leaves the shape unchanged (spheres, upright capsules).</summary>
    internal virtual bool IsSymmetricAboutUp => false;

    /// <summary>Static triangle meshes only ever sit on static bodies.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Builds the shapes in the collider's own frame, scaled by the object's scale.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    internal bool ShouldExist =>
        IsAttached && !destroyed && enabled && Object.IsAlive && !Object.IsDetached && Object.ActiveInHierarchy;

    protected void Changed()
    {
        if (!IsAttached || Object.IsDetached) return;
        PhysicsWorld.For(Object.Runtime).MarkDirty(this);
    }

    protected internal override void OnActiveChanged(bool active) => Changed();
    protected internal override void OnDetached() => Changed();
}

/// <summary>A contact reported to both objects' behaviours.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }
    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
