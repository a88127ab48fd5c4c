/*
 * Plays a full trip on the lookout rock's ladder in the real scene, driven by the context key
 * alone: up, a stand on top, and down again.
 */
using Driftwood.Game.Combat;
using Driftwood.Game.Swimming;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Swimming;

public class LadderScenarioTests
{
    [Fact]
    public void The_lookout_rock_is_climbed_with_the_context_key_stood_on_and_climbed_down_again()
    {
        using var play = new PlayScene();
        var ladder = play.Rt.FindObjectsOfType<Ladder>().Single(l => l.Name == "Ladder up the lookout rock");
        var context = play.Rt.Instance<ContextButton>()!;
        play.StandAt(ladder.downPoint!.Position);
        play.Run(0.5f);
        Assert.Equal(WaterSetup.ClimbUpLabel, context.Current?.label);

        play.Press(Key.E);
        Assert.True(ladder.isClimb);
        play.Run(1f);
        Assert.Equal(ladder.Name, StateDump.Build(play.Rt)["swimming"]!["climbing"]![0]!.GetValue<string>());
        play.RunUntil(() => !ladder.isClimb, 4f);
        // Compared exactly, because the climb ends on upPoint itself; after physics has run again,
        // the height is allowed 0.3 of settling.
        Assert.Equal(ladder.upPoint!.Position, play.Player.Position);
        // standing on the rock's flat top, not falling through it
        play.Run(1.5f);
        Assert.Equal(ladder.upPoint.Position.Y, play.Player.Position.Y, 0.3f);
        Assert.Equal(WaterSetup.ClimbDownLabel, context.Current?.label);

        play.Press(Key.E);
        // The 4 s limit must stay longer than the ladder's travel time.
        play.RunUntil(() => !ladder.isClimb, 4f);
        play.Run(1f);
        Assert.Equal(ladder.downPoint.Position.Y, play.Player.Position.Y, 0.3f);
        Assert.Null(play.TestHost.Trouble());
    }
}
