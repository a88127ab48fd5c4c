/*
 * Turns each collider's dimensions into physics shapes in the object's own frame. A setter stores
 * its value and calls Changed, which marks the collider dirty in the physics world; BuildShapes
 * then reads the current fields and adds to the list it is given. Object scale and Center are
 * applied while building, so the resulting shapes carry no separate scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Driftwood.Platform;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    // sizes that are not numbers are refused: the physics shapes throw on them
    /// <summary>Full edge lengths in the object's frame.</summary>
    public Vector3 Size { get => size; set { if (size == value || !PhysicsWorld.Finite(value)) return; size = value; Changed(); } }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // Abs keeps mirrored scales valid and the floor keeps flat boxes from reaching zero
        // thickness: size (1, 2, 1) at scale (-2, 1, 0) gives (2, 2, 0.001).
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(0.001f));
        RigidBodyShape box = new BoxShape(s.X, s.Y, s.Z);
        into.Add(PhysicsWorld.Offset(box, Center * scale));
    }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    public float Radius { get => radius; set { if (radius == value || !float.IsFinite(value)) return; radius = value; Changed(); } }

    /// <summary>
    /// A centre off the Y axis would swing round as the object turns, so only X and Z matter.
    /// </summary>
    internal override bool IsSymmetricAboutUp => Center.X == 0 && Center.Z == 0;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        // A sphere cannot stretch, so the largest axis decides: radius 0.5 at scale (1, 3, 2)
        // gives 1.5.
        var r = Math.Max(0.001f, radius * Math.Max(a.X, Math.Max(a.Y, a.Z)));
        into.Add(PhysicsWorld.Offset(new SphereShape(r), Center * scale));
    }
}

/// <summary>An upright capsule: <see cref="Height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f, height = 2f;
    public float Radius { get => radius; set { if (radius == value || !float.IsFinite(value)) return; radius = value; Changed(); } }
    public float Height { get => height; set { if (height == value || !float.IsFinite(value)) return; height = value; Changed(); } }

    internal override bool IsSymmetricAboutUp => Center.X == 0 && Center.Z == 0;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        float r = Math.Max(0.001f, radius * Math.Max(a.X, a.Z));
        // The full height cannot be less than the two caps. Radius 0.5 and height 2 leave a
        // straight part of 1; height 0.5 is raised to 1, leaving 0, and a sphere is built instead.
        float h = Math.Max(2 * r, height * a.Y);
        float length = h - 2 * r;
        RigidBodyShape s = length < 0.001f ? new SphereShape(r) : new CapsuleShape(r, length);
        into.Add(PhysicsWorld.Offset(s, Center * scale));
    }
}

/// <summary>
/// A static triangle mesh (the terrain). Triangles wound counter-clockwise seen from above face up;
/// they are one-sided, so a ray from below passes through.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    /// <summary>
    /// Assigning the same mesh again still marks the collider dirty, unlike the size setters.
    /// </summary>
    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (mesh == null || mesh.Indices.Length < 3) return;
        var src = mesh.Positions;
        var verts = new Vector3[src.Length];
        // Scale and centre go straight into the vertices, because these triangles are not passed
        // through Offset.
        for (int i = 0; i < src.Length; i++) verts[i] = src[i] * scale + Center * scale;
        // Drops an incomplete last triangle: 10 indices are read as 9.
        int n = mesh.Indices.Length / 3 * 3;
        foreach (var idx in mesh.Indices.AsSpan(0, n))
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends. Nothing has been added yet, so a single bad index leaves out the whole
            // mesh.
            if ((uint)idx >= (uint)verts.Length)
            {
                Log.Error($"MeshCollider on '{Name}': index {idx} is outside the {verts.Length} vertices; the mesh is left out of physics.");
                return;
            }
        }
        var tm = TriangleMesh.Create<Vector3>(verts, mesh.Indices.AsSpan(0, n), true);
        into.AddRange(TriangleShape.CreateAllShapes(tm));
    }
}
