using Driftwood.Game.Art;
using Driftwood.Game.Inventory;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>Registers the game's scenes, script commands and state-dump sections with a runtime.</summary>
public static class GameSetup
{
    public static void Configure(GameRuntime runtime)
    {
        MenuScene.Register(runtime);
        IntroPages.Register(runtime);
        PlaceholderScenes.Register(runtime);
        IslandScene.Register(runtime);
        IslandAutomation.Register(runtime);
        IslandSpawns.Register(runtime);
        TimeOfDayLook.Register(runtime);
        Survival.SurvivalWorld.Register(runtime);
        ViewAutomation.Register(runtime);
        // scenes and automation are added here as the subsystems land
        if (runtime.Services.Get<IItemArt>() == null) runtime.Services.Set<IItemArt>(new KitItemArt());
        ArtScenes.Register(runtime);
        UiAutomation.Register(runtime);
        GameplayLayer.Register(runtime);
        Crafting.CraftingUi.Register(runtime);
        Crafting.BuildingSetup.Register(runtime);
        Inventory.DropDownMenu.Register(runtime);
        Survival.SurvivalHud.Register(runtime);
        Core.SkillController.Register(runtime);
        Core.GameSaver.Register(runtime);
        SoundManager.Register(runtime);
        Captions.Register(runtime);
        Combat.BowParts.Register(runtime);
        Combat.ToolSwap.Register(runtime);
        UiGalleryScene.Register(runtime);
        InventoryPreviewScene.Register(runtime);
        FirelightScene.Register(runtime);
        Data.BookDump.Register(runtime);
        Map.MapWindow.Register(runtime);
        Ads.AdsHelper.Register(runtime);
        Swimming.WaterSetup.Register(runtime);
        Missions.MissionSetup.Register(runtime);
        Market.MarketContainer.Register(runtime);
        Vehicles.VehicleWorld.Register(runtime);
        Photo.PhotoMode.Register(runtime);
        DebugConsole.Console.Register(runtime);
    }

    /// <summary>
    /// Opens the first scene. Any scene but the menu starts the way the menu's start button would: the menu's
    /// objects that outlive scene loads are created first, then the asked-for scene replaces the rest.
    /// With <paramref name="asStarted"/> the island counts as started from the menu too, so its interval
    /// advertisements run (the program does this; a test that wants them asks).
    /// </summary>
    public static void StartIn(GameRuntime runtime, string? scene, bool asStarted = false)
    {
        var menu = runtime.Scenes.Get(0)?.Name ?? MenuScene.Name;
        runtime.Scenes.LoadImmediate(menu);
        if (string.IsNullOrEmpty(scene) || scene == menu) return;
        // the development scenes (the yard, the galleries) are no game: they never count as started
        if (asStarted && scene == PlaceholderScenes.Game) Ads.AdsHelper.isGameStarted = true;
        runtime.Scenes.LoadImmediate(scene);
    }
}
