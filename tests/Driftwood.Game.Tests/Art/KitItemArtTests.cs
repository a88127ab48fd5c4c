/*
 * Checks that KitItemArt turns names into the kit's own templates and icons, both through
 * ItemCatalogue.Load on the shipped file and by direct FindTemplate and FindIcon calls. Where
 * sharing matters the tests compare references, so an equal copy of a texture, mesh or material
 * would fail. The outfit test also needs a TestHost, because a new skin is checked only after a
 * frame has run.
 */
using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class KitItemArtTests
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", ItemCatalogue.FileName);

    [Fact]
    public void The_shipped_catalogue_finds_every_template_and_icon_in_the_kit()
    {
        // With RethrowExceptions set, an exception inside the runtime fails the test instead of
        // passing unnoticed.
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var catalogue = ItemCatalogue.Load(ShippedPath, new KitItemArt());
        var records = catalogue.All.ToList();
        Assert.Equal(210, records.Count);
        Assert.All(records, r => Assert.Same(Icons.Of(r.type), r.inventoryItemSprite!.Texture));
        // a placed building comes out as the kit's model, not a stand-in box
        var wall = records.Single(r => r.type == ItemType.BWallWD).objectTemplate!;
        var obj = SceneObject.Instantiate(wall, Vector3.Zero, Quaternion.Identity);
        Assert.Same(ArtKit.ModelOf(ItemType.BWallWD).Root, obj.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void A_character_changes_its_whole_outfit_when_its_skin_is_swapped()
    {
        using var host = new TestHost();
        var art = new KitItemArt();
        var man = SceneObject.Instantiate(art.FindTemplate("Biker2")!, Vector3.Zero, Quaternion.Identity);
        var skins = man.GetComponent<RandomMaterial>()!;
        Assert.Equal(31, skins.mats.Count);
        Assert.NotNull(skins.target);
        host.Step();

        // Only the target renderer is given the new material; after one more frame every renderer
        // on the character must hold that same instance. Setting the renderers one by one here
        // would hide a broken hand-over.
        skins.target!.Material = skins.MaterialFor(ItemType.Policeman1);
        host.Step();
        Assert.All(man.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(Characters.SkinMaterial(ItemType.Policeman1), r.Material));
    }

    [Theory]
    [InlineData("Chest")]
    [InlineData("StarPoint")]
    [InlineData("Car")]
    [InlineData("Aeroplane")]
    [InlineData("TreePalm")]
    public void World_props_are_found_by_name(string name) => Assert.NotNull(new KitItemArt().FindTemplate(name));

    [Theory]
    [InlineData("axe")]
    [InlineData("")]
    [InlineData("TreeOak")]
    public void Unknown_names_find_nothing(string name)
    {
        var art = new KitItemArt();
        // Lookup is exact: the lower-case "axe" finds nothing, and an empty name gives null
        // without throwing.
        Assert.Null(art.FindTemplate(name));
        Assert.Null(art.FindIcon(name));
    }
}
