/*
 * Pins down the order in which the runtime calls a behaviour's hooks, and how scene objects,
 * templates, routines and transforms behave around them. Most tests attach recorders that write to
 * one journal list, advance the runtime with Step and compare the journal entry by entry, so a
 * change in hook order shows up as a failed comparison. Enter must come before any scene object is
 * made, because the objects are constructed without naming a runtime and rely on the entered one.
 * The last tests check the rotation helpers and need no runtime.
 */
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Core;

/// <summary>Writes every lifecycle call into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Replaced by a common list when several recorders take part, so that the order between
    /// objects can be seen as well. Id then tells their entries apart.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "r";
    public Action<Recorder>? OnUpdateAction;
    private void Note(string what) => Journal.Add($"{Id}.{what}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    /// <summary>
    /// The note is written before the action runs, so the update is on record even when the action
    /// throws or destroys the object.
    /// </summary>
    protected internal override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

public class LifecycleTests
{
    /// <summary>
    /// Rethrowing makes an exception inside a hook fail the test instead of ending up only in the
    /// log.
    /// </summary>
    private static GameRuntime NewRuntime() => new() { RethrowExceptions = true };

    [Fact]
    public void Creation_enable_start_before_first_update_then_disable_and_destroy_at_end_of_frame()
    {
        using var rt = NewRuntime();
        using var _ = rt.Enter();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // A finished instance is passed in because OnCreate and OnEnable run inside AddComponent;
        // a journal assigned afterwards would miss both.
        var r = obj.AddComponent(new Recorder { Journal = journal });
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);

        rt.Step(0.02f);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.update", "r.late" }, journal);

        journal.Clear();
        r.OnUpdateAction = self => SceneObject.Destroy(self.Object);
        rt.Step(0.02f);
        // Destroy waits for the end of the frame: late update still runs in the frame it was asked.
        Assert.Equal(new[] { "r.update", "r.late", "r.disable", "r.destroy" }, journal);
        Assert.False(obj.IsAlive);
        Assert.Null(SceneObject.Find("a"));

        journal.Clear();
        rt.Step(0.02f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Builds_defer_creation_until_fields_are_wired_and_inactive_objects_wait_for_activation()
    {
        using var rt = NewRuntime();
        using var _ = rt.Enter();
        var journal = new List<string>();
        SceneObject hidden;
        // While the build is open no hook runs; closing it delivers the held create and enable
        // calls. That is why the journal is empty inside the block and filled right after it.
        using (rt.BeginBuild())
        {
            var a = new SceneObject("a");
            a.AddComponent(new Recorder { Journal = journal, Id = "a" });
            hidden = new SceneObject("hidden");
            // Deactivated before the recorder is added, so that closing the build leaves this one
            // out. Its create call comes only with the first activation.
            hidden.SetActive(false);
            hidden.AddComponent(new Recorder { Journal = journal, Id = "h" });
            Assert.Empty(journal);
        }
        Assert.Equal(new[] { "a.create", "a.enable" }, journal);

        rt.Step(0.02f);
        Assert.DoesNotContain("h.create", journal);
        journal.Clear();

        hidden.SetActive(true);
        Assert.Equal(new[] { "h.create", "h.enable" }, journal);
        journal.Clear();
        rt.Step(0.02f);
        // Pending starts run before any update of the frame, so h.start precedes a.update even
        // though a is the older object. All updates then come before the first late update.
        Assert.Equal(new[] { "h.start", "a.update", "h.update", "a.late", "h.late" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines()
    {
        using var rt = NewRuntime();
        using var _ = rt.Enter();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var rec = child.AddComponent(new Recorder { Journal = journal, Id = "c" });
        int ticks = 0;
        rec.StartRoutine(Count());
        // Each yield of null hands control back until a later frame, so ticks grows only while the
        // routine is being run.
        IEnumerator<object?> Count() { while (true) { ticks++; yield return null; } }

        rt.Step(0.02f);
        rt.Step(0.02f);
        var before = ticks;
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also takes the
        // parent into account.
        Assert.True(child.ActiveSelf);
        Assert.Contains("c.disable", journal);
        rt.Step(0.02f);
        Assert.Equal(before, ticks);

        journal.Clear();
        parent.SetActive(true);
        rt.Step(0.02f);
        Assert.Equal(new[] { "c.enable", "c.update", "c.late" }, journal); // started once only
    }

    [Fact]
    public void Exceptions_in_one_behaviour_are_logged_with_type_and_object_and_the_frame_goes_on()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        var journal = new List<string>();
        // The failing object is created first, so an update from the good one shows that the frame
        // carried on past the exception.
        new SceneObject("bad").AddComponent(new Recorder { Journal = journal, Id = "bad", OnUpdateAction = _ => throw new InvalidOperationException("boom") });
        new SceneObject("good").AddComponent(new Recorder { Journal = journal, Id = "good" });
        rt.Step(0.02f);
        Assert.Contains("good.update", journal);
        Assert.Equal(1, rt.Log.Exceptions);
        var line = rt.Log.Recent.Last(e => e.Level == LogLevel.Exception).Text;
        Assert.Contains("Recorder", line);
        Assert.Contains("'bad'", line);
        Assert.Contains("boom", line);
    }

    [Fact]
    public void Only_overriding_behaviours_join_the_update_list()
    {
        using var rt = NewRuntime();
        using var _ = rt.Enter();
        for (int i = 0; i < 100; i++) new SceneObject("idle" + i).AddComponent<Idle>();
        var journal = new List<string>();
        new SceneObject("busy").AddComponent(new Recorder { Journal = journal });
        rt.Step(0.02f);
        Assert.Contains("r.update", journal);
        // HooksOf works from the type alone: a class that overrides nothing yields None. Recorder
        // overrides several hooks, so its Update bit is masked out and not compared with the whole
        // value.
        Assert.Equal(BehaviourHooks.None, Behaviour.HooksOf(typeof(Idle)));
        Assert.True((Behaviour.HooksOf(typeof(Recorder)) & BehaviourHooks.Update) != 0);
    }

    private sealed class Idle : Behaviour { }

    [Fact]
    public void Instance_is_found_again_after_its_object_was_destroyed()
    {
        using var rt = NewRuntime();
        using var _ = rt.Enter();
        var first = new SceneObject("one").AddComponent<Idle>();
        Assert.Same(first, rt.Instance<Idle>());
        SceneObject.Destroy(first.Object);
        rt.Step(0.02f);
        // The lookup must not keep handing out the destroyed behaviour: it gives null while none
        // exists, then finds the next one.
        Assert.Null(rt.Instance<Idle>());
        var second = new SceneObject("two").AddComponent<Idle>();
        Assert.Same(second, rt.Instance<Idle>());
    }

    [Fact]
    public void Templates_build_fresh_trees_and_prototypes_stay_out_of_the_scene()
    {
        using var rt = NewRuntime();
        using var _ = rt.Enter();
        var journal = new List<string>();
        // The delegate builds a whole tree under the root it is given and runs again for each
        // instance, so nothing is shared between crates except what it captures, here the journal.
        var template = new ObjectTemplate("crate", root =>
        {
            root.Tag = "Crate";
            new SceneObject("lid", root).AddComponent(new Recorder { Journal = journal, Id = "lid" });
        });
        // Asking for the prototype builds a tree that can be inspected, but it is inactive, is not
        // found by tag and runs no hooks.
        var proto = template.Prototype;
        Assert.False(proto.ActiveInHierarchy);
        Assert.NotNull(proto.Transform.Find("lid"));
        Assert.Null(SceneObject.FindWithTag("Crate"));
        Assert.Empty(journal);

        var a = SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new System.Numerics.Vector3(4, 5, 6), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(2, SceneObject.FindAllWithTag("Crate").Count);
        // Two create and enable pairs, one for each instance; the prototype adds none.
        Assert.Equal(new[] { "lid.create", "lid.enable", "lid.create", "lid.enable" }, journal);
    }

    [Fact]
    public void Transforms_compose_parent_and_child_and_keep_world_pose_when_reparented()
    {
        using var rt = NewRuntime();
        using var _ = rt.Enter();
        var parent = new SceneObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -2); // two metres ahead of the parent
        // A yaw of 90 turns forward from -Z to -X, so the child two units ahead of (10, 0, 0) ends
        // up at (8, 0, 0).
        var expectedWorld = parent.Transform.Position + parent.Transform.Forward * 2;
        AssertNear(expectedWorld, child.Transform.Position);

        // Detaching has to rewrite the local values: kept as they were, (0, 0, -2) would become
        // the world position.
        child.Transform.SetParent(null);
        AssertNear(expectedWorld, child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
        Assert.Same(child, SceneObject.Find("c"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(20, 200, 10)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // The rotations are compared, not the angles, since different angles can describe the same
        // turn. The absolute value is needed because q and -q are the same rotation, with a dot
        // product of -1.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void Positive_yaw_turns_forward_toward_the_left_in_this_right_handed_world()
    {
        var q = MathUtil.FromEulerDegrees(0, 90, 0);
        AssertNear(new System.Numerics.Vector3(-1, 0, 0), System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, q));
        // LookRotation goes the other way, from a direction to the rotation that turns -Z onto it.
        var look = MathUtil.LookRotation(new System.Numerics.Vector3(1, 0, 0), System.Numerics.Vector3.UnitY);
        AssertNear(new System.Numerics.Vector3(1, 0, 0), System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, look));
    }

    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tol = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
