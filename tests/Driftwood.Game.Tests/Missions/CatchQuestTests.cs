using Driftwood.Game.Core;
using Driftwood.Game.Missions;

namespace Driftwood.Game.Tests.Missions;

/// <summary>A fish landed with the rod is the catch the fishing mission counts.</summary>
public class CatchQuestTests
{
    [Fact]
    public void A_catch_counts_as_a_fish_collected_and_nothing_else()
    {
        Assert.Equal(new[] { Quest.CollectFish }, QuestEvents.Of(GameEventKind.Caught, "Fish", "").ToArray());
    }
}
