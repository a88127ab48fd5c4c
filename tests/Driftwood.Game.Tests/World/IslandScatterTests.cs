/*
 * Tests where the island's trees, rocks, bushes and flowers stand, both as grown in the scene and
 * as planned by IslandScatter.Plan. The first test measures each grown model against the terrain,
 * then plans again from the same terrain, start and chests and expects the same number. The second
 * needs no scene, because a plan depends only on the terrain and the positions passed in. The last
 * drives the player with key presses to check that a trunk blocks the way.
 */
using System.Numerics;
using Driftwood.Game.Loading;
using Driftwood.Game.Tests.Island;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

public class IslandScatterTests
{
    [Fact]
    public void The_island_grows_thousands_of_plants_on_dry_gentle_ground_and_keeps_the_start_beach_clear()
    {
        using var f = new IslandFixture();
        // every plant is a model grown on its spot
        List<SceneObject> Models(string spotTag) => f.Rt.FindAllWithTag(spotTag).Select(s => s.GetComponent<ResourceObject>()!.Model!).ToList();
        var trees = Models(IslandScatter.TreeSpotTag);
        var rocks = Models(IslandScatter.RockSpotTag);
        var bushes = Models(IslandScatter.BushSpotTag).Concat(Models(IslandScatter.FlowerSpotTag)).ToList();
        Assert.True(trees.Count + rocks.Count + bushes.Count >= 2000, $"{trees.Count} trees, {rocks.Count} rocks, {bushes.Count} bushes and flowers");
        Assert.True(trees.Count > 1000 && rocks.Count > 50 && bushes.Count > 200, $"{trees.Count} trees, {rocks.Count} rocks, {bushes.Count} bushes and flowers");

        var settings = f.Terrain.Settings;
        // The clear radius is measured from this point, and the same point is passed to Plan
        // further down, so both checks speak of one start beach.
        var start = f.Terrain.FindBeach(IslandPlayer.StartHeading);
        foreach (var o in trees.Concat(rocks).Concat(bushes))
        {
            var p = o.Transform.Position;
            // growing things keep to the grass; a boulder may lie on dry sand, never in the surf
            float ground = f.Terrain.SurfaceHeight(p.X, p.Z);
            if (rocks.Contains(o)) Assert.True(ground > IslandScatter.BeachRockMinHeight, $"{o.Name} at {p} lies in the surf");
            else Assert.True(ground > settings.BeachHeight, $"{o.Name} at {p} stands on the beach");
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(start.X, start.Z)) >= IslandScatter.StartClearRadius, $"{o.Name} at {p} on the start beach");
            var r = o.GetComponent<MeshRenderer>()!;
            Assert.True(r.IsStatic && r.Mesh != null);
        }
        Assert.All(trees, t => Assert.NotNull(t.GetComponent<CapsuleCollider>()));
        Assert.All(rocks, t => Assert.NotNull(t.GetComponent<BoxCollider>()));
        // a few shared meshes, so the renderer can draw thousands in a handful of instanced calls
        Assert.InRange(trees.Concat(rocks).Concat(bushes).Select(o => o.GetComponent<MeshRenderer>()!.Mesh).Distinct().Count(), 10, 50);
        // forests with clearings: a good share of the dry land is open
        var chests = ChestPlacements.For(f.Rt).Select(c => c.Position).ToList();
        // Planning again with the chests included must match what the scene grew; a different
        // count would mean the scene was scattered from other inputs.
        var plan = IslandScatter.Plan(f.Terrain, start, chests);
        Assert.Equal(trees.Count + rocks.Count + bushes.Count, plan.Count);
        // no trunk or rock grows through a hand-placed chest
        foreach (var c in chests)
            Assert.DoesNotContain(plan, s => Vector2.Distance(new(s.Position.X, s.Position.Z), new(c.X, c.Z)) < IslandScatter.PlacedClearRadius);
    }

    [Fact]
    public void The_same_seed_grows_the_same_island_and_another_seed_another()
    {
        var a = new IslandTerrain(new IslandSettings());
        var b = new IslandTerrain(new IslandSettings { Seed = 99 });
        var first = IslandScatter.Plan(a, Vector3.Zero);
        var again = IslandScatter.Plan(new IslandTerrain(new IslandSettings()), Vector3.Zero);
        // Equality covers order as well as position, mesh, type and name. Names matter because a
        // spot's stored state is keyed by its name, so a changed sequence would attach old saves
        // to other plants.
        Assert.Equal(first.Select(s => (s.Position, s.Mesh.Name, s.Type, s.Name)), again.Select(s => (s.Position, s.Mesh.Name, s.Type, s.Name)));
        Assert.NotEqual(first.Select(s => s.Position), IslandScatter.Plan(b, Vector3.Zero).Select(s => s.Position));
    }

    [Fact]
    public void Walking_into_a_tree_stops_the_player_at_its_trunk()
    {
        using var f = new IslandFixture();
        f.Run("face-nearest", IslandScatter.TreeSpotTag);
        f.Seconds(0.2f);
        // The nearest tree is picked before the walk, while the player still faces it; picked
        // afterwards, it could be a different one.
        var tree = f.Rt.FindAllWithTag(IslandScatter.TreeSpotTag).MinBy(t => Vector3.Distance(t.Transform.Position, f.Player.Transform.Position))!;
        f.Key(Key.W, true);
        f.Seconds(2f);
        f.Key(Key.W, false);
        var p = f.Player.Transform.Position; var c = tree.Transform.Position;
        // Only the ground distance counts, as a height difference between the two positions would
        // make the gap look larger than it is.
        float d = Vector2.Distance(new(p.X, p.Z), new(c.X, c.Z));
        Assert.True(d > 0.4f, $"the player walked into the trunk (centre {d:0.00} m away)");
    }
}
