using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>One piece of a model: a mesh at a pose relative to its parent piece (null: the root).</summary>
public sealed class ModelPart
{
    public ModelPart(string name, Mesh mesh, Vector3 position, string? parent, Quaternion rotation)
    {
        Name = name; Mesh = mesh; Position = position; Parent = parent; Rotation = rotation;
    }

    public string Name { get; }
    public Mesh Mesh { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public string? Parent { get; }
    /// <summary>Overrides the model's material (the skin-coloured body of a character).</summary>
    public Material? Material { get; set; }
}

/// <summary>
/// A model of the art kit: a root mesh plus named pieces that motion behaviours can swing (legs,
/// head, tail, wings, wheels, propeller). Becomes an <see cref="ObjectTemplate"/> with one
/// <see cref="MeshRenderer"/> per piece, or one merged mesh for icons and instanced drawing.
/// </summary>
public sealed class Model
{
    private readonly List<ModelPart> parts = new();
    private Mesh? flat;

    public Model(string name, Mesh? root = null, Material? material = null)
    {
        Name = name;
        Root = root;
        Material = material ?? ArtMaterials.VertexLit;
    }

    public string Name { get; }
    public Mesh? Root { get; }
    public Material Material { get; }
    public IReadOnlyList<ModelPart> Parts => parts;
    /// <summary>Material of the root mesh when it differs from <see cref="Material"/>.</summary>
    public Material? RootMaterial { get; set; }

    public Model Part(string name, Mesh mesh, Vector3 position, string? parent = null, Quaternion? rotation = null, Material? material = null)
    {
        if (parent != null && parts.All(p => p.Name != parent)) throw new ArgumentException($"model {Name}: no part named {parent}");
        parts.Add(new ModelPart(name, mesh, position, parent, rotation ?? Quaternion.Identity) { Material = material });
        flat = null;
        return this;
    }

    public ModelPart? FindPart(string name) => parts.FirstOrDefault(p => p.Name == name);

    /// <summary>World matrix of a piece at rest.</summary>
    public Matrix4x4 RestMatrix(ModelPart part)
    {
        var m = Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position);
        return part.Parent == null ? m : m * RestMatrix(FindPart(part.Parent)!);
    }

    /// <summary>Every mesh with its rest pose and material, root first.</summary>
    public IEnumerable<(Mesh mesh, Matrix4x4 pose, Material material)> Pieces()
    {
        if (Root != null) yield return (Root, Matrix4x4.Identity, RootMaterial ?? Material);
        foreach (var p in parts) yield return (p.Mesh, RestMatrix(p), p.Material ?? Material);
    }

    /// <summary>All pieces merged at rest into one mesh (the model's palette texture coordinates kept).</summary>
    public Mesh Flatten()
    {
        if (flat != null) return flat;
        if (Root != null && parts.Count == 0) return flat = Root;
        var b = new MeshBuilder();
        foreach (var (mesh, pose, _) in Pieces()) b.Add(mesh, pose);
        return flat = b.ToMesh(Name);
    }

    public Bounds Bounds => Flatten().Bounds;

    public int TriangleCount => Pieces().Sum(p => p.mesh.TriangleCount);

    /// <summary>A template building the object tree: the root renderer, then a child object per piece.</summary>
    public ObjectTemplate ToTemplate(string? name = null, Action<SceneObject>? extra = null) => new(name ?? Name, root => Build(root, extra));

    /// <summary>When set, the meshes hang under a child of this name, so the whole body can tip over
    /// (a creature dying) while the root keeps the pose its mover gives it.</summary>
    public string? PivotName { get; set; }

    public void Build(SceneObject root, Action<SceneObject>? extra = null)
    {
        var top = root;
        if (PivotName != null) top = new SceneObject(PivotName, root);
        if (Root != null) AddRenderer(top, Root, RootMaterial ?? Material);
        var made = new Dictionary<string, SceneObject>();
        foreach (var p in parts)
        {
            var parent = p.Parent == null ? top : made[p.Parent];
            var child = new SceneObject(p.Name, parent);
            child.Transform.LocalPosition = p.Position;
            child.Transform.LocalRotation = p.Rotation;
            AddRenderer(child, p.Mesh, p.Material ?? Material);
            made[p.Name] = child;
        }
        extra?.Invoke(root);
    }

    private static void AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}

/// <summary>Materials the kit shares: everything is coloured per vertex, so one lit white material serves.</summary>
public static class ArtMaterials
{
    private static readonly Lazy<Material> vertexLit = new(() => new Material("VertexLit") { Color = Color.White });
    private static readonly Lazy<Material> glass = new(() => new Material("Glass") { Color = new Color(0.75f, 0.9f, 1f, 0.45f), Transparent = true });
    private static readonly Lazy<Material> glow = new(() => new Material("Glow") { Shader = ShaderKind.Unlit, Color = Color.White });

    public static Material VertexLit => vertexLit.Value;
    public static Material Glass => glass.Value;
    /// <summary>Unlit: flames, the star point, lamp glass.</summary>
    public static Material Glow => glow.Value;
}
