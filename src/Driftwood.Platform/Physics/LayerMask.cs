namespace Driftwood.Platform;

/// <summary>
/// The game's named layers (0–31) and masks over them. Names are fixed for the whole game so saves,
/// scenes and content agree; unnamed layers are free for later use.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Terrain = 9;
    public const int Creature = 10;
    public const int Resource = 11;
    public const int Building = 12;
    public const int Vehicle = 13;
    public const int Loot = 14;
    public const int Projectile = 15;
    public const int Trigger = 16;

    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default"; n[TransparentFX] = "TransparentFX"; n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water"; n[UI] = "UI"; n[Player] = "Player"; n[Terrain] = "Terrain"; n[Creature] = "Creature";
        n[Resource] = "Resource"; n[Building] = "Building"; n[Vehicle] = "Vehicle"; n[Loot] = "Loot";
        n[Projectile] = "Projectile"; n[Trigger] = "Trigger";
        for (int i = 0; i < 32; i++) n[i] ??= "";
        return n;
    }

    /// <summary>The layer's name, "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The layer of that name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
