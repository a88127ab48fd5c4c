using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>
/// The game's authored data, loaded once per running game from the read-only data folder and shared
/// by every scene built after it. Call <see cref="For"/> at start-up, before the first scene: a bad
/// file throws <see cref="ContentException"/> there, so the game never starts on half its data.
/// </summary>
public sealed class GameContent
{
    private GameContent(ItemCatalogue items, WorldContent world, StatusContent statuses, IReadOnlyList<SkillEntry> skills, IReadOnlyList<WeaponDefinition> weapons,
        RecipeBook recipes, IReadOnlyList<CreatureDefinition> creatures)
    {
        Recipes = recipes;
        Weapons = weapons;
        Creatures = creatures;
        Items = items;
        World = world;
        Statuses = statuses;
        Skills = skills;
    }

    public ItemCatalogue Items { get; }
    public WorldContent World { get; }
    public StatusContent Statuses { get; }
    /// <summary>The skills in the order the skill window lists them.</summary>
    public IReadOnlyList<SkillEntry> Skills { get; }
    /// <summary>The recipe book in display order, and where kinds come from.</summary>
    public RecipeBook Recipes { get; }
    /// <summary>The held kinds in save order.</summary>
    public IReadOnlyList<WeaponDefinition> Weapons { get; }
    /// <summary>The creature kinds, in the file's order.</summary>
    public IReadOnlyList<CreatureDefinition> Creatures { get; }
    /// <summary>The spawn lists and how the spawn points spread over the island.</summary>
    public SpawnContent Spawns { get; private init; } = null!;

    /// <summary>
    /// The runtime's content, loaded on first call: from its data folders (or the shipped folder next
    /// to the program), with the item art registered as an <see cref="IItemArt"/> service, else stand-ins.
    /// </summary>
    public static GameContent For(GameRuntime runtime) => runtime.Services.GetOrAdd(() =>
    {
        var folder = runtime.Folders?.ReadOnlyPath ?? DataFolders.DefaultReadOnlyPath();
        var art = runtime.Services.Get<IItemArt>() ?? new PlaceholderItemArt();
        return Load(folder, art);
    });

    /// <summary>
    /// Loads and checks every shipped content file from <paramref name="contentFolder"/>. Each file is read
    /// whole before it throws, and every bad file is named: one <see cref="ContentException"/> per file,
    /// one exception naming each of them when more than one is bad.
    /// </summary>
    public static GameContent Load(string contentFolder, IItemArt art)
    {
        var bad = new List<ContentException>();
        T? Try<T>(Func<T> load) where T : class
        {
            try { return load(); }
            catch (ContentException ex) { bad.Add(ex); return null; }
        }
        var items = Try(() => ItemCatalogue.Load(SafePath.Inside(contentFolder, ItemCatalogue.FileName), art));
        var world = Try(() => WorldContent.Load(SafePath.Inside(contentFolder, WorldContent.FileName)));
        var statuses = Try(() => StatusList.Load(SafePath.Inside(contentFolder, StatusList.FileName)));
        var skills = Try(() => SkillList.Load(SafePath.Inside(contentFolder, SkillList.FileName), art));
        var weapons = Try(() => WeaponList.Load(SafePath.Inside(contentFolder, WeaponList.FileName)));
        // checked against the catalogue when that loaded, on its own when it did not
        var recipes = Try(() => RecipeBook.Load(SafePath.Inside(contentFolder, RecipeBook.FileName), items));
        var creatures = Try(() => CreatureList.Load(SafePath.Inside(contentFolder, CreatureList.FileName)));
        // the kinds a spawn list may name are the creature file's; when that failed, it alone is reported
        var kinds = creatures?.Select(c => c.Name).ToArray();
        var spawns = Try(() => SpawnList.Load(SafePath.Inside(contentFolder, SpawnList.FileName), kinds));
        if (bad.Count == 1) throw bad[0];
        if (bad.Count > 1) throw new ContentException(bad);
        return new GameContent(items!, world!, statuses!, skills!, weapons!, recipes!, creatures!) { Spawns = spawns! };
    }

    /// <summary>Adds the scene's item catalogue, filled from the loaded records, to <paramref name="parent"/>.</summary>
    public ItemsSetup AddCatalogue(SceneObject parent)
    {
        var setup = parent.AddComponent<ItemsSetup>();
        setup.Fill(Items);
        setup.recipes = new List<CraftingRecipe>(Recipes.Recipes);
        return setup;
    }
}
