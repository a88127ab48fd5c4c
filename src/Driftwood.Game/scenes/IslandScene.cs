using System.Numerics;
using Driftwood.Game.Loading;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The game scene: the island and the sea, the sun and fog, the player standing on a beach with the landing
/// chest a few steps ahead, and a little washed-up cargo down by the water to walk into.
/// </summary>
public static class IslandScene
{
    public const string Name = "game";
    public const int BuildIndex = 1;

    public static void Register(GameRuntime rt) => rt.Scenes.Register(Name, BuildIndex, Build);

    public static void Build(GameRuntime rt)
    {
        var settings = IslandWorld.LoadSettings(rt);
        var terrain = new IslandTerrain(settings);
        rt.Services.Set(terrain);

        SetLook(rt);
        AddSun(rt);
        IslandWorld.AddTerrain(terrain);
        IslandWorld.AddSea(settings.Size * 6f);
        IslandScatter.Add(terrain, ChestPlacements.For(rt).Select(c => c.Position));

        var beach = terrain.FindBeach(IslandPlayer.StartHeading);
        // look along the shore: the hills on one side, the sea on the other
        var inland = Vector3.Normalize(new Vector3(-beach.X, 0, -beach.Z));
        var along = new Vector3(-inland.Z, 0, inland.X);
        var facing = Vector3.Normalize(along * 0.8f + inland * 0.35f);
        float yaw = MathF.Atan2(-facing.X, -facing.Z) * MathUtil.Rad2Deg;
        var player = AddPlayer(beach, yaw);

        // the landing chest (content/world.json) stands a few steps ahead; off to the sea side lies a small heap
        // of weathered cargo washed up with the player: plain scenery, grey with salt and stacked, never a chest
        var fwd = facing;
        var seaward = new Vector3(-fwd.Z, 0, fwd.X);
        AddCrate(terrain, beach + fwd * 9.5f + seaward * 3.6f, 0.95f, -12f);
        var under = AddCrate(terrain, beach + fwd * 11f + seaward * 4.8f, 1.15f, 18f);
        AddCrate(terrain, under + new Vector3(0.1f, 1.15f / 2f + 0.7f / 2f, -0.05f), 0.7f, 40f, onTop: true);
        var play = GameplayLayer.Build(rt, player);
        IslandSpawns.Add(rt, terrain, play.Controller);
        Vehicles.VehicleWorld.Add(rt, terrain, play.Controller);
        IntroPages.Build(play.Controller);
        Market.MarketContainer.Build(play.Controller, play.Inventory.Hud);
        IslandLook.Add(rt);
        Swimming.WaterSetup.Build(rt, player, play.Inventory.Hud, GameplayLayer.LootButtonName);
    }

    private static void SetLook(GameRuntime rt)
    {
        var rs = rt.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.70f, 0.80f, 0.88f);
        // the fog closes in by the view distance (a setting), so nothing is cut off at its edge
        rs.FogEndDistance = Math.Min(420f, rs.ViewDistance);
        rs.FogStartDistance = rs.FogEndDistance * 0.25f;
        rs.AmbientColor = new Color(0.52f, 0.55f, 0.62f);
    }

    private static void AddSun(GameRuntime rt)
    {
        var sun = new SceneObject("Sun");
        // pitch below zero tips the light's forward (−Z) down onto the island
        sun.Transform.EulerAngles = new Vector3(-48, 35, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        rt.RenderSettings.Sun = light;
    }

    /// <summary>The player: capsule, body and controller on "FPSController", the eye camera as its child.</summary>
    public static SceneObject AddPlayer(Vector3 feet, float yawDegrees)
    {
        var player = new SceneObject(IslandPlayer.PlayerName) { Tag = "Player", Layer = LayerMask.Player };
        player.AddComponent<RigidBody>().Mass = 70f;
        player.AddComponent<CapsuleCollider>();
        var eye = new SceneObject(IslandPlayer.CameraName, player) { Tag = "MainCamera", Layer = LayerMask.Player };
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClip = 0.05f;
        cam.FarClip = 700f;
        cam.ClearMode = CameraClear.Sky;
        var fps = player.AddComponent<FirstPersonController>();
        player.Transform.Position = feet + new Vector3(0, fps.Height / 2f + 0.05f, 0);
        fps.SetLook(yawDegrees, 4f);
        return player;
    }

    /// <summary>A cargo crate on the sand, or resting on another (<paramref name="at"/> is then its centre); gives its centre.</summary>
    private static Vector3 AddCrate(IslandTerrain terrain, Vector3 at, float size, float yawDegrees, bool onTop = false)
    {
        var crate = new SceneObject("Crate") { Tag = "Crate" };
        // sunk a little so no corner hangs in the air on the sloping sand
        crate.Transform.Position = onTop ? at : new Vector3(at.X, terrain.SurfaceHeight(at.X, at.Z) + size / 2f - 0.15f, at.Z);
        crate.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(size);
        var r = crate.AddComponent<MeshRenderer>();
        r.Mesh = IslandProps.CrateMesh(size);
        // bleached by the sea: greyer and paler than the chests' warm wood and iron
        r.Material = new Material("Crate") { Color = new Color(0.86f, 0.84f, 0.80f) };
        r.IsStatic = true;
        return crate.Transform.Position;
    }
}
