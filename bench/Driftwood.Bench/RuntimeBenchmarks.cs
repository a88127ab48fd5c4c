/*
 * Holds two independent benchmarks: stepping a large scene, and flushing a preferences store to
 * disk. Each builds its own GameRuntime in setup and disposes it in cleanup. In the scene, turning
 * parents each carry nine children; in the store, one value changes before each flush.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Art;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>A frame of a scene with 10,000 objects of which 1,000 carry a behaviour that updates.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameRuntime rt = null!;

    private sealed class Spinner : Behaviour
    {
        private float angle;
        protected internal override void OnUpdate()
        {
            // CreateFromAxisAngle takes radians, so this turns 30 radians a second, or 0.5 in a
            // frame of 1/60 s.
            angle += Time.DeltaTime * 30f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }
    }

    /// <summary>
    /// Overrides nothing, so it adds a behaviour without an update of its own.
    /// </summary>
    private sealed class Still : Behaviour { }

    [GlobalSetup]
    public void Setup()
    {
        rt = new GameRuntime();
        using var _ = rt.Enter();
        using (rt.BeginBuild())
        {
            for (int i = 0; i < 1000; i++)
            {
                var group = new SceneObject("group" + i);
                // Integer division lays the groups out in ten rows of 100: group 234 stands at x =
                // 34, z = 2.
                group.Transform.Position = new Vector3(i % 100, 0, i / 100);
                group.AddComponent<Spinner>();
                for (int j = 0; j < 9; j++)
                {
                    var child = new SceneObject("part" + j, group);
                    if (j == 0) child.AddComponent<Still>();
                }
            }
        }
        // Ten untimed frames keep first-frame work out of the measurement.
        for (int i = 0; i < 10; i++) rt.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}

/// <summary>Writing a store of 1,000 keys to its file (temp file, flush to disk, rename).</summary>
[MemoryDiagnoser]
public class PrefsFlushBenchmark
{
    private GameRuntime rt = null!;
    private DataFolders folders = null!;
    private string dir = "";
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running side by side out of each other's
        // folder.
        dir = Path.Combine(Path.GetTempPath(), "driftwood-bench-" + Environment.ProcessId);
        folders = new DataFolders(dir, dir, dir);
        if (folders.Prepare() is { } err) throw new InvalidOperationException(err);
        rt = new GameRuntime();
        rt.UseDataFolders(folders);
        using var _ = rt.Enter();
        for (int i = 0; i < 400; i++) PrefsStore.SetInt("item_" + i, i);
        for (int i = 0; i < 300; i++) PrefsStore.SetFloat("value_" + i, i * 0.5f);
        for (int i = 0; i < 300; i++) PrefsStore.SetString("text_" + i, "build " + i);
    }

    [Benchmark]
    public void Flush1000Keys()
    {
        using var _ = rt.Enter();
        // The counter starts at 1 and item_0 at 0, so each value differs from the last, and
        // reusing the key keeps the store at 1000.
        PrefsStore.SetInt("item_0", ++round); // make it dirty
        rt.Prefs.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rt.Dispose();
        folders.Dispose();
        // Runs after both disposals, since an open file can block deletion. An IOException just
        // leaves the folder behind; other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
