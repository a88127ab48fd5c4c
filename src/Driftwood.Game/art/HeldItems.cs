/*
 * Builds the model of a held item out of simple solids. Build answers two kinds with models made
 * elsewhere; for the others it fills one MeshBuilder in a switch and turns it into a mesh at the
 * end. Shafted tools share Handle, and kinds without a case of their own fall through to Gun,
 * which throws if it does not know them either. Nothing is cached here, so a caller that needs a
 * model repeatedly should keep it. All sizes are in the item's own space, and parts are joined
 * only by matching coordinates, so moving one usually means moving its neighbours.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>
/// What the player holds: tools and melee weapons stand along +Y with the grip at the origin;
/// guns, the bow and the fishing pole point along −Z (the way the player looks), grip at the origin.
/// </summary>
public static class HeldItems
{
    /// <summary>
    /// Each kind listed here has a branch in Build or Gun; one added without a branch makes Build
    /// throw. Icons.ViewOf also searches this list to decide which items lie on the diagonal.
    /// </summary>
    public static readonly ItemType[] Kinds =
    {
        ItemType.Fists, ItemType.PickAxe, ItemType.Knife, ItemType.MetalAxe, ItemType.Axe, ItemType.Sword, ItemType.Spear,
        ItemType.Pistol, ItemType.Bow, ItemType.Arrow, ItemType.Rifle, ItemType.FishingPole, ItemType.Dagger,
        ItemType.SVD, ItemType.Knife_1, ItemType.Hammer_s, ItemType.Hammer_b, ItemType.Bat, ItemType.Plunger, ItemType.CrowBar,
        ItemType.Shovel, ItemType.HockeyStick, ItemType.Pipe, ItemType.Ak, ItemType.Pistol_01, ItemType.Mp5,
        ItemType.Flashlight, ItemType.HTorch, ItemType.MagicCrystal,
    };

    /// <summary>
    /// Names the same six kinds that Gun has cases for, so a new gun needs both. Icons.ViewOf uses
    /// it to pick the side view; the bow is not included and has its own view there.
    /// </summary>
    public static bool IsGun(ItemType k) => k is ItemType.Pistol or ItemType.Rifle or ItemType.SVD or ItemType.Ak or ItemType.Pistol_01 or ItemType.Mp5;

    public static Model Build(ItemType kind)
    {
        // These two kinds have no case below, so they must return before the switch; otherwise
        // they would end in Gun and throw.
        if (kind == ItemType.HTorch) return Props.Torch(standing: false);
        if (kind == ItemType.MagicCrystal) return new Model("MagicCrystal", SmallItems.Crystal());
        var b = new MeshBuilder((int)kind + 77, 0.03f);
        switch (kind)
        {
            case ItemType.Fists:
                // FirstPersonHands has slightly larger boxes around the same spot so that it hides
                // this fist. Enlarging these means enlarging those, or the two hands will show
                // through each other.
                b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.11f, 0.1f, 0.12f), Skin);
                // Finger centres run from x = -0.042 to 0.042 in steps of 0.028. At 0.026 wide,
                // that leaves a gap of 0.002 between neighbours.
                for (int i = 0; i < 4; i++) b.Box(new Vector3(-0.042f + i * 0.028f, 0.1f, -0.045f), new Vector3(0.026f, 0.04f, 0.05f), Darker(Skin, 0.92f));
                b.Box(new Vector3(0.065f, 0.06f, -0.02f), new Vector3(0.03f, 0.06f, 0.04f), Skin);
                b.Box(new Vector3(0, -0.08f, 0.02f), new Vector3(0.09f, 0.18f, 0.09f), Rgb(0x3C6FB4));
                break;
            case ItemType.Axe:
                Handle(b, 0.75f, Wood);
                // The outline lies in the X–Y plane and is given thickness along Z. The outlines
                // in this class run counter-clockwise as Extrude receives them; keep that order in
                // new ones.
                b.Extrude(new[] { new Vector2(0.02f, 0.6f), new Vector2(0.2f, 0.52f), new Vector2(0.24f, 0.78f), new Vector2(0.02f, 0.74f) }, -0.02f, 0.02f, Granite, Lighter(Granite, 0.2f));
                b.Cylinder(new Vector3(0, 0.64f, 0), 0.03f, 0.03f, 0.08f, 5, Rope);
                break;
            case ItemType.MetalAxe:
                Handle(b, 0.8f, WoodDark);
                b.Extrude(new[] { new Vector2(0.0f, 0.62f), new Vector2(0.16f, 0.58f), new Vector2(0.26f, 0.5f), new Vector2(0.27f, 0.86f), new Vector2(0.16f, 0.78f), new Vector2(0.0f, 0.76f) }, -0.015f, 0.015f, Metal, Lighter(Metal, 0.3f));
                b.Box(new Vector3(-0.04f, 0.69f, 0), new Vector3(0.08f, 0.12f, 0.05f), MetalDark);
                break;
            case ItemType.PickAxe:
                Handle(b, 0.75f, Wood);
                // The last argument of Rod is the radius at the far end. Both halves are 0.04
                // thick where they meet at (0, 0.75, 0), then narrow to a blunt 0.03 on the left
                // and a point of 0.01 on the right.
                b.Rod(new Vector3(-0.32f, 0.62f, 0), new Vector3(0, 0.75f, 0), 0.03f, 4, Granite, 0.04f);
                b.Rod(new Vector3(0, 0.75f, 0), new Vector3(0.32f, 0.62f, 0), 0.04f, 4, Granite, 0.01f);
                b.Box(new Vector3(0, 0.73f, 0), new Vector3(0.08f, 0.08f, 0.07f), Rope);
                break;
            case ItemType.Knife:
            case ItemType.Knife_1:
            case ItemType.Dagger:
            {
                // Knife and Knife_1 share one shape and differ only in colours. Dagger has a
                // longer blade, a wider gold guard and a symmetrical outline.
                bool dagger = kind == ItemType.Dagger, fancy = kind == ItemType.Knife_1;
                float blade = dagger ? 0.3f : 0.22f;
                b.Cylinder(new Vector3(0, -0.1f, 0), 0.022f, 0.02f, 0.11f, 6, fancy ? Black : WoodDark);
                b.Box(new Vector3(0, 0.01f, 0), new Vector3(dagger ? 0.12f : 0.06f, 0.02f, 0.04f), dagger ? Gold : MetalDark);
                // The dagger's tip sits on the centre line at y = 0.3. The knife's tip is on its
                // straight back edge at x = -0.02, y = 0.22, with the cutting side ending lower,
                // at 0.7 × 0.22 = 0.154.
                var outline = dagger
                    ? new[] { new Vector2(-0.025f, 0.02f), new Vector2(0.025f, 0.02f), new Vector2(0.018f, blade * 0.8f), new Vector2(0, blade), new Vector2(-0.018f, blade * 0.8f) }
                    : new[] { new Vector2(-0.02f, 0.02f), new Vector2(0.025f, 0.02f), new Vector2(0.025f, blade * 0.7f), new Vector2(-0.02f, blade), new Vector2(-0.02f, blade * 0.5f) };
                b.Extrude(outline, -0.006f, 0.006f, fancy ? Rgb(0x3A3A40) : Metal, fancy ? Rgb(0x5A5A64) : Lighter(Metal, 0.35f));
                break;
            }
            case ItemType.Sword:
                b.Cylinder(new Vector3(0, -0.16f, 0), 0.025f, 0.025f, 0.17f, 6, Rgb(0x5A2A1A));
                b.Sphere(new Vector3(0, -0.17f, 0), new Vector3(0.035f), 0, Gold);
                b.Box(new Vector3(0, 0.015f, 0), new Vector3(0.2f, 0.03f, 0.05f), Gold);
                b.Extrude(new[] { new Vector2(-0.03f, 0.03f), new Vector2(0.03f, 0.03f), new Vector2(0.028f, 0.72f), new Vector2(0, 0.8f), new Vector2(-0.028f, 0.72f) }, -0.008f, 0.008f, Metal, Lighter(Metal, 0.4f));
                break;
            case ItemType.Spear:
                b.Cylinder(new Vector3(0, -0.5f, 0), 0.02f, 0.02f, 1.6f, 5, Wood);
                b.Extrude(new[] { new Vector2(-0.035f, 1.1f), new Vector2(0.035f, 1.1f), new Vector2(0, 1.32f) }, -0.012f, 0.012f, Granite, Lighter(Granite, 0.2f));
                b.Cylinder(new Vector3(0, 1.04f, 0), 0.026f, 0.026f, 0.07f, 5, Rope);
                break;
            case ItemType.Bow:
            {
                var pts = new List<Vector3>();
                for (int i = 0; i <= 8; i++)
                {
                    // t runs from -1 to 1 along the limbs, and the parabola pushes the middle
                    // forward: i = 0 gives (y -0.6, z 0), i = 2 gives (-0.3, -0.135) and i = 4
                    // gives (0, -0.18).
                    float t = i / 8f * 2 - 1;
                    pts.Add(new Vector3(0, t * 0.6f, -0.18f * (1 - t * t)));
                }
                // Segments 3 and 4 meet at the middle of the bow, so they form the thicker,
                // rope-wrapped grip between y = -0.15 and 0.15.
                for (int i = 0; i < 8; i++) b.Rod(pts[i], pts[i + 1], i is 3 or 4 ? 0.025f : 0.016f, 4, i is 3 or 4 ? Rope : WoodDark);
                // The string joins the two tips, both at z = 0, and so passes through the origin,
                // with the wrapped grip 0.18 in front of it.
                b.Rod(pts[0], pts[8], 0.004f, 3, White);
                break;
            }
            case ItemType.Arrow:
                // The quarter turn sends +Y to −Z, which lays an upright model down to point
                // forward.
                b.Add(Props.Arrow(), Matrix4x4.CreateRotationX(-MathF.PI / 2));
                break;
            case ItemType.FishingPole:
                b.Rod(Vector3.Zero, new Vector3(0, 0.5f, -1.4f), 0.035f, 5, WoodLight, 0.015f);
                b.Cylinder(new Vector3(0, -0.15f, 0), 0.028f, 0.025f, 0.25f, 6, Black);
                // System.Numerics applies the left matrix first: the reel is turned on its side,
                // then moved into place. Swapped, the turn would also swing the offset, from
                // (0.04, 0.05) to (-0.05, 0.04).
                b.With(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.04f, 0.05f, -0.1f), m => m.Cylinder(Vector3.Zero, 0.05f, 0.05f, 0.04f, 8, MetalDark));
                // Starts at the pole's tip, so both end points change together; the float below
                // hangs at the line's lower end.
                b.Rod(new Vector3(0, 0.5f, -1.4f), new Vector3(0, 0.1f, -1.45f), 0.003f, 3, White);
                b.Sphere(new Vector3(0, 0.08f, -1.45f), new Vector3(0.03f), 0, Red);
                break;
            case ItemType.Hammer_s:
                Handle(b, 0.35f, Wood);
                b.Box(new Vector3(0.02f, 0.35f, 0), new Vector3(0.16f, 0.06f, 0.06f), MetalDark);
                // The claw starts on the head's left face, at x = 0.02 - 0.16 / 2 = -0.06.
                b.Rod(new Vector3(-0.06f, 0.35f, 0), new Vector3(-0.11f, 0.3f, 0), 0.02f, 3, MetalDark, 0.005f);
                break;
            case ItemType.Hammer_b:
                Handle(b, 0.8f, WoodDark);
                b.Box(new Vector3(0, 0.8f, 0), new Vector3(0.32f, 0.15f, 0.15f), Iron);
                break;
            case ItemType.Bat:
                b.Cylinder(new Vector3(0, -0.1f, 0), 0.022f, 0.045f, 0.8f, 8, WoodLight);
                // Continues the barrel from y = -0.1 + 0.8 = 0.7 at the same 0.045 radius, so the
                // two meet without a step.
                b.Cylinder(new Vector3(0, 0.7f, 0), 0.045f, 0.04f, 0.05f, 8, WoodLight);
                b.Cylinder(new Vector3(0, -0.14f, 0), 0.03f, 0.025f, 0.2f, 8, Black);
                break;
            case ItemType.Plunger:
                Handle(b, 0.6f, Wood);
                b.Cylinder(new Vector3(0, 0.6f, 0), 0.03f, 0.11f, 0.12f, 8, Red);
                break;
            case ItemType.CrowBar:
                b.Rod(new Vector3(0, -0.1f, 0), new Vector3(0, 0.6f, 0), 0.018f, 5, Red);
                // Each bend begins exactly where the previous rod stopped, which keeps the bar
                // unbroken; the two end pieces taper to 0.006.
                b.Rod(new Vector3(0, 0.6f, 0), new Vector3(0.07f, 0.69f, 0), 0.018f, 5, Red);
                b.Rod(new Vector3(0.07f, 0.69f, 0), new Vector3(0.13f, 0.64f, 0), 0.016f, 5, Red, 0.006f);
                b.Rod(new Vector3(0, -0.1f, 0), new Vector3(0.05f, -0.15f, 0), 0.016f, 5, Red, 0.006f);
                break;
            case ItemType.Shovel:
                Handle(b, 0.85f, Wood);
                b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.14f, 0.03f, 0.04f), Black);
                // The blade's lower edge sits at 0.85, the handle's length, so the two values must
                // change together.
                b.Extrude(new[] { new Vector2(-0.12f, 0.85f), new Vector2(0.12f, 0.85f), new Vector2(0.12f, 1.08f), new Vector2(0, 1.16f), new Vector2(-0.12f, 1.08f) }, -0.01f, 0.01f, Metal, Lighter(Metal, 0.3f));
                break;
            case ItemType.HockeyStick:
                b.Rod(new Vector3(0, -0.1f, 0), new Vector3(0, 1.0f, 0), 0.02f, 4, Rgb(0xD8B880));
                b.Box(new Vector3(0.1f, 1.03f, 0), new Vector3(0.26f, 0.07f, 0.03f), Black);
                b.Box(new Vector3(0, -0.05f, 0), new Vector3(0.045f, 0.12f, 0.045f), Black);
                break;
            case ItemType.Pipe:
                b.Cylinder(new Vector3(0, -0.1f, 0), 0.025f, 0.025f, 0.8f, 6, Rgb(0x8A8F70));
                // The collar spans 0.62 to 0.7 and ends level with the pipe.
                b.Cylinder(new Vector3(0, 0.62f, 0), 0.035f, 0.035f, 0.08f, 6, Rgb(0x6A6F50));
                break;
            case ItemType.Flashlight:
                b.Cylinder(new Vector3(0, -0.08f, 0), 0.025f, 0.025f, 0.16f, 8, Black);
                // Body, head and lens are stacked along +Y, each starting at the height where the
                // last one ends: 0.08, then 0.14.
                b.Cylinder(new Vector3(0, 0.08f, 0), 0.025f, 0.045f, 0.06f, 8, Yellow);
                b.Cylinder(new Vector3(0, 0.14f, 0), 0.04f, 0.04f, 0.005f, 8, Rgb(0xFFF2B0));
                break;
            default:
                Gun(b, kind);
                break;
        }
        return new Model(kind.ToString(), b.ToMesh("Held" + kind));
    }

    private static void Handle(MeshBuilder b, float length, Color32 wood)
    {
        // The shaft starts 0.12 below the grip, and that is added to the height, so length is the
        // y of its top: 0.75 gives a cylinder 0.87 long ending at y = 0.75. Callers place tool
        // heads by this value.
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.022f, 0.02f, length + 0.12f, 5, wood);
    }

    private static void Gun(MeshBuilder b, ItemType kind)
    {
        // outlines in the Y–Z plane, barrel toward −Z; drawn as X-extrusions
        void Side(Vector2[] yz, float half, Color32 c) =>
            b.With(Matrix4x4.CreateRotationY(-MathF.PI / 2), m => m.Extrude(yz.Select(p => new Vector2(p.Y, p.X)).ToArray(), -half, half, c));
        switch (kind)
        {
            case ItemType.Pistol:
            case ItemType.Pistol_01:
            {
                bool modern = kind == ItemType.Pistol_01;
                var slide = modern ? Rgb(0x3A3E44) : MetalDark;
                // Points are given as (y, z). Side swaps them, and its quarter turn about Y
                // carries the outline's x onto z: (0.1, -0.19) is passed as (-0.19, 0.1) and ends
                // at y = 0.1, z = -0.19. The turn also mirrors depth, which is harmless because
                // the extrusion is symmetrical.
                Side(new[] { new Vector2(0.04f, 0.04f), new Vector2(0.1f, 0.04f), new Vector2(0.1f, -0.19f), new Vector2(0.04f, -0.19f) }, 0.017f, slide);
                Side(new[] { new Vector2(0.02f, 0.03f), new Vector2(0.045f, 0.03f), new Vector2(0.045f, -0.15f), new Vector2(0.02f, -0.15f) }, 0.015f, Black);
                // the grip leans back the way a hand holds it
                Side(new[] { new Vector2(-0.11f, 0.07f), new Vector2(0.03f, 0.035f), new Vector2(0.03f, -0.02f), new Vector2(-0.11f, 0.015f) }, 0.016f, modern ? Black : WoodDark);
                b.Rod(new Vector3(0, 0.07f, -0.19f), new Vector3(0, 0.07f, -0.215f), 0.012f, 6, Black);
                b.Box(new Vector3(0, 0.0f, -0.06f), new Vector3(0.01f, 0.04f, 0.07f), Black);
                if (modern) b.Box(new Vector3(0, 0.105f, -0.17f), new Vector3(0.01f, 0.012f, 0.012f), Gold);
                break;
            }
            case ItemType.Rifle:
            case ItemType.SVD:
            {
                var wood = kind == ItemType.SVD ? Rgb(0x8A4A2A) : Wood;
                Side(new[] { new Vector2(-0.06f, 0.3f), new Vector2(0.03f, 0.3f), new Vector2(0.03f, -0.45f), new Vector2(-0.01f, -0.45f), new Vector2(-0.02f, 0.05f), new Vector2(-0.1f, 0.18f), new Vector2(-0.12f, 0.3f) }, 0.022f, wood);
                // The barrel starts inside the stock, whose front is at z = -0.45, so 0.4 of it
                // shows on the Rifle and 0.55 on the SVD.
                b.Rod(new Vector3(0, 0.04f, -0.3f), new Vector3(0, 0.04f, kind == ItemType.SVD ? -1.0f : -0.85f), 0.012f, 5, MetalDark);
                b.Box(new Vector3(0, 0.05f, -0.1f), new Vector3(0.04f, 0.04f, 0.3f), MetalDark);
                if (kind == ItemType.SVD)
                {
                    b.Rod(new Vector3(0, 0.12f, 0.0f), new Vector3(0, 0.12f, -0.22f), 0.025f, 6, Black);
                    b.Box(new Vector3(0, -0.07f, -0.1f), new Vector3(0.03f, 0.12f, 0.05f), Black);
                }
                break;
            }
            case ItemType.Ak:
                Side(new[] { new Vector2(-0.05f, 0.35f), new Vector2(0.03f, 0.35f), new Vector2(0.04f, 0.05f), new Vector2(-0.07f, 0.2f) }, 0.02f, Rgb(0x9A5A2E));
                b.Box(new Vector3(0, 0.04f, -0.12f), new Vector3(0.045f, 0.07f, 0.36f), Black);
                b.Box(new Vector3(0, 0.03f, -0.42f), new Vector3(0.04f, 0.05f, 0.22f), Rgb(0x9A5A2E));
                b.Rod(new Vector3(0, 0.06f, -0.5f), new Vector3(0, 0.06f, -0.78f), 0.011f, 5, Black);
                // The box's top centre is at the origin when it is tilted, so that point stays
                // fixed and only the lower end swings; the move to z = -0.18 has to come after.
                b.With(Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, 0, -0.18f), m => m.Box(new Vector3(0, -0.1f, 0), new Vector3(0.03f, 0.2f, 0.07f), Black));
                b.Box(new Vector3(0, -0.06f, 0.0f), new Vector3(0.03f, 0.1f, 0.04f), Black);
                break;
            case ItemType.Mp5:
                b.Box(new Vector3(0, 0.04f, -0.12f), new Vector3(0.05f, 0.08f, 0.4f), Black);
                // The receiver box spans z = -0.32 to 0.08; the barrel starts at its front face
                // and the rear piece below at its back face.
                b.Rod(new Vector3(0, 0.05f, -0.32f), new Vector3(0, 0.05f, -0.45f), 0.014f, 5, MetalDark);
                b.Box(new Vector3(0, -0.09f, -0.2f), new Vector3(0.028f, 0.16f, 0.05f), MetalDark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
                b.Box(new Vector3(0, -0.06f, 0.0f), new Vector3(0.03f, 0.1f, 0.04f), Black);
                b.Box(new Vector3(0, 0.03f, 0.18f), new Vector3(0.03f, 0.05f, 0.2f), MetalDark);
                break;
            // Reached by any kind that has no case in Build or here, so a forgotten item fails at
            // once instead of giving an empty model.
            default: throw new ArgumentException($"{kind} is not held");
        }
        // Added to every gun after the switch, so a case must leave with break, not return, to get
        // it.
        b.Box(new Vector3(0, -0.02f, -0.02f), new Vector3(0.012f, 0.04f, 0.03f), Metal);
    }
}
