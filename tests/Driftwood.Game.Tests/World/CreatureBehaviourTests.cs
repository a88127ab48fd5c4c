using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

/// <summary>
/// One creature of the shipped kinds and a bare player marker on flat nothing, stepped frame by frame: the
/// follow and attack bands, blows, the follow from afar, removal and the clips. Distances are measured from
/// the creature's own origin, so they are exact.
/// </summary>
public class CreatureBehaviourTests
{
    private sealed class Bench : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly SceneObject Player;

        public Bench()
        {
            Player = new SceneObject("Player") { Tag = "Player" };
        }

        public GameRuntime Rt => Host.Rt;

        /// <summary>A creature of <paramref name="kind"/> <paramref name="metres"/> from the player along +X, standing still.</summary>
        public BotController Place(string kind, float metres, Func<CreatureDefinition, CreatureDefinition>? change = null)
        {
            var def = GameContent.For(Rt).Creatures.Single(c => c.Name == kind) with { MoveSpeed = 0 };
            if (change != null) def = change(def);
            var o = SceneObject.Instantiate(CreatureSetup.TemplateOf(def, Array.Empty<SoundEntry>()), new Vector3(metres, 0, 0), Quaternion.Identity);
            var bot = o.GetComponent<BotController>()!;
            bot.AttackingPlace = null;
            return bot;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // kind, follow distance, player distance, wounded → behaviour after a frame
    [InlineData("chicken", 59.9f, false, BotAggressiveness.Weak)]
    [InlineData("chicken", 59.9f, true, BotAggressiveness.Flee)]      // struck: it flees while the player is near
    [InlineData("chicken", 60f, true, BotAggressiveness.Weak)]        // out of range: back to its own way
    [InlineData("dog", 59.9f, true, BotAggressiveness.Aggressive)]    // a calm one struck turns on the player
    [InlineData("dog", 60f, false, BotAggressiveness.Calm)]
    [InlineData("tiger", 60f, false, BotAggressiveness.Aggressive)]   // a tiger out of range stays a tiger
    [InlineData("tiger", 59.9f, false, BotAggressiveness.Aggressive)]
    public void Within_the_follow_range_a_creature_reacts_and_out_of_it_returns_to_its_own_behaviour(string kind, float metres, bool wounded, BotAggressiveness after)
    {
        using var bench = new Bench();
        var bot = bench.Place(kind, metres, d => d with { DistanceToFollow = 60f });
        if (wounded) bot.HealthCurrent = bot.HealthMax - 1;
        bench.Host.Step();
        Assert.Equal(metres, bot.CurrentDistance);
        bench.Host.Step();
        Assert.Equal(after, bot.BehaviourType);
    }

    [Fact]
    public void A_fleeing_creature_turns_its_back_on_the_player_and_runs_at_full_speed()
    {
        using var bench = new Bench();
        var bot = bench.Place("chicken", 10f, d => d with { MoveSpeed = 1f });
        bot.ChangeState(BotState.Idle);
        bot.HealthCurrent = 1;
        bench.Host.Step(2);
        Assert.Equal(BotAggressiveness.Flee, bot.BehaviourType);
        Assert.Equal(bot.MoveSpeed, bot.runSpeed);
        Assert.NotEqual(BotState.Idle, bot.State);
        float from = bot.CurrentDistance;
        bench.Host.RunFor(1f);
        Assert.True(bot.CurrentDistance > from + 2f, $"it ran off: {from} → {bot.CurrentDistance}");
    }

    [Theory]
    // player distance, state before → state after; the tiger stops short at 0.8 × 2.2 = 1.76
    [InlineData(1.7f, BotState.Walk, BotState.Idle)]
    [InlineData(1.77f, BotState.Run, BotState.Run)]     // between the bands it keeps what it was doing
    [InlineData(2.19f, BotState.Idle, BotState.Idle)]
    [InlineData(2.21f, BotState.Idle, BotState.Walk)]   // out of reach it walks at the player
    public void An_aggressive_creature_stops_short_of_the_player_and_keeps_its_state_between_the_bands(float metres, BotState before, BotState after)
    {
        using var bench = new Bench();
        var bot = bench.Place("tiger", metres, d => d with { ChanceToAttack = 0 });
        bot.ChangeState(before);
        bench.Host.Step();
        Assert.Equal(after, bot.State);
        if (after == BotState.Idle) Assert.Equal(0f, bot.runSpeed);
        // it faces the player (at the origin, so straight down −X from it)
        Assert.True(Vector3.Dot(bot.Transform.Forward, -Vector3.UnitX) > 0.99f);
    }

    [Theory]
    // health, blow → answer, health left
    [InlineData(10f, 15f, true, 0f)]
    [InlineData(10f, 10f, true, 0f)]
    [InlineData(10f, 9.5f, false, 0.5f)]
    public void A_blow_takes_health_down_to_no_less_than_nothing_and_the_creature_dies_the_next_frame(float health, float blow, bool died, float left)
    {
        using var bench = new Bench();
        var bot = bench.Place("chicken", 5f, d => d with { Health = (int)health });
        bench.Host.Step();
        Assert.Equal(died, bot.GetHit(blow));
        Assert.Equal(left, bot.HealthCurrent, 3);
        Assert.True(bot.isAlive, "it dies in its own frame, not inside the blow");
        bench.Host.Step();
        Assert.Equal(!died, bot.isAlive);
        if (died) Assert.Equal(BotState.Death, bot.State);
    }

    [Fact]
    public void A_dead_creature_takes_no_blow_and_answers_false()
    {
        using var bench = new Bench();
        var bot = bench.Place("chicken", 5f);
        bench.Host.Step();
        Assert.True(bot.GetHit(100f));
        Assert.False(bot.GetHit(1f), "a second blow before it falls does not kill it again");
        bench.Host.Step();
        Assert.False(bot.isAlive);
        Assert.False(bot.GetHit(1f));
        Assert.Equal(1, GameEvents.For(bench.Rt).Count(GameEventKind.Killed, "chicken"));
    }

    [Fact]
    public void A_blow_from_afar_widens_the_follow_range_for_twenty_seconds_and_a_second_one_does_not_keep_it_wide()
    {
        using var bench = new Bench();
        var bot = bench.Place("chicken", 80f, d => d with { DistanceToFollow = 60f, Health = 100 });
        bench.Host.Step();

        bot.GetHit(1f);
        Assert.Equal(160f, bot.DistanceToFollow);
        Assert.Equal(1, bench.Host.LogCount("startFollow"));
        bench.Host.RunFor(19.8f);
        Assert.Equal(160f, bot.DistanceToFollow);
        bench.Host.RunFor(0.4f);
        Assert.Equal(60f, bot.DistanceToFollow);

        // a second blow from afar while the range is wide: when it ends the creature's own range comes back
        bot.GetHit(1f);
        bench.Host.RunFor(10f);
        bot.Transform.Position = new Vector3(170f, 0, 0);
        bench.Host.Step();
        bot.GetHit(1f);
        Assert.Equal(340f, bot.DistanceToFollow);
        bench.Host.RunFor(21f);
        Assert.Equal(60f, bot.DistanceToFollow);
    }

    [Fact]
    public void A_creature_farther_than_its_removal_distance_leaves_the_world_without_dying()
    {
        using var bench = new Bench();
        var near = bench.Place("chicken", 179.5f);
        var far = bench.Place("lamb", 180.5f);
        BotSpawnPoint.AllBotsOf(bench.Rt).Add(far.Object);
        bench.Host.Step(2);
        Assert.True(near.Object.IsAlive);
        Assert.False(far.Object.IsAlive);
        Assert.Equal(BotState.Walk, far.State);
        Assert.Empty(BotSpawnPoint.AllBotsOf(bench.Rt));
        Assert.Equal(0, GameEvents.For(bench.Rt).Count(GameEventKind.Killed));
    }

    [Fact]
    public void A_clip_creature_plays_walk_for_run_and_names_a_clip_it_lacks()
    {
        using var bench = new Bench();
        var bot = bench.Place("chicken", 5f);
        var clips = bot.Object.GetComponent<ClipPlayer>()!;
        bot.ChangeState(BotState.Run);
        Assert.Equal("walk", clips.CurrentClip);

        var bare = new SceneObject("Bare");
        var own = bare.AddComponent<ClipPlayer>();
        own.AddClip("walk", 1f);
        var plain = bare.AddComponent(new BotController { WithAnimation = true, IsAnimation = true });
        plain.ChangeState(BotState.Idle);
        Assert.Contains("А ну быстро запилил мне анимацию idle на Bare боте!", bench.Host.Lines(LogLevel.Error));
    }

    [Theory]
    // kind, with animation, the volume's layer → seconds it keeps its new course
    [InlineData("lamb", true, LayerMask.Water, 5f)]       // a ground animal turns back at the sea
    [InlineData("lamb", true, LayerMask.Default, 0f)]     // and walks through any other volume
    [InlineData("gull", false, LayerMask.Default, 10f)]   // a bird without its own motion turns from any volume
    [InlineData("gull", true, LayerMask.Default, 0f)]
    public void A_creature_walking_into_a_volume_turns_about_and_keeps_its_new_course(string kind, bool animated, int layer, float keeps)
    {
        using var bench = new Bench();
        var bot = bench.Place(kind, 40f, d => d with { MoveSpeed = 1f, DistanceToFollow = 10f });
        bot.WithAnimation = animated;
        var volume = new SceneObject("Volume") { Layer = layer };
        volume.Transform.Position = new Vector3(44f, 0, 0);
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 40f, 40f) });
        // heading +X, straight at the volume, with no wandering turn
        bot.SetHeading(-90f);
        bot.ChangeState(BotState.Walk);
        bot.turnSpeed = 0;
        bot.runSpeed = 1f;
        bot.tmr = -100f;

        bench.Host.RunFor(1.2f);

        if (keeps == 0)
        {
            Assert.Equal(0f, bot.wtmr);
            Assert.True(bot.Transform.Position.X > 42f, "it went on into the volume");
            return;
        }
        Assert.InRange(bot.wtmr, keeps - 1.2f, keeps);
        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitX) < -0.6f, "it turned about");
        var state = bot.State;
        bot.tmr = 0;
        bench.Host.RunFor(keeps - 1.3f);
        Assert.Equal(state, bot.State);
        Assert.Equal(0f, bot.tmr);
    }

    [Theory]
    [InlineData(BotState.Walk, 0.5f)]
    [InlineData(BotState.Run, 1f)]
    [InlineData(BotState.Idle, 0f)]
    [InlineData(BotState.Death, 0f)]
    public void A_creature_driven_by_an_animator_sets_its_state_and_speed(BotState state, float speed)
    {
        using var bench = new Bench();
        var o = new SceneObject("Animated");
        var animator = o.AddComponent<Animator>();
        var bot = o.AddComponent(new BotController { WithAnimation = true, IsAnimation = false });
        bot.ChangeState(state);
        Assert.Equal((int)state, animator.GetInteger("State"));
        Assert.Equal(speed, animator.GetFloat("Speed"));
    }

    [Fact]
    public void An_aggressive_creature_in_reach_bites_every_attack_time_with_its_cue_and_a_moment_of_effect()
    {
        using var bench = new Bench();
        var bot = bench.Place("tiger", 1.5f, d => d with { ChanceToAttack = 100, AttackTime = 1f });
        var effect = Assert.Single(bot.particleWhileAttack);
        bench.Host.Step();
        Assert.True(bot.canAttack);
        var sparks = effect.GetComponent<ParticleEmitter>()!;
        Assert.False(sparks.IsEmitting);
        bench.Host.RunUntil(() => bot.State == BotState.Attack, 1.2f);
        Assert.True(sparks.IsEmitting);
        bench.Host.RunFor(0.3f);
        Assert.False(sparks.IsEmitting);
        bench.Host.RunFor(2f);
        Assert.Equal(3, Driftwood.Game.Presentation.PlayedSounds.For(bench.Rt).Of("CryTiger"));
    }

    [Theory]
    // player's distance from the body, seconds waited → still lying there
    [InlineData(5f, 59f, true)]
    [InlineData(5f, 60.5f, false)]    // an untouched body sinks away after its minute
    [InlineData(100.5f, 0.1f, false)] // a body the player left far behind goes at once
    public void A_dead_body_lies_for_a_minute_unless_the_player_is_far_off(float metres, float seconds, bool lying)
    {
        using var bench = new Bench();
        var bot = bench.Place("pig", 5f);
        bench.Host.Step();
        bot.GetHit(1000f);
        bench.Host.Step();
        Assert.NotNull(bot.Body);
        bench.Player.Transform.Position = new Vector3(5f - metres, 0, 0);
        bench.Host.RunFor(seconds);
        Assert.Equal(!lying, bot.IsDisappearing);
    }

    [Fact]
    public void A_second_disappearing_is_ignored_and_the_body_goes_on_its_first_schedule()
    {
        using var bench = new Bench();
        var bot = bench.Place("pig", 5f);
        bot.Disappear();
        bench.Host.RunFor(1f);
        float sunk = bot.Transform.Position.Y;
        bot.Disappear();
        bench.Host.Step();
        Assert.True(bot.Transform.Position.Y <= sunk, "the sinking did not start over");
        bench.Host.RunFor(bot.sinkSeconds - 1f + 0.1f);
        Assert.False(bot.Object.IsAlive);
    }
}
