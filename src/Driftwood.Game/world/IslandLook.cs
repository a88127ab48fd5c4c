using Driftwood.Game.Swimming;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>Wires the island's look: the sky material, the time-of-day look on the sun, and the underwater look on the player's eye.</summary>
public static class IslandLook
{
    public const string Name = "TimeOfDayLook";
    /// <summary>The island opens at a late-morning light.</summary>
    public const float StartTimeOfDay = 0.46f;

    public static TimeOfDayLook Add(GameRuntime rt)
    {
        var rs = rt.RenderSettings;
        rs.Skybox = TimeOfDayLook.MakeSkyMaterial();
        var o = new SceneObject(Name);
        var look = o.AddComponent<TimeOfDayLook>();
        look.sun = rs.Sun;
        look.skybox = rs.Skybox;
        look.TimeOfDay = StartTimeOfDay;
        var eye = rt.FindObject(IslandPlayer.CameraName);
        if (eye != null && eye.GetComponent<UnderwaterCamera>() == null) eye.AddComponent<UnderwaterCamera>();
        return look;
    }
}
