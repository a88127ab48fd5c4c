using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// The gatherable models: a shared mesh drawn static (so thousands draw instanced), a collider for trees and
/// rocks, and a <see cref="ResourceController"/> set for its kind. The armour weights make each tool strong
/// against its own material: wood counts against trees, stone against rocks, the bush coefficient against
/// bushes and flowers, and the other two only a little.
/// </summary>
public static class ResourceModels
{
    /// <summary>The weight of a coefficient that is not the material's own: slow going, never a wall.</summary>
    public const float OffMaterialArmour = 0.1f;

    private static readonly Lazy<Material> plantMaterial = new(() => new Material("Vegetation") { Color = Color.White });

    public static Material PlantMaterial => plantMaterial.Value;

    public static Skills SkillOf(ResourceType type) => type switch
    {
        ResourceType.Rock => Skills.Mining,
        ResourceType.Bush or ResourceType.Flower => Skills.Squirrel,
        _ => Skills.Lumbering,
    };

    /// <summary>(wood, stone, bush) armour weights of a kind.</summary>
    public static (float W, float S, float B) ArmourOf(ResourceType type) => type switch
    {
        ResourceType.Rock => (OffMaterialArmour, 1f, OffMaterialArmour),
        ResourceType.Bush or ResourceType.Flower => (OffMaterialArmour, OffMaterialArmour, 1f),
        _ => (1f, OffMaterialArmour, OffMaterialArmour),
    };

    /// <summary>Grows <paramref name="mesh"/> as the spot's model, at its origin.</summary>
    public static SceneObject Grow(ResourceObject spot, Mesh mesh)
    {
        var o = new SceneObject(spot.type.ToString(), spot.Object);
        Setup(o, spot.type, mesh, GameContent.For(spot.Object.Runtime).World.Resources);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a gatherable model of <paramref name="type"/>.</summary>
    public static void Setup(SceneObject o, ResourceType type, Mesh mesh, ResourceSettings settings)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = PlantMaterial;
        r.IsStatic = true;
        if (type == ResourceType.Tree)
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.28f;
            c.Height = 2.6f;
            c.Center = new Vector3(0, 1.3f, 0);
        }
        else if (type == ResourceType.Rock)
        {
            var b = mesh.Bounds;
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(b.Size.X * 0.8f, b.Size.Y, b.Size.Z * 0.8f);
            c.Center = b.Center;
        }
        else
        {
            // a bush or a flower is walked through, yet a blow has to find it: a volume that only reports overlaps
            var b = mesh.Bounds;
            var c = o.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = Vector3.Max(b.Size, new Vector3(0.4f));
            c.Center = b.Center;
        }
        var kind = settings.For(type);
        var (w, s, bush) = ArmourOf(type);
        var rc = new ResourceController
        {
            skill = SkillOf(type),
            ArmorClassW = w,
            ArmorClassS = s,
            ArmorClassB = bush,
            money = kind.Money,
            healthDefault = kind.Health,
            loot = kind.CopyLoot(),
        };
        o.AddComponent(rc);
        o.Tag = ResourceController.TargetTag;
    }

    /// <summary>The game controller's model lists: every shared variant of each kind.</summary>
    public static void FillTemplates(GameController gm, ResourceSettings settings)
    {
        Fill(gm.trees, ResourceType.Tree, Nature.TreeVariants, settings);
        Fill(gm.rocks, ResourceType.Rock, Nature.RockVariants, settings);
        Fill(gm.bushes, ResourceType.Bush, Nature.BushVariants, settings);
        Fill(gm.flowers, ResourceType.Flower, Nature.FlowerVariants, settings);
    }

    private static void Fill(List<ObjectTemplate> list, ResourceType type, IReadOnlyList<Mesh> meshes, ResourceSettings settings)
    {
        list.Clear();
        foreach (var mesh in meshes) list.Add(new ObjectTemplate(type.ToString(), o => Setup(o, type, mesh, settings)));
    }

    /// <summary>The state dump's "resources": spots holding a resource and felled ones, in all and by kind.</summary>
    public static void RegisterDump(GameRuntime rt) => rt.Automation.AddDumpSection("resources", r =>
    {
        var spots = r.FindObjectsOfType<ResourceObject>(includeInactive: true);
        if (spots.Count == 0) return null;
        var byKind = new JsonObject();
        int present = 0, felled = 0;
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            int p = 0, f = 0;
            foreach (var s in spots)
                if (s.type == type) { if (s.present) p++; else f++; }
            byKind[type.ToString()] = new JsonObject { ["present"] = p, ["felled"] = f };
            present += p;
            felled += f;
        }
        return new JsonObject { ["present"] = present, ["felled"] = felled, ["byKind"] = byKind };
    });
}
