using System.Text.Json.Nodes;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

/// <summary>The island's music: it plays as the game opens, and the state dump's "audio" section counts it like any other sound.</summary>
public class MusicTests
{
    [Fact]
    public void The_music_plays_as_the_island_opens_and_after_a_pause_and_the_dump_counts_it()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        for (int i = 0; i < 5; i++) play.Rt.Step(PlayScene.Frame);

        Assert.True(gm.soundMain!.IsPlaying, "the music plays from the first frames");
        JsonObject Audio() => StateDump.Build(play.Rt)["audio"]!.AsObject();
        Assert.Equal(1, Audio()["music"]?.GetValue<int>());

        gm.SetPause(true);
        play.Rt.Step(PlayScene.Frame);
        gm.SetPause(false);
        play.Rt.Step(PlayScene.Frame);
        Assert.True(gm.soundMain.IsPlaying);
        // the pause held the music and the resume let it go on: still the one start
        Assert.Equal(1, Audio()["music"]?.GetValue<int>());
        Assert.Equal(1, Audio()["pauseMusic"]?.GetValue<int>());
    }
}
