/*
 * Pins down what the runtime does when a behaviour's hook throws, using a behaviour whose update
 * fails at every call. By default Step swallows the exception and logs it, and with
 * RethrowExceptions set it reaches the caller of Step.
 */
namespace Driftwood.Platform.Tests.Core;

/// <summary>A behaviour whose hook throws: logged once with its name, object and hook, then left out.</summary>
public class FaultyHookTests
{
    private sealed class Flaky : Behaviour
    {
        public int Updates, Lates;
        /// <summary>
        /// Counts before throwing, so Updates tells how often the runtime tried the hook.
        /// </summary>
        protected internal override void OnUpdate() { Updates++; throw new InvalidOperationException("flaky update"); }
        protected internal override void OnLateUpdate() => Lates++;
    }

    [Fact]
    public void A_throwing_update_is_logged_once_and_no_longer_called_while_its_other_hooks_go_on()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        var flaky = new SceneObject("raft").AddComponent<Flaky>();
        for (int i = 0; i < 30; i++) rt.Step(0.02f);

        Assert.Equal(1, flaky.Updates);
        // One late update per frame shows that only the failing hook is dropped, not the whole
        // behaviour.
        Assert.Equal(30, flaky.Lates);
        Assert.Equal(1, rt.Log.Exceptions);
        var entry = rt.Log.Recent.Single(e => e.Level == LogLevel.Exception);
        Assert.Contains("Flaky on 'raft' (OnUpdate)", entry.Text);
        Assert.Contains("flaky update", entry.Text);
        Assert.NotNull(entry.StackTrace);
    }

    [Fact]
    public void Tests_that_ask_for_it_still_get_the_exception_thrown()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        new SceneObject("raft").AddComponent<Flaky>();
        Assert.Throws<InvalidOperationException>(() => rt.Step(0.02f));
    }
}
