/*
 * Checks an item catalogue component on small record sets inside a fresh runtime per test case.
 * Each test calls Scene, which attaches an ItemsSetup and fills its lists while a build is open,
 * then enters the returned runtime again before querying, because the entry made inside Scene ends
 * when that method returns. Several tests compare the whole array from Errors with the expected
 * lines, so the wording, order and number of logged errors are fixed here along with the answers.
 */
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Items;

/// <summary>The catalogue's own rules, on records built here: duplicates, name lookups and fallbacks.</summary>
public class ItemsSetupTests
{
    private static ItemStats Rec(ItemType type, string name) => new() { type = type, itemName = name };

    private static (GameRuntime rt, ItemsSetup setup) Scene(Action<ItemsSetup> fill)
    {
        var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        ItemsSetup setup;
        // The lists are filled before the build closes, so the records are already there when the
        // component is created.
        using (rt.BeginBuild())
        {
            var obj = new SceneObject("Items");
            setup = obj.AddComponent<ItemsSetup>();
            fill(setup);
        }
        return (rt, setup);
    }

    /// <summary>
    /// Only error entries are kept, so a warning would pass unnoticed by the tests that expect an
    /// exact or empty list.
    /// </summary>
    private static string[] Errors(GameRuntime rt) =>
        rt.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    /// <summary>
    /// Axe goes into weapons and once more into one other list. The weapons record must win, and
    /// the log line must name the losing list and the losing record.
    /// </summary>
    [Theory]
    [InlineData("foods", "food Second exception")]
    [InlineData("others", "otherItem Second exception")]
    [InlineData("clothes", "cloth Second exception")]
    public void A_later_record_of_a_kind_is_logged_and_the_first_kept(string laterList, string expectedLine)
    {
        var first = Rec(ItemType.Axe, "First");
        var (rt, setup) = Scene(s =>
        {
            s.weapons.Add(first);
            switch (laterList)
            {
                case "foods": s.foods.Add(new FoodStats { type = ItemType.Axe, itemName = "Second" }); break;
                case "others": s.others.Add(Rec(ItemType.Axe, "Second")); break;
                // Any name other than foods or others ends up here, so a mistyped list name in the
                // data would run as the clothes case.
                default: s.clothes.Add(new ClothesStats { type = ItemType.Axe, itemName = "Second" }); break;
            }
            // In the others case Wood sits behind the duplicate in the same list, so a map of two
            // kinds, Axe and Wood, shows that a clash does not stop later records from being
            // added.
            s.others.Add(Rec(ItemType.Wood, "Wood"));
        });
        using var _ = rt.Enter();

        // The map is read before and after a lookup and must be the same object. A rebuild would
        // also log the duplicate again and break the single expected line.
        var map = setup.itemsDictionary;
        Assert.Same(first, setup.GetStats(ItemType.Axe));
        Assert.Same(map, setup.itemsDictionary);
        Assert.Equal(2, map.Count);
        Assert.Equal(new[] { expectedLine }, Errors(rt));
    }

    /// <summary>
    /// The clothes record is added first here and still loses, so the order of the lists decides a
    /// clash, not the order of the Add calls.
    /// </summary>
    [Fact]
    public void Clothes_are_added_after_others_so_others_win_a_clash()
    {
        var other = Rec(ItemType.Bag, "Bag as other");
        var (rt, setup) = Scene(s =>
        {
            s.clothes.Add(new ClothesStats { type = ItemType.Bag, itemName = "Bag as cloth", slot = Slot.bag });
            s.others.Add(other);
        });
        using var _ = rt.Enter();

        Assert.Same(other, setup.GetStats(ItemType.Bag));
        Assert.Equal(new[] { "cloth Bag as cloth exception" }, Errors(rt));
    }

    /// <summary>
    /// Case, digits and a leading space all count as mismatches, which is stricter than
    /// Enum.TryParse, as that accepts "4" and " Axe". "None" is a real name and must not turn into
    /// the Fists fallback.
    /// </summary>
    [Theory]
    [InlineData("Axe", ItemType.Axe)]
    [InlineData("axe", ItemType.Fists)]
    [InlineData("", ItemType.Fists)]
    [InlineData("4", ItemType.Fists)]
    [InlineData(" Axe", ItemType.Fists)]
    [InlineData("None", ItemType.None)]
    [InlineData("Gra____", ItemType.Gra____)]
    [InlineData("GRA______", ItemType.GRA______)]
    [InlineData("railing1", ItemType.railing1)]
    [InlineData("Runner1", (ItemType)1530)]
    public void GetType_matches_the_exact_name_or_gives_fists(string text, ItemType expected)
    {
        // The catalogue is left empty, so names are resolved from the enum alone and need no
        // records.
        var (rt, setup) = Scene(_ => { });
        using var _ = rt.Enter();
        Assert.Equal(expected, setup.GetType(text));
    }

    [Theory]
    [InlineData("bag", Slot.bag)]
    [InlineData("head", Slot.head)]
    [InlineData("lags", Slot.lags)]
    [InlineData("Bag", Slot.body)]
    [InlineData("", Slot.body)]
    [InlineData("6", Slot.body)]
    public void GetSlot_matches_the_exact_name_or_gives_body(string text, Slot expected)
    {
        var (rt, setup) = Scene(_ => { });
        using var _ = rt.Enter();
        Assert.Equal(expected, setup.GetSlot(text));
    }

    /// <summary>
    /// Each of the four lookups logs one line and then answers from the None record, including its
    /// name and sprite.
    /// </summary>
    [Fact]
    public void A_missing_kind_logs_and_falls_back_to_the_None_record()
    {
        var icon = new Sprite(new Image(4, 4, "unknown"));
        var none = new ItemStats { type = ItemType.None, itemName = "Unknown item", inventoryItemSprite = icon };
        var (rt, setup) = Scene(s => s.others.Add(none));
        using var _ = rt.Enter();

        Assert.Same(none, setup.GetStats(ItemType.MagicCrystal));
        Assert.Equal("Unknown item", setup.GetName(ItemType.MagicCrystal));
        Assert.Same(icon, setup.GetItemSprite(ItemType.MagicCrystal));
        // A number without an enum name is printed as its digits, hence 9999 in the last line.
        Assert.Same(none, setup.GetStats((ItemType)9999));
        Assert.Equal(new[]
        {
            "cant find stats for item: MagicCrystal",
            "cant find stats for item: MagicCrystal",
            "cant find stats for item: MagicCrystal",
            "cant find stats for item: 9999",
        }, Errors(rt));
    }

    /// <summary>
    /// GetName and GetItemSprite each log two lines, the missing stats and then their own failure,
    /// while GetObjectTemplate and GetStats log one: 2 + 2 + 1 + 1 gives the six lines in call
    /// order.
    /// </summary>
    [Fact]
    public void Without_a_None_record_lookups_log_and_still_answer()
    {
        var (rt, setup) = Scene(s => s.weapons.Add(Rec(ItemType.Axe, "Stone axe")));
        using var _ = rt.Enter();

        Assert.Equal("MagicCrystal", setup.GetName(ItemType.MagicCrystal));
        Assert.Null(setup.GetItemSprite(ItemType.MagicCrystal));
        Assert.Null(setup.GetObjectTemplate("MagicCrystal"));
        // Reading type straight from the result also proves that GetStats returns a record here
        // and not null.
        Assert.Equal(ItemType.None, setup.GetStats(ItemType.MagicCrystal).type);
        Assert.Equal(new[]
        {
            "cant find stats for item: MagicCrystal",
            "cant find item: MagicCrystal",
            "cant find stats for item: MagicCrystal",
            "cant find sprite for item: MagicCrystal",
            "cant find stats for item: MagicCrystal",
            "cant find stats for item: MagicCrystal",
        }, Errors(rt));
    }

    [Fact]
    public void GetObjectTemplate_resolves_the_kind_by_name_and_misspellings_fall_to_fists()
    {
        var wall = new ObjectTemplate("BWall", _ => { });
        var (rt, setup) = Scene(s =>
        {
            // The misspelt "bwall" falls back to Fists. This record lets that lookup succeed
            // without an error, and as it has no template the answer is null.
            s.weapons.Add(Rec(ItemType.Fists, "Fists"));
            s.others.Add(new ItemStats { type = ItemType.BWall, itemName = "Wooden wall", objectTemplate = wall });
        });
        using var _ = rt.Enter();

        Assert.Same(wall, setup.GetObjectTemplate("BWall"));
        Assert.Null(setup.GetObjectTemplate("bwall"));
        Assert.Empty(Errors(rt));
    }

    [Fact]
    public void Instance_finds_the_scene_catalogue_again_after_it_was_destroyed()
    {
        var (rt, first) = Scene(s => s.others.Add(Rec(ItemType.Wood, "Wood")));
        using var _ = rt.Enter();
        // Asking once before the destruction gives Instance the chance to hold on to the first
        // catalogue, so the later answer shows that a destroyed one is not handed out again.
        Assert.Same(first, ItemsSetup.Instance);

        SceneObject.Destroy(first.Object);
        rt.Step(1 / 60f);
        var second = new SceneObject("Items 2").AddComponent<ItemsSetup>();

        Assert.Same(second, ItemsSetup.Instance);
    }
}
