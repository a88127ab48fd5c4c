using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// A place where creatures enter the world. For now it only keeps the shared list of live spawned
/// creatures and forgets one on request; the spawn lists and their rolls arrive with spawning.
/// </summary>
public class BotSpawnPoint : Behaviour
{
    /// <summary>
    /// Every live spawned creature of the world, shared by all points of a runtime (tests run several
    /// worlds side by side, so the list lives in the runtime's services rather than in a static).
    /// </summary>
    public static List<SceneObject> AllBotsOf(GameRuntime runtime) =>
        runtime.Services.GetOrAdd(runtime, static _ => new SpawnedBots());

    /// <summary>The shared list of the runtime stepping on this thread.</summary>
    public static List<SceneObject> allBots => AllBotsOf(GameRuntime.Current);

    /// <summary>The creatures this point has spawned that still live.</summary>
    public List<SceneObject> currentBots = new();

    /// <summary>Forgets <paramref name="bot"/>; nothing for an object this point never spawned.</summary>
    public void RemoveBot(SceneObject bot)
    {
        currentBots.Remove(bot);
        AllBotsOf(Object.Runtime).Remove(bot);
    }
}

/// <summary>The runtime's list of live spawned creatures (its own type, so it has its own service slot).</summary>
public sealed class SpawnedBots : List<SceneObject> { }
