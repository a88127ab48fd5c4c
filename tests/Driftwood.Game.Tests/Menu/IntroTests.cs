using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Game.Tests.Menu;

/// <summary>The intro pages as the island opens, the tutorial after them, and the scenery culling and scene cycling of start-up.</summary>
public class IntroTests
{
    private static IntroAndSkip Intro(PlayScene play) => play.Rt.Instance<IntroAndSkip>()!;
    private static int ShownPage(IntroAndSkip intro) => intro.objectsToSkip.FindIndex(p => p.ActiveSelf);

    [Fact]
    public void Untouched_three_pages_of_four_seconds_end_after_twelve_and_open_the_tutorial_once()
    {
        using var play = new PlayScene(opening: true);
        var intro = Intro(play);
        Assert.Equal(3, intro.objectsToSkip.Count);
        Assert.Equal(4f, intro.timeout);
        // PlayScene has stepped two frames since the island opened
        play.Run(3.8f);
        Assert.Equal(0, ShownPage(intro));
        play.Run(0.3f);
        Assert.Equal(1, ShownPage(intro));
        play.Run(4f);
        Assert.Equal(2, ShownPage(intro));
        play.Run(3.7f);
        Assert.False(intro.Ended);
        Assert.Equal(GameState.Play, play.Gm.playerData!.gameState);

        play.Run(0.3f);
        Assert.True(intro.Ended);
        Assert.Equal(-1, ShownPage(intro));
        Assert.Null(play.Rt.FindObject(IntroPages.CameraName)!.GetComponent<IntroHaze>()); // the intro look is gone
        var tutor = play.Rt.Instance<TutorialWindow>()!;
        Assert.True(tutor.IsOpen);
        Assert.Equal(GameState.Pause, play.Gm.playerData.gameState);
        Assert.Equal(0f, Time.TimeScale);

        // the tutorial's button goes back to play, and nothing opens it again
        play.Tap(TutorialWindow.CloseName);
        Assert.False(tutor.IsOpen);
        Assert.Equal(GameState.Play, play.Gm.playerData.gameState);
        play.Run(1f);
        Assert.False(tutor.IsOpen);
    }

    [Fact]
    public void The_skip_key_moves_on_a_page_at_once_and_the_last_skip_ends_the_intro()
    {
        using var play = new PlayScene(opening: true);
        var intro = Intro(play);
        play.Press(Key.Enter);
        Assert.Equal(1, ShownPage(intro));
        Assert.InRange(intro.timerCurrent, 3.9f, 4f); // the new page has its whole time
        play.Press(Key.Enter);
        play.Press(Key.Enter);
        Assert.True(intro.Ended);
        Assert.True(play.Rt.Instance<TutorialWindow>()!.IsOpen);
        // nothing of the intro is left on screen, its Skip button neither
        Assert.False(intro.Object.ActiveSelf);
    }

    [Fact]
    public void Ending_the_intro_on_a_continued_run_plays_on_and_leaves_the_footsteps_as_they_were()
    {
        using var play = new PlayScene(opening: true);
        foreach (var _ in IntroPages.Pages) play.Press(Key.Enter);
        play.Tap(TutorialWindow.CloseName);
        play.Restart();

        var steps = play.Gm.soundStep!;
        steps.Volume = 0.05f;
        foreach (var _ in IntroPages.Pages) play.Press(Key.Enter);
        Assert.True(Intro(play).Ended);
        Assert.False(play.Rt.Instance<TutorialWindow>()!.IsOpen);
        Assert.Equal(GameState.Play, play.Gm.playerData!.gameState);
        Assert.Equal(0.05f, steps.Volume, 4);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Notes, when the tutorial window shows, whether the game start had already run.</summary>
    private sealed class SeesGameStart : Behaviour
    {
        public GameController? gm;
        public bool? startedWhenShown;
        protected override void OnEnable() => startedWhenShown ??= gm!.Started;
    }

    [Fact]
    public void An_intro_ended_before_its_camera_first_ran_takes_its_haze_away_all_the_same()
    {
        // a returning player's skip can end the intro in the frame the camera object is made, before its
        // behaviours' start has looked up the haze: the haze over the middle of the screen stayed for good
        using var host = new TestHost();
        var veil = UiFactory.Image(UiFactory.Canvas("Haze").Object, "IntroHaze", Color.Black.WithAlpha(0.4f), new(0.5f), Vector2.Zero, new(100, 100));
        var cam = new SceneObject("IntroCamera");
        cam.AddComponent(new IntroHaze { veil = veil });
        cam.AddComponent<Animator>();
        var look = cam.AddComponent<PlayIntro>();
        look.FinishCamera();
        host.Step(2);
        Assert.Null(cam.GetComponent<IntroHaze>());
        Assert.False(veil.IsAlive);
    }

    [Fact]
    public void With_no_pages_the_intro_ends_after_the_game_start_has_loaded_the_save_and_hides_itself()
    {
        using var host = new TestHost();
        GameSetup.Configure(host.Rt);
        IntroAndSkip? intro = null;
        SeesGameStart? seen = null;
        // an island whose intro, made first, starts before the game controller does
        host.Rt.Scenes.Register("intro-first", 50, rt =>
        {
            var obj = new SceneObject("EmptyIntro");
            intro = obj.AddComponent(new IntroAndSkip());
            IslandScene.Build(rt);
            var gm = rt.FindObjectOfType<GameController>(true)!;
            intro.gameController = gm;
            var tutor = new SceneObject("FixtureTutor");
            tutor.SetActive(false);
            seen = tutor.AddComponent(new SeesGameStart { gm = gm });
            gm.tutor = tutor;
        });
        GameSetup.StartIn(host.Rt, "intro-first");
        host.Step(2);

        Assert.True(intro!.Ended);
        Assert.True(seen!.startedWhenShown, "the tutorial opened before the game start had loaded the save");
        Assert.False(intro.Object.ActiveSelf);
    }

    [Fact]
    public void The_culling_looks_at_each_object_every_third_frame_and_never_touches_layers_4_and_17()
    {
        using var host = new TestHost();
        var objs = new List<SceneObject>();
        host.Rt.Scenes.Register("cull", 0, _ =>
        {
            new SceneObject("Culler").AddComponent(new Optimizer { hidedTag = "Scenery", dist = 10 * 10, steps = 10 });
            for (int i = 0; i < 25; i++)
            {
                // far ones and near ones by turns, and two kept layers among the far
                var o = new SceneObject("Rock" + i) { Tag = "Scenery", Layer = i == 3 ? 4 : i == 5 ? 17 : 0 };
                o.Transform.Position = new Vector3(i % 2 == 1 ? 50 : 3, 99, 0);
                objs.Add(o);
            }
        });
        host.Rt.Scenes.LoadImmediate("cull");
        host.RunUntil(() => host.Rt.Instance<Optimizer>()!.gos.Count == 25, 4f);
        var optimizer = host.Rt.Instance<Optimizer>()!;

        host.Step(3);
        Assert.All(objs.Where((o, i) => i % 2 == 1 && i != 3 && i != 5), o => Assert.False(o.ActiveSelf));
        Assert.All(objs.Where((o, i) => i % 2 == 0 || i == 3 || i == 5), o => Assert.True(o.ActiveSelf));

        // one object comes back into range: within three frames it shows, not before the culling reaches it
        objs[7].Transform.Position = new Vector3(2, 0, 2);
        int frames = 0;
        while (!objs[7].ActiveSelf) { host.Step(); frames++; Assert.True(frames <= 3, "seen again within three frames"); }
        Assert.InRange(optimizer.x, 0, 24);
    }

    [Fact]
    public void The_scene_cycler_goes_to_the_next_scene_of_the_build_and_from_the_last_back_to_the_first()
    {
        using var host = new TestHost();
        foreach (var (name, index) in new[] { ("a", 0), ("b", 1), ("c", 4) })
            host.Rt.Scenes.Register(name, index, _ => new SceneObject("Cycler").AddComponent<SceneSwaper>());
        host.Rt.Scenes.LoadImmediate("a");
        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            host.Rt.Instance<SceneSwaper>()!.NextScene();
            host.Step();
            order.Add(host.Rt.Scenes.ActiveScene!.Name);
        }
        Assert.Equal(new[] { "b", "c", "a", "b" }, order);
    }
}
