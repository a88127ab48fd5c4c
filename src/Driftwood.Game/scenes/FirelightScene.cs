using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// "firelight": a patch of sand on a moonlit night with a small fire in a ring of stones and a wall of
/// planks behind it, so the warm glow of a point light on the ground and on a wall is easy to see and
/// check. A torch stands a few metres off to the side. Also the script command "point-light", which sets
/// a warm point light anywhere (benchmarks and screenshots by night).
/// </summary>
public static class FirelightScene
{
    public const string Name = "firelight";
    public const int BuildIndex = 17;

    /// <summary>The warm colour of wood fire.</summary>
    public static readonly Color FireColour = new(1f, 0.62f, 0.3f);

    public static readonly Vector3 FireAt = new(0, 0.9f, 0);
    public static readonly Vector3 TorchAt = new(4.5f, 1.6f, 1.5f);

    public static void Register(GameRuntime rt)
    {
        if (rt.Scenes.Get(Name) == null) rt.Scenes.Register(Name, BuildIndex, Build);
        rt.Automation.AddCommand("point-light", "point-light X Y Z RANGE INTENSITY", ScriptArgs.Numbers("X", "Y", "Z", "RANGE", "INTENSITY"), ctx =>
        {
            if (ctx.Args.Count != 5) throw ctx.BadUsage("point-light takes five numbers: X Y Z RANGE INTENSITY");
            AddLight("Point Light", new Vector3(ctx.FloatArg(0), ctx.FloatArg(1), ctx.FloatArg(2)), ctx.FloatArg(3), ctx.FloatArg(4));
        });
    }

    public static Light AddLight(string name, Vector3 at, float range, float intensity, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = at;
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = FireColour;
        light.Range = range;
        light.Intensity = intensity;
        return light;
    }

    private static void Build(GameRuntime rt)
    {
        var rs = rt.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.035f, 0.045f, 0.07f);
        rs.FogStartDistance = 20;
        rs.FogEndDistance = 70;
        rs.AmbientColor = new Color(0.07f, 0.08f, 0.12f);

        // the moon: a faint cold light from high up
        var moon = new SceneObject("Moon");
        moon.Transform.EulerAngles = new Vector3(-55, 30, 0);
        var ml = moon.AddComponent<Light>();
        ml.Type = LightType.Directional;
        ml.Color = new Color(0.55f, 0.62f, 0.85f);
        ml.Intensity = 0.12f;
        rs.Sun = ml;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 2.4f, 7.5f);
        camObj.Transform.EulerAngles = new Vector3(-17, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClear.SolidColor;
        cam.BackgroundColor = rs.FogColor;
        cam.FarClip = 200;

        var sand = new SceneObject("Sand");
        var ground = sand.AddComponent<MeshRenderer>();
        ground.Mesh = PlaceholderScenes.Grid(120, 60, new Color32(214, 192, 150), new Color32(206, 184, 142));
        ground.Material = new Material("sand");
        ground.IsStatic = true;

        // the fire: a ring of stones round crossed logs and a flame that glows by itself
        var fire = new SceneObject("Campfire");
        var stone = new Material("stone") { Color = new Color32(128, 124, 118).ToColor() };
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9;
            Box("Stone", fire, new Vector3(MathF.Cos(a) * 0.6f, 0.1f, MathF.Sin(a) * 0.6f), new Vector3(0.26f, 0.2f, 0.22f), stone, a * 57.3f);
        }
        var log = new Material("log") { Color = new Color32(92, 62, 40).ToColor() };
        Box("Log", fire, new Vector3(0, 0.1f, 0), new Vector3(0.9f, 0.12f, 0.14f), log, 30);
        Box("Log", fire, new Vector3(0, 0.16f, 0), new Vector3(0.9f, 0.12f, 0.14f), log, -40);
        var flame = new Material("flame") { Color = new Color32(255, 170, 60).ToColor(), Shader = ShaderKind.Unlit };
        Box("Flame", fire, new Vector3(0, 0.35f, 0), new Vector3(0.22f, 0.4f, 0.22f), flame, 45);
        AddLight("Fire Light", FireAt, 10f, 1.6f, fire);

        // a wall of planks behind the fire for the glow to climb; the planks share a mesh and a material
        // and never move, so they go through the instanced draw while the sand goes through the plain one
        var plank = new Material("plank") { Color = new Color32(150, 118, 84).ToColor() };
        var wall = new SceneObject("Wall");
        for (int i = 0; i < 12; i++)
            Box("Plank", wall, new Vector3(-2.5f + 0.21f + i * 0.42f, 1.2f, -2.2f), new Vector3(0.4f, 2.4f, 0.2f), plank, 0).IsStatic = true;

        // a torch on a pole to the right
        var torch = new SceneObject("Torch");
        Box("Pole", torch, TorchAt - new Vector3(0, 0.85f, 0), new Vector3(0.08f, 1.6f, 0.08f), log, 0);
        Box("Torch Flame", torch, TorchAt, new Vector3(0.14f, 0.22f, 0.14f), flame, 0);
        AddLight("Torch Light", TorchAt + new Vector3(0, 0.1f, 0), 6f, 1.4f, torch);
    }

    private static MeshRenderer Box(string name, SceneObject? parent, Vector3 at, Vector3 size, Material m, float yaw)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = m;
        return r;
    }

    private static readonly Mesh Cube = PlaceholderScenes.Cube();
}
