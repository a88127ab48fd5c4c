/*
 * Drives TestHost through keys, clicks, waits and scripts, and checks how many frames each one
 * takes and what the game sees on them. InputWitness sits on a scene object and records one entry
 * per frame, so the order of its list is the order of the frames. Each test builds its own host
 * and adds up every frame spent, so a helper that takes one step more or less breaks the totals.
 */
namespace Driftwood.Platform.Tests.Core;

/// <summary>Writes down, frame by frame, what the game sees of the W key and the left button.</summary>
internal sealed class InputWitness : Behaviour
{
    public readonly List<string> Frames = new();
    public int WFrames;

    protected internal override void OnUpdate()
    {
        // The frame of the press counts too, so a half-second hold at 60 frames a second gives 30,
        // not 29.
        if (Input.GetKey(Key.W)) WFrames++;
        // GetKeyDown is asked before GetKey because both are true on the frame of the press.
        Frames.Add($"{(Input.GetKeyDown(Key.W) ? "Wdown" : Input.GetKey(Key.W) ? "W" : Input.GetKeyUp(Key.W) ? "Wup" : "-")}" +
                   $"{(Input.GetMouseButtonDown(MouseButton.Left) ? "+click" : "")}");
    }
}

public class TestHostTests
{
    [Fact]
    public void A_tap_is_seen_down_for_one_frame_and_up_the_next_and_held_keys_last_for_the_seconds_asked()
    {
        using var host = new TestHost();
        var seen = new SceneObject("witness").AddComponent<InputWitness>();
        host.Step();
        host.Tap(Key.W);
        Assert.Equal(new[] { "-", "Wdown", "Wup" }, seen.Frames);

        seen.WFrames = 0;
        host.HoldFor(Key.W, 0.5f);
        Assert.Equal(30, seen.WFrames);
        host.Step();
        Assert.Equal(30, seen.WFrames);
        Assert.Equal(1 + 2 + 30 + 1, host.Frames);

        seen.Frames.Clear();
        host.Click(10, 20);
        // A click takes three frames, and the button reads as newly down only on the middle one.
        Assert.Equal(new[] { "-", "-+click", "-" }, seen.Frames);
        Assert.Equal(new System.Numerics.Vector2(10, 20), host.Input.MousePosition);
    }

    [Fact]
    public void Run_until_stops_on_the_frame_the_condition_holds_and_a_missed_one_names_what_it_waited_for()
    {
        using var host = new TestHost(frame: 0.1f);
        // A condition that already holds costs no frame.
        Assert.Equal(0, host.RunUntil(() => true, 1f));
        Assert.Equal(5, host.RunUntil(() => host.Rt.TimeState.FrameCount >= 5, 1f));

        host.Rt.Log.Error("the raft sank");
        int door = 0;
        var missed = Assert.Throws<ScenarioTimeoutException>(() =>
            host.RunUntil(() => door > 0, 1.5f, state: () => $"door {door}"));
        // Without a what argument the wait is named by the source text of the condition, so
        // rewording that lambda changes the expected strings.
        Assert.Equal("() => door > 0", missed.WaitedFor);
        Assert.Contains("waited 1.5 s (15 frames of 0.1 s) for () => door > 0", missed.Message);
        Assert.Contains("at the end: door 0", missed.Message);
        Assert.Contains("the raft sank", missed.Message);
        Assert.Equal(5 + 15, host.Frames);

        var named = Assert.Throws<ScenarioTimeoutException>(() => host.RunUntil(() => false, 0.2f, what: "the gate to open"));
        Assert.StartsWith("waited 0.2 s (2 frames of 0.1 s) for the gate to open", named.Message);
    }

    [Fact]
    public void Script_lines_play_at_the_host_frame_and_a_failed_expect_or_unknown_command_says_why()
    {
        using var host = new TestHost();
        var seen = new SceneObject("witness").AddComponent<InputWitness>();
        int played = host.Play("key W down\nwait 0.25\nkey W up\nwait 0.1");
        // Only the waits take frames: 0.25 s is 15 and 0.1 s is 6.
        Assert.Equal(15 + 6, played);
        Assert.Equal(15, seen.WFrames);
        Assert.Equal(played, host.Frames);

        var failed = Assert.Throws<ScenarioException>(() => host.Play("expect frame == 1"));
        Assert.Contains("expected frame == 1", failed.Message);
        Assert.Throws<ScenarioException>(() => host.Play("jump now"));
        var unknown = Assert.Throws<ScenarioException>(() => host.Command("teleport", "0", "0", "0"));
        Assert.Contains("no script command 'teleport'", unknown.Message);
        var tap = Assert.Throws<ScenarioException>(() => host.Tap("ButtonCraft"));
        Assert.Contains("ButtonCraft", tap.Message);
    }
}
