/*
 * Builds a repeatable island once, lets it settle, then times a physics step and a ray cast
 * against the same world. Setup sets objects at heights read from the terrain and prepares the
 * rays in advance, so the ray benchmark only indexes arrays. Each timed step moves the shared
 * world on, so state carries over between invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// The whole island under physics: the terrain, 2,000 static tree and rock colliders, 30 dynamic bodies kept
/// awake and 40 trigger volumes (the sea among them). Measures one fixed step and a 100 m ray.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private GameRuntime rt = null!;
    private PhysicsWorld world = null!;
    private readonly Vector3[] rayOrigins = new Vector3[1024];
    private readonly Vector3[] rayDirs = new Vector3[1024];
    private int ray;

    [GlobalSetup]
    public void Setup()
    {
        rt = new GameRuntime();
        using var _ = rt.Enter();
        var terrain = new IslandTerrain(new IslandSettings());
        // The fixed seed repeats the same layout and rays each run. An extra draw anywhere shifts
        // all later positions, so results stop being comparable.
        var rnd = new Random(11);
        using (rt.BeginBuild())
        {
            IslandWorld.AddTerrain(terrain);
            IslandWorld.AddSea(terrain.Settings.Size * 6f);
            int placed = 0;
            while (placed < 2000)
            {
                float x = (float)(rnd.NextDouble() * 2 - 1) * 170f, z = (float)(rnd.NextDouble() * 2 - 1) * 170f;
                float y = terrain.SurfaceHeight(x, z);
                // Low ground is skipped without counting, so the loop ends only after 2000
                // accepted spots. Terrain with nothing at 1.5 or higher in this square would loop
                // forever.
                if (y < 1.5f) continue;
                var o = new SceneObject(placed % 3 == 0 ? "Rock" : "Tree") { Tag = placed % 3 == 0 ? "Rock" : "Tree", Layer = LayerMask.Resource };
                if (placed % 3 == 0)
                {
                    o.Transform.Position = new Vector3(x, y + 0.3f, z);
                    o.AddComponent<SphereCollider>().Radius = 0.4f + (float)rnd.NextDouble() * 0.6f;
                }
                else
                {
                    // The 3 is half the capsule's height of 6, so its centre sits that far above
                    // the ground.
                    o.Transform.Position = new Vector3(x, y + 3f, z);
                    var c = o.AddComponent<CapsuleCollider>();
                    c.Radius = 0.3f; c.Height = 6f;
                }
                placed++;
            }
            for (int i = 0; i < 30; i++)
            {
                // Six columns by five rows, 12 apart: crate 7 lands at x = -28, z = -28.
                float x = -40 + (i % 6) * 12f, z = -40 + (i / 6) * 12f;
                var o = new SceneObject("Crate" + i);
                o.Transform.Position = new Vector3(x, terrain.SurfaceHeight(x, z) + 2f, z);
                if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                else o.AddComponent<SphereCollider>().Radius = 0.4f;
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 20;
                rb.NeverSleep = true;
            }
            for (int i = 0; i < 39; i++)
            {
                float x = -60 + (i % 8) * 15f, z = -60 + (i / 8) * 15f;
                var t = new SceneObject("Volume" + i) { Layer = LayerMask.Trigger };
                t.Transform.Position = new Vector3(x, terrain.SurfaceHeight(x, z) + 1f, z);
                var b = t.AddComponent<BoxCollider>();
                b.Size = new Vector3(4, 3, 4);
                b.IsTrigger = true;
            }
        }
        world = PhysicsWorld.For(rt);
        // Six simulated seconds let the crates drop from 2 above the ground before anything is
        // timed.
        for (int i = 0; i < 300; i++) world.Step(1f / 50f);

        for (int i = 0; i < rayOrigins.Length; i++)
        {
            float x = (float)(rnd.NextDouble() * 2 - 1) * 150f, z = (float)(rnd.NextDouble() * 2 - 1) * 150f;
            rayOrigins[i] = new Vector3(x, terrain.SurfaceHeight(x, z) + 1.7f, z);
            // The y part lies between -0.05 and -0.25, so rays point downwards and the vector is
            // never zero when normalised.
            var d = new Vector3((float)rnd.NextDouble() * 2 - 1, -0.05f - (float)rnd.NextDouble() * 0.2f, (float)rnd.NextDouble() * 2 - 1);
            rayDirs[i] = Vector3.Normalize(d);
        }
    }

    [Benchmark(Description = "one fixed step of the island")]
    public void Step()
    {
        using var _ = rt.Enter();
        world.Step(1f / 50f);
    }

    [Benchmark(Description = "100 m ray cast")]
    public bool Ray100m()
    {
        // The mask works because the array length, 1024, is a power of two. It also keeps the
        // index in range once ray overflows to negative.
        int i = ray++ & (rayOrigins.Length - 1);
        return world.Raycast(rayOrigins[i], rayDirs[i], out _, 100f);
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}
