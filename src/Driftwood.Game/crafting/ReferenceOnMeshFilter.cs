using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The mark of a placeable object: the mesh its placement preview shows, the offsets placement adds, and the
/// part switched on once it is built. Standing buildings are recognised by it (the overlap box lists them).
/// </summary>
public class ReferenceOnMeshFilter : Behaviour
{
    public Mesh? Mesh;
    public Vector3 offsetPosition;
    public Vector3 offsetRotation;
    public Vector3 offsetScale = Vector3.One;
    /// <summary>Shown once the object is built (a torch's flame, a bench's working volume); hidden before.</summary>
    public SceneObject? activateOnBuild;
}

/// <summary>A part of a building hidden while it is previewed and shown once it stands.</summary>
public class SetOff : Behaviour
{
    public SceneObject? setObject;
    public bool isActive;
}
