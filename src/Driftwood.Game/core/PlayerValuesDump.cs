using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>The player's values in the state dump: each current value beside its maximum, and the game state.</summary>
public static class PlayerValuesDump
{
    public static void AddTo(GameRuntime rt, JsonObject o)
    {
        if (rt.Instance<PlayerData>() is not { } pd) return;
        o["health"] = Pair(pd.healthCurrent, pd.healthMax);
        o["energy"] = Pair(pd.energyCurrent, pd.energyMax);
        o["maxEnergy"] = Pair(pd.maxEnergyCurrent, pd.maxEnergyMax);
        o["satiety"] = Pair(pd.fulnessCurrent, pd.fulnessMax);
        o["water"] = Pair(pd.waterCurrent, pd.waterMax);
        o["oxygen"] = Pair(pd.oxygenCurrent, pd.oxygenMax);
        o["warmth"] = Pair(pd.warm2Current, pd.warm2Max);
        o["gameState"] = EnumNames<GameState>.NameOf(pd.gameState);
        o["scores"] = pd.scores;
        if (rt.Instance<PlayerController>() is { } pc) o["alive"] = !pc.IsDead;
    }

    // three decimals: a value that drains by a fifth a second still shows a frame's change
    private static JsonObject Pair(float current, float max) => new()
    {
        ["current"] = Math.Round(current, 3),
        ["max"] = Math.Round(max, 3),
    };
}
