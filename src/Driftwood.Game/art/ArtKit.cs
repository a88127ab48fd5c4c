using System.Collections.Concurrent;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// The art kit's front door: the model, object template and icon of every item kind. Models and
/// icons are built on first use and kept for the whole process (they are the same every time).
/// </summary>
public static class ArtKit
{
    private static readonly ConcurrentDictionary<ItemType, Lazy<Model>> models = new();
    private static readonly ConcurrentDictionary<ItemType, ObjectTemplate> templates = new();

    /// <summary>Kinds placed in the world or shown on a character: these always have a model.</summary>
    public static IEnumerable<ItemType> PlacedKinds =>
        Buildings.Kinds.Concat(Decorations.Kinds).Concat(Creatures.Kinds).Concat(HeldItems.Kinds)
            .Concat(Enum.GetValues<ItemType>().Where(Characters.IsSkin))
            .Append(ItemType.Boat).Append(ItemType.Campfire).Distinct();

    /// <summary>The kind's model; every kind has one (carried things get a small model of themselves).</summary>
    public static Model ModelOf(ItemType kind) => models.GetOrAdd(kind, k => new Lazy<Model>(() => Make(k))).Value;

    /// <summary>A template that creates the kind's model in the world, animated where it has moving parts.</summary>
    public static ObjectTemplate TemplateOf(ItemType kind) => templates.GetOrAdd(kind, k => new ObjectTemplate(k.ToString(), TemplateBuilder(k)));

    /// <summary>What a template of the kind does to its root: the model's pieces, plus motion for creatures and characters.</summary>
    public static Action<SceneObject> TemplateBuilder(ItemType kind)
    {
        bool moves = Creatures.Kinds.Contains(kind) || Characters.IsSkin(kind);
        if (moves) return root => ModelOf(kind).Build(root, AddMotion);
        if (kind is ItemType.Campfire or ItemType.BTorch or ItemType.HTorch)
            return root => ModelOf(kind).Build(root, r => AddFire(r, big: kind == ItemType.Campfire));
        return root => ModelOf(kind).Build(root);
    }

    /// <summary>A fire's warm light and its flames and sparks, hung where the model's flame piece stands.</summary>
    private static void AddFire(SceneObject root, bool big)
    {
        var flame = root.Transform.Find("Flame");
        var at = flame != null ? flame.Object : root;
        var glow = new SceneObject("FireLight", at);
        glow.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.4f, 0);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.62f, 0.28f);
        light.Intensity = big ? 1.6f : 0.9f;
        light.Range = big ? 9f : 5f;
        var fire = new SceneObject("FireParticles", at);
        // the flame piece is solid: flames born at its foot would spend their brightest moments inside it
        float flameHeight = flame?.Object.GetComponent<MeshRenderer>()?.Mesh?.Bounds.Max.Y ?? 0f;
        fire.Transform.LocalPosition = new System.Numerics.Vector3(0, flameHeight * 0.45f, 0);
        var flames = Effects.Fire(fire.AddComponent<ParticleEmitter>());
        if (!big) { flames.RateOverTime = 18; flames.StartSize = 0.16f; flames.ShapeSize = new System.Numerics.Vector3(0.06f, 10f, 0); }
        if (big)
        {
            var sparks = new SceneObject("Sparks", at);
            Effects.Sparks(sparks.AddComponent<ParticleEmitter>());
        }
    }

    private static void AddMotion(SceneObject root)
    {
        var clips = root.AddComponent<ClipPlayer>();
        clips.AddClip("idle", 2f);
        clips.AddClip("walk", 1f);
        clips.AddClip("run", 0.6f);
        clips.AddClip("death", 1f, loop: false);
        root.AddComponent<CreatureGait>();
    }

    private static Model Make(ItemType kind)
    {
        if (Characters.IsSkin(kind)) return Characters.Human(kind);
        if (Creatures.Kinds.Contains(kind)) return Creatures.Build(kind);
        if (Buildings.Kinds.Contains(kind)) return Buildings.Build(kind);
        if ((int)kind >= 1000 && (int)kind <= 1037) return Decorations.Build(kind);
        if (HeldItems.Kinds.Contains(kind)) return HeldItems.Build(kind);
        return kind switch
        {
            ItemType.Boat => Vehicles.Boat(),
            ItemType.Campfire => Props.Campfire(),
            _ => SmallItems.Build(kind),
        };
    }

    public static Model Tree(TreeKind kind, int seed = 0) => new($"Tree{kind}{seed}", Nature.Tree(kind, seed));
    public static Model Chest(int grade = 1) => Props.Chest(grade);
    public static Model StarPoint() => Props.StarPoint();
    public static Model Car() => Vehicles.Car();
    public static Model Aeroplane() => Vehicles.Aeroplane();
}
