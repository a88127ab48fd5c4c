/*
 * Covers scene switching and the hand-over of work to the main thread. Scenes are registered with
 * a name, an index and a builder; a requested load is carried out at the end of the next step,
 * which destroys the old objects, builds the new ones and then raises SceneLoaded.
 */
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so every marker writes to the same list. It has to be set back to null after the
        /// test, or later markers would go on writing to it.
        /// </summary>
        public static List<string>? Journal;
        public string Id = "";
        protected internal override void OnCreate() => Journal?.Add(Id + ".create");
        protected internal override void OnEnable() => Journal?.Add(Id + ".enable");
        protected internal override void OnStart() => Journal?.Add(Id + ".start");
        protected internal override void OnDestroy() => Journal?.Add(Id + ".destroy");
    }

    [Fact]
    public void Loading_a_scene_keeps_kept_objects_and_fires_loaded_after_creation_before_start()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var journal = new List<string>();
        rt.Scenes.Register("menu", 0, r =>
        {
            var loader = new SceneObject("loader") { KeepAcrossLoads = true };
            loader.AddComponent(new Marker { Id = "loader" });
            new SceneObject("button").AddComponent(new Marker { Id = "button" });
        });
        rt.Scenes.Register("game", 1, r => new SceneObject("player").AddComponent(new Marker { Id = "player" }));
        rt.Scenes.SceneLoaded += s => journal.Add("loaded:" + s.Name);
        Marker.Journal = journal;
        try
        {
            rt.Scenes.LoadImmediate("menu");
            rt.Step(0.02f);
            journal.Clear();

            Assert.True(SceneManager.LoadScene(1));
            Assert.NotNull(SceneObject.Find("button")); // the switch waits for the end of the frame
            rt.Step(0.02f);
            // The kept loader leaves no entry, and player.start is absent because starts wait for
            // the following frame.
            Assert.Equal(new[] { "button.destroy", "player.create", "player.enable", "loaded:game" }, journal);
            Assert.NotNull(SceneObject.Find("loader"));
            Assert.Null(SceneObject.Find("button"));
            Assert.Equal("game", SceneManager.ActiveSceneName);

            rt.Step(0.02f);
            Assert.Equal("player.start", journal[^1]);
        }
        finally { Marker.Journal = null; }
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_log_line()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        Assert.False(SceneManager.LoadScene("nowhere"));
        Assert.Equal(1, rt.Log.Errors);
    }

    [Fact]
    public void Main_thread_queue_runs_posted_work_on_a_later_frame()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        int ranOnFrame = -1;
        var t = new Thread(() => rt.MainThread.Post(() => ranOnFrame = Time.FrameCount));
        t.Start();
        // Joining makes sure the work is already queued, so the unchanged -1 shows that posting
        // alone does not run it.
        t.Join();
        Assert.Equal(-1, ranOnFrame);
        rt.Step(0.02f);
        Assert.Equal(1, ranOnFrame);
    }
}
