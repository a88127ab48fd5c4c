/*
 * Builds animals as models whose moving pieces carry fixed names, and swings those pieces at run
 * time. Creatures.Build turns most kinds into four-legged models from a table of proportions,
 * makes the chicken by hand and leaves the human to Characters; WildCreatures makes a gull and a
 * fish that have no item kind. Each moving piece is meshed around its own hinge and then placed on
 * the body. CreatureGait looks the pieces up by name in OnCreate, stores their rest rotations, and
 * in OnUpdate sets each pose afresh from those. The names are the link between the two halves, so
 * a renamed piece stops moving without an error.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>
/// The creatures, built from a body with named moving pieces: "LegFL", "LegFR", "LegBL", "LegBR"
/// (hinged at the hip), "Head", "Tail", and "WingL"/"WingR" on birds. <see cref="CreatureGait"/>
/// swings them for the "walk", "run" and "death" clips. Facing −Z.
/// </summary>
public static class Creatures
{
    public static readonly ItemType[] Kinds =
    {
        ItemType.BotTiger, ItemType.BotChicken, ItemType.BotPony, ItemType.BotDog, ItemType.BotHorse,
        ItemType.BotPig, ItemType.BotCat, ItemType.BotLamb, ItemType.BotHuman,
    };

    /// <summary>
    /// Body and Head are full box sizes: X width, Y height, Z length. NeckUp and NeckForward move
    /// the head away from the chest, and Snout, Ears and Tail scale those pieces. Woolly swaps the
    /// body box for a sphere; Curly is tested before Mane when the tail is chosen.
    /// </summary>
    private sealed record Shape(
        Vector3 Body, float Leg, float LegThick, Vector3 Head, float NeckUp, float NeckForward,
        Color32 Coat, Color32 Belly, Color32 LegColor, Color32 HeadColor,
        float Snout = 0.3f, float Ears = 0.1f, float Tail = 0.4f, bool Mane = false, bool Stripes = false, bool Woolly = false, bool Curly = false);

    /// <summary>
    /// Has no entry for the chicken or the human, so Build must catch those two first; other kinds
    /// without an entry end in the exception.
    /// </summary>
    private static Shape ShapeOf(ItemType kind) => kind switch
    {
        ItemType.BotTiger => new(new(0.55f, 0.5f, 1.5f), 0.55f, 0.13f, new(0.42f, 0.38f, 0.4f), 0.15f, 0.05f, Rgb(0xE3872E), White, Rgb(0xE3872E), Rgb(0xE3872E), 0.22f, 0.1f, 0.8f, Stripes: true),
        ItemType.BotPony => new(new(0.45f, 0.5f, 1.1f), 0.55f, 0.1f, new(0.25f, 0.3f, 0.5f), 0.5f, 0.15f, Rgb(0xE8D8C4), Rgb(0xF4ECDF), Rgb(0xE8D8C4), Rgb(0xE8D8C4), 0.25f, 0.1f, 0.5f, Mane: true),
        ItemType.BotHorse => new(new(0.55f, 0.65f, 1.6f), 0.85f, 0.13f, new(0.3f, 0.35f, 0.65f), 0.7f, 0.25f, Rgb(0x7A4A2A), Rgb(0x8A5A3A), Rgb(0x5A3620), Rgb(0x7A4A2A), 0.3f, 0.12f, 0.7f, Mane: true),
        ItemType.BotDog => new(new(0.35f, 0.35f, 0.8f), 0.35f, 0.08f, new(0.3f, 0.3f, 0.32f), 0.2f, 0.05f, Rgb(0xC08A4E), Rgb(0xF0DEC0), Rgb(0xC08A4E), Rgb(0xB07A40), 0.2f, 0.14f, 0.4f),
        ItemType.BotPig => new(new(0.55f, 0.5f, 0.95f), 0.25f, 0.12f, new(0.4f, 0.38f, 0.35f), 0.0f, 0.0f, Rgb(0xF0A8B0), Rgb(0xF6C0C6), Rgb(0xE898A2), Rgb(0xF0A8B0), 0.12f, 0.1f, 0.15f, Curly: true),
        ItemType.BotCat => new(new(0.25f, 0.28f, 0.6f), 0.26f, 0.06f, new(0.24f, 0.22f, 0.22f), 0.16f, 0.03f, Rgb(0x6E6E74), White, Rgb(0x6E6E74), Rgb(0x6E6E74), 0.08f, 0.1f, 0.55f, Stripes: true),
        ItemType.BotLamb => new(new(0.5f, 0.45f, 0.75f), 0.3f, 0.08f, new(0.25f, 0.27f, 0.3f), 0.2f, 0.05f, Rgb(0xF2EEE4), White, Rgb(0x3A3430), Rgb(0x3A3430), 0.12f, 0.13f, 0.12f, Woolly: true),
        _ => throw new ArgumentException($"{kind} has no four-legged shape"),
    };

    public static Model Build(ItemType kind) => kind switch
    {
        ItemType.BotChicken => Chicken(),
        ItemType.BotHuman => Characters.Human(ItemType.Farmer1),
        _ => Quadruped(kind, ShapeOf(kind)),
    };

    private static Model Quadruped(ItemType kind, Shape s)
    {
        int seed = (int)kind;
        // The body centre lies 0.4 of the body height above the hip, which puts the underside
        // exactly at s.Leg and buries the leg tops. For the horse the hip is 0.85 + 0.065 = 0.915,
        // the centre 1.175 and the underside 1.175 - 0.325 = 0.85.
        float hip = s.Leg + s.Body.Y * 0.1f;
        var body = new MeshBuilder(seed, 0.05f);
        var bc = new Vector3(0, hip + s.Body.Y * 0.4f, 0);
        if (s.Woolly)
        {
            body.Sphere(bc, new Vector3(s.Body.X * 0.62f, s.Body.Y * 0.6f, s.Body.Z * 0.6f), 1, s.Coat, 0.12f, seed);
        }
        else
        {
            body.Box(bc, s.Body, s.Coat);
            // Reaches 0.52 of the body height below the centre where the coat box ends at 0.5, so
            // the belly colour shows underneath.
            body.Box(bc - new Vector3(0, s.Body.Y * 0.42f, 0), new Vector3(s.Body.X * 0.85f, s.Body.Y * 0.2f, s.Body.Z * 0.8f), s.Belly);
        }
        // Four bands from 0.3 of the length ahead of the centre to 0.3 behind it. They are 0.02
        // wider than the body and rise just above the back, otherwise the coat would hide them.
        if (s.Stripes)
            for (int i = 0; i < 4; i++)
                body.Box(bc + new Vector3(0, s.Body.Y * 0.05f, -s.Body.Z * 0.3f + i * s.Body.Z * 0.2f), new Vector3(s.Body.X + 0.02f, s.Body.Y * 0.92f, s.Body.Z * 0.05f), Black);
        if (s.Mane)
            body.Box(bc + new Vector3(0, s.Body.Y * 0.55f + s.NeckUp * 0.5f, -s.Body.Z * 0.42f), new Vector3(0.08f, s.NeckUp + 0.2f, 0.22f), Rgb(0x3A2A1E));
        // the neck rises from the chest to where the head hangs
        var neckBase = bc + new Vector3(0, s.Body.Y * 0.2f, -s.Body.Z * 0.45f);
        var headPos = neckBase + new Vector3(0, s.NeckUp + s.Head.Y * 0.3f, -s.NeckForward - s.Head.Z * 0.2f);
        // Of the shapes in the table, the pony (0.5) and the horse (0.7) pass this test; the
        // others carry the head close enough to the body to need no neck.
        if (s.NeckUp > 0.25f) body.Rod(neckBase, headPos, s.Head.X * 0.38f, 5, s.Coat);

        var head = new MeshBuilder(seed + 1, 0.04f);
        if (s.Woolly) head.Sphere(new Vector3(0, s.Head.Y * 0.2f, 0.02f), new Vector3(s.Head.X * 0.65f, s.Head.Y * 0.4f, s.Head.Z * 0.4f), 0, s.Coat, 0.1f, seed);
        head.Box(Vector3.Zero, s.Head, s.HeadColor);
        // Starts at the front face of the head and runs s.Snout forward, so the nose box on the
        // next line has to add the same length to sit at its tip.
        head.Box(new Vector3(0, -s.Head.Y * 0.18f, -s.Head.Z * 0.5f - s.Snout * 0.5f), new Vector3(s.Head.X * 0.6f, s.Head.Y * 0.5f, s.Snout), kind == ItemType.BotPig ? Rgb(0xE88894) : s.Belly);
        head.Box(new Vector3(0, -s.Head.Y * 0.05f, -s.Head.Z * 0.5f - s.Snout - 0.01f), new Vector3(s.Head.X * 0.3f, s.Head.Y * 0.15f, 0.03f), Black);
        foreach (var side in new[] { -1f, 1f })
        {
            head.Box(new Vector3(side * s.Head.X * 0.3f, s.Head.Y * 0.15f, -s.Head.Z * 0.51f), new Vector3(s.Head.X * 0.16f, s.Head.Y * 0.16f, 0.02f), Black);
            var earBase = new Vector3(side * s.Head.X * 0.32f, s.Head.Y * 0.5f, s.Head.Z * 0.1f);
            // Lamb and dog ears hang beside the head, shifted outward and down from the base; the
            // others are four-sided cones standing on it.
            if (kind is ItemType.BotLamb or ItemType.BotDog)
                head.Box(earBase + new Vector3(side * s.Ears * 0.6f, -s.Ears * 0.6f, 0), new Vector3(s.Ears * 0.5f, s.Ears * 1.4f, s.Ears * 0.8f), kind == ItemType.BotDog ? Rgb(0x7A5230) : s.HeadColor);
            else head.Cylinder(earBase, s.Ears * 0.7f, 0, s.Ears * 1.4f, 4, s.HeadColor, null, 45);
        }
        if (s.Stripes)
            head.Box(new Vector3(0, s.Head.Y * 0.3f, 0), new Vector3(s.Head.X * 0.2f, s.Head.Y * 0.45f, s.Head.Z * 1.02f), Black);
        if (kind == ItemType.BotTiger)
            head.Box(new Vector3(0, -s.Head.Y * 0.3f, -s.Head.Z * 0.2f), new Vector3(s.Head.X * 1.02f, s.Head.Y * 0.3f, s.Head.Z * 0.6f), White);

        // CreatureGait tips the piece called "Body" on death, so this pivot name must match the
        // one it searches for.
        var model = new Model(kind.ToString(), body.ToMesh(kind + "Body")) { PivotName = "Body" };
        model.Part("Head", head.ToMesh(kind + "Head"), headPos);

        // The animal faces −Z, so negative X is its left and negative Z its front. Each position
        // is the hip hinge, and the leg mesh hangs down from there.
        var legPositions = new (string name, Vector3 at)[]
        {
            ("LegFL", new(-s.Body.X * 0.35f, hip, -s.Body.Z * 0.38f)), ("LegFR", new(s.Body.X * 0.35f, hip, -s.Body.Z * 0.38f)),
            ("LegBL", new(-s.Body.X * 0.35f, hip, s.Body.Z * 0.38f)), ("LegBR", new(s.Body.X * 0.35f, hip, s.Body.Z * 0.38f)),
        };
        var hoof = kind is ItemType.BotHorse or ItemType.BotPony or ItemType.BotLamb or ItemType.BotPig ? Darker(s.LegColor, 0.5f) : s.Belly;
        foreach (var (name, at) in legPositions)
        {
            // All four names have five letters, so the legs share one seed, seed + 5, as well as
            // the same boxes.
            var leg = new MeshBuilder(seed + name.Length, 0.03f);
            leg.Box(new Vector3(0, -s.Leg / 2, 0), new Vector3(s.LegThick, s.Leg, s.LegThick), s.LegColor);
            leg.Box(new Vector3(0, -s.Leg + 0.04f, -0.01f), new Vector3(s.LegThick * 1.1f, 0.08f, s.LegThick * 1.2f), hoof);
            model.Part(name, leg.ToMesh(kind + name), at);
        }

        var tail = new MeshBuilder(seed + 9, 0.03f);
        if (s.Curly) tail.Rod(Vector3.Zero, new Vector3(0.05f, 0.08f, 0.1f), 0.03f, 4, s.Coat).Rod(new Vector3(0.05f, 0.08f, 0.1f), new Vector3(-0.03f, 0.12f, 0.08f), 0.025f, 4, s.Coat);
        else if (s.Mane) tail.Rod(Vector3.Zero, new Vector3(0, -s.Tail * 0.9f, s.Tail * 0.35f), 0.07f, 5, Rgb(0x3A2A1E), 0.03f);
        else
        {
            // big cats let the tail hang and curl up at the tip; the rest carry it raised
            bool hangs = kind == ItemType.BotTiger;
            // Both tails are two rods meeting at mid. For the tiger (0.8) mid is 0.36 down and
            // 0.44 back, and the tip a further 0.12 down and 0.28 back, a flatter slope. For the
            // cat (0.55) mid is about 0.19 up and 0.33 back, with the tip rising another 0.19.
            var mid = hangs ? new Vector3(0, -s.Tail * 0.45f, s.Tail * 0.55f) : new Vector3(0, s.Tail * 0.35f, s.Tail * 0.6f);
            var tip = hangs ? mid + new Vector3(0, -s.Tail * 0.15f, s.Tail * 0.35f) : mid + new Vector3(0, s.Tail * 0.35f, s.Tail * 0.25f);
            tail.Rod(Vector3.Zero, mid, s.LegThick * 0.35f, 4, s.Coat, s.LegThick * 0.3f);
            tail.Rod(mid, tip, s.LegThick * 0.3f, 4, s.Coat, s.LegThick * 0.2f);
            if (s.Stripes) tail.Box(tip, new Vector3(s.LegThick * 0.5f), Black);
        }
        model.Part("Tail", tail.ToMesh(kind + "Tail"), bc + new Vector3(0, s.Body.Y * 0.35f, s.Body.Z * 0.5f));
        return model;
    }

    private static Model Chicken()
    {
        var body = new MeshBuilder(1401, 0.04f);
        body.Sphere(new Vector3(0, 0.38f, 0), new Vector3(0.2f, 0.2f, 0.26f), 1, White, 0.06f, 1);
        // This tail cone belongs to the body mesh; the chicken has no "Tail" piece, so the gait
        // leaves it still.
        body.Cylinder(new Vector3(0, 0.4f, 0.2f), 0.12f, 0.02f, 0.22f, 5, White);
        var head = new MeshBuilder(1402, 0.03f);
        head.Box(Vector3.Zero, new Vector3(0.14f, 0.18f, 0.14f), White);
        head.Cylinder(new Vector3(0, 0, -0.07f), 0.04f, 0, 0.1f, 4, Orange);
        head.Box(new Vector3(0, 0.11f, 0), new Vector3(0.03f, 0.08f, 0.12f), Red);
        head.Box(new Vector3(0, -0.08f, -0.08f), new Vector3(0.03f, 0.06f, 0.03f), Red);
        foreach (var side in new[] { -1f, 1f }) head.Box(new Vector3(side * 0.07f, 0.03f, -0.03f), new Vector3(0.01f, 0.03f, 0.03f), Black);
        // the beak points forward: the cone is laid along −Z
        var beak = new MeshBuilder(1403, 0);
        // A cylinder grows along +Y, and a turn of −90° about X carries +Y to −Z. The beak needs
        // its own builder so that it can be turned at the origin and then moved to the face of the
        // head, 0.07 forward.
        beak.With(Matrix4x4.CreateRotationX(-MathF.PI / 2), m => m.Cylinder(Vector3.Zero, 0.035f, 0, 0.08f, 4, Orange));
        head.Add(beak.ToMesh("beak"), Matrix4x4.CreateTranslation(0, 0, -0.07f));
        var model = new Model("BotChicken", body.ToMesh("ChickenBody")) { PivotName = "Body" };
        model.Part("Head", head.ToMesh("ChickenHead"), new Vector3(0, 0.6f, -0.2f));
        // The hinge at 0.24 lies inside the body sphere, whose lowest point is 0.18, so the leg
        // top stays hidden as it swings. The foot ends up at 0.24 - 0.22 = 0.02.
        foreach (var (name, x) in new[] { ("LegL", -0.08f), ("LegR", 0.08f) })
        {
            var leg = new MeshBuilder(1404, 0);
            leg.Rod(Vector3.Zero, new Vector3(0, -0.22f, 0), 0.02f, 4, Orange);
            leg.Box(new Vector3(0, -0.22f, -0.03f), new Vector3(0.08f, 0.02f, 0.1f), Orange);
            model.Part(name, leg.ToMesh("ChickenLeg"), new Vector3(x, 0.24f, 0));
        }
        foreach (var (name, x) in new[] { ("WingL", -0.2f), ("WingR", 0.2f) })
        {
            var wing = new MeshBuilder(1405, 0.03f);
            wing.Box(new Vector3(0, -0.05f, 0.05f), new Vector3(0.04f, 0.16f, 0.3f), Linen);
            model.Part(name, wing.ToMesh("ChickenWing"), new Vector3(x, 0.45f, 0));
        }
        return model;
    }
}

/// <summary>The wild kinds that are no item: a gull of the shore and a fish of the sea, in the same style.</summary>
public static class WildCreatures
{
    public const string GullName = "Gull", FishName = "SeaFish";

    /// <summary>A gull: white body, grey wings ("WingL"/"WingR") that flap, a yellow beak, orange legs. Facing −Z.</summary>
    public static Model Gull()
    {
        var grey = Rgb(0x9AA4AE);
        var body = new MeshBuilder(1501, 0.03f);
        body.Sphere(new Vector3(0, 0.3f, 0), new Vector3(0.14f, 0.13f, 0.26f), 1, White, 0.04f, 3, Rgb(0xE6E8EA));
        // the tail: a short grey wedge with a black tip
        body.Box(new Vector3(0, 0.33f, 0.27f), new Vector3(0.16f, 0.04f, 0.14f), grey);
        body.Box(new Vector3(0, 0.33f, 0.35f), new Vector3(0.14f, 0.035f, 0.04f), Black);
        var head = new MeshBuilder(1502, 0.02f);
        head.Sphere(Vector3.Zero, new Vector3(0.08f, 0.08f, 0.09f), 1, White);
        foreach (var side in new[] { -1f, 1f }) head.Box(new Vector3(side * 0.07f, 0.02f, -0.03f), new Vector3(0.01f, 0.025f, 0.025f), Black);
        var beak = new MeshBuilder(1503, 0);
        beak.With(Matrix4x4.CreateRotationX(-MathF.PI / 2), m => m.Cylinder(Vector3.Zero, 0.025f, 0.004f, 0.1f, 4, Rgb(0xF2C230)));
        head.Add(beak.ToMesh("GullBeak"), Matrix4x4.CreateTranslation(0, -0.01f, -0.07f));
        var model = new Model(GullName, body.ToMesh("GullBody")) { PivotName = "Body" };
        model.Part("Head", head.ToMesh("GullHead"), new Vector3(0, 0.44f, -0.22f));
        foreach (var (name, x) in new[] { ("LegL", -0.05f), ("LegR", 0.05f) })
        {
            var leg = new MeshBuilder(1504, 0);
            leg.Rod(Vector3.Zero, new Vector3(0, -0.18f, 0), 0.012f, 4, Orange);
            leg.Box(new Vector3(0, -0.18f, -0.03f), new Vector3(0.06f, 0.015f, 0.07f), Orange);
            model.Part(name, leg.ToMesh("GullLeg"), new Vector3(x, 0.2f, 0.02f));
        }
        foreach (var (name, side) in new[] { ("WingL", -1f), ("WingR", 1f) })
        {
            // a long wing hinged at the shoulder, reaching out sideways, dark at the tip
            var wing = new MeshBuilder(1505, 0.02f);
            // Unlike the chicken's wing, this one extends to one side of its hinge, so side
            // mirrors the offsets. The grey part runs from 0.01 to 0.43 and the black tip from
            // 0.42 to 0.52; with the hinge 0.1 out, the wings span 1.24.
            wing.Box(new Vector3(side * 0.22f, 0, 0.02f), new Vector3(0.42f, 0.025f, 0.2f), grey);
            wing.Box(new Vector3(side * 0.47f, 0, 0.05f), new Vector3(0.1f, 0.02f, 0.14f), Black);
            model.Part(name, wing.ToMesh("GullWing"), new Vector3(side * 0.1f, 0.36f, -0.02f));
        }
        return model;
    }

    /// <summary>A sea fish: a blue-green body with a pale belly, a dorsal fin and a "Tail" fin that swings. Facing −Z.</summary>
    public static Model SeaFish()
    {
        var back = Rgb(0x3A7A8C);
        var body = new MeshBuilder(1511, 0.02f);
        // The fish is centred on the origin instead of standing on it, so its placement height is
        // that of its middle.
        body.Sphere(Vector3.Zero, new Vector3(0.09f, 0.14f, 0.34f), 1, back, 0.02f, 5, Rgb(0xD8E4E0));
        body.Box(new Vector3(0, 0.15f, 0.02f), new Vector3(0.015f, 0.1f, 0.18f), Darker(back, 0.8f));
        foreach (var side in new[] { -1f, 1f })
        {
            body.Box(new Vector3(side * 0.075f, 0.03f, -0.22f), new Vector3(0.01f, 0.035f, 0.035f), Black);
            body.Box(new Vector3(side * 0.08f, -0.05f, -0.08f), new Vector3(0.06f, 0.01f, 0.07f), Darker(back, 0.8f));
        }
        var tail = new MeshBuilder(1512, 0.02f);
        tail.Box(new Vector3(0, 0, 0.09f), new Vector3(0.015f, 0.2f, 0.14f), Darker(back, 0.8f));
        var model = new Model(FishName, body.ToMesh("FishBody")) { PivotName = "Body" };
        // The hinge sits just inside the rear end of the body (0.34) and the fin lies wholly
        // behind it, so turning about Y sweeps it from side to side.
        model.Part("Tail", tail.ToMesh("FishTail"), new Vector3(0, 0, 0.32f));
        return model;
    }
}

/// <summary>
/// Procedural motion for a creature or character: swings the named legs, arms, head, tail and wings
/// for the clip its <see cref="ClipPlayer"/> plays ("idle", "walk", "run", "death"), or for
/// <see cref="Clip"/> when there is no player.
/// </summary>
public sealed class CreatureGait : Behaviour
{
    /// <summary>
    /// The union of the pieces of four-legged, two-legged and winged models. A model has some of
    /// them, and Rotate skips the rest.
    /// </summary>
    private static readonly string[] Limbs = { "LegFL", "LegFR", "LegBL", "LegBR", "LegL", "LegR", "ArmL", "ArmR", "Head", "Tail", "WingL", "WingR" };
    private static readonly string[] Legs = { "LegFL", "LegFR", "LegBL", "LegBR", "LegL", "LegR" };
    /// <summary>
    /// Leaves out "Head" and "Tail", because the idle and attack poses that reset this list set the
    /// head themselves, and idle the tail too.
    /// </summary>
    private static readonly string[] Swinging = { "LegFL", "LegFR", "LegBL", "LegBR", "LegL", "LegR", "ArmL", "ArmR", "WingL", "WingR" };
    /// <summary>
    /// Rest rotations are taken once in OnCreate; poses are offsets from them.
    /// </summary>
    private readonly Dictionary<string, (Transform t, Quaternion rest)> parts = new();
    private ClipPlayer? player;
    private Transform? body;
    /// <summary>
    /// Running angle in radians, shared by the clips and not reset between them, so a change from
    /// walk to run carries on from the same point of the stride.
    /// </summary>
    private float phase;
    /// <summary>
    /// Progress of the fall, from 0 upright to 1 lying down.
    /// </summary>
    private float deathTime;
    private Quaternion rootRest;

    /// <summary>
    /// Also used when there is a player but its current clip is null.
    /// </summary>
    public string Clip { get; set; } = "idle";
    /// <summary>
    /// Full swing cycles per second at a walk, in which a leg goes forward and back once. Running
    /// multiplies it by 2.1, so 1.6 becomes 3.36.
    /// </summary>
    public float StepsPerSecond { get; set; } = 1.6f;
    /// <summary>
    /// Peak leg angle in degrees when walking; a run takes 1.5 times as much, 45 for the default.
    /// </summary>
    public float Swing { get; set; } = 30f;
    /// <summary>Which way the body tips over when it dies: +1 to its right, −1 to its left.</summary>
    public float DeathSide { get; set; } = 1f;
    /// <summary>The wings beat whenever it moves (a bird in flight), not only when it runs.</summary>
    public bool Flies { get; set; }

    /// <summary>
    /// Null if the model lacks the piece, and for any name before OnCreate has filled the table.
    /// </summary>
    public Transform? Part(string name) => parts.TryGetValue(name, out var p) ? p.t : null;

    protected override void OnCreate()
    {
        player = Object.GetComponent<ClipPlayer>();
        foreach (var name in Limbs)
        {
            var t = Transform.Find(name);
            if (t != null) parts[name] = (t, t.LocalRotation);
        }
        body = Transform.Find("Body");
        rootRest = body?.LocalRotation ?? Quaternion.Identity;
    }

    protected override void OnUpdate()
    {
        var clip = player != null && player.CurrentClip != null ? player.CurrentClip : Clip;
        float dt = Time.DeltaTime;
        // Zero for "idle", "death", "attack" and unknown names alike; phase then stands still
        // here, and the idle and attack branches advance it at their own rates.
        float speed = clip switch { "run" => 2.1f, "walk" => 1f, _ => 0f };
        phase += dt * StepsPerSecond * MathF.Tau * speed;
        float swing = clip == "run" ? Swing * 1.5f : Swing;
        float s = MathF.Sin(phase);

        if (clip == "death")
        {
            // Takes 1 / 1.8, about 0.56 seconds, and then stays at 1, which holds the fallen pose
            // for as long as the clip is "death". Arms, tail and wings keep their last angles.
            deathTime = MathF.Min(1f, deathTime + dt * 1.8f);
            SetRoot(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -DeathSide * deathTime * MathF.PI / 2));
            foreach (var name in Legs) Rotate(name, Vector3.UnitX, 20f * deathTime);
            Rotate("Head", Vector3.UnitX, 25f * deathTime);
            return;
        }
        // Lets a later death start from upright; the next line stands the body up again at once.
        deathTime = 0;
        SetRoot(Quaternion.Identity);
        if (clip == "attack")
        {
            // a lunge: the head snaps forward and down, the legs brace
            float lunge = MathF.Abs(MathF.Sin(phase += dt * 9f));
            // Clears what a walk or run left behind before the front legs get their brace. The
            // lunge follows |sin| at 9 radians a second, which gives 9 / π, about 2.9 lunges each
            // second.
            foreach (var name in Swinging) Rotate(name, Vector3.UnitX, 0);
            Rotate("Head", Vector3.UnitX, -28f * lunge);
            Rotate("LegFL", Vector3.UnitX, 14f * lunge);
            Rotate("LegFR", Vector3.UnitX, 14f * lunge);
            return;
        }
        // Also catches clip names that have no branch here, so they look like idling: a slow nod
        // and tail sway with a period of about 3.1 seconds.
        if (speed == 0)
        {
            float idle = MathF.Sin(phase += dt * 2f);
            foreach (var name in Swinging) Rotate(name, Vector3.UnitX, 0);
            Rotate("Head", Vector3.UnitX, idle * 4f);
            Rotate("Tail", Vector3.UnitY, idle * 12f);
            return;
        }
        // Diagonal legs move together, front left with back right, while the other pair runs
        // opposite. On two legs, each arm swings against the leg of its own side.
        Rotate("LegFL", Vector3.UnitX, swing * s);
        Rotate("LegBR", Vector3.UnitX, swing * s);
        Rotate("LegFR", Vector3.UnitX, -swing * s);
        Rotate("LegBL", Vector3.UnitX, -swing * s);
        Rotate("LegL", Vector3.UnitX, swing * s);
        Rotate("LegR", Vector3.UnitX, -swing * s);
        Rotate("ArmL", Vector3.UnitX, -swing * s * 0.8f);
        Rotate("ArmR", Vector3.UnitX, swing * s * 0.8f);
        Rotate("Head", Vector3.UnitX, MathF.Sin(phase * 2) * 4f);
        Rotate("Tail", Vector3.UnitY, MathF.Sin(phase) * 20f);
        bool beat = clip == "run" || Flies;
        // Opposite signs raise both outstretched wings, between 30° and 55°. The absolute sine of
        // twice the phase peaks four times per stride cycle, so a flier at the default walk beats
        // 6.4 times a second.
        Rotate("WingL", Vector3.UnitZ, beat ? -30f - 25f * MathF.Abs(MathF.Sin(phase * 2)) : 0);
        Rotate("WingR", Vector3.UnitZ, beat ? 30f + 25f * MathF.Abs(MathF.Sin(phase * 2)) : 0);
    }

    /// <summary>
    /// Multiplying on the left applies the tilt after the rest rotation, in the parent's axes, so
    /// the body falls sideways whatever its rest rotation is.
    /// </summary>
    private void SetRoot(Quaternion q)
    {
        // the root stays where the mover put it; only the body pivot tips
        if (body != null) body.LocalRotation = q * rootRest;
    }

    /// <summary>
    /// Starts from the rest rotation on each call, so angles replace one another and never add up.
    /// The turn is about the piece's own axes, as rest stands on the left. With an unrotated rest,
    /// a positive angle about X swings a foot forward to −Z and lifts the snout; a negative one
    /// lowers it.
    /// </summary>
    private void Rotate(string name, Vector3 axis, float degrees)
    {
        if (!parts.TryGetValue(name, out var p)) return;
        p.t.LocalRotation = p.rest * Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
    }
}
