/*
 * Builds the mesh for each craftable building piece out of boxes, rods, cylinders and hand-placed
 * quads in metres. Build switches on the item kind and fills one MeshBuilder, either inline or
 * through a helper for floors, walls, roofs, stairs, tables and railings; the torches instead take
 * a finished model from Props. Walls share one table of openings: Hole gives the rectangle, the
 * wood or stone builder leaves it free, and Frame then trims the same rectangle. The stone floor
 * and stone walls draw from fixed seeds, so their random details repeat on every run. Nothing is
 * cached here; ArtKit calls Build on first use of a kind and keeps the result.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>
/// The buildings the player crafts and places. A floor tile is 3 × 3 m, a wall 3 m wide, 3 m high and
/// 0.2 m thick; every model stands on its origin (base centre) facing −Z, so placement snaps them
/// edge to edge.
/// </summary>
public static class Buildings
{
    /// <summary>
    /// The helpers derive plank, tile, tread and post spacing from these, but the openings in Hole
    /// and the 0.3 m log pitch in WoodWall are absolute. A change here therefore needs those
    /// checked too: the tallest opening, 2.3 m, has to stay below WallHeight.
    /// </summary>
    public const float Tile = 3f, WallHeight = 3f, WallThick = 0.2f;

    /// <summary>
    /// ArtKit uses this list both to offer placeable kinds and to route a kind to Build, so a kind
    /// added here also needs a case in the switch, or Build throws for it.
    /// </summary>
    public static readonly ItemType[] Kinds =
    {
        ItemType.BFloor, ItemType.BWall, ItemType.BWallWW, ItemType.BWallWD, ItemType.BTable, ItemType.BTableM, ItemType.BTableS,
        ItemType.BStair, ItemType.BBox, ItemType.BBed, ItemType.BRoof, ItemType.BTorch, ItemType.BTableW, ItemType.BTableA,
        ItemType.BTableB, ItemType.BMetalTrap, ItemType.BWallS, ItemType.BWallSWW, ItemType.BWallSWD, ItemType.BWallSWD2,
        ItemType.BRoofS, ItemType.BWallSWR, ItemType.well, ItemType.railing1, ItemType.railing2, ItemType.railing3,
        ItemType.railing4, ItemType.railing5, ItemType.BFloor1, ItemType.BFloor2,
    };

    /// <summary>
    /// Returns a new model on every call. A kind without a case throws ArgumentException, and since
    /// ArtKit wraps the call in a Lazy, which keeps the exception of its factory, later requests
    /// for that kind throw again.
    /// </summary>
    public static Model Build(ItemType kind)
    {
        var b = new MeshBuilder((int)kind, 0.04f);
        // Set only by the torch cases, whose model comes ready made; the return line then ignores
        // the empty builder.
        Model? special = null;
        switch (kind)
        {
            case ItemType.BFloor: PlankFloor(b); break;
            case ItemType.BFloor1: StoneFloor(b, StoneWall, Mortar); break;
            case ItemType.BFloor2: TileFloor(b); break;
            case ItemType.BWall: WoodWall(b, WallOpening.None); break;
            case ItemType.BWallWW: WoodWall(b, WallOpening.Window); break;
            case ItemType.BWallWD: WoodWall(b, WallOpening.Door); break;
            case ItemType.BWallS: StoneWallMesh(b, WallOpening.None); break;
            case ItemType.BWallSWW: StoneWallMesh(b, WallOpening.Window); break;
            case ItemType.BWallSWD: StoneWallMesh(b, WallOpening.Door); break;
            case ItemType.BWallSWD2: StoneWallMesh(b, WallOpening.WideDoor); break;
            case ItemType.BWallSWR: StoneWallMesh(b, WallOpening.Round); break;
            case ItemType.BRoof: Roof(b, Thatch, WoodDark); break;
            case ItemType.BRoofS: Roof(b, RoofTile, StoneWall); break;
            case ItemType.BStair: Stairs(b); break;
            case ItemType.BTable: Table(b, Plank, WoodDark, 1.4f, 0.9f); break;
            case ItemType.BTableM:
                Table(b, Metal, MetalDark, 1.6f, 0.95f);
                // The things on this and the other work tables sit at absolute heights chosen for
                // the default 0.9 m table, so passing Table another height would not move them.
                b.Box(new Vector3(0.55f, 1.05f, 0), new Vector3(0.25f, 0.2f, 0.3f), Iron);
                b.Rod(new Vector3(0.55f, 1.0f, 0.15f), new Vector3(0.55f, 1.0f, 0.35f), 0.02f, 4, Black);
                b.Box(new Vector3(-0.4f, 1.0f, -0.1f), new Vector3(0.3f, 0.1f, 0.2f), Red);
                break;
            case ItemType.BTableS:
                // Two stone blocks reach from 0 to 0.8 and carry a slab from 0.8 to 1.0, so this
                // table stands 0.1 m higher than those made by Table.
                b.Box(new Vector3(-0.5f, 0.4f, 0), new Vector3(0.35f, 0.8f, 0.7f), StoneWall);
                b.Box(new Vector3(0.5f, 0.4f, 0), new Vector3(0.35f, 0.8f, 0.7f), StoneWall);
                b.Box(new Vector3(0, 0.9f, 0), new Vector3(1.6f, 0.2f, 0.9f), StoneLight);
                b.Sphere(new Vector3(0.3f, 1.08f, 0.1f), new Vector3(0.15f), 0, Granite);
                break;
            case ItemType.BTableW:
                Table(b, WoodLight, WoodDark, 1.8f, 0.9f);
                // The tool board stands at the back (+Z), spanning z 0.37 to 0.43. The tools are
                // centred at 0.33 to 0.35, on its −Z face, so that they show from the front.
                b.Box(new Vector3(0, 1.35f, 0.4f), new Vector3(1.8f, 0.8f, 0.06f), Plank);
                b.Rod(new Vector3(-0.5f, 1.2f, 0.35f), new Vector3(-0.5f, 1.6f, 0.35f), 0.03f, 4, WoodDark);
                b.Box(new Vector3(-0.5f, 1.62f, 0.33f), new Vector3(0.22f, 0.09f, 0.08f), Iron);
                b.Box(new Vector3(0.3f, 1.45f, 0.35f), new Vector3(0.4f, 0.08f, 0.04f), Metal);
                b.Box(new Vector3(0.2f, 0.95f, -0.1f), new Vector3(0.5f, 0.06f, 0.25f), Wood);
                break;
            case ItemType.BTableA:
                Table(b, Rgb(0x6E4A6A), WoodDark, 1.4f, 0.9f);
                // Three bottles at x −0.4, −0.05 and 0.3. Cylinder positions are the base of the
                // shape, so the neck starts at 0.95 + 0.22 = 1.17, right on top of the body.
                for (int i = 0; i < 3; i++)
                {
                    var c = i == 0 ? Green : i == 1 ? Purple : Blue;
                    b.Cylinder(new Vector3(-0.4f + i * 0.35f, 0.95f, 0), 0.1f, 0.05f, 0.22f, 6, c);
                    b.Cylinder(new Vector3(-0.4f + i * 0.35f, 1.17f, 0), 0.03f, 0.03f, 0.1f, 4, Glass);
                }
                b.Box(new Vector3(0.45f, 0.98f, 0.15f), new Vector3(0.3f, 0.08f, 0.22f), Rgb(0x8C2F2F));
                break;
            case ItemType.BTableB:
                // The anvil is stacked from the ground: block 0 to 0.6, iron body 0.6 to 0.76,
                // working plate 0.76 to 0.82. The horn at x −0.5 shares its top, 0.76, with the
                // body. Changing one height means shifting everything above it.
                b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.5f), WoodDark);
                b.Box(new Vector3(0, 0.68f, 0), new Vector3(0.85f, 0.16f, 0.34f), Iron);
                b.Box(new Vector3(-0.5f, 0.72f, 0), new Vector3(0.25f, 0.08f, 0.16f), Iron);
                b.Box(new Vector3(0, 0.79f, 0), new Vector3(0.6f, 0.06f, 0.3f), Metal);
                // The water disc starts at 0.45, the height of the tub, so it lies on top of the
                // closed cylinder instead of being hidden inside it.
                b.Cylinder(new Vector3(0.9f, 0, 0), 0.28f, 0.3f, 0.45f, 8, WoodDark);
                b.Cylinder(new Vector3(0.9f, 0.45f, 0), 0.24f, 0.24f, 0.02f, 8, Water);
                break;
            case ItemType.BBox:
                Crate(b, 1f); break;
            case ItemType.BBed:
                // The head of the bed is at −Z, where the pillow and headboard are. The frame
                // fills y 0.1 to 0.4 and rests on the four feet added by the double loop, whose i
                // and j take only −1 and 1.
                b.Box(new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.3f, 2.1f), WoodDark);
                b.Box(new Vector3(0, 0.45f, 0.05f), new Vector3(1.0f, 0.16f, 1.9f), White);
                b.Box(new Vector3(0, 0.52f, 0.4f), new Vector3(1.02f, 0.06f, 1.2f), Blue);
                b.Box(new Vector3(0, 0.58f, -0.7f), new Vector3(0.7f, 0.12f, 0.35f), Linen);
                b.Box(new Vector3(0, 0.6f, -1.02f), new Vector3(1.1f, 0.9f, 0.08f), Wood);
                for (int i = -1; i <= 1; i += 2) for (int j = -1; j <= 1; j += 2) b.Box(new Vector3(i * 0.5f, 0.05f, j * 0.98f), new Vector3(0.1f, 0.1f, 0.1f), WoodDark);
                break;
            case ItemType.BTorch:
                special = Props.Torch(standing: true); break;
            // Build accepts HTorch although Kinds does not list it, so ArtKit's check against
            // Kinds does not lead here.
            case ItemType.HTorch:
                special = Props.Torch(standing: false); break;
            case ItemType.BMetalTrap:
                b.Cylinder(Vector3.Zero, 0.45f, 0.45f, 0.06f, 10, MetalDark);
                // Ten teeth, 36° apart, on a circle of radius 0.4, just inside the 0.45 plate.
                // They start at 0.06, the top of the plate, and an upper radius of 0 turns each
                // cylinder into a spike.
                for (int i = 0; i < 10; i++)
                {
                    float a = MathF.Tau * i / 10;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    b.Cylinder(d * 0.4f + new Vector3(0, 0.06f, 0), 0.04f, 0, 0.18f, 4, Metal);
                }
                b.Box(new Vector3(0, 0.08f, 0), new Vector3(0.25f, 0.04f, 0.25f), Iron);
                b.Rod(new Vector3(0.45f, 0.03f, 0), new Vector3(0.8f, 0.03f, 0.1f), 0.015f, 3, Iron);
                break;
            case ItemType.well:
                b.Cylinder(Vector3.Zero, 0.9f, 0.9f, 0.8f, 10, StoneWall, StoneLight);
                // The well is a solid drum 0.8 high, not a hollow shaft. The water disc ends at
                // 0.75 + 0.06 = 0.81, just above the drum's top, so it stays visible and leaves a
                // stone rim 0.18 wide around it.
                b.Cylinder(new Vector3(0, 0.75f, 0), 0.72f, 0.72f, 0.06f, 10, Water);
                b.Box(new Vector3(-0.8f, 1.2f, 0), new Vector3(0.12f, 1.6f, 0.12f), WoodDark);
                b.Box(new Vector3(0.8f, 1.2f, 0), new Vector3(0.12f, 1.6f, 0.12f), WoodDark);
                b.Rod(new Vector3(-0.85f, 1.6f, 0), new Vector3(0.85f, 1.6f, 0), 0.06f, 6, Wood);
                b.Rod(new Vector3(0, 1.6f, 0), new Vector3(0, 1.1f, 0), 0.01f, 3, Rope);
                b.Cylinder(new Vector3(0, 0.9f, 0), 0.14f, 0.17f, 0.22f, 6, Wood);
                // System.Numerics applies the left matrix first, so the board is tilted about its
                // own centre and then moved; swapped, the offset would be rotated as well. Tilted
                // by 0.7 radians, its inner edge ends near x −0.05, y 2.57, and the mirrored board
                // below meets it there.
                b.With(Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(-0.55f, 2.15f, 0), m => m.Box(Vector3.Zero, new Vector3(1.3f, 0.06f, 1.3f), Thatch));
                b.With(Matrix4x4.CreateRotationZ(-0.7f) * Matrix4x4.CreateTranslation(0.55f, 2.15f, 0), m => m.Box(Vector3.Zero, new Vector3(1.3f, 0.06f, 1.3f), Darker(Thatch, 0.9f)));
                break;
            case ItemType.railing1: Railing(b, 1); break;
            case ItemType.railing2: Railing(b, 2); break;
            case ItemType.railing3: Railing(b, 3); break;
            case ItemType.railing4: Railing(b, 4); break;
            case ItemType.railing5: Railing(b, 5); break;
            default: throw new ArgumentException($"{kind} is not a building");
        }
        // The kind's name serves as both model name and mesh name.
        return special ?? new Model(kind.ToString(), b.ToMesh(kind.ToString()));
    }

    /// <summary>
    /// The numeric value also feeds the random seed in StoneWallMesh, so reordering these members
    /// changes how the stones lie on existing walls.
    /// </summary>
    private enum WallOpening { None, Window, Door, WideDoor, Round }

    /// <summary>
    /// Six planks across X with centres from −1.25 to 1.25 in steps of 0.5. Each is 0.47 wide,
    /// which leaves a 0.03 gap, and their top is at 0.2, level to within 0.01 with the other two
    /// floors.
    /// </summary>
    private static void PlankFloor(MeshBuilder b)
    {
        for (int i = 0; i < 6; i++)
        {
            float x = -Tile / 2 + Tile / 12 + i * Tile / 6;
            b.Box(new Vector3(x, 0.1f, 0), new Vector3(Tile / 6 - 0.03f, 0.2f, Tile), i % 2 == 0 ? Plank : WoodLight);
        }
        // Cross beams under the planks, visible through the gaps.
        b.Box(new Vector3(0, 0.02f, -1.2f), new Vector3(Tile, 0.04f, 0.2f), WoodDark);
        b.Box(new Vector3(0, 0.02f, 1.2f), new Vector3(Tile, 0.04f, 0.2f), WoodDark);
    }

    /// <summary>
    /// Sixteen stones on a mortar slab. The slab ends at 0.16 and the stones span 0.15 to 0.21, so
    /// they are sunk a little and the 0.06 gaps show mortar.
    /// </summary>
    private static void StoneFloor(MeshBuilder b, Color32 stone, Color32 mortar)
    {
        b.Box(new Vector3(0, 0.08f, 0), new Vector3(Tile, 0.16f, Tile), mortar);
        // The fixed seed keeps the floor identical each time it is built. One number is drawn per
        // stone in loop order, so another draw inside the loop would recolour the stones after it.
        var r = new Random(556);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                float w = Tile / 4 - 0.06f;
                var c = Mix(stone, StoneLight, (float)r.NextDouble() * 0.7f);
                b.Box(new Vector3(-Tile / 2 + Tile / 8 + i * Tile / 4, 0.18f, -Tile / 2 + Tile / 8 + j * Tile / 4), new Vector3(w, 0.06f, w), c);
            }
    }

    /// <summary>
    /// A 6 × 6 checkerboard on a mortar slab. Tiles are 0.46 wide on a 0.5 pitch, and the parity of
    /// i + j picks the colour, so neighbours along either axis differ.
    /// </summary>
    private static void TileFloor(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.08f, 0), new Vector3(Tile, 0.16f, Tile), Mortar);
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 6; j++)
                b.Box(new Vector3(-Tile / 2 + Tile / 12 + i * Tile / 6, 0.18f, -Tile / 2 + Tile / 12 + j * Tile / 6),
                    new Vector3(Tile / 6 - 0.04f, 0.05f, Tile / 6 - 0.04f), (i + j) % 2 == 0 ? Rgb(0xD9C9A8) : Rgb(0x8F4B35));
    }

    /// <summary>A wall as columns of material around its opening: left, right, above, below.</summary>
    private static void WallWithHole(MeshBuilder b, float holeX0, float holeX1, float holeY0, float holeY1, Action<Vector3, Vector3> piece)
    {
        // The callback gets the centre and full size of each block. For a door (−0.55 to 0.55, 0
        // to 2.2) the side columns are 0.95 wide at x ±1.025, and the block above is 1.1 wide and
        // 0.8 high at y 2.6.
        float half = Tile / 2;
        // An empty range means no opening, and the wall becomes one slab. Without this return,
        // None would split the wall into two halves with a seam in the middle.
        if (holeX1 <= holeX0) { piece(new Vector3(0, WallHeight / 2, 0), new Vector3(Tile, WallHeight, WallThick)); return; }
        piece(new Vector3((-half + holeX0) / 2, WallHeight / 2, 0), new Vector3(holeX0 + half, WallHeight, WallThick));
        piece(new Vector3((half + holeX1) / 2, WallHeight / 2, 0), new Vector3(half - holeX1, WallHeight, WallThick));
        float w = holeX1 - holeX0, cx = (holeX0 + holeX1) / 2;
        if (holeY1 < WallHeight) piece(new Vector3(cx, (holeY1 + WallHeight) / 2, 0), new Vector3(w, WallHeight - holeY1, WallThick));
        // Doors start at y 0, so they get no block below; skipping it avoids a box of zero height.
        if (holeY0 > 0) piece(new Vector3(cx, holeY0 / 2, 0), new Vector3(w, holeY0, WallThick));
    }

    /// <summary>
    /// Openings in metres, with x measured from the middle of the wall and y from its base. The
    /// walls and Frame both read this table, so a change moves the hole and its trim together. None
    /// yields an empty range, which callers recognise by x1 not being greater than x0.
    /// </summary>
    private static (float x0, float x1, float y0, float y1) Hole(WallOpening o) => o switch
    {
        WallOpening.Window => (-0.6f, 0.6f, 1.1f, 2.1f),
        WallOpening.Door => (-0.55f, 0.55f, 0f, 2.2f),
        WallOpening.WideDoor => (-1.0f, 1.0f, 0f, 2.3f),
        WallOpening.Round => (-0.45f, 0.45f, 1.3f, 2.2f),
        _ => (0, 0, 0, 0),
    };

    /// <summary>
    /// Ten logs of 0.28 on a 0.3 pitch. The 0.01 subtracted in the loop condition absorbs rounding
    /// from the repeated additions, which could otherwise leave y just under 3 and add an eleventh
    /// log above the wall.
    /// </summary>
    private static void WoodWall(MeshBuilder b, WallOpening opening)
    {
        var (x0, x1, y0, y1) = Hole(opening);
        int row = 0;
        // horizontal logs, each cut around the opening
        for (float y = 0; y < WallHeight - 0.01f; y += 0.3f, row++)
        {
            var c = row % 2 == 0 ? Wood : WoodLight;
            float yc = y + 0.15f;
            // A log is cut or kept as a whole, judged by its centre. For the window (1.1 to 2.1)
            // the centres 1.35, 1.65 and 1.95 are cut, while 1.05 and 2.25 run the full width.
            bool cut = x1 > x0 && yc > y0 && yc < y1;
            if (!cut) b.Box(new Vector3(0, yc, 0), new Vector3(Tile, 0.28f, WallThick), c);
            else
            {
                // The remaining piece reaches from the wall's edge to the opening: for the window,
                // 0.9 wide centred on x −1.05, mirrored on the other side.
                b.Box(new Vector3((-Tile / 2 + x0) / 2, yc, 0), new Vector3(x0 + Tile / 2, 0.28f, WallThick), c);
                b.Box(new Vector3((Tile / 2 + x1) / 2, yc, 0), new Vector3(Tile / 2 - x1, 0.28f, WallThick), c);
            }
        }
        // The corner posts end exactly at x ±1.5, so walls on neighbouring tiles touch without
        // overlapping, and they stand 0.04 proud of the logs on both faces to hide their ends.
        b.Box(new Vector3(-Tile / 2 + 0.08f, WallHeight / 2, 0), new Vector3(0.16f, WallHeight, WallThick + 0.08f), WoodDark);
        b.Box(new Vector3(Tile / 2 - 0.08f, WallHeight / 2, 0), new Vector3(0.16f, WallHeight, WallThick + 0.08f), WoodDark);
        Frame(b, opening, WoodDark);
    }

    /// <summary>
    /// Builds a flat wall, scatters stones over it, then adds the footing and the trim. The depths
    /// rise from 0.2 for the wall to 0.25 for the stones, 0.26 for the frame and 0.3 for the
    /// footing, so the later layers show in front of the earlier ones.
    /// </summary>
    private static void StoneWallMesh(MeshBuilder b, WallOpening opening)
    {
        var (x0, x1, y0, y1) = Hole(opening);
        WallWithHole(b, x0, x1, y0, y1, (c, s) => b.Box(c, s, StoneWall));
        // a few proud stones break up the face
        var r = new Random(544 + (int)opening);
        // Fourteen tries, not fourteen stones: one that falls on the opening is dropped, not
        // placed again.
        for (int i = 0; i < 14; i++)
        {
            float x = -1.35f + (float)r.NextDouble() * 2.7f, y = 0.2f + (float)r.NextDouble() * 2.6f;
            // Tests the stone's centre against the opening widened by 0.25 sideways and 0.2 up and
            // down. Skipping happens before the width and colour are drawn, so changing an opening
            // or these margins also changes the stones that follow.
            if (x1 > x0 && x > x0 - 0.25f && x < x1 + 0.25f && y > y0 - 0.2f && y < y1 + 0.2f) continue;
            float w = 0.3f + (float)r.NextDouble() * 0.3f;
            var col = Mix(StoneLight, Mortar, (float)r.NextDouble());
            b.Box(new Vector3(x, y, 0), new Vector3(w, 0.22f, WallThick + 0.05f), col);
        }
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(Tile, 0.2f, WallThick + 0.1f), Mortar);
        Frame(b, opening, opening == WallOpening.None ? Mortar : WoodDark);
    }

    /// <summary>
    /// Trims the opening from Hole, so it must be given the same opening as the wall around it.
    /// </summary>
    private static void Frame(MeshBuilder b, WallOpening opening, Color32 frame)
    {
        if (opening == WallOpening.None) return;
        var (x0, x1, y0, y1) = Hole(opening);
        float t = WallThick + 0.06f;
        // The side boards lie wholly outside the opening (x0 − 0.1 to x0), so they don't narrow
        // it. The board above is 0.2 wider than the opening and covers the tops of both.
        b.Box(new Vector3(x0 - 0.05f, (y0 + y1) / 2, 0), new Vector3(0.1f, y1 - y0, t), frame);
        b.Box(new Vector3(x1 + 0.05f, (y0 + y1) / 2, 0), new Vector3(0.1f, y1 - y0, t), frame);
        b.Box(new Vector3((x0 + x1) / 2, y1 + 0.05f, 0), new Vector3(x1 - x0 + 0.2f, 0.1f, t), frame);
        // Only openings above the ground get a sill. It is shifted toward −Z and so sticks out
        // further at the front (0.22) than at the back (0.14).
        if (y0 > 0) b.Box(new Vector3((x0 + x1) / 2, y0 - 0.04f, -0.04f), new Vector3(x1 - x0 + 0.25f, 0.08f, t + 0.1f), frame);
        // Round is glazed like a window, with a cross of bars; its opening is a 0.9 m square. The
        // pane is thinner than the bars, so they stand out on both sides of it.
        if (opening is WallOpening.Window or WallOpening.Round)
        {
            b.Box(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0), new Vector3(0.05f, y1 - y0, 0.05f), frame);
            b.Box(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0), new Vector3(x1 - x0, 0.05f, 0.05f), frame);
            b.Box(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0), new Vector3(x1 - x0, y1 - y0, 0.02f), Glass);
        }
        if (opening == WallOpening.WideDoor)
        {
            // The two leaves are modelled standing open: they are thin in X and reach 0.9 m from
            // the wall toward −Z, leaving the passage free.
            b.Box(new Vector3(x0 + 0.02f, (y0 + y1) / 2, -0.45f), new Vector3(0.06f, y1 - y0 - 0.1f, 0.9f), Wood);
            b.Box(new Vector3(x1 - 0.02f, (y0 + y1) / 2, -0.45f), new Vector3(0.06f, y1 - y0 - 0.1f, 0.9f), Wood);
        }
    }

    private static void Roof(MeshBuilder b, Color32 cover, Color32 beam)
    {
        // The roof reaches 1.7 from the centre, overhanging the 3 m tile by 0.2 on each side.
        float half = Tile / 2 + 0.2f, ridge = 1.4f;
        // two sloping boards meeting at the ridge, with gable triangles under them
        var slopeL = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(0, ridge, half), new Vector3(0, ridge, -half) };
        // In both arrays entries 0 and 1 are the eaves and 2 and 3 the ridge, with 3 above 0. The
        // row loop interpolates along those pairs, and the right slope runs the other way in Z so
        // that both wind alike.
        var slopeR = new[] { new Vector3(half, 0, half), new Vector3(half, 0, -half), new Vector3(0, ridge, -half), new Vector3(0, ridge, half) };
        var up = new Vector3(0, 0.12f, 0);
        foreach (var s in new[] { slopeL, slopeR })
        {
            b.Quad(s[0] + up, s[1] + up, s[2] + up, s[3] + up, cover);
            // The underside uses the corners in reverse order so that it faces down; without it
            // the roof could be seen through from inside.
            b.Quad(s[3], s[2], s[1], s[0], Darker(cover, 0.7f));
            // tile rows
            for (int i = 1; i < 4; i++)
            {
                // Rows at a quarter, half and three quarters of the slope. At i = 2 the left row
                // lies at x −0.85 and y 0.7 + 0.192 = 0.892.
                float t = i / 4f;
                var a = Vector3.Lerp(s[0], s[3], t) + up * 1.6f; var c = Vector3.Lerp(s[1], s[2], t) + up * 1.6f;
                b.Rod(a, c, 0.05f, 3, Darker(cover, 0.85f));
            }
        }
        b.Rod(new Vector3(0, ridge + 0.12f, -half - 0.1f), new Vector3(0, ridge + 0.12f, half + 0.1f), 0.1f, 4, beam);
        var g = Tile / 2;
        // The gables stand at z ±1.5, over the walls and inside the overhang, with their peak 0.1
        // under the ridge. The second lists its corners the other way round so that it faces
        // outward at the opposite end.
        b.Tri(new Vector3(-g, 0, g), new Vector3(g, 0, g), new Vector3(0, ridge - 0.1f, g), Darker(beam, 0.9f));
        b.Tri(new Vector3(g, 0, -g), new Vector3(-g, 0, -g), new Vector3(0, ridge - 0.1f, -g), Darker(beam, 0.9f));
    }

    /// <summary>
    /// Climbs from +Z to −Z over exactly one tile and one wall height, so the last step is level
    /// with the top of a wall.
    /// </summary>
    private static void Stairs(MeshBuilder b)
    {
        int steps = 8;
        for (int i = 0; i < steps; i++)
        {
            // h is the top of the tread. Step 0 has h 0.375 at z 1.3125 and step 7 has h 3.0 at z
            // −1.3125; the box is lowered by half its 0.12 thickness to match. Treads are 0.02
            // deeper than their spacing, so no gap shows between them.
            float h = (i + 1) * WallHeight / steps;
            float z = Tile / 2 - (i + 0.5f) * Tile / steps;
            b.Box(new Vector3(0, h - 0.06f, z), new Vector3(1.4f, 0.12f, Tile / steps + 0.02f), i % 2 == 0 ? Plank : WoodLight);
        }
        b.Rod(new Vector3(-0.72f, 0, Tile / 2), new Vector3(-0.72f, WallHeight, -Tile / 2), 0.08f, 4, WoodDark);
        b.Rod(new Vector3(0.72f, 0, Tile / 2), new Vector3(0.72f, WallHeight, -Tile / 2), 0.08f, 4, WoodDark);
        b.Box(new Vector3(0.72f, 0.5f, Tile / 2 - 0.1f), new Vector3(0.12f, 1f, 0.12f), WoodDark);
        b.Box(new Vector3(-0.72f, 0.5f, Tile / 2 - 0.1f), new Vector3(0.12f, 1f, 0.12f), WoodDark);
    }

    /// <summary>
    /// height is the level of the table's upper surface: the top is 0.1 thick and hangs below it,
    /// and the legs end at its underside. The legs are inset from the edges, at x ±0.62 and z ±0.37
    /// for a 1.4 × 0.9 table.
    /// </summary>
    internal static void Table(MeshBuilder b, Color32 top, Color32 legs, float width, float depth, float height = 0.9f)
    {
        b.Box(new Vector3(0, height - 0.05f, 0), new Vector3(width, 0.1f, depth), top);
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                b.Box(new Vector3(i * (width / 2 - 0.08f), (height - 0.1f) / 2, j * (depth / 2 - 0.08f)), new Vector3(0.1f, height - 0.1f, 0.1f), legs);
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(width - 0.2f, 0.06f, 0.06f), legs);
    }

    /// <summary>
    /// Every dimension is a multiple of s, so the crate scales evenly and keeps its base at the
    /// origin. Bands, belt and lid are each slightly larger than the body, which keeps their faces
    /// from coinciding with it and flickering.
    /// </summary>
    internal static void Crate(MeshBuilder b, float s)
    {
        b.Box(new Vector3(0, s * 0.35f, 0), new Vector3(s * 1.1f, s * 0.7f, s * 0.7f), Wood);
        foreach (var x in new[] { -0.5f, 0.5f })
            b.Box(new Vector3(x * s, s * 0.35f, 0), new Vector3(s * 0.1f, s * 0.72f, s * 0.72f), WoodDark);
        b.Box(new Vector3(0, s * 0.35f, 0), new Vector3(s * 1.12f, s * 0.1f, s * 0.72f), WoodDark);
        b.Box(new Vector3(0, s * 0.72f, 0), new Vector3(s * 1.14f, s * 0.06f, s * 0.74f), WoodLight);
    }

    /// <summary>
    /// Posts and a top rail are common to the styles, and the second switch adds the filling.
    /// Styles 1 to 3 are wood, 4 is metal and 5 is stone.
    /// </summary>
    private static void Railing(MeshBuilder b, int style)
    {
        float w = Tile, h = 1.0f;
        var wood = style switch { 4 => Metal, 5 => StoneWall, _ => Wood };
        var dark = style switch { 4 => MetalDark, 5 => Mortar, _ => WoodDark };
        int posts = style == 5 ? 3 : 4;
        for (int i = 0; i < posts; i++)
        {
            // Dividing by posts − 1 puts the first and last post at x −1.42 and 1.42: four posts
            // stand about 0.95 apart, three stand 1.42 apart.
            float x = -w / 2 + 0.08f + i * (w - 0.16f) / (posts - 1);
            if (style == 5) b.Box(new Vector3(x, h / 2, 0), new Vector3(0.3f, h, 0.3f), dark);
            else b.Box(new Vector3(x, h / 2, 0), new Vector3(0.12f, h, 0.12f), dark);
        }
        // The top rail runs the full 3 m, so railings on neighbouring tiles join, and its upper
        // face is at h.
        b.Box(new Vector3(0, h - 0.04f, 0), new Vector3(w, 0.08f, style == 5 ? 0.34f : 0.14f), wood);
        switch (style)
        {
            case 1: // two rails
                b.Box(new Vector3(0, 0.5f, 0), new Vector3(w, 0.07f, 0.08f), wood);
                break;
            case 2: // picket fence
                for (int i = 0; i < 12; i++)
                {
                    // Twelve pickets from x −1.3 to 1.3, hence the division by 11. They sit at z
                    // 0.06, in front of the lower rail on the +Z side, and their points end at
                    // 1.02, just over the top rail.
                    float x = -w / 2 + 0.2f + i * (w - 0.4f) / 11;
                    b.Box(new Vector3(x, 0.45f, 0.06f), new Vector3(0.1f, 0.9f, 0.04f), WoodLight);
                    b.Cylinder(new Vector3(x, 0.9f, 0.06f), 0.07f, 0, 0.12f, 4, WoodLight, null, 45);
                }
                b.Box(new Vector3(0, 0.3f, 0), new Vector3(w, 0.07f, 0.08f), wood);
                break;
            case 3: // crossed braces
                for (int i = 0; i < 3; i++)
                {
                    // Three bays of about 0.93, which nearly match the gaps between the four
                    // posts, so one X fills each gap. The braces end at h − 0.08, the underside of
                    // the top rail.
                    float xa = -w / 2 + 0.1f + i * (w - 0.2f) / 3, xb = xa + (w - 0.2f) / 3;
                    b.Rod(new Vector3(xa, 0.05f, 0), new Vector3(xb, h - 0.08f, 0), 0.04f, 4, wood);
                    b.Rod(new Vector3(xb, 0.05f, 0), new Vector3(xa, h - 0.08f, 0), 0.04f, 4, wood);
                }
                break;
            case 4: // iron balusters
                for (int i = 0; i < 14; i++)
                {
                    // Fourteen bars from x −1.35 to 1.35. They end at 0.95, inside the top rail
                    // (0.92 to 1.0), so no gap is left under it.
                    float x = -w / 2 + 0.15f + i * (w - 0.3f) / 13;
                    b.Cylinder(new Vector3(x, 0.05f, 0), 0.025f, 0.025f, h - 0.1f, 4, Black);
                }
                b.Box(new Vector3(0, 0.08f, 0), new Vector3(w, 0.05f, 0.08f), MetalDark);
                break;
            case 5: // low stone parapet
                // The parapet is 0.24 deep, less than the 0.3 posts and the 0.34 top rail, so both
                // stand out from it.
                b.Box(new Vector3(0, 0.35f, 0), new Vector3(w - 0.2f, 0.7f, 0.24f), StoneWall);
                break;
        }
    }
}
