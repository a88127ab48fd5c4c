/*
 * Checks the weapon list from two sides. One test reads the shipped weapon file and compares it
 * with the item catalogue and the sound list from the same data folder, so a kind or sound named
 * in one file but not in the other fails here. The others hand short JSON texts straight to the
 * parser and look at the refusal message or at the record that comes back. The tests share nothing
 * but one valid sample record and do not depend on order.
 */
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Combat;

/// <summary>content/weapons.json: the shipped list and the faults that stop the start.</summary>
public class WeaponListTests
{
    /// <summary>
    /// Leaves out the durability fields on purpose, since the record test below relies on the
    /// values the parser fills in for them.
    /// </summary>
    private const string Good = """{"type": "Axe", "class": "Melee", "animationType": "Axe", "skillRecipe": "Lumbering", "baseDamage": 1, "actionTime": 1, "actionDelay": 0.5, "soundActions": ["woodChop"], "soundMiss": ["miss"]}""";

    [Fact]
    public void The_shipped_list_holds_every_held_kind_of_the_catalogue_once_with_fists_unbreakable()
    {
        var folder = DataFolders.DefaultReadOnlyPath();
        var list = WeaponList.Load(Path.Combine(folder, WeaponList.FileName));
        var catalogue = ItemCatalogue.Load(Path.Combine(folder, ItemCatalogue.FileName), new PlaceholderItemArt());
        // Both sides are sorted by type, so order does not matter here, but a missing, extra or
        // doubled kind makes the sequences differ.
        Assert.Equal(catalogue.Weapons.Select(w => w.type).OrderBy(t => t), list.Select(w => w.Type).OrderBy(t => t));
        Assert.Equal(WeaponClass.UnbreakableMelee, list.Single(w => w.Type == ItemType.Fists).Class);
        // the save index of a weapon is its place: the first records keep their places for good
        Assert.Equal(new[] { ItemType.Fists, ItemType.PickAxe, ItemType.Knife, ItemType.MetalAxe, ItemType.Axe }, list.Take(5).Select(w => w.Type));
        var sounds = SoundList.Load(Path.Combine(folder, SoundList.FileName)).Select(s => s.Name).ToHashSet();
        foreach (var w in list)
            foreach (var s in w.SoundActions.Concat(w.SoundMiss)) Assert.Contains(s, sounds);
    }

    /// <summary>
    /// Apart from the doubled record, the cases differ from a plain axe record by one field, and
    /// the second argument is the text the message must contain.
    /// </summary>
    [Theory]
    [InlineData("""{"weapons": [GOOD, GOOD]}""", "listed already")]
    [InlineData("""{"weapons": [{"type": "Axe", "class": "Ranged", "animationType": "Axe", "skillRecipe": "Lumbering"}]}""", "field \"class\"")]
    [InlineData("""{"weapons": [{"type": "Axe", "class": "Melee", "animationType": "Axe", "skillRecipe": "Lumbering", "actionDelay": 1.5}]}""", "field \"actionDelay\"")]
    [InlineData("""{"weapons": [{"type": "Axe", "class": "Melee", "animationType": "Axe", "skillRecipe": "Lumbering", "actionTime": 0}]}""", "field \"actionTime\"")]
    [InlineData("""{"weapons": [{"type": "Axe", "class": "Melee", "animationType": "Axe", "skillRecipe": "Lumbering", "durabilityOnUse": -1}]}""", "field \"durabilityOnUse\"")]
    [InlineData("""{"weapons": [{"type": "Axe", "class": "Melee", "animationType": "Axe", "skillRecipe": "Lumbering", "soundMiss": "miss"}]}""", "field \"soundMiss\"")]
    [InlineData("""{"weapons": [{"type": "Axe", "class": "Melee", "animationType": "Axe", "skillRecipe": "Lumbering", "reach": 3}]}""", "field \"reach\"")]
    [InlineData("""{"weapons": [{"type": "Axes", "class": "Melee", "animationType": "Axe", "skillRecipe": "Lumbering"}]}""", "field \"type\"")]
    public void A_bad_weapon_file_is_refused_with_the_file_and_field_named(string json, string named)
    {
        // Replace turns the GOOD marks of the first case into two full Axe records; the other
        // cases hold no such mark and go in unchanged.
        var ex = Assert.Throws<ContentException>(() => WeaponList.Parse(json.Replace("GOOD", Good)));
        Assert.StartsWith(WeaponList.DisplayName, ex.Message);
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void A_record_reads_into_the_weapon_it_builds()
    {
        var d = WeaponList.Parse("{\"weapons\": [" + Good + "]}").Single();
        // The sample names no durability, so 100 and 1 are what the parser supplies for absent
        // fields.
        Assert.Equal((ItemType.Axe, WeaponClass.Melee, AnimationType.Axe, 100f, 1f), (d.Type, d.Class, d.Animation, d.DurabilityMax, d.DurabilityOnUse));
        Assert.Equal(new[] { "woodChop" }, d.SoundActions);
    }
}
