using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// The item catalogue's art from the kit: a template or icon name is an item kind's name
/// ("Axe", "BWallWD", "Girl1"), plus a few world props by name ("Chest", "StarPoint", "Car",
/// "Aeroplane", "TreeBroadleaf", …). Character templates carry their skin list.
/// </summary>
public sealed class KitItemArt : IItemArt
{
    private readonly Dictionary<string, ObjectTemplate> extras = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public ObjectTemplate? FindTemplate(string name)
    {
        if (EnumNames<ItemType>.TryParse(name, out var kind)) return TemplateOf(kind);
        lock (gate)
        {
            if (extras.TryGetValue(name, out var t)) return t;
            Model? model = name switch
            {
                "Chest" => Props.Chest(1),
                "ChestNormal" => Props.Chest(2),
                "ChestRare" => Props.Chest(3),
                "StarPoint" => Props.StarPoint(),
                "Car" => Vehicles.Car(),
                "Aeroplane" => Vehicles.Aeroplane(),
                "ArrowProjectile" => new Model("ArrowProjectile", Props.Arrow()),
                _ => null,
            };
            if (model == null && name.StartsWith("Tree", StringComparison.Ordinal) && Enum.TryParse<TreeKind>(name[4..], out var tree)) model = ArtKit.Tree(tree);
            if (model == null) return null;
            return extras[name] = model.ToTemplate(name);
        }
    }

    public Sprite? FindIcon(string name) => EnumNames<ItemType>.TryParse(name, out var kind) ? Icons.SpriteOf(kind) : null;

    /// <summary>The kind's template; characters get their skin list with the body as target.</summary>
    public static ObjectTemplate TemplateOf(ItemType kind) =>
        Characters.IsSkin(kind) || kind == ItemType.BotHuman ? SkinnedTemplates.Of(kind) : ArtKit.TemplateOf(kind);

    private static class SkinnedTemplates
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<ItemType, ObjectTemplate> cache = new();

        public static ObjectTemplate Of(ItemType kind) => cache.GetOrAdd(kind, k => new ObjectTemplate(k.ToString(), root =>
        {
            ArtKit.TemplateBuilder(k)(root);
            var skins = root.AddComponent<RandomMaterial>();
            skins.mats.AddRange(Characters.SkinMaterials);
            skins.target = root.Transform.Find("Body")?.Object.GetComponent<MeshRenderer>();
            root.AddComponent<SkinSync>();
        }));
    }
}

/// <summary>
/// A character's pieces all wear the body's material: when something puts a new skin on the body
/// renderer (the skin menu, a loaded save), the head, arms and legs follow in the same frame.
/// </summary>
public sealed class SkinSync : Behaviour
{
    private readonly List<MeshRenderer> pieces = new();
    private MeshRenderer? body;

    protected override void OnCreate()
    {
        body = Transform.Find("Body")?.Object.GetComponent<MeshRenderer>();
        pieces.AddRange(Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    protected override void OnLateUpdate()
    {
        var skin = body?.Material;
        if (skin == null) return;
        foreach (var p in pieces)
            if (p.Material != skin) p.Material = skin;
    }
}
