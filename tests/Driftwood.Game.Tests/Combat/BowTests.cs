/*
 * Drives the bow through a PlayScene from nocking to the arrow's end. The shooting tests get the
 * bow from BowInHand and call Action twice: the first nocks and sets charged, the second shoots
 * and leaves the arrow in lastArrow. StillPig supplies a target of known health. Two tests step
 * off that path: one hands made-up hits to Arrow.NearestTarget, the other creates an arrow itself
 * and calls Strike. The helpers that place, aim and equip come from CreatureScenarioTests through
 * the static using.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;
using static Driftwood.Game.Tests.World.CreatureScenarioTests;

namespace Driftwood.Game.Tests.Combat;

/// <summary>The bow on the real island: nocking and shooting, the arrow's flight, its hit and its end.</summary>
public class BowTests
{
    private static Bow BowInHand(PlayScene play, int arrows)
    {
        // Zero arrows skips the loot call altogether, so the backpack never receives an arrow.
        if (arrows > 0) play.Gm.LootTheItem(ItemType.Arrow, arrows, hidden: true);
        var bow = (Bow)InHand(play, ItemType.Bow);
        return bow;
    }

    /// <summary>One whole action of the bow, as a click of the use button gives it.</summary>
    private static void Action(PlayScene play)
    {
        var wc = Wc(play);
        wc.Fire();
        // Waiting until the weapon can fire again lets a second Action follow at once; otherwise
        // its Fire would come while the bow is still busy.
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);
    }

    /// <summary>A pig standing still <paramref name="metres"/> ahead, with the view on its middle.</summary>
    private static BotController StillPig(PlayScene play, float metres)
    {
        var pig = Place(play, "pig", metres);
        // Both speeds are zeroed so that the pig neither wanders nor runs out of the line of aim.
        // Health is set to 100 so that the tests can read the damage straight off what is left.
        pig.MoveSpeed = 0;
        pig.runSpeed = 0;
        pig.HealthMax = 100;
        pig.HealthCurrent = 100;
        Aim(play, pig);
        play.Step(3);
        return pig;
    }

    [Fact]
    public void A_pig_shot_from_ten_metres_is_hurt_the_arrow_sticks_in_it_and_is_gone_ten_seconds_later()
    {
        using var play = new PlayScene();
        var bow = BowInHand(play, 5);
        var pig = StillPig(play, 10f);

        Action(play);
        Assert.True(bow.charged);
        Assert.NotNull(bow.arrowObject);
        Action(play);
        var arrow = bow.lastArrow!;
        Assert.NotNull(arrow);
        play.RunUntil(() => arrow.hasHit, 3f, () => $"arrow at {arrow.Transform.Position}, pig at {pig.Transform.Position}");

        Assert.Same(pig.Object, arrow.stuckIn);
        Assert.Same(pig.Transform, arrow.Transform.Parent);
        // From 100 health this allows a single hit of 16 to 20; a second hit by the same arrow
        // would fall below the range.
        Assert.InRange(pig.HealthCurrent, 80f, 84f);
        Assert.Equal(4, play.Count(ItemType.Arrow));
        // the arrow rides on the pig wherever it is carried
        var offset = arrow.Transform.Position - pig.Transform.Position;
        // The pig is moved by hand, since its speeds are zero. An arrow left behind in the world
        // would be 2 m out, far over the 0.05 allowed.
        pig.Transform.Position += new Vector3(2f, 0, 0);
        play.Step(3);
        Assert.True(Vector3.Distance(arrow.Transform.Position - pig.Transform.Position, offset) < 0.05f);

        // The arrow's ten seconds start at the hit, so this run alone, without the few frames
        // stepped above, already outlasts them.
        play.Run(10.2f);
        Assert.False(arrow.Object.IsAlive);
    }

    [Theory]
    [InlineData(3, 2, 98f, "shoot")]
    [InlineData(1, 0, 98f, "shoot")]
    // without an arrow the bow neither nocks nor shoots, takes no wear and says so
    [InlineData(0, 0, 100f, "none")]
    public void Two_actions_of_the_bow_use_one_arrow_and_wear_it_twice(int arrows, int left, float durability, string last)
    {
        using var play = new PlayScene();
        var bow = BowInHand(play, arrows);
        // Notices are counted before the first action and compared after it, so only a newly shown
        // one counts.
        var floated = Floated(play);

        Action(play);
        Assert.Equal(arrows == 0, Floated(play) > floated);
        Action(play);

        Assert.Equal(left, play.Count(ItemType.Arrow));
        // Nocking and shooting cost 1 each, so 100 falls to 98; the final 3 is the number of
        // decimals compared, not a tolerance.
        Assert.Equal(durability, bow.durability, 3);
        Assert.Equal(last, bow.lastAction);
        Assert.False(bow.charged);
        if (arrows == 0) Assert.Null(bow.arrowObject);
        // The ammunition text follows the backpack, so it shows what is left after the shot.
        Assert.Equal(left.ToString(), Wc(play).weaponReloadStats!.Text);
    }

    [Fact]
    public void A_nocked_arrow_whose_last_arrow_left_the_backpack_is_not_shot()
    {
        using var play = new PlayScene();
        var bow = BowInHand(play, 1);
        Action(play);
        Assert.True(bow.charged);
        // Nocking does not use the arrow up: in the test above, a single arrow in the backpack is
        // nocked and still shot. Taking it away here leaves the bow charged with nothing to shoot,
        // and the next action must clear the charge without making an arrow.
        play.Gm.ConsumeItem(ItemType.Arrow);

        Action(play);

        Assert.Null(bow.lastArrow);
        Assert.False(bow.charged);
        Assert.Equal("none", bow.lastAction);
    }

    private static int Floated(PlayScene play)
    {
        // Counts the live texts that show the no-arrows message by their exact wording, whichever
        // object holds them.
        int n = 0;
        foreach (var t in play.Rt.FindObjectsOfType<UiText>())
            if (t.Text == Bow.NoArrowsText) n++;
        return n;
    }

    [Theory]
    // the cast reports hits in the order it meets shapes, not by distance: the aim takes the nearest
    [InlineData(new[] { 30f, 5f, 12f }, 1)]
    [InlineData(new[] { 5f, 30f }, 0)]
    [InlineData(new[] { 40f, 12f, 8f }, 2)]
    public void The_arrow_aims_at_the_nearest_hit_whatever_order_the_cast_reports(float[] distances, int nearest)
    {
        using var play = new PlayScene();
        var hits = new List<RaycastHit>();
        foreach (var d in distances)
        {
            var o = new SceneObject("Target" + d);
            // Each hit has a collider on an object of its own, so none of them can be taken for
            // the player's body.
            hits.Add(new RaycastHit { Distance = d, Point = new Vector3(0, 0, -d), Collider = o.AddComponent(new BoxCollider()) });
        }
        // the player's own body, nearest of all, is never the aim
        var playerCollider = play.Player.Object.GetComponent<Collider>()!;
        hits.Insert(0, new RaycastHit { Distance = 0.2f, Collider = playerCollider });

        // The player's hit at index 0 moves every target up by one. For 30, 5, 12 the nearest
        // target is at 1 in the row and at 2 in the list, which is what NearestTarget must return.
        // With only the player's own hit there is no target and the answer is -1.
        Assert.Equal(nearest + 1, Arrow.NearestTarget(hits, play.Player.Object));
        Assert.Equal(-1, Arrow.NearestTarget(new[] { hits[0] }, play.Player.Object));
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.4f, true)]
    public void A_hit_in_the_first_three_tenths_of_a_second_after_nocking_is_ignored(float after, bool counts)
    {
        using var play = new PlayScene();
        var bow = BowInHand(play, 3);
        var pig = StillPig(play, 3f);
        // The arrow is created straight on the bow's arrowPlace, without an Action, so its age at
        // the strike is just the time run on the next line.
        var arrow = play.Rt.Instantiate(BowParts.ArrowTemplate, bow.arrowPlace!).GetComponentInChildren<Arrow>()!;
        play.Run(after);

        // Strike is called by hand to make the moment of contact exact. An early hit must leave
        // both hasHit and the pig's health as they were; a later one does the same 16 to 20 damage
        // as a shot.
        arrow.Strike(pig.Object.GetComponent<Collider>()!);

        Assert.Equal(counts, arrow.hasHit);
        Assert.Equal(counts, pig.HealthCurrent < 100f);
        if (counts) Assert.InRange(pig.HealthCurrent, 80f, 84f);
    }

    [Fact]
    public void An_arrow_shot_into_the_ground_sticks_there_and_stays_put()
    {
        using var play = new PlayScene();
        var bow = BowInHand(play, 2);
        // A positive pitch looks down, here 35 degrees into the ground ahead; the sky test uses
        // -80 to look up.
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(CurrentYaw(play), 35f);
        play.Step(2);
        Action(play);
        Action(play);
        var arrow = bow.lastArrow!;
        play.RunUntil(() => arrow.hasHit, 2f, () => $"arrow at {arrow.Transform.Position}");
        var at = arrow.Transform.Position;

        Assert.NotNull(arrow.stuckIn);
        // The layer shows that it was the terrain that stopped the arrow and not some object
        // standing on it.
        Assert.Equal(LayerMask.Terrain, arrow.stuckIn!.Layer);
        play.Run(2f);
        Assert.True(Vector3.Distance(at, arrow.Transform.Position) < 0.01f, "a stuck arrow does not move");
    }

    private static float CurrentYaw(PlayScene play) => play.Player.Object.GetComponent<FirstPersonController>()!.Yaw;

    [Fact]
    public void Shot_at_the_open_sky_the_arrow_flies_on_the_way_the_bow_points_and_is_gone_in_the_end()
    {
        using var play = new PlayScene();
        var bow = BowInHand(play, 2);
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(0f, -80f);
        play.Step(2);
        Action(play);
        Action(play);
        var arrow = bow.lastArrow!;
        // Action returns only when the bow is ready again, so the arrow may already be on its way;
        // the climb is measured from here. More than 3 m in 0.3 seconds means it rises faster than
        // 10 m/s.
        var start = arrow.Transform.Position;
        play.Run(0.3f);
        Assert.True(arrow.Transform.Position.Y > start.Y + 3f, $"from {start} to {arrow.Transform.Position}");
        // With nothing to hit, only the flight limit can end the arrow; the 2 seconds on top are
        // slack.
        play.RunUntil(() => !arrow.Object.IsAlive, Arrow.MaxFlightSeconds + 2f);
    }
}
