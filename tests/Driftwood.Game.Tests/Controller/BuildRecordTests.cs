/*
 * Checks the numbered building record, in which entry i lives under keys that start with "bd" and
 * i, and "currentNum" tells how many entries there are. Some tests write such a record before the
 * scene starts and look at what the load makes of it; another places pieces and reads the keys a
 * save leaves. Loading takes some frames, so tests wait for it before they judge the list, except
 * where a save or a new piece before the load is the very point.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The building record in the store: what a save writes, what a reload brings back and what it leaves out.</summary>
public class BuildRecordTests
{
    /// <summary>Writes a saved record: one kind name per entry (null: no "t" key at all), each 3 m further east.</summary>
    private static Action<PrefsData> Saved(params string?[] kinds) => prefs =>
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            // A null leaves a hole: its number is used up but none of its keys are written.
            if (kinds[i] == null) continue;
            prefs.SetString($"bd{i}t", kinds[i]!);
            prefs.SetFloat($"bd{i}x", 3 * i);
            prefs.SetFloat($"bd{i}y", 2);
            prefs.SetFloat($"bd{i}z", -40);
            prefs.SetFloat($"bd{i}b", 90);
        }
        // Counts the holes too. BFloor, null, Campfire gives 3, with keys for 0 and 2 only; a
        // count of 2 would hide the campfire from the load.
        prefs.SetInt("currentNum", kinds.Length);
    };

    /// <summary>
    /// The last number is how many warnings are expected. Torn down and missing entries are dropped
    /// silently, while unknown kinds are reported. Names are case sensitive, so "bfloor" is
    /// unknown, and with "Wood", which has no object to build, that case makes two.
    /// </summary>
    [Theory]
    // torn down and missing entries are left out, and the rest numbered afresh
    [InlineData(new[] { "BFloor", "Fists", "BWall" }, new[] { "BFloor", "BWall" }, 0)]
    [InlineData(new[] { "BFloor", null, "Campfire" }, new[] { "BFloor", "Campfire" }, 0)]
    // a kind the game does not know, or one with no object to build, is skipped with a line in the log
    [InlineData(new[] { "Nonsense", "BFloor" }, new[] { "BFloor" }, 1)]
    [InlineData(new[] { "Wood", "BTorch", "bfloor" }, new[] { "BTorch" }, 2)]
    [InlineData(new string[0], new string[0], 0)]
    public void A_reload_compacts_the_record_and_skips_what_cannot_be_built(string?[] saved, string[] back, int skippedLines)
    {
        using var play = new PlayScene(Saved(saved));
        play.WaitForBuildLoad();
        var saver = play.Saver();

        Assert.Equal(back, saver.builds.Select(b => b.name));
        Assert.Equal(back.Length, saver.currentNum);
        Assert.Equal(skippedLines, play.Lines(LogLevel.Warning).Count(l => l.StartsWith("Saved building", StringComparison.Ordinal)));
        Assert.All(saver.builds, b => Assert.Equal(90f, MathUtil.Wrap360(b.G_O!.Transform.EulerAngles.Y), 2));

        // Saving again writes the list under its new numbers: of BFloor, Fists, BWall, the wall
        // moves from entry 2 to entry 1.
        saver.SaveAllBuilds();
        var prefs = play.Rt.Prefs;
        // The default of -1 tells a missing key from a stored 0, which matters for the empty
        // record.
        Assert.Equal(back.Length, prefs.GetInt("currentNum", -1));
        for (int i = 0; i < back.Length; i++) Assert.Equal(back[i], prefs.GetString($"bd{i}t", ""));
    }

    [Fact]
    public void Three_placed_and_the_second_torn_down_saves_it_as_Fists_without_a_place()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        var saver = play.Saver();
        var template = play.Items.GetStats(ItemType.BFloor).objectTemplate!;
        var objects = Enumerable.Range(0, 3).Select(i =>
        {
            var o = SceneObject.Instantiate(template, new Vector3(10 * i, 3, 5), MathUtil.FromEulerDegrees(0, 90, 0));
            saver.AddBuild(ItemType.BFloor, o);
            return o;
        }).ToList();
        // Clearing keeps the slot, so the third floor stays entry 2. The gap is closed only by a
        // reload.
        saver.ClearBuild(objects[1]);
        saver.SaveAllBuilds();

        var prefs = play.Rt.Prefs;
        Assert.Equal(3, prefs.GetInt("currentNum", -1));
        Assert.Equal(new[] { "BFloor", "Fists", "BFloor" }, new[] { 0, 1, 2 }.Select(i => prefs.GetString($"bd{i}t", "")));
        Assert.False(prefs.HasKey("bd1x"));
        // Placed at x = 10 * 2, so the third piece still has its own position under its old
        // number.
        Assert.Equal(20f, prefs.GetFloat("bd2x", -1));
        Assert.Equal(90f, prefs.GetFloat("bd0b", -1), 2);
    }

    [Fact]
    public void A_save_before_the_load_writes_nothing_and_the_saved_buildings_still_come_back()
    {
        using var play = new PlayScene(Saved("BFloor", "BBed"));
        var saver = play.Saver();
        Assert.False(saver.Loaded);
        // the full save an exit or the auto-save makes, on the first frames of the scene
        play.Gm.saver!.SaveNow();
        play.Step(1);
        // The list is still empty at this point. Had the save written it, the count would be 0 and
        // both buildings lost.
        Assert.Equal(2, play.Rt.Prefs.GetInt("currentNum", -1));
        Assert.Contains(play.Lines(LogLevel.Info), l => l.Contains("have not loaded", StringComparison.Ordinal));

        play.WaitForBuildLoad();
        Assert.Equal(new[] { ItemType.BFloor, ItemType.BBed }, saver.builds.Select(b => b.it));
    }

    [Fact]
    public void A_piece_confirmed_before_the_load_is_kept_after_the_loaded_ones()
    {
        using var play = new PlayScene(Saved("BFloor"));
        var saver = play.Saver();
        var early = SceneObject.Instantiate(play.Items.GetStats(ItemType.BTorch).objectTemplate!, new Vector3(0, 5, 0), Quaternion.Identity);
        saver.Built(ItemType.BTorch, early);
        play.WaitForBuildLoad();
        Assert.Equal(new[] { ItemType.BFloor, ItemType.BTorch }, saver.builds.Select(b => b.it));
        // The test itself asks for no save, so the new count of 2 was stored by the game.
        Assert.Equal(2, play.Rt.Prefs.GetInt("currentNum", -1));
    }

    [Fact]
    public void A_stored_box_with_an_unknown_kind_keeps_the_rest()
    {
        // The base record is written first, then the contents of box 0: n is the number of
        // entries, k and c with an index are the kind and count of one entry.
        using var play = new PlayScene(prefs =>
        {
            Saved("BBox")(prefs);
            prefs.SetInt("BBox0n", 2);
            prefs.SetString("BBox0k0", "Gold bars");
            prefs.SetInt("BBox0c0", 5);
            prefs.SetString("BBox0k1", "Wood");
            prefs.SetInt("BBox0c1", 7);
        });
        play.WaitForBuildLoad();
        var box = PlaceableParts.StorageOf(play.Saver().builds.Single().G_O!)!;
        // The unknown first entry is dropped with a warning that quotes its name, and the second
        // is still read under its own index.
        Assert.Equal(new[] { (ItemType.Wood, 7) }, box.loot.Select(l => (l.item, l.minCount)));
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.Contains("Gold bars", StringComparison.Ordinal));
    }
}
