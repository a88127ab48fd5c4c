/*
 * Checks the geometry of the kit's models: complete vertex data, outward faces, repeatable
 * generation and shared character meshes. AssertWellFormed is the common gate, reached from the
 * ExtraModels rows for world props and from a loop over ItemType for item kinds. The remaining
 * tests cover what it does not: which kinds must have a model, which way the triangles face, how
 * the seed decides a tree, and how skins differ by material alone.
 */
using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class ModelTests
{
    /// <summary>
    /// Each row pairs a label for failure messages with a model. The Nature meshes are wrapped in a
    /// Model so that one check serves them and the ArtKit models alike. Each Nature kind is built
    /// with seed 3 only, while a new member of one of these enums gets its row without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> ExtraModels()
    {
        foreach (var k in Enum.GetValues<TreeKind>()) yield return new object[] { "tree " + k, new Model("t", Nature.Tree(k, 3)) };
        foreach (var k in Enum.GetValues<RockKind>()) yield return new object[] { "rock " + k, new Model("r", Nature.Rock(k, 3)) };
        foreach (var k in Enum.GetValues<BushKind>()) yield return new object[] { "bush " + k, new Model("b", Nature.Bush(k, 3)) };
        foreach (var k in Enum.GetValues<FlowerKind>()) yield return new object[] { "flower " + k, new Model("f", Nature.Flower(k, 3)) };
        yield return new object[] { "car", ArtKit.Car() };
        yield return new object[] { "aeroplane", ArtKit.Aeroplane() };
        yield return new object[] { "chest", ArtKit.Chest(1) };
        yield return new object[] { "rare chest", ArtKit.Chest(3) };
        yield return new object[] { "star point", ArtKit.StarPoint() };
        yield return new object[] { "arrow", new Model("a", Props.Arrow()) };
    }

    [Theory]
    [MemberData(nameof(ExtraModels))]
    public void World_models_are_well_formed(string what, Model model) => AssertWellFormed(what, model);

    [Fact]
    public void Every_kind_has_a_well_formed_model()
    {
        foreach (var kind in Enum.GetValues<ItemType>()) AssertWellFormed(kind.ToString(), ArtKit.ModelOf(kind));
    }

    [Fact]
    public void Placed_and_shown_kinds_all_have_models()
    {
        // The expected set below is chosen by the numeric values of ItemType, with both ends of
        // each range included, plus a list of single kinds. A new kind numbered inside one of the
        // ranges therefore needs a model before this test passes.
        var placed = ArtKit.PlacedKinds.ToHashSet();
        // every building, decoration, creature, skin, the boat and every held tool or weapon
        var expected = Enum.GetValues<ItemType>().Where(k => (int)k is (>= 528 and <= 558) or (>= 1000 and <= 1037) or (>= 1400 and <= 1530) or (>= 0 and <= 12))
            .Concat(new[] { ItemType.Boat, ItemType.SVD, ItemType.Knife_1, ItemType.Hammer_s, ItemType.Hammer_b, ItemType.Bat, ItemType.Plunger, ItemType.CrowBar, ItemType.Shovel, ItemType.HockeyStick, ItemType.Pipe, ItemType.Ak, ItemType.Pistol_01, ItemType.Mp5 });
        var missing = expected.Where(k => !placed.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "no model: " + string.Join(", ", missing));
        Assert.All(placed, k => Assert.True(ArtKit.ModelOf(k).TriangleCount > 10, $"{k} is too bare"));
    }

    private static void AssertWellFormed(string what, Model model)
    {
        Assert.True(model.TriangleCount > 0, $"{what}: no triangles");
        // A model may hold several meshes, and each one has to pass on its own; the other two
        // parts of a piece play no role here.
        foreach (var (mesh, _, _) in model.Pieces())
        {
            int n = mesh.VertexCount;
            Assert.True(mesh.Indices.Length % 3 == 0, $"{what}/{mesh.Name}: index count");
            // The highest legal index is n - 1; anything above it would read past the vertex
            // arrays.
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, n - 1));
            // Normals, colours and UVs run parallel to the positions, one entry per vertex, since
            // a single index addresses all four.
            Assert.Equal(n, mesh.Normals.Length);
            Assert.Equal(n, mesh.Colors.Length);
            Assert.Equal(n, mesh.UVs.Length);
            Assert.All(mesh.Normals, v => Assert.InRange(v.Length(), 0.999f, 1.001f));
            Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: bad position"));
            Assert.True(n < 65535, $"{what}/{mesh.Name}: {n} vertices do not fit 16-bit indices");
        }
        var size = model.Bounds.Size;
        // Depth may be as little as half the least width or height, which lets thin, flat items
        // through while a model with no thickness at all still fails.
        Assert.True(size.X > 0.01f && size.Y > 0.01f && size.Z > 0.005f, $"{what}: flat bounds {size}");
    }

    [Fact]
    public void Closed_shapes_face_outward()
    {
        // a box and a ball: every face normal points away from the centre, so back-face culling keeps them
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(1, 2, 3), Palette.Wood);
        b.Sphere(new Vector3(5, 0, 0), new Vector3(1), 1, Palette.Leaf, 0.2f, 4);
        b.Cylinder(new Vector3(-5, 0, 0), 1, 0, 2, 6, Palette.Pine);
        var m = b.ToMesh("probe");
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var c = (a + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3f;
            // The shapes stand apart along X, so a triangle's centroid tells its shape: beyond 3
            // the ball, beyond -3 the cylinder, otherwise the box. The cylinder's reference point
            // is raised to y = 1, because a triangle lying in the plane y = 0 would give a dot
            // product of 0 against a centre at that height and fail.
            var centre = c.X > 3 ? new Vector3(5, 0, 0) : c.X < -3 ? new Vector3(-5, 1, 0) : Vector3.Zero;
            Assert.True(Vector3.Dot(m.Normals[m.Indices[t]], c - centre) > 0, $"triangle {t / 3} faces inward");
            // The cross product of two edges gives the direction the vertex order implies. It has
            // to agree with the stored normal, or culling and lighting would disagree about which
            // side is the front. A triangle with no area gives a zero vector and fails too.
            var geometric = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(geometric, m.Normals[m.Indices[t]]) > 0, "winding disagrees with the normal");
        }
    }

    [Fact]
    public void Nature_is_deterministic_from_its_seed()
    {
        // Seed 5 is built twice and must match vertex for vertex; seed 6 shows that the seed
        // really reaches the shape.
        var a = Nature.Tree(TreeKind.Broadleaf, 5); var b = Nature.Tree(TreeKind.Broadleaf, 5); var c = Nature.Tree(TreeKind.Broadleaf, 6);
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Colors, b.Colors);
        Assert.NotEqual(a.Positions, c.Positions);
    }

    [Fact]
    public void Skins_are_material_swaps_on_one_character_mesh()
    {
        Assert.Equal(31, Characters.SkinMaterials.Count);
        // The texture's pixels serve as the key, so 31 entries prove that no two skins look the
        // same, not merely that there are 31 material objects.
        var palettes = Characters.SkinMaterials.Select(m => Convert.ToHexString(m.Texture!.Pixels)).ToHashSet();
        Assert.Equal(31, palettes.Count);
        var girl = Characters.Human(ItemType.Girl1); var runner = Characters.Human(ItemType.Runner1);
        // Both skins must share one mesh instance; only Material tells them apart. The next two
        // lines pin the order of the list, with Girl1 first and Runner1 last at index 30.
        Assert.Same(girl.Root, runner.Root);
        Assert.Same(Characters.SkinMaterials[0], girl.Material);
        Assert.Same(Characters.SkinMaterials[30], runner.Material);
        // a kind that is no skin falls back to the default skin
        Assert.Same(Characters.SkinMaterial(ItemType.Biker2), Characters.SkinMaterial(ItemType.Axe));
    }
}
