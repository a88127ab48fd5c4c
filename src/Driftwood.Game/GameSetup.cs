using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>Registers the game's scenes, script commands and state-dump sections with a runtime.</summary>
public static class GameSetup
{
    public static void Configure(GameRuntime runtime)
    {
        IslandScene.Register(runtime);
        IslandAutomation.Register(runtime);
        // scenes and automation are added here as the subsystems land
    }
}
