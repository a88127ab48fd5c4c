using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// Stand-in creature templates for the kinds the game controller has no template of yet: the art kit's model
/// of the kind with a body and a <see cref="BotController"/> that knows its kind's name. Only the spawn points
/// of the island fill from here, and only names that are missing; nothing else uses these.
/// </summary>
public static class ProvisionalCreatures
{
    private static ItemType ModelOf(string kind) => kind switch
    {
        "tiger" => ItemType.BotTiger,
        "chicken" or "gull" => ItemType.BotChicken,
        "lamb" => ItemType.BotLamb,
        "cat" => ItemType.BotCat,
        "horse" => ItemType.BotHorse,
        "pony" => ItemType.BotPony,
        "pig" => ItemType.BotPig,
        "dog" => ItemType.BotDog,
        _ => ItemType.Fish,
    };

    private static BotType TypeOf(string kind) => kind switch { "gull" => BotType.Bird, "fish" => BotType.Fish, _ => BotType.Ground };

    /// <summary>Adds a stand-in for every name of <paramref name="kinds"/> that <paramref name="templates"/> lacks.</summary>
    public static void FillMissing(Dictionary<string, ObjectTemplate> templates, IEnumerable<string> kinds)
    {
        foreach (var kind in kinds)
            if (!templates.ContainsKey(kind)) templates[kind] = Make(kind);
    }

    private static ObjectTemplate Make(string kind)
    {
        var art = ModelOf(kind);
        var type = TypeOf(kind);
        var model = art == ItemType.Fish ? SmallItems.Build(ItemType.Fish) : Creatures.Build(art);
        return new ObjectTemplate("Bot_" + kind, root =>
        {
            root.Layer = LayerMask.Creature;
            var look = new SceneObject("Model", root);
            model.Build(look);
            // the kit's fish lies along X with its head at −X; creatures face −Z
            if (type == BotType.Fish) look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            if (type == BotType.Fish) look.Transform.LocalScale = new Vector3(2f);
            if (type == BotType.Ground)
            {
                var b = model.Bounds;
                var body = root.AddComponent<RigidBody>();
                body.Mass = 40f;
                body.FreezeRotation = true;
                root.AddComponent(new BoxCollider { Size = Vector3.Max(b.Size, new Vector3(0.2f)), Center = b.Center });
            }
            root.AddComponent(new BotController { kindName = kind, Type = type, HealthMax = 10, HealthCurrent = 10 });
        });
    }
}
