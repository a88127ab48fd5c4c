namespace Driftwood.Game.World;

/// <summary>The creature kinds of the island by their content name, the names spawn lists call them by.</summary>
public static class CreatureKinds
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "tiger", "chicken", "lamb", "cat", "horse", "pony", "pig", "dog", "gull", "fish",
    };
}
