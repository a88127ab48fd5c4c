using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftwood.Platform;

internal enum LinkKind
{
    /// <summary>A collider with no rigid body above it: never moves unless game code moves it.</summary>
    Static,
    /// <summary>A rigid body with its colliders.</summary>
    Body,
    /// <summary>A trigger on a child of a rigid body: follows its transform, pushes nothing.</summary>
    Follower,
}

/// <summary>One body in the physics world and the scene object it stands for.</summary>
internal sealed class BodyLink
{
    public BodyLink(JBody body, SceneObject owner, LinkKind kind, RigidBody? rb, int id)
    {
        Body = body; Owner = owner; Kind = kind; Rb = rb; Id = id;
        body.Tag = this;
    }

    public readonly JBody Body;
    public readonly SceneObject Owner;
    public readonly LinkKind Kind;
    public readonly RigidBody? Rb;
    public readonly int Id;
    public readonly List<Collider> Colliders = new();
    public Dictionary<RigidBodyShape, Collider>? ShapeOwners;

    public int SyncedVersion = int.MinValue;
    public Vector3 WrittenPos, SyncedScale;
    public Quaternion WrittenRot = Quaternion.Identity;
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    public bool MovedByTarget;
    public bool Removed;
    /// <summary>For a follower: the rigid body whose object it rides under; it never reports that body's own colliders.</summary>
    public RigidBody? Rider;
    public RigidBody? Group => Rb ?? Rider;
    public bool WarnedBadPose;

    public Collider? ColliderOf(RigidBodyShape s)
    {
        if (Colliders.Count == 1) return Colliders[0];
        return ShapeOwners != null && ShapeOwners.TryGetValue(s, out var c) ? c : null;
    }

    public Collider? FirstSolid()
    {
        foreach (var c in Colliders) if (!c.IsTrigger) return c;
        return Colliders.Count > 0 ? Colliders[0] : null;
    }

    public void RebuildShapeOwners()
    {
        if (Colliders.Count <= 1) { ShapeOwners = null; return; }
        ShapeOwners ??= new Dictionary<RigidBodyShape, Collider>(ReferenceEqualityComparer.Instance as IEqualityComparer<RigidBodyShape>);
        ShapeOwners.Clear();
        foreach (var c in Colliders) foreach (var s in c.shapes) ShapeOwners[s] = c;
    }
}

/// <summary>
/// The physics world of one runtime, on Jitter2. Colliders and rigid bodies report their changes here;
/// the world applies them before each fixed step and before each query, steps single-threaded,
/// writes poses back to transforms and delivers trigger and collision events to both objects.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    private readonly GameRuntime rt;
    private readonly World world;
    private readonly List<BodyLink> links = new();
    private readonly List<BodyLink> bodies = new();
    private readonly List<Collider> childColliders = new();
    private readonly HashSet<Collider> dirtyColliders = new();
    private readonly HashSet<RigidBody> dirtyBodies = new();
    internal readonly List<ConstantForce> constantForces = new();
    private readonly uint[] ignore = new uint[32];
    private readonly SensorFilter sensorFilter;
    private HashSet<(Collider, Collider)> triggersPrev = new(), triggersNow = new();
    private Dictionary<(BodyLink, BodyLink), ContactInfo> contactsPrev = new(), contactsNow = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly List<DynamicTree.RayCastResult> rayResults = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayCollect;
    private int rayMask;
    private bool rayTriggers;
    private int nextId;
    private bool flushing;

    private PhysicsWorld(GameRuntime runtime)
    {
        rt = runtime;
        // the same script with the same frame time plays out the same in every process
        world = new World { SolveMode = SolveMode.Deterministic };
        sensorFilter = new SensorFilter(this);
        world.BroadPhaseFilter = sensorFilter;
        world.DynamicTree.Filter = TreeFilter;
        rayPre = RayPre;
        rayCollect = r => { rayResults.Add(r); return false; };
    }

    /// <summary>The runtime's physics world, created with the first collider or query.</summary>
    public static PhysicsWorld For(GameRuntime runtime)
    {
        if (runtime.PhysicsSystem is PhysicsWorld w) return w;
        var created = new PhysicsWorld(runtime);
        runtime.PhysicsSystem = created;
        return created;
    }

    internal static PhysicsWorld? Of(GameRuntime runtime) => runtime.PhysicsSystem as PhysicsWorld;

    public Vector3 Gravity { get => ToV(world.Gravity); set { if (Finite(value)) world.Gravity = ToJ(value); } }

    /// <summary>Bodies in the world (tests and the state dump).</summary>
    public int BodyCount => links.Count;
}
