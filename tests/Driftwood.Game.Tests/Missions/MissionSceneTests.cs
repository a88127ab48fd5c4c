/*
 * Plays missions, the target pointer, star points and bush cutting in the full island scene,
 * driven by key presses, mouse input and a playthrough script. PlayScene starts the game,
 * optionally with saved values put in place first, and Restart starts it again on what was saved.
 * Objects are therefore looked up anew after a restart. Tests usually turn the player with
 * FaceNearest, let a few frames pass, press a key, and then compare game data, interface and map,
 * which must all tell the same story.
 */
using Driftwood.Testing;
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Map;
using Driftwood.Game.Missions;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Missions;

/// <summary>The chain and the star points on the real island, played as a player plays them.</summary>
public class MissionSceneTests
{
    private static MissionController Chain(PlayScene play) => play.Rt.Instance<MissionController>()!;

    /// <summary>
    /// Inactive objects are searched too, and Single makes a missing or repeated ident fail at
    /// once.
    /// </summary>
    private static FlyingStarPoint Point(PlayScene play, int ident) =>
        play.Rt.FindObjectsOfType<FlyingStarPoint>(true).Single(p => p.ident == ident);


    [Fact]
    public void The_scripted_playthrough_completes_the_first_five_missions_and_a_restart_shows_the_mission_reached()
    {
        using var play = new PlayScene(seed: 5);
        var shown = new List<int>();
        void Watch()
        {
            int now = Chain(play).currentMission;
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
        }
        Watch();
        play.TestHost.Play(File.ReadAllText(ShippedScripts.PathOf("first-missions.txt")), maxSeconds: 600f);
        Watch();
        var mc = Chain(play);
        // The index counts from zero, so 5 means five missions are behind the player and the sixth
        // is shown, which its panel words as "Mission 6 of 11".
        Assert.Equal(5, mc.currentMission);
        Assert.All(mc.missions.Take(5), m => Assert.True(m.IsDone, $"{m.name} is not done"));
        Assert.Empty(play.Lines(LogLevel.Error));

        // the script saved as a save does; the next start goes on from mission 5 with its panel up at once
        play.Restart();
        mc = Chain(play);
        Assert.Equal(5, mc.currentMission);
        Assert.True(mc.missions[5].window!.ActiveInHierarchy);
        Assert.False(mc.missions[0].window!.ActiveSelf);
        // The done steps must be complete again after the restart, not just the index of the
        // current mission.
        Assert.All(mc.missions.Take(5), m => Assert.Equal(m.subMissions.Count, m.doneSubmissions));
        Assert.Equal("Mission 6 of 11", mc.missions[5].window!.GetComponent<MissionWindow>()!.chain!.Text);
    }

    [Fact]
    public void A_step_with_a_place_turns_the_pointer_and_marks_the_map_until_it_is_done()
    {
        // Starting from a saved index of 1 skips the first mission and lands on the step whose
        // place is the chest.
        using var play = new PlayScene(p => p.SetInt(MissionController.CurrentMissionKey, 1));
        var mc = Chain(play);
        Assert.Equal(1, mc.currentMission);
        var chest = play.Rt.FindObject("Chest on the landing beach")!;
        Assert.Same(chest, mc.TargetObject);
        Assert.True(mc.pointer!.isActive);
        Assert.Same(chest.Transform, mc.pointer.target);
        var compass = play.Rt.FindObject(MissionCompass.ObjectName)!;
        Assert.True(compass.ActiveSelf);

        // the compass shows where the chest lies from where the player looks: turned to face it, the arrow points up
        var to = chest.Transform.Position - play.Player.Position;
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(MissionCompass.YawOf(to), 0f);
        play.Step(2);
        var arrow = compass.GetComponent<MissionCompass>()!.arrow!;
        // Angles above 180 are brought below zero first, so an arrow at 358 degrees reads as -2
        // and passes, as does one at 2.
        Assert.InRange(arrow.Transform.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : z, -3f, 3f);
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(MissionCompass.YawOf(to) - 90f, 0f);
        play.Step(2);
        // looking a quarter turn to its right, the chest is to the left: the arrow turns anticlockwise
        Assert.InRange(arrow.Transform.LocalEulerAngles.Z, 87f, 93f);

        // on the map the mark stands on the chest
        play.Press(Key.M);
        var holder = play.Rt.Instance<MapWindow>()!.holder!;
        var points = play.Rt.FindObjectsOfType<MapaPoint>();
        // The holder's icons are looked up by the position of their point in the scene's list of
        // MapaPoint objects, so the two lists must keep the same order.
        int i = points.IndexOf(mc.targetMark!);
        Assert.Equal(MapPointHolder.MapPointType.MissionTarget, mc.targetMark!.type);
        Assert.Same(holder.sprites[(int)MapPointHolder.MapPointType.MissionTarget], holder.icons[i].GetComponent<UiImage>()!.Sprite);
        Assert.Equal(holder.GlobalToMap(chest.Transform.Position).X, holder.icons[i].Transform.LocalPosition.X, 1);
        play.Press(Key.M);

        // opening it is the step done: the next mission has no place, so the pointer and the mark go
        IslandAutomation.FaceNearest(play.Rt, play.Player.Object, "Loot", out _);
        play.Step(3);
        play.Press(Key.E);
        play.Step(2);
        Assert.Equal(2, mc.currentMission);
        Assert.False(mc.pointer.isActive);
        Assert.False(compass.ActiveSelf);
        Assert.Equal(MapPointHolder.MapPointType.None, mc.targetMark.type);
    }

    [Fact]
    public void Collecting_a_star_pays_its_coins_flies_a_star_to_the_counter_fills_it_on_the_map_and_stays_collected_after_a_restart()
    {
        // Follows one star from the press to the next start: coins, map icon and hidden trigger
        // change with the press, the counter is read once the flying star has landed, and the
        // state must then survive a restart.
        using var play = new PlayScene();
        var point = Point(play, 0);
        var counter = play.Rt.Instance<StarCounter>()!;
        Assert.Equal("0/6", counter.text!.Text);
        int coins = play.Gm.playerData!.scores;
        Assert.True(IslandAutomation.FaceNearest(play.Rt, play.Player.Object, StarSetup.Tag, out var found));
        // Makes sure the nearest star is the point under test, otherwise the press would collect
        // another one.
        Assert.Same(point.Object, found);
        play.Step(3);
        var context = play.Rt.Instance<ContextButton>()!;
        Assert.True(context.Visible);

        play.Press(Key.E);
        Assert.True(point.Collected);
        Assert.Equal(MapPointHolder.MapPointType.SmallStar_Full, point.mapaPoint!.type);
        // Compared with the coins held before the press, so the check does not depend on what a
        // new game starts with.
        Assert.Equal(coins + point.coins, play.Gm.playerData.scores);
        Assert.False(point.buttonTrigger!.ActiveSelf);
        Assert.False(context.Visible);
        var spawner = play.Rt.Instance<FlyingStarSpawner>()!;
        Assert.Equal(1, spawner.Flying);
        var star = play.Rt.FindObjectOfType<FlyingStar>()!;
        // Taken right after the press, so ten frames later a shorter distance shows the star
        // heading for the counter.
        float startDistance = Vector3.Distance(star.Transform.Position, spawner.starTarget!.Position);
        play.Step(10);
        Assert.True(Vector3.Distance(star.Transform.Position, spawner.starTarget.Position) < startDistance);
        play.RunUntil(() => spawner.Flying == 0, 3f);
        Assert.Equal("1/6", counter.text.Text);
        // a second press where it stood gives nothing more
        play.Press(Key.E);
        Assert.Equal(coins + point.coins, play.Gm.playerData.scores);

        // its map icon is the full star now
        play.Press(Key.M);
        var holder = play.Rt.Instance<MapWindow>()!.holder!;
        int i = play.Rt.FindObjectsOfType<MapaPoint>().IndexOf(point.mapaPoint);
        Assert.Same(holder.sprites[(int)MapPointHolder.MapPointType.SmallStar_Full], holder.icons[i].GetComponent<UiImage>()!.Sprite);
        play.Press(Key.M);

        // Saved explicitly before the restart, so the new scene has the collected state to read.
        spawner.SaveProgress();
        play.Restart();
        point = Point(play, 0);
        Assert.True(point.Collected);
        // a point saved as collected starts with its volume and floating star hidden
        Assert.False(point.buttonTrigger!.ActiveSelf);
        // Point 1 was never collected and serves as the control: the saved state must hide only
        // the point it belongs to.
        Assert.True(Point(play, 1).buttonTrigger!.ActiveSelf);
        play.Step(2);
        Assert.Equal("1/6", play.Rt.Instance<StarCounter>()!.text!.Text);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-5)]
    public void A_saved_star_state_that_is_no_map_icon_is_logged_and_the_point_stays_to_collect(int saved)
    {
        // The key is the prefix followed by the point's ident, so this touches point 2 alone.
        using var play = new PlayScene(p => p.SetInt(FlyingStarPoint.KeyPrefix + "2", saved));
        var point = Point(play, 2);
        // An unusable value must leave the point as if nothing had been saved: empty icon, trigger
        // active, and a warning naming both the point and the value.
        Assert.Equal(MapPointHolder.MapPointType.BigStar_Empty, point.mapaPoint!.type);
        Assert.True(point.buttonTrigger!.ActiveSelf);
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.Contains("Star point 2") && l.Contains(saved.ToString()));
    }

    [Fact]
    public void A_bush_struck_with_the_axe_falls_and_gives_its_fibre()
    {
        using var play = new PlayScene();
        int fibre = play.Count(ItemType.Fiber);
        Assert.True(IslandAutomation.FaceNearest(play.Rt, play.Player.Object, ResourceController.TargetTag, out var bush, "Bush"));
        // The tagged object that is struck is a child; the ResourceObject sits on its parent.
        var spot = bush!.Transform.Parent!.Object;
        play.Step(2);
        play.TestHost.MouseDown();
        // The button stays down until the fibre arrives, because the blow takes several frames to
        // land.
        play.RunUntil(() => play.Count(ItemType.Fiber) > fibre, 5f);
        play.TestHost.MouseUp();
        // Exactly one felling must be recorded, however long the button was held.
        Assert.Equal(1, GameEvents.For(play.Rt).Count(GameEventKind.Felled, "Bush"));
        // The spot itself remains after the felling and only its resource is marked as absent.
        Assert.False(spot.GetComponent<ResourceObject>()!.present);
    }
}
