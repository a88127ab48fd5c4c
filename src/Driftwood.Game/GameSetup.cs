using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>Registers the game's scenes, script commands and state-dump sections with a runtime.</summary>
public static class GameSetup
{
    public static void Configure(GameRuntime runtime)
    {
        // scenes and automation are added here as the subsystems land
        if (runtime.Services.Get<IItemArt>() == null) runtime.Services.Set<IItemArt>(new KitItemArt());
        ArtScenes.Register(runtime);
    }
}
