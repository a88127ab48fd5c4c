using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The pick-up journal: three lines at once, the rest waiting, each for its lifetime in real time.</summary>
public class LootJournalTests
{
    [Fact]
    public void Five_lines_in_a_row_show_three_at_once_and_the_fourth_when_the_first_expires_even_while_paused()
    {
        using var play = new PlayScene();
        var journal = play.Journal;
        play.Gm.SetPause(true);
        journal.AddText("line 1");
        play.Run(0.5f);
        journal.AddText("line 2");
        play.Run(0.5f);
        for (int i = 3; i <= 5; i++) journal.AddText("line " + i);
        play.Step();

        Assert.Equal(new[] { "line 1", "line 2", "line 3" }, journal.VisibleLines());
        Assert.Equal(2, journal.messages.Count);

        play.Run(2.05f); // the first line's three seconds are up
        Assert.Equal(new[] { "line 2", "line 3", "line 4" }, journal.VisibleLines());
        play.Run(0.5f);
        Assert.Equal(new[] { "line 3", "line 4", "line 5" }, journal.VisibleLines());

        // a waiting line counts its time from when it showed, not from when it was added
        play.Run(2.2f);
        Assert.Equal(new[] { "line 4", "line 5" }, journal.VisibleLines());
        play.Run(0.9f);
        Assert.Empty(journal.VisibleLines());
        Assert.Empty(journal.messages);
    }

    [Fact]
    public void A_line_without_an_icon_hides_the_icon_and_a_line_with_one_shows_it()
    {
        using var play = new PlayScene();
        var icon = play.Items.GetItemSprite(ItemType.Wood)!;
        play.Journal.AddText("plain");
        play.Journal.AddText("Wood +3", icon);

        var lines = play.Journal.Object.GetComponentsInChildren<LootJournalItem>();
        Assert.False(lines[0].imag!.Object.ActiveSelf);
        Assert.True(lines[1].imag!.Object.ActiveSelf);
        Assert.Same(icon, lines[1].imag!.Sprite);
        Assert.Equal(new[] { "plain", "Wood +3" }, StateDumpJournal(play));
    }

    private static IEnumerable<string> StateDumpJournal(PlayScene play) =>
        StateDump.Build(play.Rt)["journal"]!.AsArray().Select(n => n!.GetValue<string>());
}
