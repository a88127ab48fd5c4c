/*
 * Parses the shipped skill list once as it stands and then with one small text edit per case. The
 * unedited list must cover the Skills enum exactly; each edited one must throw a ContentException
 * whose message names the file, the place and the fault.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Skills;

/// <summary>content/skills.json as shipped, and the faults its check catches.</summary>
public class SkillContentTests
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(DataFolders.DefaultReadOnlyPath(), SkillList.FileName));

    [Fact]
    public void The_shipped_list_names_every_skill_once_with_an_item_icon_and_a_colour()
    {
        var list = SkillList.Parse(Shipped, new Driftwood.Game.Art.KitItemArt());
        // Both sides are sorted before comparing, so file order is free, while a missing or a
        // doubled skill makes the sequences differ.
        Assert.Equal(EnumNames<Core.Skills>.Values.Order(), list.Select(e => e.Skill).Order());
        Assert.All(list, e =>
        {
            Assert.NotEmpty(e.Name);
            Assert.NotNull(e.Icon);
        });
        Assert.Equal(list.Count, list.Select(e => e.BarColor).Distinct().Count());
    }

    /// <summary>
    /// Places such as $.skills[1] count records from 0 in file order, so moving records in the
    /// shipped file breaks those cases. A removed record has no index, so its fault is reported on
    /// $.skills itself.
    /// </summary>
    [Theory]
    [InlineData("\"skill\": \"Mining\"", "\"skill\": \"Lumbering\"", "$.skills[1]", "is listed by an earlier record")]
    [InlineData("{ \"skill\": \"Mining\", \"name\": \"Mining\", \"icon\": \"PickAxe\", \"barColor\": \"#9AA4AE\" },", "", "$.skills", "no record for the skill \"Mining\"")]
    [InlineData("\"icon\": \"Bow\"", "\"icon\": \"Bows\"", "(Hunting), field \"icon\"", "no icon named \"Bows\"")]
    [InlineData("\"barColor\": \"#3F8FD0\"", "\"barColor\": \"blue\"", "(Fishing), field \"barColor\"", "is not a colour written #RRGGBB")]
    [InlineData("\"barColor\": \"#3F8FD0\"", "\"barColor\": \"#3F8FZZ\"", "(Fishing), field \"barColor\"", "is not a colour")]
    [InlineData("\"skill\": \"Cooking\"", "\"skill\": \"Baking\"", "$.skills[8]", "\"Baking\" is not a Skills name")]
    [InlineData("\"name\": \"Clothier\"", "\"nmae\": \"Clothier\"", "field \"nmae\"", "is not a known field")]
    public void A_bad_record_stops_the_load_naming_the_record_and_field(string find, string replace, string where, string what)
    {
        // Guards the case itself: if the shipped text changed and find no longer occurred, Replace
        // would return the list unedited and the test would no longer try a bad record.
        Assert.Contains(find, Shipped);
        var ex = Assert.Throws<ContentException>(() => SkillList.Parse(Shipped.Replace(find, replace), new Driftwood.Game.Art.KitItemArt()));
        Assert.Contains("content/skills.json", ex.Message);
        Assert.Contains(where, ex.Message);
        Assert.Contains(what, ex.Message);
    }
}
