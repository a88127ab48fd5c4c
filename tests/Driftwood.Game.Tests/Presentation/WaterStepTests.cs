/*
 * Finds a spot of shallow water on the island, stands the player in it and checks that holding W
 * raises the count of water step sounds.
 */
using System.Numerics;
using Driftwood.Game.Presentation;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

public class WaterStepTests
{
    [Fact]
    public void Wading_through_the_shallows_splashes_at_each_stride()
    {
        using var play = new PlayScene();
        var ground = play.Rt.Services.Get<IslandTerrain>()!;
        Vector3? shallows = null;
        // The heading (0.6, 0.8) has length 1, so d is the distance from the origin; the scan
        // stops at the first sample whose ground lies between 0.3 and 0.6 below zero.
        for (float d = 0; d < ground.Extent && shallows == null; d += 1f)
        {
            var p = new Vector3(d * 0.6f, 0, d * 0.8f);
            float h = ground.SurfaceHeight(p.X, p.Z);
            if (h is < -0.3f and > -0.6f) shallows = p with { Y = h };
        }
        Assert.NotNull(shallows);
        play.StandAt(shallows.Value + new Vector3(0, 1f, 0));
        play.Step(30);
        int before = PlayedSounds.For(play.Rt).Of(PlayerSounds.StepWater);
        play.Rt.Input.SetKey(Key.W, true);
        play.Run(0.6f);
        play.Rt.Input.SetKey(Key.W, false);
        Assert.True(PlayedSounds.For(play.Rt).Of(PlayerSounds.StepWater) > before, StateDump.Build(play.Rt)["audio"]!.ToJsonString());
    }
}
