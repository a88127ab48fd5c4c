/*
 * Builds the static models of house and garden decorations, one per item kind. Decorations.Build
 * picks a case by kind and draws into a single MeshBuilder, calling a helper for bookcases,
 * pavilions, seats and curtains and borrowing rocks, plants and flowers from Nature. The result is
 * one mesh without moving pieces, resting on the origin and, where it has a front, facing −Z.
 * Colour variants share a case and take their colour from the distance to the first kind of their
 * range, so the enum values within a range must stay consecutive and in step with the colour
 * arrays.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>The decorations sold in the market and placed in houses, each shaped as its name says.</summary>
public static class Decorations
{
    /// <summary>
    /// Selects by number alone, without checking that Build has a case. A new decoration needs a
    /// value in this range as well as a case there, or building it throws.
    /// </summary>
    public static IEnumerable<ItemType> Kinds => Enum.GetValues<ItemType>().Where(k => (int)k >= 1000 && (int)k <= 1037);

    private static readonly Color32[] CurtainColors = { Rgb(0xB03A48), Rgb(0x3A6FB0), Rgb(0x5E9A4A) };
    /// <summary>
    /// Shared by the rectangular and the round carpets, so a change here recolours both.
    /// </summary>
    private static readonly Color32[] CarpetColors = { Rgb(0xA8323E), Rgb(0x2F5E9E), Rgb(0xC9962E) };
    private static readonly Color32[] PotFlowerColors = { Rgb(0xE2445C), Rgb(0xF2CF3E), Rgb(0x9A5BD8) };

    public static Model Build(ItemType kind)
    {
        // Serves both as the builder's seed and as the base for the colour index, so renumbering a
        // kind affects both.
        int v = (int)kind;
        var b = new MeshBuilder(v, 0.04f);
        switch (kind)
        {
            case ItemType.Bookcase1: Bookcase(b, tall: true); break;
            case ItemType.Bookcase2: Bookcase(b, tall: false); break;
            case ItemType.Pavilion1: Pavilion(b, 4, Thatch, Wood); break;
            case ItemType.Pavilion2: Pavilion(b, 6, RoofTile, WoodLight); break;
            case ItemType.Pavilion3: Pavilion(b, 8, Rgb(0x3E7A6A), White); break;
            case ItemType.Table1:
                b.Cylinder(new Vector3(0, 0.72f, 0), 0.6f, 0.6f, 0.06f, 10, WoodLight);
                // Runs from 0.05 to 0.73, so it sinks into the foot below and the top above and
                // leaves no gap at either joint.
                b.Cylinder(new Vector3(0, 0.05f, 0), 0.06f, 0.06f, 0.68f, 6, WoodDark);
                b.Cylinder(Vector3.Zero, 0.3f, 0.25f, 0.06f, 8, WoodDark);
                break;
            case ItemType.Stool1:
                b.Cylinder(new Vector3(0, 0.45f, 0), 0.2f, 0.2f, 0.06f, 8, Wood);
                for (int i = 0; i < 3; i++)
                {
                    // Three legs 120° apart, leaning from 0.2 out on the floor to 0.1 out at
                    // height 0.46, just inside the seat, which starts at 0.45.
                    float a = MathF.Tau * i / 3;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    b.Rod(d * 0.2f, d * 0.1f + new Vector3(0, 0.46f, 0), 0.025f, 4, WoodDark);
                }
                break;
            case ItemType.Stone1:
                b.Add(Nature.Rock(RockKind.Boulder, 7), Matrix4x4.CreateScale(0.6f));
                // The matrices apply from left to right: the rock shrinks first and is then moved,
                // so the 0.5 offset is not scaled down with it.
                b.Add(Nature.Rock(RockKind.Cluster, 8), Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(0.5f, 0, 0.2f));
                break;
            case ItemType.Bush11: b.Add(Nature.Bush(BushKind.Round, 11), Matrix4x4.CreateScale(0.8f)); b.Cylinder(Vector3.Zero, 0.5f, 0.6f, 0.08f, 8, Dirt); break;
            case ItemType.Bush21:
                b.Cylinder(Vector3.Zero, 0.35f, 0.45f, 0.4f, 8, Rgb(0xB5653A));
                // The lower ball reaches down to 0.3, inside the 0.4 high pot, and the upper one
                // starts at 1.15, inside the lower one's top at 1.5, so the pieces read as one
                // clipped bush.
                b.Sphere(new Vector3(0, 0.9f, 0), new Vector3(0.5f, 0.6f, 0.5f), 0, LeafDark, 0.05f, 21);
                b.Sphere(new Vector3(0, 1.45f, 0), new Vector3(0.3f), 0, Leaf, 0.05f, 22);
                break;
            case ItemType.Bench1:
                b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.07f, 0.45f), Plank);
                b.Box(new Vector3(0, 0.75f, 0.2f), new Vector3(1.6f, 0.25f, 0.05f), Plank);
                foreach (var x in new[] { -0.7f, 0.7f })
                {
                    b.Box(new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), Black);
                    b.Box(new Vector3(x, 0.6f, 0.2f), new Vector3(0.08f, 0.5f, 0.06f), Black);
                }
                break;
            case ItemType.Tree11:
                // The half-size tree stands at 0.45 in a tub 0.5 high, which hides the foot of the
                // trunk below the earth.
                b.Add(Nature.Tree(TreeKind.Broadleaf, 11), Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0.45f, 0));
                b.Cylinder(Vector3.Zero, 0.45f, 0.55f, 0.5f, 8, Rgb(0xA0563A), Dirt);
                break;
            case ItemType.DoorFrame1:
                // With its partner leaves an opening 1.05 wide, from −0.525 to 0.525, and 2.15
                // high up to the underside of the lintel.
                b.Box(new Vector3(-0.6f, 1.1f, 0), new Vector3(0.15f, 2.2f, 0.2f), WoodDark);
                b.Box(new Vector3(0.6f, 1.1f, 0), new Vector3(0.15f, 2.2f, 0.2f), WoodDark);
                b.Box(new Vector3(0, 2.25f, 0), new Vector3(1.5f, 0.2f, 0.25f), WoodDark);
                b.Box(new Vector3(0, 2.4f, 0), new Vector3(1.0f, 0.1f, 0.15f), Wood);
                break;
            case ItemType.Armchair1:
                Seat(b, 0.9f, Rgb(0x8A4B3A)); break;
            case ItemType.Sofa1:
                Seat(b, 2.0f, Rgb(0x4A6A8A)); break;
            case ItemType.Nightstand1:
                b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.45f), Wood);
                // The cabinet front is at −0.225. Drawers reach −0.24 and knobs −0.265, so each
                // layer stands out from the one behind it.
                b.Box(new Vector3(0, 0.42f, -0.23f), new Vector3(0.4f, 0.15f, 0.02f), WoodLight);
                b.Box(new Vector3(0, 0.2f, -0.23f), new Vector3(0.4f, 0.15f, 0.02f), WoodLight);
                b.Box(new Vector3(0, 0.42f, -0.25f), new Vector3(0.06f, 0.03f, 0.03f), Gold);
                b.Box(new Vector3(0, 0.2f, -0.25f), new Vector3(0.06f, 0.03f, 0.03f), Gold);
                b.Cylinder(new Vector3(0.1f, 0.6f, 0), 0.06f, 0.05f, 0.2f, 6, White);
                b.Cylinder(new Vector3(0.1f, 0.8f, 0), 0.13f, 0.07f, 0.14f, 6, Rgb(0xF2E2A8));
                break;
            // The kind's distance from the first of its range is the colour index: the second
            // curtain gives 1. Widening the range without adding a colour would run past the
            // array.
            case >= ItemType.ExtendedCurtains1 and <= ItemType.ExtendedCurtains3:
                Curtains(b, CurtainColors[v - (int)ItemType.ExtendedCurtains1], open: true); break;
            case >= ItemType.ClosedCurtains1 and <= ItemType.ClosedCurtains3:
                Curtains(b, CurtainColors[v - (int)ItemType.ClosedCurtains1], open: false); break;
            case >= ItemType.Carpet11 and <= ItemType.Carpet13:
            {
                var c = CarpetColors[v - (int)ItemType.Carpet11];
                b.Box(new Vector3(0, 0.01f, 0), new Vector3(2.0f, 0.02f, 1.4f), c);
                // Layers overlap in height but end at different levels: 0.02, 0.027, 0.035 and
                // 0.04 for the gold diamond. Tops at equal height would flicker against each
                // other.
                b.Box(new Vector3(0, 0.022f, 0), new Vector3(1.6f, 0.01f, 1.0f), Lighter(c, 0.45f));
                b.Box(new Vector3(0, 0.03f, 0), new Vector3(1.2f, 0.01f, 0.6f), c);
                b.Box(new Vector3(0, 0.035f, 0), new Vector3(0.3f, 0.01f, 0.3f), Gold, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
                break;
            }
            case >= ItemType.Carpet21 and <= ItemType.Carpet23:
            {
                var c = CarpetColors[v - (int)ItemType.Carpet21];
                b.Cylinder(Vector3.Zero, 1.0f, 1.0f, 0.02f, 16, c);
                // Rings are stacked as on the rectangular carpet, with tops at 0.02, 0.027 and
                // 0.032.
                b.Cylinder(new Vector3(0, 0.015f, 0), 0.75f, 0.75f, 0.012f, 16, Lighter(c, 0.5f));
                b.Cylinder(new Vector3(0, 0.02f, 0), 0.45f, 0.45f, 0.012f, 12, Darker(c, 0.8f));
                break;
            }
            case >= ItemType.Flower11 and <= ItemType.Flower13:
            {
                var c = PotFlowerColors[v - (int)ItemType.Flower11];
                b.Cylinder(Vector3.Zero, 0.14f, 0.2f, 0.3f, 8, Rgb(0xB5653A), Dirt);
                b.Add(Nature.Flower(FlowerKind.Tulip, 1, c), Matrix4x4.CreateTranslation(-0.05f, 0.28f, 0));
                // Turned before it is moved, so the second tulip spins on its own stem and not
                // around the middle of the pot. Both stand at 0.28, slightly below the 0.3 rim.
                b.Add(Nature.Flower(FlowerKind.Tulip, 2, c), Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(2f) * Matrix4x4.CreateTranslation(0.07f, 0.28f, 0.03f));
                break;
            }
            case >= ItemType.Flower21 and <= ItemType.Flower23:
            {
                var c = PotFlowerColors[v - (int)ItemType.Flower21];
                b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.6f, 0.24f, 0.22f), White);
                for (int i = 0; i < 3; i++)
                    b.Add(Nature.Flower(FlowerKind.Daisy, i, c), Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(-0.2f + i * 0.2f, 0.2f, 0));
                break;
            }
            case ItemType.Mirror1:
                b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.6f, 0.08f, 0.4f), WoodDark);
                b.Box(new Vector3(0, 1.0f, 0), new Vector3(0.7f, 1.7f, 0.08f), Gold);
                // Stands 0.015 in front of the gold frame and is smaller than it on all sides,
                // which leaves a visible border; the tilted white streak lies in front of the
                // glass.
                b.Box(new Vector3(0, 1.0f, -0.03f), new Vector3(0.58f, 1.56f, 0.05f), Rgb(0xCFE7F2));
                b.Box(new Vector3(-0.12f, 1.25f, -0.06f), new Vector3(0.08f, 0.5f, 0.01f), White, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f));
                break;
            case ItemType.OldTV1:
                b.Box(new Vector3(0, 0.55f, 0), new Vector3(0.8f, 0.65f, 0.6f), Rgb(0x6A4A32));
                // Shifted left so that its right edge, at 0.18, clears the two knobs, which begin
                // at 0.26.
                b.Box(new Vector3(-0.08f, 0.56f, -0.3f), new Vector3(0.52f, 0.45f, 0.03f), Rgb(0x3E5A52));
                b.Cylinder(new Vector3(0.3f, 0.7f, -0.3f), 0.04f, 0.04f, 0.02f, 6, Gold);
                b.Cylinder(new Vector3(0.3f, 0.55f, -0.3f), 0.04f, 0.04f, 0.02f, 6, Gold);
                b.Rod(new Vector3(0, 0.88f, 0), new Vector3(-0.25f, 1.3f, 0.05f), 0.01f, 3, Metal);
                b.Rod(new Vector3(0, 0.88f, 0), new Vector3(0.25f, 1.3f, 0.05f), 0.01f, 3, Metal);
                foreach (var x in new[] { -0.3f, 0.3f }) b.Rod(new Vector3(x, 0.22f, 0), new Vector3(x * 1.1f, 0, 0), 0.02f, 4, WoodDark);
                break;
            case ItemType.TV1:
                b.Box(new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.04f, 0.25f), Black);
                b.Box(new Vector3(0, 0.15f, 0), new Vector3(0.06f, 0.22f, 0.05f), Black);
                b.Box(new Vector3(0, 0.65f, 0), new Vector3(1.4f, 0.82f, 0.06f), Black);
                b.Box(new Vector3(0, 0.66f, -0.032f), new Vector3(1.32f, 0.74f, 0.01f), Rgb(0x3F7FC8));
                b.Box(new Vector3(-0.3f, 0.5f, -0.04f), new Vector3(0.5f, 0.25f, 0.005f), Rgb(0x6FC86A));
                b.Sphere(new Vector3(0.35f, 0.85f, -0.04f), new Vector3(0.12f, 0.12f, 0.005f), 0, Yellow);
                break;
            case ItemType.Picture11:
                // hung with its lower edge at the origin, like a picture on a nail
                b.With(Matrix4x4.CreateTranslation(0, 0.35f, 0), m =>
                {
                    m.Box(new Vector3(0, 0, 0), new Vector3(0.9f, 0.7f, 0.05f), Gold);
                    m.Box(new Vector3(0, 0.1f, -0.027f), new Vector3(0.76f, 0.36f, 0.01f), Sky);
                    m.Box(new Vector3(0, -0.16f, -0.027f), new Vector3(0.76f, 0.2f, 0.01f), Grass);
                    // The hill's base at −0.06 meets the top edge of the grass, −0.16 + 0.1. It
                    // lies at −0.035, in front of the painted strips, which end at −0.032.
                    m.Tri(new Vector3(-0.35f, -0.06f, -0.035f), new Vector3(0.0f, -0.06f, -0.035f), new Vector3(-0.15f, 0.2f, -0.035f), Darker(Grass, 0.7f));
                    m.Sphere(new Vector3(0.22f, 0.16f, -0.035f), new Vector3(0.07f, 0.07f, 0.003f), 0, Yellow);
                });
                break;
            // Reached by kinds outside the decorations and also by a number within the Kinds range
            // that has no case above.
            default: throw new ArgumentException($"{kind} is not a decoration");
        }
        return new Model(kind.ToString(), b.ToMesh(kind.ToString()));
    }

    private static void Bookcase(MeshBuilder b, bool tall)
    {
        float h = tall ? 2.0f : 1.1f, w = tall ? 1.0f : 1.4f;
        int shelves = tall ? 4 : 2;
        b.Box(new Vector3(0, h / 2, 0.18f), new Vector3(w, h, 0.04f), WoodDark);
        b.Box(new Vector3(-w / 2, h / 2, 0), new Vector3(0.05f, h, 0.4f), Wood);
        b.Box(new Vector3(w / 2, h / 2, 0), new Vector3(0.05f, h, 0.4f), Wood);
        // A fixed seed gives the same books on every build. Adding, removing or reordering a draw
        // from r changes the books that follow it.
        var r = new Random(tall ? 1000 : 1001);
        Color32[] books = { Red, Blue, Green, Rgb(0x7A3B6A), Yellow, Rgb(0x2F4A3A), Orange };
        // Makes one board more than there are compartments. The last is the top of the case, so
        // the loop ends before putting books on it.
        for (int s = 0; s <= shelves; s++)
        {
            // Spreads the board centres evenly from 0.025 to h - 0.025. The tall case has 1.95 / 4
            // = 0.4875 between boards.
            float y = s * (h - 0.05f) / shelves + 0.025f;
            b.Box(new Vector3(0, y, 0), new Vector3(w, 0.05f, 0.4f), Wood);
            if (s == shelves) break;
            // Book space is the board spacing less 0.08 for the board and some air, 0.4075 in the
            // tall case; books take 65 to 95 percent of it.
            float x = -w / 2 + 0.06f, room = (h - 0.05f) / shelves - 0.08f;
            // A book is at most 0.1 wide, so one that starts before this limit ends at least 0.02
            // short of w / 2 and cannot come out through the side.
            while (x < w / 2 - 0.12f)
            {
                float bw = 0.05f + (float)r.NextDouble() * 0.05f, bh = room * (0.65f + (float)r.NextDouble() * 0.3f);
                b.Box(new Vector3(x + bw / 2, y + 0.025f + bh / 2, -0.02f), new Vector3(bw - 0.005f, bh, 0.3f), books[r.Next(books.Length)]);
                x += bw;
                // About one book in eight is followed by a gap.
                if (r.NextDouble() < 0.12) x += 0.1f;
            }
        }
    }

    private static void Pavilion(MeshBuilder b, int sides, Color32 roof, Color32 posts)
    {
        float rad = 1.8f, h = 2.4f;
        // The twist of 180 / sides degrees equals the half step, π / sides, added to the post
        // angles below; floor, roof and beam must all keep it to line up with the posts. With four
        // sides that is 45°.
        b.Cylinder(Vector3.Zero, rad + 0.2f, rad + 0.2f, 0.2f, sides, StoneLight, StoneWall, 180f / sides);
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides + MathF.PI / sides;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Cylinder(d * rad + new Vector3(0, 0.2f, 0), 0.08f, 0.08f, h, 6, posts);
        }
        // The eaves sit at 2.6, where the posts end, and reach 0.3 beyond the floor. The cone
        // rises to 3.9, and the finial starts at 3.8 to cover its point.
        b.Cylinder(new Vector3(0, h + 0.2f, 0), rad + 0.5f, 0, 1.3f, sides, roof, Darker(roof, 0.7f), 180f / sides);
        b.Cylinder(new Vector3(0, h + 1.4f, 0), 0.1f, 0.02f, 0.4f, 5, Gold);
        // A ring from 2.5 to 2.62 that ties the post tops together and overlaps the underside of
        // the roof.
        b.Cylinder(new Vector3(0, h + 0.1f, 0), rad + 0.15f, rad + 0.15f, 0.12f, sides, Darker(posts, 0.85f), null, 180f / sides);
    }

    private static void Seat(MeshBuilder b, float width, Color32 fabric)
    {
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(width, 0.3f, 0.85f), Darker(fabric, 0.85f));
        // The armchair (0.9) gets one cushion and the sofa (2.0) three.
        int cushions = width > 1.2f ? 3 : 1;
        // The 0.4 is the two armrests, 0.2 each. The sofa's cushions are 1.6 / 3, about 0.53
        // apart, and centred at −0.53, 0 and 0.53.
        float cw = (width - 0.4f) / cushions;
        for (int i = 0; i < cushions; i++)
            b.Box(new Vector3(-width / 2 + 0.2f + cw * (i + 0.5f), 0.47f, -0.05f), new Vector3(cw - 0.03f, 0.14f, 0.7f), fabric);
        b.Box(new Vector3(0, 0.7f, 0.33f), new Vector3(width, 0.7f, 0.2f), fabric);
        b.Box(new Vector3(-width / 2 + 0.1f, 0.55f, 0), new Vector3(0.2f, 0.35f, 0.85f), Darker(fabric, 0.9f));
        b.Box(new Vector3(width / 2 - 0.1f, 0.55f, 0), new Vector3(0.2f, 0.35f, 0.85f), Darker(fabric, 0.9f));
        foreach (var x in new[] { -width / 2 + 0.1f, width / 2 - 0.1f })
            foreach (var z in new[] { -0.35f, 0.35f })
                b.Box(new Vector3(x, 0.05f, z), new Vector3(0.08f, 0.1f, 0.08f), WoodDark);
    }

    private static void Curtains(MeshBuilder b, Color32 c, bool open)
    {
        float w = 1.8f, h = 2.2f;
        b.Rod(new Vector3(-w / 2 - 0.1f, h, 0), new Vector3(w / 2 + 0.1f, h, 0), 0.025f, 5, Gold);
        int folds = open ? 3 : 8;
        foreach (int side in new[] { -1, 1 })
        {
            // Closed, each side covers half the width with eight folds and the two meet at the
            // middle. Open, each is a bundle of three folds, 0.35 wide, at the outer end of the
            // rod.
            float span = open ? 0.35f : w / 2;
            float x0 = side < 0 ? -w / 2 : w / 2 - span;
            for (int i = 0; i < folds; i++)
            {
                float fw = span / folds;
                var col = i % 2 == 0 ? c : Darker(c, 0.82f);
                // Alternate folds are darker and set 0.04 back to suggest pleats, and the extra
                // 0.01 of width closes the seams between them. The cloth hangs from 2.175 down to
                // 0.025, clear of the floor.
                b.Box(new Vector3(x0 + fw * (i + 0.5f), h / 2, i % 2 == 0 ? 0 : 0.04f), new Vector3(fw + 0.01f, h - 0.05f, 0.04f), col);
            }
            // The tie spans 0.52 to 0.92 from the centre, slightly more than the bundle's 0.55 to
            // 0.9, so it appears to wrap round it.
            if (open) b.Box(new Vector3(side * (w / 2 - 0.18f), h * 0.45f, -0.03f), new Vector3(0.4f, 0.06f, 0.06f), Gold);
        }
    }
}
