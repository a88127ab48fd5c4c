/*
 * Builds a small walkable test scene from code, and makes the cube, grid, surf and knock that it
 * and other scenes can use. Register ties the scene builder and a camera dump section to the
 * runtime; loading the scene then runs BuildYard, which sets fog and sun, adds the camera and
 * places the props. Boxes and fence posts all draw one shared cube, told apart by scale and
 * material, while the ground gets its own grid mesh. After that the scene runs by itself: Spinner
 * turns one box, and PlaceholderWalker turns input into camera movement each frame.
 */
using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The test ground "yard": a flat ground with a few coloured boxes, a fence, a sun and fog, where the
/// renderer's features are easy to see and check; and the small meshes and sounds it and others share.
/// </summary>
public static class PlaceholderScenes
{
    public const string Game = IslandScene.Name;
    public const string Yard = "yard";
    public const int YardBuildIndex = 3;

    public static void Register(GameRuntime rt)
    {
        rt.Scenes.Register(Yard, YardBuildIndex, BuildYard);
        rt.Automation.AddDumpSection("camera", CameraSection);
    }

    /// <summary>Where the main camera stands and looks (until the player has a section of its own).</summary>
    private static System.Text.Json.Nodes.JsonNode? CameraSection(GameRuntime rt)
    {
        var cam = Camera.MainOf(rt);
        if (cam == null) return null;
        var p = cam.Transform.Position;
        var f = cam.Transform.Forward;
        // Four decimals keep float noise out of the dump, so two dumps of the same view compare
        // cleanly.
        return new System.Text.Json.Nodes.JsonObject
        {
            ["position"] = new System.Text.Json.Nodes.JsonObject { ["x"] = Math.Round(p.X, 4), ["y"] = Math.Round(p.Y, 4), ["z"] = Math.Round(p.Z, 4) },
            ["forward"] = new System.Text.Json.Nodes.JsonObject { ["x"] = Math.Round(f.X, 4), ["y"] = Math.Round(f.Y, 4), ["z"] = Math.Round(f.Z, 4) },
            ["cursorLocked"] = rt.Input.CursorLocked,
        };
    }

    private static void BuildYard(GameRuntime rt)
    {
        // Measured from the starting camera, the far box is about 50 units off, well inside the
        // fog, and the distant box about 82, just short of its end at 85.
        SetLook(rt, fogStart: 15, fogEnd: 85);
        AddSun(rt, new Vector3(-50, 35, 0));
        AddCamera(new Vector3(0, 1.7f, 9), pitch: -6).Object.AddComponent<PlaceholderWalker>();
        AddGround(240, 40, new Color32(104, 156, 74), new Color32(96, 148, 68));
        // Each box's centre height is half its vertical size, so it stands on the ground at zero:
        // 0.75 for 1.5 here, 3 for the tall box's 6. Change both together.
        AddBox("red box", new Vector3(-3, 0.75f, 0), new Vector3(1.5f), new Color32(200, 60, 50)).AddComponent(new Spinner { DegreesPerSecond = 30 });
        AddBox("blue box", new Vector3(2.5f, 1f, -3), new Vector3(2f), new Color32(60, 100, 200));
        AddBox("yellow box", new Vector3(0.5f, 0.5f, 2), new Vector3(1f), new Color32(230, 200, 60));
        AddBox("tall box", new Vector3(-8, 3f, -14), new Vector3(2f, 6f, 2f), new Color32(150, 90, 170));
        AddBox("far box", new Vector3(10, 2f, -40), new Vector3(4f), new Color32(220, 130, 40));
        AddBox("distant box", new Vector3(-20, 4f, -70), new Vector3(8f), new Color32(70, 170, 160));
        // The tall box's top is at 3 + 6 / 2 = 6, so the smoke rises from just above it.
        AddSmoke(new Vector3(-8, 6.1f, -14));
        AddFence(new Vector3(-16, 0, -9), new Vector3(16, 0, -9), 24, new Color32(120, 84, 50));
        new SceneObject("Surf").AddComponent(new AudioSource { Clip = Surf(), Loop = true, Volume = 0.25f, PlayOnStart = true });
    }

    private static void SetLook(GameRuntime rt, float fogStart, float fogEnd)
    {
        var rs = rt.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.72f, 0.80f, 0.87f);
        rs.FogStartDistance = fogStart;
        rs.FogEndDistance = fogEnd;
        rs.AmbientColor = new Color(0.5f, 0.53f, 0.6f);
    }

    private static void AddSun(GameRuntime rt, Vector3 euler)
    {
        // pitch below zero tips the light's forward (−Z) down towards the ground
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = euler;
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1f;
        rt.RenderSettings.Sun = light;
    }

    private static Camera AddCamera(Vector3 position, float pitch)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        var cam = obj.AddComponent<Camera>();
        // Read once while the scene is built, falling back to 60 when no settings are registered;
        // the walker does not refresh it later.
        cam.FieldOfView = GameRuntime.Current.Services.Get<GameSettings>()?.FieldOfView ?? 60;
        cam.FarClip = 500;
        return cam;
    }

    /// <summary>
    /// The shared cube is one unit wide and centred on its origin, so position is the box's centre
    /// and the scale is its size in world units. Each box gets its own material because the colour
    /// lives there.
    /// </summary>
    private static SceneObject AddBox(string name, Vector3 position, Vector3 size, Color32 color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = SharedCube;
        r.Material = new Material(name) { Color = color.ToColor() };
        return obj;
    }

    /// <summary>Smoke drifting off with the wind, so a still screenshot still shows a living world.</summary>
    private static void AddSmoke(Vector3 at)
    {
        var obj = new SceneObject("Smoke");
        obj.Transform.Position = at;
        var smoke = obj.AddComponent<ParticleEmitter>();
        smoke.Seed(11);
        smoke.RateOverTime = 14;
        // At 14 puffs a second living 4.5 seconds, about 63 are alive at once, so the cap leaves
        // room; raising rate or lifetime must keep their product below it.
        smoke.MaxParticles = 120;
        smoke.StartLifetime = 4.5f;
        smoke.StartSpeed = 0.9f;
        smoke.StartSize = 0.5f;
        smoke.EndSize = 2.4f;
        smoke.StartColor = new Color(0.82f, 0.82f, 0.84f, 0.75f);
        // Alpha reaches zero at the end of a puff's life, so it fades out instead of popping.
        smoke.EndColor = new Color(0.92f, 0.92f, 0.94f, 0f);
        smoke.Shape = EmitterShape.Cone;
        smoke.ShapeSize = new Vector3(0.3f, 14f, 0);
        smoke.Direction = Vector3.UnitY;
        // Points sideways and slightly up, so here gravity plays the wind rather than pulling the
        // puffs down.
        smoke.Gravity = new Vector3(0.35f, 0.05f, 0.1f);
    }

    /// <summary>A row of posts sharing one mesh and one material, the way repeated scenery is built.</summary>
    private static void AddFence(Vector3 from, Vector3 to, int posts, Color32 color)
    {
        var material = new Material("fence post") { Color = color.ToColor() };
        var fence = new SceneObject("Fence");
        for (int i = 0; i < posts; i++)
        {
            var post = new SceneObject($"Post {i + 1}", fence);
            // Dividing by posts - 1 puts a post on both ends: 24 posts over 32 units stand about
            // 1.39 apart. It needs at least two posts, since one would give 0 / 0. The 0.6 lift is
            // half the post's height.
            post.Transform.Position = Vector3.Lerp(from, to, i / (float)(posts - 1)) + new Vector3(0, 0.6f, 0);
            post.Transform.LocalScale = new Vector3(0.25f, 1.2f, 0.25f);
            var r = post.AddComponent<MeshRenderer>();
            r.Mesh = SharedCube;
            r.Material = material;
            r.IsStatic = true;
        }
    }

    private static void AddGround(float size, int cells, Color32 a, Color32 b)
    {
        var obj = new SceneObject("Ground");
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Grid(size, cells, a, b);
        r.Material = new Material("ground");
        r.IsStatic = true;
    }

    /// <summary>
    /// Built once and used by every box and post here, so a change to this mesh would show on all
    /// of them.
    /// </summary>
    private static readonly Mesh SharedCube = Cube();

    /// <summary>Four seconds of surf: low-passed noise swelling and ebbing once, so the loop joins without a seam.</summary>
    internal static AudioClip Surf()
    {
        const int rate = 22050;
        var samples = new float[rate * 4];
        // The fixed seed gives the same noise each time the clip is made.
        var rng = new Random(7);
        float low = 0, lower = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float white = (float)rng.NextDouble() * 2 - 1;
            // Two smoothing steps in a row, each moving only part of the way to its input: from
            // rest, a white sample of 1 gives low 0.08 and lower 0.016. That loses much of the
            // level, which the 2.2 gain below partly restores.
            low += (white - low) * 0.08f;
            lower += (low - lower) * 0.2f;
            // The squared half sine runs 0, 1, 0 over the clip, so loudness goes from 0.35 up to 1
            // at two seconds and back to 0.35, matching at both ends.
            float swell = 0.35f + 0.65f * MathF.Pow(MathF.Sin(MathF.PI * i / samples.Length), 2);
            samples[i] = lower * 2.2f * swell;
        }
        return new AudioClip("surf", samples, rate);
    }

    /// <summary>A short wooden knock for the menu's start button.</summary>
    internal static AudioClip Knock()
    {
        const int rate = 22050;
        // Integer division gives 1837 samples, about 83 milliseconds.
        var samples = new float[rate / 12];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // The sine starts at zero, and by the last sample the decay is down to about 1% of its
            // start, so neither end of the clip jumps audibly.
            samples[i] = MathF.Sin(2 * MathF.PI * 420 * t) * MathF.Exp(-t * 55) * 0.8f;
        }
        return new AudioClip("knock", samples, rate);
    }

    /// <summary>A unit cube with a flat normal per face, so each side catches the sun on its own.</summary>
    internal static Mesh Cube()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        // Adds one face from its outward normal and two unit edge directions. Corners are not
        // shared between faces, because each needs its own normal: six faces make 24 vertices and
        // 36 indices.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Taken before the corners are added, so the indices below point at this face's own
            // four.
            int start = pos.Count;
            var c = n * 0.5f;
            pos.Add(c - u * 0.5f - v * 0.5f);
            pos.Add(c + u * 0.5f - v * 0.5f);
            pos.Add(c + u * 0.5f + v * 0.5f);
            pos.Add(c - u * 0.5f + v * 0.5f);
            for (int i = 0; i < 4; i++) nrm.Add(n);
            idx.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        // u × v points along n, so every face winds counter-clockwise seen from outside
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        var white = new Color32(255, 255, 255);
        // The UVs follow the corner order in Face: (0,0), (1,0), (1,1), (0,1), repeated for each
        // face.
        return new Mesh("cube")
        {
            Positions = pos.ToArray(),
            Normals = nrm.ToArray(),
            Colors = Enumerable.Repeat(white, pos.Count).ToArray(),
            UVs = Enumerable.Range(0, pos.Count).Select(i => new Vector2(i % 4 is 1 or 2 ? 1 : 0, i % 4 >= 2 ? 1 : 0)).ToArray(),
            Indices = idx.ToArray(),
        };
    }

    /// <summary>A flat square of cells in two alternating tones (the tones give the eye distance).</summary>
    internal static Mesh Grid(float size, int cells, Color32 a, Color32 b)
    {
        var pos = new List<Vector3>();
        var cols = new List<Color32>();
        var idx = new List<int>();
        // A size of 240 in 40 cells gives a step of 6, running from -120 to 120, so the square is
        // centred on the origin.
        float step = size / cells, half = size / 2;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Each cell owns its four corners; sharing them with neighbours would blend the
                // two tones instead of leaving a hard edge.
                int s = pos.Count;
                float x0 = -half + x * step, z0 = -half + z * step;
                pos.Add(new Vector3(x0, 0, z0));
                // Going along Z before X winds the triangles counter-clockwise seen from above, in
                // line with the upward normals.
                pos.Add(new Vector3(x0, 0, z0 + step));
                pos.Add(new Vector3(x0 + step, 0, z0 + step));
                pos.Add(new Vector3(x0 + step, 0, z0));
                // An even x + z takes the first tone and an odd one the second, so cells that
                // share an edge always differ.
                var c = ((x + z) & 1) == 0 ? a : b;
                for (int i = 0; i < 4; i++) cols.Add(c);
                idx.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
            }
        return new Mesh("ground")
        {
            Positions = pos.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray(),
            Colors = cols.ToArray(),
            Indices = idx.ToArray(),
        };
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 20f;

    /// <summary>
    /// Scaling by frame time keeps the speed independent of frame rate: at 30 degrees a second a
    /// full turn takes 12 seconds.
    /// </summary>
    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), inWorld: true);
}

/// <summary>
/// Walks the stand-in world's camera: WASD/arrows move, the mouse looks while the cursor is captured
/// (left click captures it, Esc frees it).
/// </summary>
public sealed class PlaceholderWalker : Behaviour
{
    public float Speed = 5f;
    public float LookDegreesPerPixel = 0.15f;
    /// <summary>
    /// The look angles in degrees, kept here between frames; while the cursor is captured they
    /// overwrite the transform's rotation, so turning the object from elsewhere does not last.
    /// </summary>
    private float yaw, pitch;

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        // Brings an angle such as 354 back to -6; otherwise the clamp in OnUpdate would throw the
        // view to 85 on the first captured frame.
        pitch = e.X > 180 ? e.X - 360 : e.X;
        yaw = e.Y;
    }

    protected override void OnUpdate()
    {
        var input = GameRuntime.Current.Input;
        if (Input.GetWorldButtonDown()) input.CursorLocked = true;
        // Checked after the click, so if both come in one frame the cursor ends up free.
        if (Input.GetButtonDown("Pause")) input.CursorLocked = false;
        if (input.CursorLocked)
        {
            // Fetched every frame, so a changed sensitivity or inversion takes effect at once;
            // without settings the factor is 1 and nothing is inverted.
            var settings = GameRuntime.Current.Services.Get<GameSettings>();
            float sens = LookDegreesPerPixel * (settings?.MouseSensitivity ?? 1f);
            var d = Input.MouseDelta;
            yaw -= d.X * sens;
            // Stopping at 85 degrees keeps the view off the vertical, where the flattened forward
            // below would have no length to normalise.
            pitch = Math.Clamp(pitch - d.Y * sens * (settings?.InvertY == true ? -1 : 1), -85, 85);
            Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        }
        // Dropping the height and normalising again keeps the walk level and at full speed even
        // when looking steeply down.
        var flatForward = Vector3.Normalize(new Vector3(Transform.Forward.X, 0, Transform.Forward.Z));
        var right = Vector3.Normalize(new Vector3(Transform.Right.X, 0, Transform.Right.Z));
        var move = flatForward * Input.GetAxis("Vertical") + right * Input.GetAxis("Horizontal");
        // Two axes held together would give a length of about 1.41; only lengths above 1 are cut,
        // so a partial axis value still moves slowly.
        if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
        // Moves whether or not the cursor is captured, and sets the position directly, so the eye
        // keeps its height.
        Transform.Position += move * Speed * Time.DeltaTime;
    }
}
