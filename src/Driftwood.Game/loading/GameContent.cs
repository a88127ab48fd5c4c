using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>
/// The game's authored data, loaded once per running game from the read-only data folder and shared
/// by every scene built after it. Call <see cref="For"/> at start-up, before the first scene: a bad
/// file throws <see cref="ContentException"/> there, so the game never starts on half its data.
/// </summary>
public sealed class GameContent
{
    private GameContent(ItemCatalogue items) => Items = items;

    public ItemCatalogue Items { get; }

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

    /// <summary>Loads every content file from <paramref name="contentFolder"/>.</summary>
    public static GameContent Load(string contentFolder, IItemArt art) =>
        new(ItemCatalogue.Load(SafePath.Inside(contentFolder, ItemCatalogue.FileName), art));

    /// <summary>Adds the scene's item catalogue, filled from the loaded records, to <paramref name="parent"/>.</summary>
    public ItemsSetup AddCatalogue(SceneObject parent)
    {
        var setup = parent.AddComponent<ItemsSetup>();
        setup.Fill(Items);
        return setup;
    }
}
