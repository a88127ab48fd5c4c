/*
 * Covers sound playback by name and the list that says which sounds there are. `SoundManagerTests`
 * runs a `SoundManager` inside a `Bench`, which builds it, steps one frame and offers its sources
 * and warning counts; `PlayedSounds` tells how often a name was started. `SoundListTests` needs no
 * runtime: it parses the shipped list and small JSON texts and checks the entries or the error
 * message.
 */
using Driftwood.Game.Art;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

public class SoundManagerTests
{
    private sealed class Bench : IDisposable
    {
        private readonly GameRuntime.EnterScope entered;

        public Bench(params SoundManager.Sound[] clips)
        {
            Rt = new GameRuntime { RethrowExceptions = true };
            entered = Rt.Enter();
            // The build scope closes before the first step, so the manager is fully put together
            // when frames begin.
            using (Rt.BeginBuild()) Manager = new SceneObject("SoundManager").AddComponent(new SoundManager { clips = clips });
            Rt.Step(1f / 60f);
        }

        public GameRuntime Rt { get; }
        public SoundManager Manager { get; }
        public AudioSource Source(string name) => Manager.SourceOf(name)!;
        /// <summary>
        /// Compares the whole text, so a warning with any other wording is not counted.
        /// </summary>
        public int Warnings(string text) => Rt.Log.Recent.Count(e => e.Level == LogLevel.Warning && e.Text == text);

        public void Dispose()
        {
            entered.Dispose();
            Rt.Dispose();
        }
    }

    /// <summary>
    /// All test sounds share one clip; tests tell them apart by name, volume and loop only.
    /// </summary>
    private static SoundManager.Sound Sound(string name, float volume = 100, bool loop = false) =>
        new() { name = name, clip = Sounds.Get(Sounds.UiClick), volume = volume, loop = loop };

    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(0f, 0f)]
    public void A_sound_plays_at_its_volume_in_percent(float volume, float expected)
    {
        using var b = new Bench(Sound("click", volume, loop: true));
        var source = b.Source("click");
        Assert.Equal(expected, source.Volume, 4);
        Assert.True(source.Loop);
        Assert.Same(Sounds.Get(Sounds.UiClick), source.Clip);

        b.Manager.PlaySound("click", true);
        Assert.True(source.IsPlaying);
        b.Manager.PlaySound("click", false);
        Assert.False(source.IsPlaying);
        // `SetVolume` takes a fraction from 0 to 1, unlike the percent in the sound's own
        // `volume`: 0.25 here is 25 percent.
        b.Manager.SetVolume("click", 0.25f);
        Assert.Equal(0.25f, source.Volume, 4);
        // Only the start counts as played; the stop and the volume change add nothing, and a sound
        // at volume 0 is counted as well.
        Assert.Equal(1, PlayedSounds.For(b.Rt).Of("click"));
    }

    [Fact]
    public void A_child_already_in_place_is_taken_not_doubled()
    {
        var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        // The child and the manager are made in one build scope, and no frame is stepped
        // afterwards: the manager must have found its sources by the time the scope closes.
        var build = rt.BeginBuild();
        var obj = new SceneObject("SoundManager");
        var own = new SceneObject("music", obj).AddComponent<AudioSource>();
        var m = obj.AddComponent(new SoundManager { clips = new[] { Sound("music", 30) } });
        build.Dispose();
        Assert.Single(obj.Transform.Children);
        Assert.Same(own, m.SourceOf("music"));
        // The source taken over still gets its settings from the sound entry: 30 percent becomes
        // 0.3.
        Assert.Equal(0.3f, own.Volume, 4);
        rt.Dispose();
    }

    [Fact]
    public void Every_way_of_naming_a_missing_sound_only_warns()
    {
        using var b = new Bench(Sound("click"));
        var other = new SceneObject("Speaker");
        // The source sits on a child named "voice", not on the speaker itself. That is why
        // `PlaySound` with an object fails below while `PlaySoundAt`, which looks among the
        // children, succeeds.
        var voice = new SceneObject("voice", other).AddComponent<AudioSource>();
        voice.Clip = Sounds.Get(Sounds.UiClick);

        b.Manager.PlaySound("nothing", true);
        b.Manager.SetVolume("nothing", 0.5f);
        b.Manager.PlaySoundAt("nothing", other, true);
        b.Manager.PlaySound("voice", other, true); // an object without a source of its own
        // One warning for each of the four calls, and no exception from any of them.
        Assert.Equal(4, b.Warnings(SoundManager.NotFound));

        b.Manager.PlaySoundAt("voice", other, true);
        Assert.True(voice.IsPlaying);
        Assert.Equal(4, b.Warnings(SoundManager.NotFound));
        Assert.Equal(0, PlayedSounds.For(b.Rt).Of("nothing"));
    }

    [Fact]
    public void PlaySoundAt_takes_the_last_child_of_that_name()
    {
        // The manager has no sounds of its own here: `PlaySoundAt` works from the other object's
        // children alone.
        using var b = new Bench();
        var other = new SceneObject("Speaker");
        var first = new SceneObject("voice", other).AddComponent(new AudioSource { Clip = Sounds.Get(Sounds.UiClick) });
        var last = new SceneObject("voice", other).AddComponent(new AudioSource { Clip = Sounds.Get(Sounds.UiClick) });
        b.Manager.PlaySoundAt("voice", other, true);
        Assert.False(first.IsPlaying);
        Assert.True(last.IsPlaying);
    }

    [Fact]
    public void Any_button_click_plays_the_click()
    {
        using var b = new Bench(Sound(SoundManager.ClickName));
        var canvas = UiFactory.Canvas("C").Object;
        int clicked = 0;
        UiFactory.Button(canvas, "Go", "Go", new(0.5f), System.Numerics.Vector2.Zero, new(200, 80), Color.Gray, Color.White).OnClick.Add(() => clicked++);
        // `Tap` gives a reason when it cannot press the button, and that becomes the failure
        // message. The button is told nothing about sound, so the click must come from the
        // manager, beside the button's own handler.
        Assert.True(UiSystem.Of(b.Rt).Tap("Go", out var reason), reason);
        Assert.Equal(1, clicked);
        Assert.True(b.Source(SoundManager.ClickName).IsPlaying);
        Assert.Equal(1, PlayedSounds.For(b.Rt).Of(SoundManager.ClickName));
    }
}

public class SoundListTests
{
    private static IReadOnlyList<SoundEntry> Shipped() => SoundList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), SoundList.FileName));

    /// <summary>
    /// The check runs both ways: each listed clip must exist, and each existing clip must be
    /// listed. Adding a clip without an entry in the shipped list therefore fails here.
    /// </summary>
    [Fact]
    public void The_shipped_list_names_every_clip_the_game_makes_with_a_volume_in_percent()
    {
        var list = Shipped();
        Assert.All(list, s => Assert.Contains(s.Clip, Sounds.Names));
        Assert.All(list, s => Assert.InRange(s.Volume, 0f, 100f));
        Assert.Empty(Sounds.Names.Except(list.Select(s => s.Clip)));
        // the names the game asks for are there
        foreach (var name in new[] { "click", "pauseMusic", "music", "eat", "pickup", "chestOpen", "chestClose", "jump", "land",
                     PlayerSounds.StepSand, PlayerSounds.StepGrass, PlayerSounds.StepGround, PlayerSounds.StepWater, "MagicCrystalEnchant" })
            Assert.Contains(list, s => s.Name == name);
    }

    /// <summary>
    /// Each case pairs a faulty text with the part of the message that must appear. In the "Boom"
    /// case no clip is given, so the name stands in for it and the error blames the field "name". A
    /// misspelt field is refused, not ignored, and broken JSON ends in the same exception type as
    /// the other faults.
    /// </summary>
    [Theory]
    [InlineData("""{"sounds": [{"name": "click", "clip": "NoSuchClip"}]}""", "$.sounds[0] (click), field \"clip\": \"NoSuchClip\" is not a clip the game has")]
    [InlineData("""{"sounds": [{"name": "Boom"}]}""", "$.sounds[0] (Boom), field \"name\": \"Boom\" is not a clip the game has")]
    [InlineData("""{"sounds": [{"name": "click", "clip": "UiClick", "volume": 150}]}""", "field \"volume\": 150 is out of range (0 to 100)")]
    [InlineData("""{"sounds": [{"name": "click", "clip": "UiClick", "volume": "loud"}]}""", "field \"volume\": expected a number, got the text \"loud\"")]
    [InlineData("""{"sounds": [{"name": "a", "clip": "UiClick"}, {"name": "a", "clip": "Eat"}]}""", "$.sounds[1] (a), field \"name\": \"a\" is used by an earlier sound")]
    [InlineData("""{"sounds": [{"name": "a", "clip": "UiClick", "lop": true}]}""", "field \"lop\": is not a known field")]
    [InlineData("""{"sound": []}""", "field \"sounds\": is missing")]
    [InlineData("""{"sounds": [""", "is not valid JSON")]
    public void A_bad_sound_list_names_the_file_the_place_and_the_fault(string json, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => SoundList.Parse(json));
        Assert.StartsWith(SoundList.DisplayName, ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// "RainLoop" gives only a name, so it gets the clip of that name and the full volume of 100.
    /// Neither entry says whether it loops: the value comes from the clip, true for "RainLoop" and
    /// false for "Eat".
    /// </summary>
    [Fact]
    public void A_clip_left_out_is_the_name_and_loops_follow_the_clip()
    {
        var list = SoundList.Parse("""{"sounds": [{"name": "RainLoop"}, {"name": "x", "clip": "Eat", "volume": 40}]}""");
        Assert.Equal(new SoundEntry("RainLoop", "RainLoop", 100f, true), list[0]);
        Assert.Equal(new SoundEntry("x", "Eat", 40f, false), list[1]);
    }
}
