/*
 * Builds the human model for all 31 character skins from four shared meshes and one small palette
 * texture per skin. Skins holds the colours; materials turns each entry into an 8 × 1 image, and
 * meshes gives every face a texture coordinate that lands on one of those pixels. BuildHuman joins
 * the two into a model with separate head, arms and legs. All three stages are lazy and run once,
 * on first use, and the public lookups turn an item kind into an index through SkinIndex. The
 * pixel order is shared by SkinColors.Cells and the Cell enum, which must stay in step.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>The colours of one character skin: skin, hair, shirt, trousers, shoes, hat, eyes, trim.</summary>
public sealed record SkinColors(Color32 Skin, Color32 Hair, Color32 Shirt, Color32 Trousers, Color32 Shoes, Color32 Hat, Color32 Eyes, Color32 Trim)
{
    /// <summary>
    /// The position in this array is the pixel column in the palette, so it must follow the order
    /// of the Cell enum. Each read creates a new array.
    /// </summary>
    public Color32[] Cells => new[] { Skin, Hair, Shirt, Trousers, Shoes, Hat, Eyes, Trim };
}

/// <summary>
/// The human character. One mesh serves every skin: its faces point into an 8 × 1 palette texture,
/// and each skin kind (1500 + k) is a material carrying its own palette, so swapping the body's
/// material re-dresses the character. Pieces "Head", "ArmL", "ArmR", "LegL", "LegR" swing.
/// </summary>
public static class Characters
{
    /// <summary>
    /// Must equal the number of entries in Skins: BuildHuman indexes the materials made from that
    /// list with 0 to SkinCount − 1, so a shorter list would throw on the first call to Human.
    /// </summary>
    public const int SkinCount = 31;
    public const int FirstSkin = 1500;

    /// <summary>
    /// Static fields are initialised from top to bottom, so these and Eye have to stay above Skins,
    /// which reads them while it is being built.
    /// </summary>
    private static readonly Color32 Light = Rgb(0xF1C7A0), Fair = Rgb(0xE9B98F), Tan = Rgb(0xC98E62), Brown = Rgb(0x8D5A3B), Deep = Rgb(0x5E3A26);
    private static readonly Color32 Eye = Rgb(0x2A2430);

    /// <summary>
    /// Takes plain 0xRRGGBB numbers to keep the table short. Eyes are the same for all skins, so
    /// they are not a parameter, and the last argument is the trim.
    /// </summary>
    private static SkinColors S(Color32 skin, int hair, int shirt, int trousers, int shoes, int hat, int trim) =>
        new(skin, Rgb(hair), Rgb(shirt), Rgb(trousers), Rgb(shoes), Rgb(hat), Eye, Rgb(trim));

    /// <summary>Entry k is the skin of kind 1500 + k.</summary>
    public static readonly IReadOnlyList<SkinColors> Skins = new[]
    {
        S(Light, 0xE0B04A, 0xE86A9A, 0x3D5A9A, 0xF4F1EA, 0xE0B04A, 0xFFFFFF), // Girl1
        S(Tan, 0x3A2418, 0x5FB0A8, 0xF2E6C8, 0x8A4B3A, 0x3A2418, 0xE8B83A), // Girl2
        S(Deep, 0x1E1614, 0xF2CF3E, 0x6A3A8A, 0xF4F1EA, 0x1E1614, 0xE86A9A), // Girl3
        S(Fair, 0xC9582E, 0xD8303A, 0xF4F1EA, 0xF4F1EA, 0xC9582E, 0xF4F1EA), // Cheerleader1
        S(Brown, 0x2A1A12, 0x2F5EC8, 0xF4F1EA, 0xF4F1EA, 0x2A1A12, 0xF2CF3E), // Cheerleader2
        S(Light, 0xF0D070, 0x8A3AC8, 0x2A2A2E, 0xF4F1EA, 0xF0D070, 0xF4F1EA), // Cheerleader3
        S(Light, 0x6A2A8A, 0x2A2A2E, 0x3A3A44, 0x1E1E22, 0x6A2A8A, 0xC8303A), // Emo3
        S(Fair, 0x1E1E22, 0x4A2A5E, 0x1E1E22, 0x7A1E2A, 0x1E1E22, 0x9A9AA4), // Emo2
        S(Light, 0xC8C8CC, 0x9A6AA8, 0x5A4A6A, 0x4A3A30, 0xC8C8CC, 0xF4F1EA), // Grandma2
        S(Brown, 0xE4E4E8, 0x4A8A5A, 0x3A3A44, 0x3A2A22, 0xE4E4E8, 0xE8B83A), // Grandma3
        S(Tan, 0xB8B8BC, 0x8A6A4A, 0x4A4A52, 0x3A2A22, 0x6A5A3A, 0x2A2A2E), // Grandpa2
        S(Fair, 0xDADADE, 0x5A7A9A, 0x6A5A4A, 0x2A2A2E, 0x3A4A5A, 0xC8303A), // Gra____
        S(Tan, 0x2A1A12, 0xF4F1EA, 0x2A2A2E, 0x1E1E22, 0x2A1A12, 0x2A2A2E), // Servant2
        S(Fair, 0x6A4A2A, 0x3A3A40, 0x2E3E5A, 0x1E1E22, 0x2A2A2E, 0xB0B0B8), // Biker3
        S(Deep, 0x1E1614, 0xF4F1EA, 0x3A3A44, 0x1E1E22, 0x1E1614, 0xC8303A), // Servant1
        S(Brown, 0x2A1A12, 0xF4F1EA, 0x1E1E22, 0x4A2A1A, 0x2A1A12, 0x7A1E2A), // Barman2
        S(Light, 0xC9582E, 0x2FA39A, 0x2A2A2E, 0xE86A2A, 0xF4F1EA, 0xF4F1EA), // Runner3
        S(Deep, 0x1E1614, 0xF2CF3E, 0x2F5EC8, 0xF4F1EA, 0xD8303A, 0x2A2A2E), // Runner2
        S(Fair, 0x8A5A2A, 0xE8E0D0, 0x2A2A2E, 0x3A2A1A, 0x8A5A2A, 0x1E3A6A), // Barman1
        S(Tan, 0xEEEEF2, 0x7A4A2A, 0x5A6A4A, 0x3A2A1A, 0x8A7A4A, 0xE8B83A), // GRA______
        S(Light, 0x1E1E22, 0x1E1E22, 0x4A1E3A, 0x1E1E22, 0x1E1E22, 0xE86A9A), // Emo1
        S(Fair, 0x4A3220, 0x2A2A2E, 0x3A4A6A, 0x3A2A1A, 0x1E1E22, 0xC8962E), // Biker2
        S(Tan, 0x8A5A2A, 0xC8403A, 0x3A6AA8, 0x5A3A22, 0xD8B860, 0x8A6A3A), // Farmer1
        S(Fair, 0x3A2A1A, 0x2E4A8A, 0x1E2A4A, 0x1E1E22, 0x1E2A4A, 0xE8B83A), // Policeman1
        S(Light, 0xC89A5A, 0x4AB06A, 0xE8D0A0, 0xA0704A, 0xF2E6C8, 0xE86A2A), // Tourist1
        S(Fair, 0xF0F0F2, 0xC85A7A, 0x6A5A8A, 0x4A3A30, 0xF0F0F2, 0xF4F1EA), // Grandma1
        S(Light, 0xCFCFD4, 0x6A8A5A, 0x7A6A5A, 0x3A2A22, 0x5A4A3A, 0xC8A85A), // Grandpa1
        S(Brown, 0x1E1614, 0xE86A2A, 0x3A5A8A, 0xF4F1EA, 0x1E1614, 0xF4F1EA), // Boy3
        S(Fair, 0x8A5A2A, 0x4A7AC8, 0x7A6A5A, 0x3A2A1A, 0xC8303A, 0xF4F1EA), // Boy2
        S(Light, 0xE0B04A, 0x5AA84A, 0x2E3E5A, 0xD8303A, 0xE0B04A, 0xF2CF3E), // Boy1
        S(Tan, 0x2A1A12, 0xD8303A, 0x1E1E22, 0x2FA39A, 0xF4F1EA, 0xF4F1EA), // Runner1
    };

    /// <summary>
    /// Made on first use, all skins at once, in the order of Skins.
    /// </summary>
    private static readonly Lazy<Material[]> materials = new(() =>
        Skins.Select((s, k) =>
        {
            // Without filtering, a face shows exactly one pixel; blending would let neighbouring
            // palette colours bleed into it.
            var img = new Image(8, 1, $"SkinPalette{k}") { Filtered = false };
            // Kept in a local because Cells builds a new array on each read.
            var cells = s.Cells;
            for (int i = 0; i < 8; i++) img.SetPixel(i, 0, cells[i]);
            return new Material($"Skin{k}") { Texture = img, Color = Color.White };
        }).ToArray());

    /// <summary>
    /// The first request for one character builds all of them. That is cheap, since they share
    /// their meshes and differ only in material and name.
    /// </summary>
    private static readonly Lazy<Model[]> humans = new(() => Enumerable.Range(0, SkinCount).Select(BuildHuman).ToArray());

    /// <summary>Skin materials in kind order: entry k dresses the character as kind 1500 + k.</summary>
    public static IReadOnlyList<Material> SkinMaterials => materials.Value;

    /// <summary>
    /// A kind that is not a skin gets the default skin's material, as SkinIndex decides.
    /// </summary>
    public static Material SkinMaterial(ItemType skin) => materials.Value[SkinIndex(skin)];

    /// <summary>
    /// True for 1500 to 1530; 1531 is already outside. ArtKit relies on this both to list the skins
    /// and to choose motion and model for a kind.
    /// </summary>
    public static bool IsSkin(ItemType kind) => (int)kind >= FirstSkin && (int)kind < FirstSkin + SkinCount;

    /// <summary>
    /// 1505 gives 5, the sixth entry of Skins. Other kinds fall back to Biker2 instead of failing,
    /// so callers that must tell the difference have to ask IsSkin first.
    /// </summary>
    public static int SkinIndex(ItemType skin) => IsSkin(skin) ? (int)skin - FirstSkin : (int)ItemType.Biker2 - FirstSkin;

    /// <summary>The character dressed as the given skin kind (the default skin for any other kind).</summary>
    public static Model Human(ItemType skin) => humans.Value[SkinIndex(skin)];

    /// <summary>
    /// The numeric value is the palette column, in the same order as SkinColors.Cells.
    /// </summary>
    private enum Cell { Skin, Hair, Shirt, Trousers, Shoes, Hat, Eyes, Trim }

    /// <summary>
    /// Sets the texture coordinate for the shapes added next, so it has to come before them and
    /// holds until the next call. The half aims at the middle of the pixel: Shirt is 2, giving 2.5
    /// / 8 = 0.3125.
    /// </summary>
    private static void Paint(MeshBuilder b, Cell c) => b.Uv = new Vector2(((int)c + 0.5f) / 8f, 0.5f);

    /// <summary>
    /// The torso is modelled at its height above the ground, but head, arm and leg are modelled
    /// around their own joint, so they turn about neck, shoulder and hip. Shapes are plain white
    /// because the colour comes from the palette.
    /// </summary>
    private static readonly Lazy<(Mesh torso, Mesh head, Mesh arm, Mesh leg)> meshes = new(() =>
    {
        var w = White;
        var torso = new MeshBuilder();
        Paint(torso, Cell.Shirt); torso.Box(new Vector3(0, 1.22f, 0), new Vector3(0.46f, 0.56f, 0.26f), w);
        // The belt is 0.02 wider and deeper than shirt and trousers, so it covers the seam between
        // them.
        Paint(torso, Cell.Trim); torso.Box(new Vector3(0, 0.97f, 0), new Vector3(0.48f, 0.08f, 0.28f), w);
        Paint(torso, Cell.Trousers); torso.Box(new Vector3(0, 0.88f, 0), new Vector3(0.46f, 0.14f, 0.26f), w);
        Paint(torso, Cell.Skin); torso.Box(new Vector3(0, 1.53f, 0), new Vector3(0.14f, 0.08f, 0.14f), w);

        var head = new MeshBuilder();
        Paint(head, Cell.Skin); head.Box(new Vector3(0, 0.17f, 0), new Vector3(0.3f, 0.32f, 0.3f), w);
        Paint(head, Cell.Hair);
        head.Box(new Vector3(0, 0.31f, 0.02f), new Vector3(0.33f, 0.08f, 0.33f), w);
        head.Box(new Vector3(0, 0.2f, 0.14f), new Vector3(0.33f, 0.26f, 0.06f), w);
        head.Box(new Vector3(-0.155f, 0.22f, 0.04f), new Vector3(0.04f, 0.2f, 0.24f), w);
        head.Box(new Vector3(0.155f, 0.22f, 0.04f), new Vector3(0.04f, 0.2f, 0.24f), w);
        // The hat is part of the shared mesh and so present on every skin. Entries that give it
        // the hair colour make it read as hair.
        Paint(head, Cell.Hat); head.Cylinder(new Vector3(0, 0.35f, 0.02f), 0.17f, 0.15f, 0.08f, 8, w);
        Paint(head, Cell.Eyes);
        // The face is at z −0.15. Eyes and mouth are centred at −0.151 and 0.01 thick, so they
        // stand out slightly instead of lying in the same plane.
        head.Box(new Vector3(-0.07f, 0.19f, -0.151f), new Vector3(0.05f, 0.05f, 0.01f), w);
        head.Box(new Vector3(0.07f, 0.19f, -0.151f), new Vector3(0.05f, 0.05f, 0.01f), w);
        Paint(head, Cell.Trim); head.Box(new Vector3(0, 0.08f, -0.151f), new Vector3(0.1f, 0.025f, 0.01f), w);

        var arm = new MeshBuilder();
        // The arm hangs from the shoulder at y 0 down to −0.55. It is symmetric in X, as is the
        // leg, so one mesh serves both sides.
        Paint(arm, Cell.Shirt); arm.Box(new Vector3(0, -0.14f, 0), new Vector3(0.13f, 0.3f, 0.14f), w);
        Paint(arm, Cell.Skin); arm.Box(new Vector3(0, -0.42f, 0), new Vector3(0.11f, 0.26f, 0.12f), w);

        var leg = new MeshBuilder();
        Paint(leg, Cell.Trousers); leg.Box(new Vector3(0, -0.37f, 0), new Vector3(0.18f, 0.74f, 0.2f), w);
        // The shoe reaches further toward −Z, the way the face looks. Its sole is at −0.83, which
        // the hip height of 0.82 brings to about ground level.
        Paint(leg, Cell.Shoes); leg.Box(new Vector3(0, -0.78f, -0.03f), new Vector3(0.19f, 0.1f, 0.27f), w);
        return (torso.ToMesh("HumanTorso"), head.ToMesh("HumanHead"), arm.ToMesh("HumanArm"), leg.ToMesh("HumanLeg"));
    });

    /// <summary>
    /// k is an index into Skins, not an item kind; adding FirstSkin gives the kind whose name the
    /// model takes.
    /// </summary>
    private static Model BuildHuman(int k)
    {
        var (torso, head, arm, leg) = meshes.Value;
        var mat = materials.Value[k];
        var model = new Model(((ItemType)(FirstSkin + k)).ToString(), torso, mat) { PivotName = "Body" };
        // Each offset is the joint the piece turns about, and the names are what animation looks
        // for. The shoulders at ±0.3 leave the arms just clear of the torso: 0.23 + 0.065 = 0.295.
        model.Part("Head", head, new Vector3(0, 1.56f, 0));
        model.Part("ArmL", arm, new Vector3(-0.3f, 1.48f, 0));
        model.Part("ArmR", arm, new Vector3(0.3f, 1.48f, 0));
        model.Part("LegL", leg, new Vector3(-0.12f, 0.82f, 0));
        model.Part("LegR", leg, new Vector3(0.12f, 0.82f, 0));
        return model;
    }
}
