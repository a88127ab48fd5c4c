using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>
/// Models of the things that are carried rather than built: food, materials, tools of the trade,
/// clothes, bags and ammunition. They show up as loose items in the world and give the icons their picture.
/// </summary>
public static class SmallItems
{
    public static Mesh Crystal()
    {
        var b = new MeshBuilder(700, 0.06f);
        b.Cylinder(new Vector3(0, 0.25f, 0), 0.16f, 0, 0.3f, 6, Rgb(0x9A6AF0));
        b.Cylinder(new Vector3(0, 0.25f, 0), 0.16f, 0, -0.25f, 6, Rgb(0x6A3AC8));
        b.Cylinder(new Vector3(0.17f, 0.12f, 0.05f), 0.07f, 0, 0.22f, 5, Rgb(0xB89AF8));
        b.Cylinder(new Vector3(-0.16f, 0.1f, -0.04f), 0.06f, 0, 0.18f, 5, Rgb(0x8A5AE8));
        return b.ToMesh("MagicCrystal");
    }

    public static Model Build(ItemType kind)
    {
        var b = new MeshBuilder((int)kind + 5000, 0.05f);
        switch (kind)
        {
            case ItemType.None:
                // an unknown thing: a plain crate stamped with a question mark
                b.Box(Vector3.Zero, new Vector3(0.5f), Rgb(0x9A9AA4));
                b.Extrude(new[] { new Vector2(0.1f, 0.05f), new Vector2(0.1f, 0.15f), new Vector2(-0.1f, 0.15f), new Vector2(-0.1f, -0.02f), new Vector2(-0.03f, -0.02f), new Vector2(-0.03f, -0.07f), new Vector2(0.03f, -0.07f), new Vector2(0.03f, 0.04f), new Vector2(-0.04f, 0.04f), new Vector2(-0.04f, 0.09f), new Vector2(0.04f, 0.09f), new Vector2(0.04f, 0.05f) }, -0.27f, -0.25f, Yellow);
                b.Box(new Vector3(0, -0.13f, -0.26f), new Vector3(0.06f, 0.05f, 0.02f), Yellow);
                break;
            case ItemType.Coconut:
                b.Sphere(Vector3.Zero, new Vector3(0.3f, 0.28f, 0.3f), 1, Rgb(0x6B4A2A), 0.05f, 1);
                b.Sphere(new Vector3(0.12f, 0.18f, -0.2f), new Vector3(0.04f), 0, Black);
                b.Sphere(new Vector3(-0.02f, 0.22f, -0.2f), new Vector3(0.04f), 0, Black);
                break;
            case ItemType.Banana:
                for (int i = 0; i < 6; i++)
                {
                    float a0 = -0.9f + i * 0.3f, a1 = a0 + 0.3f;
                    b.Rod(new Vector3(MathF.Sin(a0) * 0.4f, -MathF.Cos(a0) * 0.4f, 0), new Vector3(MathF.Sin(a1) * 0.4f, -MathF.Cos(a1) * 0.4f, 0), i is 0 or 5 ? 0.04f : 0.07f, 5, i == 5 ? Rgb(0x5A4A22) : Yellow);
                }
                b.Rod(new Vector3(MathF.Sin(-0.9f) * 0.4f, -MathF.Cos(-0.9f) * 0.4f, 0), new Vector3(MathF.Sin(-0.9f) * 0.45f, -MathF.Cos(-0.9f) * 0.37f, 0), 0.03f, 4, Rgb(0x5A4A22));
                break;
            case ItemType.Potatoes:
                b.Sphere(new Vector3(-0.12f, 0, 0), new Vector3(0.2f, 0.15f, 0.15f), 0, Rgb(0xC89A5A), 0.12f, 2);
                b.Sphere(new Vector3(0.15f, -0.02f, 0.05f), new Vector3(0.17f, 0.13f, 0.13f), 0, Rgb(0xB88A4A), 0.12f, 3);
                b.Sphere(new Vector3(0.02f, 0.15f, 0), new Vector3(0.15f, 0.12f, 0.12f), 0, Rgb(0xD0A865), 0.12f, 4);
                break;
            case ItemType.Berries:
                foreach (var (p, c) in new[] { (new Vector3(0, 0, 0), 0xC0284A), (new Vector3(0.14f, 0.04f, 0), 0xA01E3C), (new Vector3(-0.13f, 0.03f, 0.02f), 0xD8304E), (new Vector3(0.05f, 0.14f, 0), 0xB02442), (new Vector3(-0.06f, -0.12f, 0), 0x901A36) })
                    b.Sphere(p, new Vector3(0.08f), 1, Rgb(c));
                b.Box(new Vector3(0.05f, 0.25f, 0), new Vector3(0.16f, 0.02f, 0.08f), Green, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
                break;
            case ItemType.HealthPack: Case(b, White, Red, cross: true); break;
            case ItemType.FirstAidAdd: Case(b, Rgb(0x3FA04A), White, cross: true); break;
            case ItemType.Fish: FishMesh(b, Rgb(0x6A9AC0), Rgb(0xC8D8E4)); break;
            case ItemType.FriedFish: FishMesh(b, Rgb(0xB8702E), Rgb(0xD8A060)); break;
            case ItemType.Meat: MeatMesh(b, Rgb(0xC84A4A), Rgb(0xF0C8C0)); break;
            case ItemType.FriedMeat: MeatMesh(b, Rgb(0x8A4A22), Rgb(0xE8D8C0)); break;
            case ItemType.Chocolate:
                b.Box(Vector3.Zero, new Vector3(0.5f, 0.3f, 0.06f), Rgb(0x5A3420));
                for (int i = 0; i < 3; i++) for (int j = 0; j < 2; j++) b.Box(new Vector3(-0.16f + i * 0.16f, -0.07f + j * 0.14f, -0.035f), new Vector3(0.13f, 0.11f, 0.02f), Rgb(0x6A4028));
                b.Box(new Vector3(0.18f, 0, 0.005f), new Vector3(0.2f, 0.32f, 0.075f), Red);
                break;
            case ItemType.Soda:
                b.Cylinder(new Vector3(0, -0.25f, 0), 0.13f, 0.13f, 0.45f, 10, Rgb(0x2F8AD8));
                b.Cylinder(new Vector3(0, -0.12f, 0), 0.132f, 0.132f, 0.12f, 10, White);
                b.Cylinder(new Vector3(0, 0.2f, 0), 0.13f, 0.1f, 0.05f, 10, Metal);
                break;
            case ItemType.Unused2:
                b.Cylinder(new Vector3(0, -0.2f, 0), 0.18f, 0.16f, 0.25f, 8, Rgb(0x8A8A6A));
                b.Cylinder(new Vector3(0, 0.05f, 0), 0.18f, 0.18f, 0.03f, 8, Metal);
                b.Box(new Vector3(0, -0.08f, -0.17f), new Vector3(0.2f, 0.1f, 0.02f), Rgb(0xE8C84A));
                break;
            case ItemType.Drugs:
                b.Cylinder(new Vector3(0, -0.2f, 0), 0.12f, 0.12f, 0.3f, 8, Rgb(0xE88A2A));
                b.Cylinder(new Vector3(0, 0.1f, 0), 0.13f, 0.13f, 0.08f, 8, White);
                b.Box(new Vector3(0.15f, -0.25f, -0.1f), new Vector3(0.12f, 0.05f, 0.06f), Rgb(0x4AA8E8));
                b.Box(new Vector3(0.22f, -0.25f, 0.02f), new Vector3(0.12f, 0.05f, 0.06f), Rgb(0xE84A6A));
                break;
            case ItemType.HealPotion: Potion(b, Rgb(0xE8304A)); break;
            case ItemType.AntiRad: Potion(b, Rgb(0xB8E83A)); break;
            case ItemType.Oil: Potion(b, Rgb(0x2A2418), square: true); break;
            case ItemType.Slime:
                b.Sphere(new Vector3(0, -0.05f, 0), new Vector3(0.3f, 0.18f, 0.3f), 1, Rgb(0x6AD84A), 0.12f, 7);
                b.Sphere(new Vector3(0.1f, 0.1f, -0.1f), new Vector3(0.1f), 0, Rgb(0x9AF07A));
                break;
            case ItemType.Wood:
                for (int i = 0; i < 3; i++)
                {
                    var at = new[] { new Vector3(-0.13f, -0.1f, 0), new Vector3(0.13f, -0.1f, 0), new Vector3(0, 0.12f, 0) }[i];
                    b.With(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0, 0.3f)), m => m.Cylinder(Vector3.Zero, 0.12f, 0.12f, 0.6f, 7, Bark, WoodLight));
                }
                break;
            case ItemType.Stick:
                b.Rod(new Vector3(-0.3f, -0.3f, 0), new Vector3(0.3f, 0.3f, 0), 0.035f, 5, Bark);
                b.Rod(new Vector3(0.05f, 0.05f, 0), new Vector3(0.2f, 0.0f, 0), 0.02f, 4, Bark);
                b.Box(new Vector3(0.24f, 0.0f, 0), new Vector3(0.08f, 0.02f, 0.05f), LeafLight);
                break;
            case ItemType.Stone: b.Add(Nature.Rock(RockKind.Boulder, 3), Matrix4x4.CreateScale(0.35f)); break;
            case ItemType.Flint:
                b.Sphere(Vector3.Zero, new Vector3(0.28f, 0.16f, 0.2f), 0, Rgb(0x4A4A58), 0.25f, 5);
                b.Sphere(new Vector3(0.1f, 0.08f, -0.05f), new Vector3(0.12f, 0.08f, 0.1f), 0, Rgb(0x6A6A7A), 0.2f, 6);
                break;
            case ItemType.Charcoal:
                b.Sphere(new Vector3(-0.1f, 0, 0), new Vector3(0.2f, 0.14f, 0.15f), 0, Rgb(0x2A2A2A), 0.25f, 8);
                b.Sphere(new Vector3(0.15f, 0.05f, 0.02f), new Vector3(0.15f, 0.12f, 0.12f), 0, Rgb(0x3A3434), 0.25f, 9);
                b.Box(new Vector3(0.02f, 0.12f, -0.1f), new Vector3(0.06f, 0.03f, 0.03f), Flame);
                break;
            case ItemType.Iron:
                // two stacked ingots with a bright bevel, so iron never reads as a rock
                foreach (var (y, x) in new[] { (-0.1f, -0.17f), (-0.1f, 0.17f), (0.08f, 0f) })
                    b.With(Matrix4x4.CreateTranslation(x, y, 0), m =>
                    {
                        m.Extrude(new[] { new Vector2(-0.16f, -0.09f), new Vector2(0.16f, -0.09f), new Vector2(0.12f, 0.06f), new Vector2(-0.12f, 0.06f) }, -0.22f, 0.22f, Rgb(0x7E8A96), Rgb(0xC8D2DC));
                    });
                break;
            case ItemType.Leaf:
                b.Extrude(new[] { new Vector2(0, -0.35f), new Vector2(0.2f, -0.1f), new Vector2(0.18f, 0.15f), new Vector2(0, 0.38f), new Vector2(-0.18f, 0.15f), new Vector2(-0.2f, -0.1f) }, -0.015f, 0.015f, Leaf, LeafLight);
                b.Box(new Vector3(0, 0, -0.018f), new Vector3(0.02f, 0.6f, 0.01f), LeafDark);
                b.Rod(new Vector3(0, -0.35f, 0), new Vector3(0, -0.45f, 0), 0.015f, 3, LeafDark);
                break;
            case ItemType.Water:
                b.Sphere(new Vector3(0, -0.08f, 0), new Vector3(0.24f), 1, Water);
                b.Cylinder(new Vector3(0, 0.05f, 0), 0.2f, 0, 0.35f, 8, Water);
                b.Sphere(new Vector3(-0.08f, -0.02f, -0.18f), new Vector3(0.05f, 0.08f, 0.03f), 0, Rgb(0xD8F0FF));
                break;
            case ItemType.Campfire:
                b.Add(Props.Campfire().Flatten(), Matrix4x4.CreateScale(0.45f));
                break;
            case ItemType.Matches:
                b.Box(Vector3.Zero, new Vector3(0.45f, 0.08f, 0.3f), Rgb(0xC8402E), Rgb(0xE8D8A8));
                for (int i = 0; i < 3; i++)
                {
                    b.Rod(new Vector3(-0.1f + i * 0.08f, 0.05f, 0.05f), new Vector3(0.05f + i * 0.08f, 0.28f, 0.0f), 0.012f, 4, WoodLight);
                    b.Sphere(new Vector3(0.05f + i * 0.08f, 0.29f, 0.0f), new Vector3(0.03f), 0, Red);
                }
                break;
            case ItemType.Map:
                b.Box(Vector3.Zero, new Vector3(0.55f, 0.4f, 0.02f), Rgb(0xE8D8A8));
                b.Box(new Vector3(-0.05f, 0.02f, -0.015f), new Vector3(0.3f, 0.22f, 0.01f), Rgb(0x7AB85A));
                b.Box(new Vector3(0.12f, -0.06f, -0.02f), new Vector3(0.05f, 0.05f, 0.01f), Red, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.78f));
                b.Box(new Vector3(0.2f, 0.12f, -0.015f), new Vector3(0.1f, 0.1f, 0.01f), Water);
                break;
            case ItemType.Daybook: Book(b, Rgb(0x7A3A2A), Gold); break;
            case ItemType.Newspaper:
                b.Box(Vector3.Zero, new Vector3(0.5f, 0.55f, 0.03f), Rgb(0xE4E0D4));
                b.Box(new Vector3(0, 0.2f, -0.02f), new Vector3(0.42f, 0.07f, 0.01f), Black);
                for (int i = 0; i < 4; i++) b.Box(new Vector3(0.1f, 0.06f - i * 0.08f, -0.02f), new Vector3(0.2f, 0.03f, 0.01f), Rgb(0x8A8A8A));
                b.Box(new Vector3(-0.12f, -0.05f, -0.02f), new Vector3(0.16f, 0.2f, 0.01f), Rgb(0x6A8AAA));
                break;
            case ItemType.Flashlight: b.Add(HeldItems.Build(ItemType.Flashlight).Flatten(), Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateRotationZ(-0.8f)); break;
            case ItemType.Sunglasses:
                foreach (var x in new[] { -0.14f, 0.14f }) b.Sphere(new Vector3(x, 0, 0), new Vector3(0.12f, 0.09f, 0.02f), 0, Black);
                b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.12f, 0.025f, 0.02f), Gold);
                b.Box(new Vector3(-0.27f, 0.03f, 0.12f), new Vector3(0.02f, 0.025f, 0.26f), Gold);
                b.Box(new Vector3(0.27f, 0.03f, 0.12f), new Vector3(0.02f, 0.025f, 0.26f), Gold);
                break;
            case ItemType.Sandwatches:
                b.Cylinder(new Vector3(0, -0.32f, 0), 0.2f, 0.2f, 0.05f, 8, WoodDark);
                b.Cylinder(new Vector3(0, 0.27f, 0), 0.2f, 0.2f, 0.05f, 8, WoodDark);
                b.Cylinder(new Vector3(0, -0.27f, 0), 0.15f, 0.02f, 0.27f, 8, Sand);
                b.Cylinder(new Vector3(0, 0.0f, 0), 0.02f, 0.12f, 0.27f, 8, Glass);
                b.Cylinder(new Vector3(0, 0.12f, 0), 0.07f, 0.1f, 0.1f, 8, Sand);
                foreach (var x in new[] { -0.16f, 0.16f }) b.Box(new Vector3(x, 0, 0.1f), new Vector3(0.03f, 0.6f, 0.03f), WoodDark);
                break;
            case ItemType.TownSign:
                b.Box(new Vector3(0, -0.1f, 0), new Vector3(0.05f, 0.8f, 0.05f), WoodDark);
                b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.55f, 0.25f, 0.04f), Plank);
                b.Box(new Vector3(0, 0.2f, -0.025f), new Vector3(0.4f, 0.05f, 0.01f), WoodDark);
                break;
            case ItemType.Radio:
                b.Box(Vector3.Zero, new Vector3(0.55f, 0.32f, 0.18f), Rgb(0x3A6A5A));
                b.Cylinder(new Vector3(-0.13f, 0, -0.09f), 0.1f, 0.1f, 0.005f, 10, Black);
                b.With(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.13f, 0, -0.08f), m => m.Cylinder(Vector3.Zero, 0.1f, 0.1f, 0.02f, 10, Black));
                b.Box(new Vector3(0.14f, 0.05f, -0.095f), new Vector3(0.18f, 0.08f, 0.01f), Rgb(0xF2E2A8));
                b.Rod(new Vector3(0.2f, 0.16f, 0), new Vector3(0.32f, 0.45f, 0), 0.01f, 3, Metal);
                break;
            case ItemType.AntiRadSuit:
                Shirt(b, Rgb(0xE8C83A), Rgb(0x3A3A3A), longSleeves: true);
                b.Sphere(new Vector3(0, 0.34f, 0), new Vector3(0.14f), 0, Rgb(0xE8C83A));
                b.Box(new Vector3(0, 0.34f, -0.13f), new Vector3(0.16f, 0.1f, 0.02f), Glass);
                break;
            case ItemType.AirTank:
                b.Cylinder(new Vector3(0, -0.35f, 0), 0.15f, 0.15f, 0.6f, 10, Rgb(0x2F8AC8));
                b.Cylinder(new Vector3(0, 0.25f, 0), 0.15f, 0.05f, 0.1f, 10, Rgb(0x2F8AC8));
                b.Cylinder(new Vector3(0, 0.35f, 0), 0.04f, 0.04f, 0.08f, 6, Metal);
                b.Box(new Vector3(0, -0.1f, -0.15f), new Vector3(0.2f, 0.1f, 0.02f), White);
                break;
            case ItemType.Portal:
                for (int i = 0; i < 12; i++)
                {
                    float a0 = MathF.Tau * i / 12, a1 = MathF.Tau * (i + 1) / 12;
                    b.Rod(new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * 0.32f, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * 0.32f, 0.06f, 5, Rgb(0x8A5AE8));
                }
                b.Cylinder(Vector3.Zero, 0.0f, 0.0f, 0, 3, Black);
                b.With(Matrix4x4.CreateRotationX(MathF.PI / 2), m => m.Cylinder(new Vector3(0, -0.01f, 0), 0.28f, 0.28f, 0.02f, 12, Rgb(0x4AD8E8)));
                break;
            case ItemType.Cave:
                b.Sphere(new Vector3(0, -0.05f, 0), new Vector3(0.45f, 0.35f, 0.3f), 0, GraniteDark, 0.12f, 11);
                b.Extrude(new[] { new Vector2(-0.15f, -0.3f), new Vector2(0.15f, -0.3f), new Vector2(0.12f, 0.05f), new Vector2(0, 0.12f), new Vector2(-0.12f, 0.05f) }, -0.33f, -0.25f, Black, Black);
                break;
            case ItemType.AnimalSkin:
                b.Extrude(new[] { new Vector2(-0.15f, -0.35f), new Vector2(0.15f, -0.35f), new Vector2(0.32f, -0.2f), new Vector2(0.2f, 0), new Vector2(0.34f, 0.25f), new Vector2(0.12f, 0.3f), new Vector2(0, 0.38f), new Vector2(-0.12f, 0.3f), new Vector2(-0.34f, 0.25f), new Vector2(-0.2f, 0), new Vector2(-0.32f, -0.2f) }, -0.02f, 0.02f, Rgb(0xB0804A), Rgb(0xC8985A));
                break;
            case ItemType.Leather:
                b.Box(Vector3.Zero, new Vector3(0.55f, 0.08f, 0.4f), Rgb(0x8A5230), Rgb(0x9A6238));
                b.Box(new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.08f, 0.36f), Rgb(0x7A4628), Rgb(0xA0683C));
                b.Box(new Vector3(0, 0.06f, 0), new Vector3(0.08f, 0.22f, 0.42f), Rgb(0xE8D8A8));
                break;
            case ItemType.Cloth:
                b.Box(new Vector3(0, -0.05f, 0), new Vector3(0.55f, 0.12f, 0.4f), Rgb(0xD8D0C0));
                b.Box(new Vector3(0, 0.09f, 0), new Vector3(0.5f, 0.12f, 0.38f), Rgb(0x8AB0D8));
                b.Box(new Vector3(0, 0.22f, 0), new Vector3(0.46f, 0.1f, 0.34f), Rgb(0xD89A8A));
                break;
            case ItemType.Fiber:
                for (int i = 0; i < 7; i++) b.Rod(new Vector3(-0.05f + i * 0.02f, -0.35f, 0), new Vector3(-0.25f + i * 0.08f, 0.35f, (i % 3) * 0.03f), 0.012f, 3, i % 2 == 0 ? Rgb(0xA8C060) : Rgb(0xC8D880));
                b.Cylinder(new Vector3(0, -0.12f, 0), 0.06f, 0.06f, 0.06f, 6, Rope);
                break;
            case ItemType.Rope:
                for (int ring = 0; ring < 3; ring++)
                    for (int i = 0; i < 12; i++)
                    {
                        float a0 = MathF.Tau * i / 12, a1 = MathF.Tau * (i + 1) / 12, r = 0.3f - ring * 0.06f;
                        b.Rod(new Vector3(MathF.Cos(a0) * r, ring * 0.03f, MathF.Sin(a0) * r), new Vector3(MathF.Cos(a1) * r, ring * 0.03f, MathF.Sin(a1) * r), 0.04f, 4, ring % 2 == 0 ? Rope : Darker(Rope, 0.85f));
                    }
                break;
            case ItemType.CornSeed: SeedBag(b, Yellow); break;
            case ItemType.SunflowerSeed: SeedBag(b, Rgb(0x3A3A3A)); break;
            case ItemType.CarrotSeed: SeedBag(b, Orange); break;
            case ItemType.Carrot:
                b.With(Matrix4x4.CreateRotationZ(2.4f), m =>
                {
                    m.Cylinder(Vector3.Zero, 0.1f, 0, 0.6f, 6, Orange);
                    m.Cylinder(Vector3.Zero, 0.02f, 0.08f, -0.2f, 4, Green);
                    m.Rod(Vector3.Zero, new Vector3(0.08f, -0.22f, 0), 0.02f, 3, LeafLight, 0.04f);
                });
                break;
            case ItemType.ClothShirt: Shirt(b, Rgb(0xC8C0A8), Rgb(0x8A8270), longSleeves: false); break;
            case ItemType.YBody: Shirt(b, Rgb(0x3A8AD8), Rgb(0xF2CF3E), longSleeves: false); break;
            case ItemType.MChest: Shirt(b, Metal, MetalDark, longSleeves: false); break;
            case ItemType.ClothPlants: Trousers(b, Rgb(0xA89870)); break;
            case ItemType.YLags: Trousers(b, Rgb(0x3A5AA8)); break;
            case ItemType.MLags: Trousers(b, Metal); break;
            case ItemType.ClothBoots: Boots(b, Rgb(0x8A6A48)); break;
            case ItemType.YSteps: Boots(b, Rgb(0xE8E4DA), Rgb(0xD8303A)); break;
            case ItemType.MBoots: Boots(b, Metal, MetalDark); break;
            case ItemType.YHat:
                b.Sphere(new Vector3(0, 0, 0), new Vector3(0.24f, 0.18f, 0.24f), 1, Rgb(0xD8303A), 0, 0);
                b.Box(new Vector3(0, -0.07f, -0.22f), new Vector3(0.34f, 0.03f, 0.22f), Rgb(0xD8303A));
                b.Box(new Vector3(0, -0.02f, 0.0f), new Vector3(0.5f, 0.08f, 0.5f), Rgb(0xD8303A));
                break;
            case ItemType.MHat:
                b.Sphere(Vector3.Zero, new Vector3(0.25f, 0.22f, 0.25f), 1, Metal, 0, 0, MetalDark);
                b.Box(new Vector3(0, -0.06f, -0.24f), new Vector3(0.3f, 0.04f, 0.04f), MetalDark);
                b.Box(new Vector3(0, 0.06f, 0), new Vector3(0.04f, 0.3f, 0.5f), Gold);
                break;
            case ItemType.YHands: Gloves(b, Rgb(0xE8C83A)); break;
            case ItemType.MHands: Gloves(b, Metal); break;
            case ItemType.Nail:
                for (int i = 0; i < 3; i++)
                    b.With(Matrix4x4.CreateRotationZ(-0.5f + i * 0.5f) * Matrix4x4.CreateTranslation(-0.15f + i * 0.15f, 0, 0), m =>
                    {
                        m.Cylinder(new Vector3(0, -0.3f, 0), 0.0f, 0.025f, 0.06f, 5, Metal);
                        m.Cylinder(new Vector3(0, -0.24f, 0), 0.025f, 0.025f, 0.5f, 5, Metal);
                        m.Cylinder(new Vector3(0, 0.26f, 0), 0.06f, 0.06f, 0.03f, 6, MetalDark);
                    });
                break;
            case ItemType.Unused:
                b.Box(Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), Rgb(0xB89A6A));
                b.Box(new Vector3(0, 0, 0), new Vector3(0.42f, 0.08f, 0.42f), Rgb(0xD8C8A0));
                b.Box(new Vector3(0, 0.21f, 0), new Vector3(0.08f, 0.02f, 0.42f), Rgb(0xD8C8A0));
                break;
            case ItemType.SmallBag: Bag(b, 0.7f, Rgb(0xA8844A)); break;
            case ItemType.Bag: Bag(b, 0.85f, Rgb(0x5A7A3A)); break;
            case ItemType.BigBag: Bag(b, 1f, Rgb(0x3A5A8A)); break;
            case ItemType.Bone:
                b.Rod(new Vector3(-0.25f, -0.25f, 0), new Vector3(0.25f, 0.25f, 0), 0.05f, 6, Rgb(0xF0E8D8));
                foreach (var e in new[] { new Vector3(-0.25f, -0.25f, 0), new Vector3(0.25f, 0.25f, 0) })
                {
                    b.Sphere(e + new Vector3(-0.06f, 0.06f, 0), new Vector3(0.08f), 0, Rgb(0xF0E8D8));
                    b.Sphere(e + new Vector3(0.06f, -0.06f, 0), new Vector3(0.08f), 0, Rgb(0xE8E0D0));
                }
                break;
            case ItemType.PistolBullet: Bullets(b, 3, 0.18f, Gold); break;
            case ItemType.RifleBullet: Bullets(b, 3, 0.36f, Rgb(0xC8A040)); break;
            case ItemType.GunPowder: Powder(b, Rgb(0x3A3A3E), Rgb(0xC8402E)); break;
            case ItemType.FlintPowder: Powder(b, Rgb(0x6A6A7A), Rgb(0x3A6A9A)); break;
            default: throw new ArgumentException($"{kind} has no small model");
        }
        return new Model(kind.ToString(), b.ToMesh(kind.ToString()));
    }

    private static void Case(MeshBuilder b, Color32 body, Color32 mark, bool cross)
    {
        b.Box(Vector3.Zero, new Vector3(0.6f, 0.42f, 0.22f), body);
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.22f, 0.08f, 0.08f), Darker(body, 0.7f));
        if (cross)
        {
            b.Box(new Vector3(0, 0, -0.115f), new Vector3(0.26f, 0.08f, 0.01f), mark);
            b.Box(new Vector3(0, 0, -0.115f), new Vector3(0.08f, 0.26f, 0.01f), mark);
        }
    }

    private static void FishMesh(MeshBuilder b, Color32 back, Color32 belly)
    {
        b.Sphere(Vector3.Zero, new Vector3(0.32f, 0.15f, 0.08f), 1, back, 0.03f, 1, belly);
        b.Extrude(new[] { new Vector2(0.28f, 0), new Vector2(0.48f, 0.15f), new Vector2(0.45f, -0.15f) }, -0.015f, 0.015f, back);
        b.Extrude(new[] { new Vector2(-0.05f, 0.12f), new Vector2(0.1f, 0.12f), new Vector2(0.05f, 0.22f) }, -0.01f, 0.01f, back);
        b.Sphere(new Vector3(-0.2f, 0.04f, -0.07f), new Vector3(0.03f, 0.03f, 0.01f), 0, Black);
    }

    private static void MeatMesh(MeshBuilder b, Color32 meat, Color32 bone)
    {
        b.Sphere(new Vector3(-0.05f, 0, 0), new Vector3(0.28f, 0.22f, 0.15f), 1, meat, 0.08f, 3);
        b.Rod(new Vector3(0.15f, 0.1f, 0), new Vector3(0.38f, 0.3f, 0), 0.04f, 5, bone);
        b.Sphere(new Vector3(0.38f, 0.34f, 0), new Vector3(0.06f), 0, bone);
        b.Sphere(new Vector3(0.42f, 0.28f, 0), new Vector3(0.06f), 0, bone);
    }

    private static void Potion(MeshBuilder b, Color32 liquid, bool square = false)
    {
        if (square) b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.32f, 0.4f, 0.2f), liquid);
        else b.Sphere(new Vector3(0, -0.12f, 0), new Vector3(0.22f), 1, liquid);
        b.Cylinder(new Vector3(0, 0.05f, 0), 0.07f, 0.06f, 0.18f, 6, square ? Darker(liquid, 0.8f) : Glass);
        b.Cylinder(new Vector3(0, 0.22f, 0), 0.07f, 0.07f, 0.07f, 6, square ? Red : WoodLight);
        b.Box(new Vector3(0, -0.1f, -0.2f), new Vector3(0.14f, 0.1f, 0.02f), White);
    }

    private static void Book(MeshBuilder b, Color32 cover, Color32 trim)
    {
        b.Box(Vector3.Zero, new Vector3(0.45f, 0.55f, 0.12f), cover);
        b.Box(new Vector3(0.02f, 0, 0), new Vector3(0.43f, 0.52f, 0.1f), White);
        b.Box(new Vector3(-0.2f, 0, 0), new Vector3(0.06f, 0.56f, 0.13f), Darker(cover));
        b.Box(new Vector3(0.03f, 0.1f, -0.063f), new Vector3(0.24f, 0.06f, 0.01f), trim);
        b.Box(new Vector3(0.03f, -0.05f, -0.063f), new Vector3(0.16f, 0.16f, 0.01f), trim);
    }

    private static void Shirt(MeshBuilder b, Color32 cloth, Color32 trim, bool longSleeves)
    {
        b.Box(new Vector3(0, 0, 0), new Vector3(0.4f, 0.5f, 0.12f), cloth);
        float sl = longSleeves ? 0.42f : 0.2f;
        foreach (var side in new[] { -1f, 1f })
            b.Box(new Vector3(side * (0.2f + sl * 0.35f), 0.25f - sl * 0.35f, 0), new Vector3(sl, 0.14f, 0.11f), cloth, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.8f));
        b.Box(new Vector3(0, 0.25f, -0.02f), new Vector3(0.16f, 0.05f, 0.13f), trim);
        b.Box(new Vector3(0, -0.24f, 0), new Vector3(0.41f, 0.04f, 0.13f), trim);
    }

    private static void Trousers(MeshBuilder b, Color32 cloth)
    {
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.42f, 0.12f, 0.14f), cloth);
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.43f, 0.04f, 0.15f), Darker(cloth, 0.7f));
        foreach (var side in new[] { -1f, 1f })
            b.Box(new Vector3(side * 0.11f, -0.08f, 0), new Vector3(0.18f, 0.58f, 0.13f), cloth, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.08f));
    }

    private static void Boots(MeshBuilder b, Color32 leather, Color32? trim = null)
    {
        foreach (var x in new[] { -0.14f, 0.14f })
        {
            b.Box(new Vector3(x, 0.05f, 0), new Vector3(0.16f, 0.4f, 0.16f), leather);
            b.Box(new Vector3(x, -0.12f, -0.08f), new Vector3(0.17f, 0.1f, 0.3f), leather);
            b.Box(new Vector3(x, -0.18f, -0.08f), new Vector3(0.18f, 0.04f, 0.32f), trim ?? Darker(leather, 0.5f));
        }
    }

    private static void Gloves(MeshBuilder b, Color32 c)
    {
        foreach (var x in new[] { -0.15f, 0.15f })
        {
            b.Box(new Vector3(x, 0, 0), new Vector3(0.2f, 0.24f, 0.08f), c);
            for (int i = 0; i < 4; i++) b.Box(new Vector3(x - 0.075f + i * 0.05f, 0.17f, 0), new Vector3(0.04f, 0.12f, 0.07f), c);
            b.Box(new Vector3(x + (x < 0 ? 0.12f : -0.12f), 0.03f, 0), new Vector3(0.06f, 0.1f, 0.07f), c);
            b.Box(new Vector3(x, -0.14f, 0), new Vector3(0.22f, 0.06f, 0.1f), Darker(c, 0.7f));
        }
    }

    private static void Bag(MeshBuilder b, float s, Color32 c)
    {
        b.Box(new Vector3(0, 0, 0), new Vector3(0.42f, 0.5f, 0.25f) * s, c);
        b.Box(new Vector3(0, 0.15f * s, -0.13f * s), new Vector3(0.44f, 0.2f, 0.04f) * s, Darker(c, 0.8f));
        b.Box(new Vector3(0, -0.1f * s, -0.14f * s), new Vector3(0.28f, 0.18f, 0.04f) * s, Lighter(c, 0.15f));
        b.Box(new Vector3(0, 0.15f * s, -0.16f * s), new Vector3(0.05f, 0.05f, 0.02f) * s, Gold);
        for (int i = 0; i < 8; i++)
        {
            float a0 = MathF.PI * i / 8, a1 = MathF.PI * (i + 1) / 8;
            b.Rod(new Vector3(MathF.Cos(a0) * 0.12f * s, (0.25f + MathF.Sin(a0) * 0.1f) * s, 0), new Vector3(MathF.Cos(a1) * 0.12f * s, (0.25f + MathF.Sin(a1) * 0.1f) * s, 0), 0.02f, 4, Darker(c, 0.6f));
        }
    }

    private static void SeedBag(MeshBuilder b, Color32 seed)
    {
        b.Cylinder(new Vector3(0, -0.3f, 0), 0.24f, 0.2f, 0.42f, 8, Rgb(0xD8C090));
        b.Cylinder(new Vector3(0, 0.12f, 0), 0.1f, 0.16f, 0.12f, 8, Rgb(0xC8B080));
        b.Cylinder(new Vector3(0, 0.1f, 0), 0.11f, 0.11f, 0.04f, 8, Rope);
        var r = new Random(seed.R * 7 + seed.B);
        for (int i = 0; i < 5; i++) b.Sphere(new Vector3(-0.3f + i * 0.12f, -0.3f, -0.25f + (float)r.NextDouble() * 0.1f), new Vector3(0.05f, 0.035f, 0.035f), 0, seed);
        b.Box(new Vector3(0, -0.12f, -0.22f), new Vector3(0.2f, 0.15f, 0.02f), seed);
    }

    private static void Bullets(MeshBuilder b, int count, float length, Color32 brass)
    {
        for (int i = 0; i < count; i++)
        {
            var x = -0.14f + i * 0.14f;
            b.Cylinder(new Vector3(x, -length / 2, 0), 0.045f, 0.045f, length * 0.7f, 6, brass);
            b.Cylinder(new Vector3(x, length * 0.2f, 0), 0.045f, 0.0f, length * 0.3f + 0.02f, 6, Rgb(0xB06A3A));
        }
    }

    private static void Powder(MeshBuilder b, Color32 powder, Color32 label)
    {
        b.Cylinder(new Vector3(0, -0.3f, 0), 0.2f, 0.2f, 0.45f, 8, Rgb(0x6A4A2A));
        b.Cylinder(new Vector3(0, 0.15f, 0), 0.2f, 0.02f, 0.1f, 8, powder);
        b.Box(new Vector3(0, -0.1f, -0.19f), new Vector3(0.22f, 0.14f, 0.02f), label);
        b.Sphere(new Vector3(0.3f, -0.27f, 0), new Vector3(0.12f, 0.05f, 0.12f), 0, powder);
    }
}
