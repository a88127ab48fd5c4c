namespace Driftwood.Game.World;

/// <summary>
/// The player's rig on the island as the world knows it: the names its objects go by and the beach it
/// starts on. The scene builder lays the rig out under these names; the world's parts find it by them.
/// </summary>
public static class IslandPlayer
{
    public const string PlayerName = "FPSController";
    public const string CameraName = "FirstPersonCharacter";
    /// <summary>Heading from the island's centre to the beach the player starts on.</summary>
    public const float StartHeading = 200f;
}
