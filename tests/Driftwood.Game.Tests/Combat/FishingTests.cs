/*
 * Plays the fishing rod in a full PlayScene, checking where the float falls, when a fish bites and
 * which click lands it. A test chooses where the player stands, takes the rod through RodInHand
 * and calls Click to cast. A second Click strikes, and the time run between the two decides the
 * catch. StandAtShore finds the water by casting rays down at the real terrain, so it depends on
 * the player's start position.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using static Driftwood.Game.Tests.World.CreatureScenarioTests;

namespace Driftwood.Game.Tests.Combat;

/// <summary>Fishing from the real island's shore: the cast float, the bite and the one and a half seconds to strike.</summary>
public class FishingTests
{
    /// <summary>Stands on the beach a few metres up from the water's edge, looking out to sea.</summary>
    internal static void StandAtShore(PlayScene play)
    {
        var start = play.Player.Position;
        // Out to sea is taken as the horizontal direction from the world origin through the
        // player. A start straight above the origin would give no direction.
        var outward = Vector3.Normalize(start with { Y = 0 });
        int water = 1 << LayerMask.Water, ground = 1 << LayerMask.Terrain;
        Vector3? edge = null;
        // The scan runs in half-metre steps from 60 m behind the start to 200 m ahead. Water met
        // at or behind the start does not count because of the d > 0 test.
        for (float d = -60f; d < 200f && edge == null; d += 0.5f)
        {
            var q = start + outward * d;
            // The ray drops from a height of 60 and reports the first surface it meets, so a water
            // hit means that the water lies above the ground there.
            if (PhysicsWorld.For(play.Rt).Raycast(q with { Y = 60f }, -Vector3.UnitY, out var hit, 120f, water | ground, QueryTriggers.Collide)
                && hit.Collider.Object.Layer == LayerMask.Water && d > 0)
                edge = q;
        }
        Assert.NotNull(edge);
        var stand = edge!.Value - outward * 3.5f;
        // The second ray looks for terrain only, since the height to stand at is that of the
        // ground 3.5 m back from the edge.
        Assert.True(PhysicsWorld.For(play.Rt).Raycast(stand with { Y = 60f }, -Vector3.UnitY, out var g, 120f, ground, QueryTriggers.Ignore));
        play.StandAt(g.Point + new Vector3(0, 1.1f, 0));
        // Yaw 0 looks along −Z and positive yaw turns left: outward (0, 0, −1) gives 0, and
        // outward (1, 0, 0) gives −90.
        float yaw = MathF.Atan2(-outward.X, -outward.Z) * MathUtil.Rad2Deg;
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(yaw, 10f);
        play.Step(5);
    }

    private static (FishingRod rod, Fishing fishing) RodInHand(PlayScene play)
    {
        var rod = (FishingRod)InHand(play, ItemType.FishingPole);
        return (rod, rod.fishing!);
    }

    private static void Click(PlayScene play)
    {
        var wc = Wc(play);
        wc.Fire();
        // Waiting for the action to end leaves the rod ready, so that a following Click can act.
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);
    }

    [Fact]
    public void Cast_from_the_shore_the_float_lies_on_the_water_a_fish_bites_and_a_click_lands_it()
    {
        using var play = new PlayScene();
        StandAtShore(play);
        var (rod, fishing) = RodInHand(play);
        int fish = play.Count(ItemType.Fish);
        // Read before the cast, so the equality at the end shows that neither the cast nor the
        // catch wears the rod.
        float durability = rod.durability;

        Click(play);
        Assert.True(rod.charged);
        Assert.True(fishing.onWater, $"the float fell at {fishing.floatPosition}");
        Assert.True(fishing.floatObject!.ActiveSelf);
        Assert.InRange(fishing.floatObject.Transform.Position.Y, -0.05f, 0.05f);

        play.RunUntil(() => fishing.state == Fishing.LineState.Biting, Fishing.MaxWait + 1f);
        Assert.True(fishing.floatObject.Transform.Position.Y < -0.1f, "the float dips");
        Assert.Equal(1, PlayedSounds.For(play.Rt).Of(BowSounds.Bite));
        // Half a second stays well inside the one and a half seconds allowed for the strike.
        play.Run(0.5f);
        Click(play);

        Assert.Equal("caught", fishing.lastResult);
        Assert.Equal(fish + 1, play.Count(ItemType.Fish));
        Assert.Equal(1, GameEvents.For(play.Rt).Count(GameEventKind.Caught, "Fish"));
        Assert.False(rod.charged);
        Assert.False(fishing.floatObject.ActiveSelf);
        Assert.Equal(durability, rod.durability);
    }

    [Theory]
    // seconds after the bite the click comes; a negative time is a click before any bite
    [InlineData(-1f, false)]
    [InlineData(0.1f, true)]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void Only_a_click_within_one_and_a_half_seconds_of_the_bite_lands_a_fish(float after, bool lands)
    {
        using var play = new PlayScene();
        StandAtShore(play);
        var (_, fishing) = RodInHand(play);
        int fish = play.Count(ItemType.Fish);
        Click(play);
        // Rules out a cast that fell on land, which would also give no fish and let the false rows
        // pass for the wrong reason.
        Assert.True(fishing.onWater);
        if (after < 0) play.Run(1f);
        else
        {
            play.RunUntil(() => fishing.state == Fishing.LineState.Biting, Fishing.MaxWait + 1f);
            // The rows at 1.4 and 1.6 sit a tenth of a second either side of the limit.
            play.Run(after);
        }

        Click(play);

        Assert.Equal(lands ? fish + 1 : fish, play.Count(ItemType.Fish));
        Assert.Equal(lands ? 1 : 0, GameEvents.For(play.Rt).Count(GameEventKind.Caught));
    }

    [Fact]
    public void A_line_cast_onto_land_never_bites_and_putting_the_rod_away_brings_it_in()
    {
        using var play = new PlayScene();
        var (rod, fishing) = RodInHand(play);
        // thirty metres inland from the beach the game starts on, the float falls on the ground
        var start = play.Player.Position;
        var inland = start - Vector3.Normalize(start with { Y = 0 }) * 30f;
        // This ray starts at 300, not at 60 as on the shore, so that higher ground inland still
        // lies below it.
        Assert.True(PhysicsWorld.For(play.Rt).Raycast(inland with { Y = 300f }, -Vector3.UnitY, out var g, 600f, 1 << LayerMask.Terrain, QueryTriggers.Ignore), $"ground under {inland}");
        play.StandAt(g.Point + new Vector3(0, 1.1f, 0));
        play.Step(3);
        Click(play);
        Assert.True(rod.charged);
        Assert.False(fishing.onWater);
        Assert.True(fishing.floatObject!.ActiveSelf);
        // Runs a second longer than the other tests allow for a bite, so a bite that was merely
        // late would show.
        play.Run(Fishing.MaxWait + 2f);
        Assert.NotEqual(Fishing.LineState.Biting, fishing.state);

        play.Gm.Equip(ItemType.Axe);
        play.Step(2);
        Assert.False(rod.charged);
        Assert.False(fishing.floatObject!.ActiveSelf);
        Assert.Equal(Fishing.LineState.Reeled, fishing.state);
    }
}
