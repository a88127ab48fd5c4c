/*
 * Tests how trigger volumes share one context button, in a small scene without the island. A
 * ButtonYard builds the button, its ContextButton logic, the volumes and the bodies; tests
 * teleport bodies along the x axis and step frames so that entering and leaving is noticed. A
 * volume with a tap handler claims the button while the player is inside, and of several claims
 * only the current one acts on a key press or click. Tap counters and the claim count show who
 * acted and whether a claim was left behind.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>
/// A flat yard with one shared context button and trigger volumes along the x axis; the player is a
/// floating body (or two) on the player layer that walks from volume to volume, stepped frame by frame.
/// </summary>
internal sealed class ButtonYard : IDisposable
{
    public const float Frame = 1f / 50f;
    public const string ButtonName = "ContextButton";

    /// <summary>
    /// Held for the yard's whole life, so that objects the tests create later also belong to this
    /// runtime.
    /// </summary>
    private readonly GameRuntime.EnterScope entered;

    /// <summary>
    /// Exceptions are rethrown, so an error inside a frame fails the test. The button is made
    /// before the ContextButton that refers to it, and one frame runs before any volume is added.
    /// </summary>
    public ButtonYard()
    {
        Rt = new GameRuntime { RethrowExceptions = true };
        entered = Rt.Enter();
        using (Rt.BeginBuild())
        {
            var canvas = UiFactory.Canvas("Hud").Object;
            Button = UiFactory.Button(canvas, ButtonName, "Use", Vector2.Zero, Vector2.Zero, new(240, 80), Color.White, Color.Black);
            Context = new SceneObject("ContextLogic").AddComponent(new ContextButton { button = Button });
        }
        Step();
    }

    public GameRuntime Rt { get; }
    public UiButton Button { get; }
    public ContextButton Context { get; }
    public bool Shown => Button.Object.ActiveSelf;

    /// <summary>A 6 m cube of a volume centred on <paramref name="x"/>; with a handler that counts its taps unless told otherwise.</summary>
    public (ButtonTrigger volume, Func<int> taps) Volume(string name, float x, bool withHandler = true)
    {
        // Both lambdas capture this same local, so the returned function reads the live count, not
        // the count at creation.
        int taps = 0;
        ButtonTrigger t;
        using (Rt.BeginBuild())
        {
            var o = new SceneObject(name) { Layer = LayerMask.IgnoreRaycast };
            o.Transform.Position = new Vector3(x, 0, 0);
            // The cube reaches 3 m either side of its centre: volumes at 0 and 4 cover -3 to 3 and
            // 1 to 7, and overlap from 1 to 3.
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6) });
            t = o.AddComponent(new ButtonTrigger { button = Button, label = name });
            if (withHandler) t.tapEvent.Add(() => taps++);
        }
        return (t, () => taps);
    }

    /// <summary>A floating body on a layer (the player's by default).</summary>
    public SceneObject Body(string name, float x, int layer = LayerMask.Player)
    {
        SceneObject o;
        using (Rt.BeginBuild())
        {
            o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent(new SphereCollider { Radius = 0.4f });
            // Without gravity the body stays at the height of the volumes, so only its x decides
            // which ones it is in.
            o.AddComponent(new RigidBody { UseGravity = false });
        }
        return o;
    }

    /// <summary>
    /// A teleport alone tells no volume anything; the frames after it let the triggers notice and
    /// the button update.
    /// </summary>
    public void MoveTo(SceneObject body, float x)
    {
        IslandAutomation.Teleport(body, new Vector3(x, 0, 0));
        Step(3);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    /// <summary>
    /// The key goes down for one frame and up for the next, so a following call counts as a new
    /// press. It is E whatever the binding says, which the rebinding test relies on.
    /// </summary>
    public void PressContextKey()
    {
        Rt.Input.SetKey(Key.E, true);
        Step();
        Rt.Input.SetKey(Key.E, false);
        Step();
    }

    /// <summary>
    /// Layout runs first so that the tap meets the button where it now stands; a refused tap fails
    /// the test with its reason.
    /// </summary>
    public void Click()
    {
        UiSystem.Of(Rt).Layout();
        Assert.True(UiSystem.Of(Rt).Tap(ButtonName, out var reason), reason);
        Step();
    }

    /// <summary>
    /// The scope is left before its runtime is disposed, the reverse of the order they were set up
    /// in.
    /// </summary>
    public void Dispose()
    {
        entered.Dispose();
        Rt.Dispose();
    }
}

/// <summary>
/// Each test uses its own yard, and player positions are chosen from the volumes' 3 m reach: with
/// centres at 0 and 4, x = 2 is in both, 6 only in the second, -2 only in the first and 20 in
/// neither.
/// </summary>
public class ContextButtonTests
{
    [Fact]
    public void After_leaving_one_volume_and_switching_another_off_and_on_one_press_acts_once_on_the_volume_entered_last()
    {
        using var yard = new ButtonYard();
        var (a, tapsA) = yard.Volume("A", 0);
        var (b, tapsB) = yard.Volume("B", 4);
        var player = yard.Body("player", 20);
        yard.Step(3);
        Assert.False(yard.Shown);

        yard.MoveTo(player, 2); // in both
        Assert.True(yard.Shown);
        Assert.Equal(2, yard.Context.ClaimCount);

        yard.MoveTo(player, 6); // left A only
        Assert.False(a.playerInTrigger);
        // Leaving also drops the tap action, so A cannot answer a later press.
        Assert.Null(a.onTapAction);
        Assert.True(yard.Shown);
        Assert.Same(b, yard.Context.Current);

        // No body leaves here, so the volume itself has to reset its count and give up its claim
        // when disabled.
        b.Enabled = false; // switched off while the player is inside: hidden, count reset
        yard.Step();
        Assert.False(yard.Shown);
        Assert.Equal(0, b.inTriggers);
        Assert.False(b.playerInTrigger);
        Assert.Equal(0, yard.Context.ClaimCount);

        b.Enabled = true;
        yard.MoveTo(player, 20);
        yard.MoveTo(player, 2); // back into both; B is entered after A (or with it)
        // Exactly two claims after the second visit show that switching B off and on left no stale
        // or doubled one.
        Assert.Equal(2, yard.Context.ClaimCount);
        Assert.Equal(0, tapsA() + tapsB());

        yard.PressContextKey();
        Assert.Equal(1, tapsA() + tapsB());
        // Both volumes can be entered in the same step, so the test accepts either as the current
        // one and reads from the counters which it was.
        var acted = tapsA() == 1 ? a : b;
        Assert.Same(acted, yard.Context.Current);

        yard.Click();
        Assert.Equal(2, tapsA() + tapsB());
        Assert.Equal(2, acted == a ? tapsA() : tapsB());

        // leaving the one that acts hands the button to the other, which then acts alone
        var other = acted == a ? b : a;
        // Moves to where only the other volume reaches: 6 if A acted, -2 if B did.
        yard.MoveTo(player, acted == a ? 6 : -2);
        Assert.True(yard.Shown);
        Assert.Same(other, yard.Context.Current);
        yard.PressContextKey();
        Assert.Equal(1, other == a ? tapsA() : tapsB());
        Assert.Equal(3, tapsA() + tapsB());

        yard.MoveTo(player, 20);
        Assert.False(yard.Shown);
        yard.PressContextKey();
        Assert.Equal(3, tapsA() + tapsB());
    }

    [Fact]
    public void Two_colliders_of_the_player_show_the_button_once_and_it_goes_only_when_both_have_left()
    {
        using var yard = new ButtonYard();
        var (v, _) = yard.Volume("V", 0);
        int shown = 0, hidden = 0;
        // These events should fire for the first collider in and the last one out, not for each
        // collider, so the pair ends at (1, 1).
        v.enterTriggerEvent.Add(() => shown++);
        v.exitTriggerEvent.Add(() => hidden++);
        var body = yard.Body("body", 20);
        var feet = yard.Body("feet", 21);
        var creature = yard.Body("boar", 22, LayerMask.Creature);
        yard.Step(3);

        yard.MoveTo(body, 1);
        yard.MoveTo(feet, -1);
        yard.MoveTo(creature, 0); // not the player's layer: not counted
        Assert.Equal(2, v.inTriggers);
        Assert.True(v.playerInTrigger);
        Assert.Equal((1, 0), (shown, hidden));
        Assert.Equal(1, yard.Context.ClaimCount);

        // One of the two colliders is still inside, so the count drops to 1 and the button stays.
        yard.MoveTo(body, 20);
        Assert.Equal(1, v.inTriggers);
        Assert.True(yard.Shown);

        yard.MoveTo(feet, 21);
        Assert.Equal(0, v.inTriggers);
        Assert.False(v.playerInTrigger);
        Assert.False(yard.Shown);
        Assert.Equal((1, 1), (shown, hidden));
    }

    [Fact]
    public void A_volume_with_no_tap_handler_counts_the_player_but_never_shows_the_button_nor_hides_another_s()
    {
        using var yard = new ButtonYard();
        var (silent, _) = yard.Volume("Silent", 0, withHandler: false);
        var (loud, taps) = yard.Volume("Loud", 4);
        var player = yard.Body("player", -2);
        yard.Step(3);

        // At -2 the player is only in the silent volume, which counts it but has no tap to offer
        // and so claims nothing.
        Assert.True(silent.playerInTrigger);
        Assert.Equal(1, silent.inTriggers);
        Assert.False(yard.Shown);

        yard.MoveTo(player, 2); // into the loud one too
        Assert.True(yard.Shown);
        silent.Enabled = false; // switching the silent one off leaves the loud one's button up
        yard.Step();
        Assert.True(yard.Shown);
        yard.PressContextKey();
        Assert.Equal(1, taps());

        // Only the loud volume held a claim, so leaving it hides the button.
        yard.MoveTo(player, -2);
        Assert.False(yard.Shown);
        Assert.False(loud.playerInTrigger);
    }

    [Fact]
    public void The_button_reads_the_volume_s_word_and_the_bound_context_key()
    {
        using var yard = new ButtonYard();
        var (_, taps) = yard.Volume("Sleep", 0);
        // Bound before the player is inside, so the label is first shown with the new key.
        yard.Rt.Input.Bindings.Set("Context", Key.F);
        yard.Body("player", 0);
        yard.Step(3);

        Assert.True(yard.Shown);
        Assert.Equal("Sleep  [F]", yard.Button.Object.GetComponentInChildren<UiText>()!.Text);
        yard.PressContextKey(); // E is no longer the context key
        Assert.Equal(0, taps());
        // The tap is checked while F is still down: the press acts, not the release.
        yard.Rt.Input.SetKey(Key.F, true);
        yard.Step();
        Assert.Equal(1, taps());
    }

    [Theory]
    [InlineData("", "type button name ")]
    [InlineData("NoSuchButton", "no button named 'NoSuchButton'")]
    public void A_volume_without_a_button_says_so_once_and_shows_nothing(string name, string expected)
    {
        using var yard = new ButtonYard();
        ButtonTrigger t;
        using (yard.Rt.BeginBuild())
        {
            var o = new SceneObject("Bare");
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6) });
            // No button is assigned, only a name to look it up by. An empty name and a name that
            // matches nothing are reported with different messages.
            t = o.AddComponent(new ButtonTrigger { orYouCanFindByName = name });
            t.tapEvent.Add(() => { });
        }
        var player = yard.Body("player", 0);
        yard.Step(3);
        // Leaving and entering again gives the error a second chance to be logged; the Single
        // check below shows it is not.
        yard.MoveTo(player, 20);
        yard.MoveTo(player, 0);

        // The volume still keeps track of the player, even with no button to show.
        Assert.True(t.playerInTrigger);
        Assert.False(yard.Shown);
        Assert.Single(yard.Rt.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains(expected));
    }
}
