/*
 * Runs the full island scene through IslandFixture and measures how the player, the terrain and
 * the sea behave together. The walking tests hold keys or feed mouse and stick input for some
 * simulated seconds and compare the player's feet with the terrain height, often in every frame,
 * so that a brief slip in mid-run is caught too. The world tests check the terrain against physics
 * rays, the sea volume, a scene reload and the script commands. The settings tests need no scene:
 * they load small broken world files and build terrains directly from settings.
 */
using System.Numerics;
using Driftwood.Game.Loading;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Island;

/// <summary>
/// Player movement: walking, running, jumping, collision with a crate, looking around, gravity and
/// swimming. Input stays set until a test clears it, so each key pressed here is released before a
/// later phase that must not feel it.
/// </summary>
public class IslandWalkTests
{
    [Fact]
    public void Holding_W_for_three_seconds_carries_the_player_over_the_sand_without_sinking_or_floating_and_Space_jumps()
    {
        using var f = new IslandFixture();
        Assert.True(f.Fps.IsGrounded);
        // The feet may be up to 5 cm below or 10 cm above the terrain. Feet is worked out from the
        // player's centre less half its height, so a change of height or pivot moves this result.
        Assert.InRange(f.Feet.Y - f.GroundUnderFeet, -0.05f, 0.1f);
        var start = f.Player.Transform.Position;
        // turn away from the crates: back along the beach, a little inland
        var inland = Vector3.Normalize(new Vector3(-start.X, 0, -start.Z));
        // Inland turned a quarter turn about the vertical axis: inland (0, 0, -1) gives along (1,
        // 0, 0).
        var along = new Vector3(-inland.Z, 0, inland.X);
        var dir = -along + inland * 0.3f;
        // Yaw 0 looks down -Z, hence the two minus signs: direction (0, 0, -1) gives 0 degrees and
        // (1, 0, 0) gives -90. Only the ratio of X to Z counts, so dir need not have length 1.
        f.Fps.SetLook(MathF.Atan2(-dir.X, -dir.Z) * MathUtil.Rad2Deg, 0);

        float worst = 0;
        f.Key(Key.W, true);
        // Sampled in every frame, since a check at the end alone would miss a dip or hop on the
        // way.
        f.Seconds(3f, () => worst = Math.Max(worst, MathF.Abs(f.Feet.Y - f.GroundUnderFeet)));
        f.Key(Key.W, false);
        // Time to come to rest before IsMoving is read below.
        f.Seconds(0.3f);

        var walked = f.Player.Transform.Position - start;
        float metres = new Vector2(walked.X, walked.Z).Length();
        // Six metres in three seconds asks for an average of 2 m/s, measured in the horizontal
        // plane so that the slope adds nothing.
        Assert.True(metres > 6f, $"walked {metres:0.00} m");
        // the crates stand ahead; a few centimetres of give on the slope, never a fall through or a hover
        Assert.True(worst < 0.12f, $"feet strayed {worst:0.000} m from the ground");
        Assert.False(f.Fps.IsMoving);

        // The ground height is taken before the jump, and top keeps the highest point the feet
        // reach after it. The key is down for only 0.1 s, and the peak is looked for in the 0.4 s
        // that follow.
        float ground = f.GroundUnderFeet, top = f.Feet.Y;
        f.Key(Key.Space, true);
        f.Seconds(0.1f);
        f.Key(Key.Space, false);
        f.Seconds(0.4f, () => top = Math.Max(top, f.Feet.Y));
        Assert.True(top - ground > 0.8f, $"jumped {top - ground:0.00} m");
        f.Seconds(1.5f);
        Assert.True(f.Fps.IsGrounded);
        Assert.InRange(f.Feet.Y - f.GroundUnderFeet, -0.05f, 0.1f);
    }

    /// <summary>
    /// Three headings start the run on different sides of the island, so that one lucky slope can't
    /// carry the test.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(140f)]
    [InlineData(260f)]
    public void Running_over_the_hills_keeps_the_feet_on_the_ground(float heading)
    {
        using var f = new IslandFixture();
        f.Rt.FindObject(IslandScatter.RootName)!.SetActive(false); // the hills are under test here, not the forests
        var beach = f.Terrain.FindBeach(heading);
        var inland = Vector3.Normalize(new Vector3(-beach.X, 0, -beach.Z));
        // The start lies 40 m from the beach towards the middle of the map, which is the origin.
        var start = beach + inland * 40f;
        f.Run("teleport", $"{start.X}", $"{f.Terrain.SurfaceHeight(start.X, start.Z) + 1f}", $"{start.Z}");
        f.Fps.SetLook(MathF.Atan2(-inland.X, -inland.Z) * MathUtil.Rad2Deg, 0);
        // The player is put down above the surface, so it needs time to land before the starting
        // position is recorded and the measuring begins.
        f.Seconds(0.5f);
        var from = f.Player.Transform.Position;
        float worst = 0, climbed = 0;
        f.Key(Key.W, true);
        f.Key(Key.LeftShift, true);
        f.Seconds(4f, () =>
        {
            worst = Math.Max(worst, MathF.Abs(f.Feet.Y - f.GroundUnderFeet));
            // The absolute value lets a way downhill count as much as one uphill.
            climbed = Math.Max(climbed, MathF.Abs(f.Player.Transform.Position.Y - from.Y));
        });
        f.Key(Key.W, false);
        f.Key(Key.LeftShift, false);
        var d = f.Player.Transform.Position - from;
        Assert.True(new Vector2(d.X, d.Z).Length() > 15f, $"ran {new Vector2(d.X, d.Z).Length():0.0} m");
        // Guards the test itself: on level ground the check of the feet below would prove little.
        Assert.True(climbed > 1f, $"the way was flat ({climbed:0.0} m): pick another");
        // The allowance is wider than the 0.12 m for walking, as running covers more slope in each
        // frame.
        Assert.True(worst < 0.2f, $"feet strayed {worst:0.000} m from the ground");
    }

    [Fact]
    public void Walking_into_a_crate_stops_at_its_side()
    {
        using var f = new IslandFixture();
        f.Run("face-nearest", "Crate");
        // Looked up after the command, by distance from where the player stands by then.
        var crate = f.Rt.FindAllWithTag("Crate").OrderBy(c => Vector3.Distance(c.Transform.Position, f.Player.Transform.Position)).First();
        var box = crate.GetComponent<BoxCollider>()!;
        float half = box.Size.X / 2f;

        f.Key(Key.W, true);
        float closest = float.MaxValue;
        f.Seconds(3f, () =>
        {
            // In the crate's own space its sides lie along the axes, however it is turned. The
            // larger of |X| and |Z| then tells how far out the player is: local (0.9, 0.2) counts
            // as 0.9.
            var local = crate.Transform.InverseTransformPoint(f.Player.Transform.Position);
            closest = Math.Min(closest, Math.Max(MathF.Abs(local.X), MathF.Abs(local.Z)));
        });
        f.Key(Key.W, false);

        // The player touches a side when its centre is half the crate plus its own radius away.
        // With a crate 1 m wide and a radius of 0.3 m, the closest approach would have to lie
        // between 0.72 and 1.1 m. The lower bound catches walking into the crate, the upper one
        // missing it or stopping short.
        Assert.True(closest > half + f.Fps.Radius - 0.08f, $"{crate.Transform.Position} {f.Player.Transform.Position} " + $"came within {closest:0.00} m of the centre of a crate {half * 2} m wide");
        Assert.True(closest < half + f.Fps.Radius + 0.3f, $"stopped {closest:0.00} m away: it never reached the crate");
    }

    [Fact]
    public void The_mouse_turns_the_view_and_invert_Y_flips_the_pitch()
    {
        using var f = new IslandFixture();
        var fwd0 = f.Player.Transform.Forward;
        f.Rt.Input.AddMouseDelta(new Vector2(100, 0));
        f.Seconds(Frame());
        var fwd1 = f.Player.Transform.Forward;
        // turning right: the new forward lies clockwise of the old one seen from above
        Assert.True(Vector3.Cross(fwd0, fwd1).Y < -0.1f, $"{fwd0} -> {fwd1}");

        float pitch = f.Fps.Pitch;
        f.Rt.Input.AddMouseDelta(new Vector2(0, 50));
        f.Seconds(Frame());
        Assert.True(f.Fps.Pitch > pitch, "moving the mouse down looks down");
        f.Fps.InvertY = true;
        // Read again, because the first movement has already changed the pitch. The same mouse
        // movement must now lower it.
        pitch = f.Fps.Pitch;
        f.Rt.Input.AddMouseDelta(new Vector2(0, 50));
        f.Seconds(Frame());
        Assert.True(f.Fps.Pitch < pitch, "inverted, moving the mouse down looks up");
        // the right stick turns the view too, at a rate rather than by pixels
        var before = f.Player.Transform.Forward;
        f.Rt.Input.GamepadLook = new Vector2(1, 0);
        f.Seconds(0.5f);
        // The stick is a held state, unlike a mouse delta, and would go on turning the view during
        // the checks below.
        f.Rt.Input.GamepadLook = Vector2.Zero;
        // A product below -0.5 means a turn of more than 30 degrees.
        Assert.True(Vector3.Cross(before, f.Player.Transform.Forward).Y < -0.5f, "full stick right for half a second turns well right");

        // a free cursor (a window is open) leaves the view alone
        f.Rt.Input.CursorLocked = false;
        // Taken after the stick test so that only the mouse movement under a free cursor can make
        // a difference. The comparison is exact, with no tolerance.
        before = f.Player.Transform.Forward;
        f.Rt.Input.AddMouseDelta(new Vector2(200, 0));
        f.Seconds(Frame());
        Assert.Equal(before, f.Player.Transform.Forward);

        var cam = f.Fps.CameraTransform!;
        // Compares two truth values: the camera must look above the horizon exactly when the pitch
        // is negative. This ties the sign of Pitch to what is really seen.
        Assert.True(cam.Forward.Y > 0 == f.Fps.Pitch < 0, $"{cam.Forward} {f.Fps.Pitch} {cam.LocalRotation}");

        static float Frame() => IslandFixture.Frame;
    }

    [Fact]
    public void With_its_gravity_switched_off_the_player_hangs_where_it_is_put_and_falls_back_when_it_is_on()
    {
        using var f = new IslandFixture();
        var p = f.Player.Transform.Position + new Vector3(0, 4, 0);
        // Switched off before the teleport, so that no frame of falling comes between.
        f.Fps.Body.UseGravity = false;
        f.Run("teleport", $"{p.X}", $"{p.Y}", $"{p.Z}");
        var ys = new List<string>();
        // One entry of height, vertical speed and grounded state for each frame, used only as the
        // failure message.
        f.Seconds(1f, () => ys.Add($"{f.Player.Transform.Position.Y:0.000}/{f.Fps.Body.Velocity.Y:0.00}/{f.Fps.IsGrounded}"));
        Assert.True(MathF.Abs(p.Y - f.Player.Transform.Position.Y) < 0.05f, string.Join(" ", ys));
        // The same body must start to fall again without another teleport, and land as cleanly as
        // after a walk.
        f.Fps.Body.UseGravity = true;
        f.Seconds(1.5f);
        Assert.True(f.Fps.IsGrounded);
        Assert.InRange(f.Feet.Y - f.GroundUnderFeet, -0.05f, 0.1f);
    }

    [Fact]
    public void Swimming_floats_the_player_at_the_surface_and_the_dive_control_takes_it_down()
    {
        using var f = new IslandFixture();
        // The last two arguments bound the height of the ground, so this finds a sea floor 7 to 9
        // m down, deep enough to dive without touching it.
        var sea = f.Terrain.FindBeach(IslandPlayer.StartHeading, -9f, -7f);
        f.Run("teleport", $"{sea.X}", "-1", $"{sea.Z}");
        // Swimming is switched on by the test, so the result depends on the controller alone and
        // not on how the game notices the water.
        f.Fps.IsSwimming = true;
        f.Seconds(3f);
        // Feet height plus eye height. The sea lies at 0, so the eyes must come to rest at the
        // surface or at most 0.4 m above it.
        float eye = f.Player.Transform.Position.Y - f.Fps.Height / 2f + f.Fps.EyeHeight;
        Assert.InRange(eye, 0f, 0.4f);

        f.Fps.IsDiving = true;
        // The test sets both the diving mode and the held control. From afloat, the player's
        // centre must be more than 2 m down after one second.
        f.Fps.DiveHeld = true;
        f.Seconds(1f);
        Assert.True(f.Player.Transform.Position.Y < -2f, $"dived to {f.Player.Transform.Position.Y:0.00}");
    }
}

/// <summary>
/// The island as a world: terrain shape, sea volume, reloading and the automation commands that
/// move and report the player.
/// </summary>
public class IslandWorldTests
{
    [Fact]
    public void A_downward_ray_finds_the_terrain_height_within_a_centimetre_everywhere()
    {
        using var f = new IslandFixture();
        // A fixed seed gives the same 200 points on each run, so a failure can be repeated.
        var rnd = new Random(5);
        // Keeps the points one unit inside the edge of the terrain, where a ray could miss it.
        float e = f.Terrain.Extent - 1;
        // LayerMask.Terrain is a layer number, and the query wants a bit for each layer. With this
        // one bit set, crates and trees can't stop the ray.
        int mask = 1 << LayerMask.Terrain;
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(rnd.NextDouble() * 2 - 1) * e, z = (float)(rnd.NextDouble() * 2 - 1) * e;
            Assert.True(Platform.Physics.Raycast(new Vector3(x, 200, z), -Vector3.UnitY, out var hit, float.PositiveInfinity, mask), $"no ground at {x},{z}");
            Assert.Equal(IslandWorld.TerrainName, hit.Object.Name);
            Assert.True(MathF.Abs(hit.Point.Y - f.Terrain.SurfaceHeight(x, z)) < 0.01f, $"at {x:0.0},{z:0.0}: ray {hit.Point.Y:0.000}, terrain {f.Terrain.SurfaceHeight(x, z):0.000}");
            Assert.True(hit.Normal.Y > 0);
        }
    }

    [Fact]
    public void The_island_has_beaches_hills_a_shore_sloping_under_the_sea_and_a_sea_floor_below_zero()
    {
        using var f = new IslandFixture();
        var t = f.Terrain;
        Assert.True(t.SurfaceHeight(0, 0) > 5f, "the middle is high ground");
        float max = 0;
        // A row of n cells has n + 1 vertices, hence the inclusive bounds.
        for (int j = 0; j <= t.Cells; j++) for (int i = 0; i <= t.Cells; i++) max = Math.Max(max, t.VertexHeight(i, j));
        Assert.True(max > 15f, $"highest hill {max:0.0} m");
        Assert.True(t.VertexHeight(0, 0) < -5f && t.VertexHeight(t.Cells, t.Cells) < -5f, "the map's corners lie on the sea floor");

        for (float heading = 0; heading < 360; heading += 30)
        {
            var beach = t.FindBeach(heading);
            Assert.InRange(beach.Y, 0.4f, 1.4f);
            // walking out to sea from the beach the ground goes down below the water and stays there
            var dir = Vector3.Normalize(new Vector3(beach.X, 0, beach.Z));
            // Both samples lie seaward of the beach, 15 m and 45 m out. The outer one may be up to
            // 0.5 m higher than the inner, which allows for bumps: -3.0 then -2.6 passes, -3.0
            // then -2.4 does not.
            float d10 = t.SurfaceHeight(beach.X + dir.X * 15, beach.Z + dir.Z * 15);
            float d40 = t.SurfaceHeight(beach.X + dir.X * 45, beach.Z + dir.Z * 45);
            Assert.True(d10 < 0 && d40 < d10 + 0.5f, $"heading {heading}: {beach.Y:0.0} then {d10:0.0} then {d40:0.0}");
        }
    }

    [Fact]
    public void The_sea_sits_at_height_zero_on_the_water_layer_and_its_volume_reports_a_player_who_wades_in()
    {
        using var f = new IslandFixture();
        var sea = f.Rt.FindObject(IslandWorld.SeaName)!;
        Assert.Equal(0f, sea.Transform.Position.Y);
        Assert.Equal(LayerMask.Water, sea.Layer);
        Assert.Equal("Water", LayerMask.LayerToName(sea.Layer));
        var volume = sea.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        // The volume's top, not its centre, has to lie at the water level. The last argument is
        // the number of decimals compared.
        Assert.Equal(0f, volume.Bounds.Max.Y, 3);

        // a ray from above the sea meets the water first; leaving triggers out it meets the sea floor
        var deep = f.Terrain.FindBeach(90f, -8f, -6f);
        // The floor here is 6 to 8 m down, so the ray starts 42 to 44 m above the sea and has to
        // cross its surface first.
        Assert.True(Platform.Physics.Raycast(deep + new Vector3(0, 50, 0), -Vector3.UnitY, out var wet, float.PositiveInfinity, LayerMask.AllLayers));
        Assert.Equal(LayerMask.Water, wet.Object.Layer);
        Assert.Equal(0f, wet.Point.Y, 3);
        Assert.True(Platform.Physics.Raycast(deep + new Vector3(0, 50, 0), -Vector3.UnitY, out var floor, float.PositiveInfinity, LayerMask.AllLayers, QueryTriggers.Ignore));
        Assert.Equal(IslandWorld.TerrainName, floor.Object.Name);
        Assert.Equal(deep.Y, floor.Point.Y, 1);

        // Added while the player stands on dry sand, so the probe sees the coming entry from its
        // start.
        var probe = f.Player.AddComponent<WaterProbe>();
        Assert.False(probe.InWater);
        // About a metre of water. The teleport one metre above this floor puts the player within
        // 0.2 m of sea level.
        var shallows = f.Terrain.FindBeach(IslandPlayer.StartHeading, -1.2f, -0.8f);
        f.Run("teleport", $"{shallows.X}", $"{shallows.Y + 1}", $"{shallows.Z}");
        f.Seconds(0.5f);
        Assert.True(probe.InWater);
        f.Run("teleport", "0", $"{f.Terrain.SurfaceHeight(0, 0) + 1}", "0");
        f.Seconds(0.5f);
        Assert.False(probe.InWater);
        // Wading in once must count once: a contact that flickered between in and out would raise
        // the number.
        Assert.Equal(1, probe.Enters);
    }

    [Fact]
    public void Loading_the_game_scene_again_leaves_one_island_in_the_physics_world()
    {
        using var f = new IslandFixture();
        var world = PhysicsWorld.For(f.Rt);
        // Taken after the fixture has loaded and settled the scene once. Bodies left behind by the
        // old scene would make the later count higher.
        int bodies = world.BodyCount;
        f.Rt.Scenes.Load(IslandScene.Name);
        f.Seconds(1f);
        Assert.Equal(bodies, world.BodyCount);
        // Fps looks the player up by name on each use, so this is the controller of the newly
        // loaded scene.
        Assert.True(f.Fps.IsGrounded);
        Assert.Equal(0, f.Rt.Log.Exceptions + f.Rt.Log.Errors);
    }

    [Fact]
    public void Automation_moves_the_player_and_the_dump_reports_where_it_stands()
    {
        using var f = new IslandFixture();
        float y = f.Terrain.SurfaceHeight(10, -20) + 1f;
        f.Run("teleport", "10", $"{y}", "-20");
        f.Seconds(0.2f);
        var dump = f.Rt.Automation.DumpSections.Single(s => s.key == "player").build(f.Rt)!;
        var pos = dump["position"]!.AsArray().Select(n => (float)n!.GetValue<double>()).ToArray();
        Assert.Equal(10f, pos[0], 1);
        Assert.Equal(-20f, pos[2], 1);

        // A tag that no object carries must fail as a mistake in the script, not pass quietly. The
        // same goes below for a coordinate that isn't a number.
        var bad = Assert.Throws<ScriptException>(() => f.Run("face-nearest", "NoSuchTag"));
        Assert.Equal(ScriptFailure.BadScript, bad.Failure);
        Assert.Throws<ScriptException>(() => f.Run("teleport", "1", "x", "2"));
    }
}

/// <summary>
/// Put on the player to record its contacts with triggers on the water layer. Enters only ever
/// grows, so repeated entries stay visible after InWater has gone back to false.
/// </summary>
internal sealed class WaterProbe : Behaviour
{
    public bool InWater;
    public int Enters;
    protected override void OnTriggerEnter(Collider other) { if (other.Object.Layer == LayerMask.Water) { InWater = true; Enters++; } }
    protected override void OnTriggerExit(Collider other) { if (other.Object.Layer == LayerMask.Water) InWater = false; }
}

public class IslandSettingsTests
{
    /// <summary>
    /// A null text means that no file is written at all. The other rows are a syntax error, a wrong
    /// type, a value out of range, a misspelt field and a missing section.
    /// </summary>
    [Theory]
    [InlineData(null, "$: cannot be read")]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("{\"island\": {\"seed\": \"abc\", \"size\": 512}}", "$.island, field \"seed\": expected a whole number")]
    [InlineData("{\"island\": {\"cells\": 100000}}", "$.island, field \"cells\": 100000 is out of range")]
    [InlineData("{\"island\": {\"seaFlor\": -3}}", "$.island, field \"seaFlor\": is not a known field")]
    [InlineData("{\"chests\": []}", "$, field \"island\": is missing")]
    public void A_bad_world_file_stops_the_start_naming_the_file_the_path_and_what_is_wrong(string? text, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("island-");
        try
        {
            var path = Path.Combine(dir.FullName, "world.json");
            if (text != null) File.WriteAllText(path, text);
            var ex = Assert.Throws<ContentException>(() => IslandSettings.Load(path));
            // The message names the content path that a player or editor knows, although the file
            // was read from a temporary folder.
            Assert.StartsWith("content/world.json: ", ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Terrain must depend on nothing but its settings, so equal seeds are compared exactly. One
    /// sample point is enough to tell seeds 3 and 4 apart.
    /// </summary>
    [Fact]
    public void The_same_seed_makes_the_same_island_and_another_seed_another()
    {
        var a = new IslandTerrain(new IslandSettings { Seed = 3, Cells = 32 });
        var b = new IslandTerrain(new IslandSettings { Seed = 3, Cells = 32 });
        var c = new IslandTerrain(new IslandSettings { Seed = 4, Cells = 32 });
        Assert.Equal(a.SurfaceHeight(40, -25), b.SurfaceHeight(40, -25));
        Assert.NotEqual(a.SurfaceHeight(40, -25), c.SurfaceHeight(40, -25));
    }
}
