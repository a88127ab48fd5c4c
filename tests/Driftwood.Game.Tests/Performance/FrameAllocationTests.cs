using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using Xunit.Abstractions;

namespace Driftwood.Game.Tests.Performance;

/// <summary>
/// A frame of play allocates nothing once the scene has settled: the island stepped in four states a player
/// spends most of the game in, counting the bytes the main thread allocates over a few hundred frames.
/// The count is of bytes, not of time, so the test holds on any machine.
/// </summary>
public class FrameAllocationTests
{
    // two laps of the walking circle before counting, so every kind of step it makes has sounded once
    private const int Warmup = 480, Measured = 300;
    private readonly ITestOutputHelper output;

    public FrameAllocationTests(ITestOutputHelper output) => this.output = output;

    public enum State { Standing, Walking, AtAChest, BackpackTooltip, AmongCreatures, Swimming, Diving, Placing }

    /// <summary>Puts the island in a state; returns what to do before each frame to keep it there.</summary>
    internal static Action Enter(PlayScene play, State state)
    {
        FillWithCreatures(play);
        switch (state)
        {
            case State.Standing:
                return () => { };
            case State.Walking:
                // W held and the view turning a little each frame: the player walks a wide circle on the beach
                play.Rt.Input.SetKey(Key.W, true);
                return () => play.Rt.Input.AddMouseDelta(new Vector2(10f, 0));
            case State.AtAChest:
                {
                    var chest = play.Rt.FindObjectsOfType<Chest>().Single(c => c.Name == "Chest on the landing beach");
                    if (!Driftwood.Game.World.IslandAutomation.FaceNearest(play.Rt, play.Player.Object, LootItem.LootTag, out var target) || target != chest.Object)
                        throw new InvalidOperationException("the landing chest is not the nearest");
                    play.Step(3);
                    if (!play.LootButton.button!.Object.ActiveSelf) throw new InvalidOperationException("no context button over the chest");
                    return () => { };
                }
            case State.BackpackTooltip:
                {
                    play.Gm.LootTheItem(ItemType.Wood, 7, hidden: true);
                    play.Press(Key.Tab);
                    var wood = play.Backpack.itemsDictionary[ItemType.Wood].parts[0];
                    play.TestHost.PointAt(wood.Object);
                    if (ItemTooltip.Instance?.Cell != wood) throw new InvalidOperationException("the tooltip does not show over the wood");
                    return () => { };
                }
            case State.AmongCreatures:
                {
                    // wanderers of every kind about the player, and a tiger that keeps biting (the player cannot die)
                    play.Player.Object.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>()!.Enabled = false;
                    float metres = 6f;
                    foreach (var kind in new[] { "chicken", "lamb", "pig", "dog", "horse", "gull", "cat", "pony" })
                    {
                        Driftwood.Game.World.CreatureSetup.PlaceInFront(play.Rt, kind, metres);
                        metres += 3f;
                        play.Rt.Input.AddMouseDelta(new Vector2(120f, 0));
                        play.Step();
                    }
                    var tiger = Driftwood.Game.World.CreatureSetup.PlaceInFront(play.Rt, "tiger", 3f)!;
                    tiger.ChanceToAttack = 100;
                    var data = play.Gm.playerData!;
                    return () => data.healthCurrent = data.healthMax;
                }
            case State.Swimming:
            case State.Diving:
                {
                    // out past the landing beach where the sea is deep: swimming a circle at the surface, or held under
                    play.StandOutAtSea(1f);
                    play.Player.Object.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>()!.Enabled = false;
                    var data = play.Gm.playerData!;
                    if (state == State.Diving)
                    {
                        play.Rt.Input.SetKey(Key.LeftControl, true);
                        // strength kept up, so the frames measured are of diving, not of the first hurt
                        return () => data.energyCurrent = data.energyMax;
                    }
                    play.Rt.Input.SetKey(Key.W, true);
                    return () => play.Rt.Input.AddMouseDelta(new Vector2(10f, 0));
                }
            case State.Placing:
                {
                    // a floor in hand, its preview following the eye as the view turns a little each frame
                    play.HoldPieceOverDrySpot(ItemType.BFloor);
                    if (!play.Creator().IsPlacing) throw new InvalidOperationException("the floor is not in hand");
                    return () => play.Rt.Input.AddMouseDelta(new Vector2(3f, 0));
                }
        }
        throw new ArgumentOutOfRangeException(nameof(state));
    }

    /// <summary>
    /// Plays until the island's spawn points have filled the world (up to its cap by day, or until none has
    /// had room for another creature for half a minute), so the frames measured are those of a populated
    /// island with no creature still coming out: making one is a moment's work, not a frame's.
    /// </summary>
    internal static void FillWithCreatures(PlayScene play)
    {
        var world = Driftwood.Game.World.BotSpawnPoint.AllBotsOf(play.Rt);
        int cap = play.Rt.FindObjectsOfType<Driftwood.Game.World.BotSpawnPoint>()
            .Where(p => p.dayTimeSpawn != Driftwood.Game.Survival.DayTime.Night && p.CurrentList != null)
            .Max(p => p.CurrentList!.maxBotsInScene);
        int last = world.Count;
        float quiet = 0;
        play.RunUntil(() =>
        {
            if (world.Count != last) { last = world.Count; quiet = 0; }
            else quiet += PlayScene.Frame;
            return world.Count >= cap || quiet >= 30f;
        }, 600f, () => $"{world.Count} of {cap} creatures out");
    }

    [Theory]
    [InlineData(State.Standing)]
    [InlineData(State.Walking)]
    [InlineData(State.AtAChest)]
    [InlineData(State.BackpackTooltip)]
    [InlineData(State.AmongCreatures)]
    [InlineData(State.Swimming)]
    [InlineData(State.Diving)]
    [InlineData(State.Placing)]
    public void A_frame_of_play_allocates_nothing_after_warm_up(State state)
    {
        // play as it goes on after the opening: the tutorial read once, the intro pages skipped
        using var play = new PlayScene(p => p.SetString(GameController.TutorKey, "true"));
        for (int page = 0; page < Scenes.IntroPages.Pages.Length; page++) play.Press(Key.Enter);
        var eachFrame = Enter(play, state);
        // warm-up: the first footstep of each kind, the first layout of a text and such are made once
        for (int i = 0; i < Warmup; i++) { eachFrame(); play.Step(); UiSystem.Of(play.Rt).BuildDrawList(); }
        var ui = UiSystem.Of(play.Rt);
        var from = play.Player.Position;
        float walked = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            eachFrame();
            play.Rt.Step(PlayScene.Frame);
            ui.BuildDrawList(); // what the window's renderer replays each frame
            walked = Math.Max(walked, Vector3.Distance(from, play.Player.Position));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{state}: {bytes / (double)Measured:0.#} B/frame over {Measured} frames");

        // the state held all the while, so the frames measured are the frames meant
        Assert.Null(play.TestHost.Trouble());
        switch (state)
        {
            case State.Walking: Assert.True(walked > 3f, $"the player walked only {walked:0.##} m"); break;
            case State.AtAChest: Assert.True(play.LootButton.button!.Object.ActiveSelf); break;
            case State.BackpackTooltip: Assert.True(ItemTooltip.Instance!.card!.ActiveSelf); break;
            case State.AmongCreatures:
                // the nine placed, and whatever the island's spawn points brought out meanwhile
                Assert.True(play.Rt.FindObjectsOfType<Driftwood.Game.World.BotController>().Count(b => b.isAlive) >= 9);
                Assert.True(Driftwood.Game.Presentation.PlayedSounds.For(play.Rt).Of("CryTiger") > 3, "the tiger kept biting");
                break;
            case State.Swimming:
                Assert.Equal(Driftwood.Game.Swimming.SwimState.Swimming, play.Player.Object.GetComponent<Driftwood.Game.Swimming.SwimmingController>()!.State);
                Assert.True(walked > 3f, $"the player swam only {walked:0.##} m");
                break;
            case State.Diving:
                Assert.True(play.Rt.Instance<Driftwood.Game.Swimming.UnderwaterCamera>()!.isUnder, "the eye is under water");
                Assert.True(play.Gm.playerData!.oxygenCurrent < play.Gm.playerData.oxygenMax);
                break;
            default: Assert.True(walked < 0.05f, $"the player drifted {walked:0.##} m"); break;
        }
        Assert.True(bytes == 0, $"{state}: {bytes} bytes over {Measured} frames ({bytes / (double)Measured:0.#} a frame)");
    }
}
