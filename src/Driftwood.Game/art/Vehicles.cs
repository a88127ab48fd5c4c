/*
 * Builds three vehicles from simple solids, in code. Each method collects the fixed body in one
 * MeshBuilder, turns it into a mesh and wraps that in a Model; pieces that must turn by
 * themselves, the car's wheels and the propeller, come from a second builder, are shaped round
 * their own origin and are attached as named parts. Shapes drawn inside a With callback are laid
 * out in a handier direction and then turned into place by its matrix. Up is +Y, the front is −Z
 * and −X is the left side.
 */
using System.Numerics;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>The boat, the car (wheels "WheelFL", "WheelFR", "WheelBL", "WheelBR") and the aeroplane
/// ("Propeller"), each facing −Z with its floor at the origin.</summary>
public static class Vehicles
{
    public static Model Boat()
    {
        var b = new MeshBuilder(565, 0.04f);
        // hull: a pointed prism narrowing to the bow
        var outline = new[] { new Vector2(-0.8f, 1.6f), new Vector2(0.8f, 1.6f), new Vector2(0.85f, 0.2f), new Vector2(0.45f, -1.2f), new Vector2(0f, -1.9f), new Vector2(-0.45f, -1.2f), new Vector2(-0.85f, 0.2f) };
        // an open hull: a floor in the outline's shape and a wall along each edge of it
        var hull = outline.ToList();
        // The quarter turn maps (x, y, z) to (x, -z, y): the outline's second coordinate becomes
        // the length of the boat and a depth of -0.32 becomes a height of 0.32.
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2), m => m.Extrude(hull, -0.32f, 0f, Rgb(0x2F6A9A), Plank));
        // Depths -0.1 to 0.02 become heights 0.1 to -0.02, so this smaller red slab shows 0.02
        // below the blue floor.
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(0.9f, 1, 0.92f), m => m.Extrude(hull, -0.1f, 0.02f, Rgb(0xC23A30)));
        for (int i = 0; i < hull.Count; i++)
        {
            // The modulo joins the last point to the first, which closes the wall round all seven
            // edges.
            var p = hull[i]; var q = hull[(i + 1) % hull.Count];
            var a = new Vector3(p.X, 0, p.Y); var c = new Vector3(q.X, 0, q.Y);
            var dir = c - a; float len = dir.Length();
            // The boxes are long in Z, and this yaw turns +Z onto the edge's direction. The stern
            // edge runs along +X, so it gets 90 degrees.
            float yaw = MathF.Atan2(dir.X, dir.Z);
            var mid = (a + c) / 2;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            // The extra 0.08 equals the wall's thickness and makes neighbouring walls overlap at
            // the corners. The wall starts at 0.3, just under the floor's top at 0.32, so no gap
            // shows.
            b.Box(mid + new Vector3(0, 0.55f, 0), new Vector3(0.08f, 0.5f, len + 0.08f), Rgb(0x2F6A9A), turn);
            b.Box(mid + new Vector3(0, 0.82f, 0), new Vector3(0.12f, 0.05f, len + 0.1f), White, turn);
        }
        b.Box(new Vector3(0, 0.55f, 0.1f), new Vector3(1.5f, 0.08f, 0.35f), WoodLight);
        b.Box(new Vector3(0, 0.55f, 1.1f), new Vector3(1.5f, 0.08f, 0.35f), WoodLight);
        // The block straddles the stern wall at z = 1.6, and the post below hangs outside the
        // hull, down to the floor level of the model.
        b.Box(new Vector3(0, 0.7f, 1.75f), new Vector3(0.4f, 0.5f, 0.35f), Black);
        b.Box(new Vector3(0, 0.3f, 1.95f), new Vector3(0.1f, 0.6f, 0.1f), MetalDark);
        return new Model("Boat", b.ToMesh("Boat"));
    }

    public static Model Car()
    {
        var b = new MeshBuilder(2000, 0.03f);
        var paint = Rgb(0xD8452E);
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(1.7f, 0.5f, 3.8f), paint);
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(1.75f, 0.12f, 3.9f), Black);
        // the cabin: doors below the sill, windows above it, a sloped windscreen tall enough that the driver
        // sees the road under the roof's edge (the outline runs back to front along the car, bonnet at −Z)
        var lower = new[] { new Vector2(-0.95f, 0.85f), new Vector2(1.15f, 0.85f), new Vector2(0.955f, 1.15f), new Vector2(-0.794f, 1.15f) };
        // The lower corners repeat the doors' upper ones, and both ends keep the same slope as the
        // doors, so doors and windows read as one straight line. Move these points together.
        var upper = new[] { new Vector2(-0.794f, 1.15f), new Vector2(0.955f, 1.15f), new Vector2(0.65f, 1.62f), new Vector2(-0.55f, 1.62f) };
        // the doors are panels, so the cabin stays open inside down to its floor
        b.With(Matrix4x4.CreateRotationY(MathF.PI / 2), m => m.Extrude(lower, -0.75f, -0.69f, paint));
        // The quarter turn about Y maps (x, y, z) to (z, y, -x): the outline's x runs towards the
        // bonnet, and the extrusion depth becomes the side position, here the right door.
        b.With(Matrix4x4.CreateRotationY(MathF.PI / 2), m => m.Extrude(lower, 0.69f, 0.75f, paint));
        // Closes the back between the doors; at 1.44 wide it reaches 0.03 into each of them.
        b.Box(new Vector3(0, 1.0f, 0.87f), new Vector3(1.44f, 0.3f, 0.06f), paint);
        b.With(Matrix4x4.CreateRotationY(MathF.PI / 2), m => m.Extrude(upper, -0.74f, 0.74f, Glass));
        // The roof runs 0.02 past the glass at the front and back, and its underside at 1.615 sits
        // just below the top of the glass at 1.62.
        b.Box(new Vector3(0, 1.64f, -0.05f), new Vector3(1.5f, 0.05f, 1.24f), Darker(paint, 0.85f));
        foreach (var x in new[] { -0.73f, 0.73f })
        {
            // The pillars follow the sloping ends of the glass, starting just below the sill and
            // ending inside the roof, so their open ends don't show.
            b.Rod(new Vector3(x, 1.13f, -0.95f), new Vector3(x, 1.63f, -0.64f), 0.035f, 4, paint);
            b.Rod(new Vector3(x, 1.13f, 0.79f), new Vector3(x, 1.63f, 0.54f), 0.035f, 4, paint);
        }
        // inside, seen from the driver's seat: the dashboard under the windscreen, the floor and the wheel
        var trim = Rgb(0x2B2B2E);
        b.Box(new Vector3(0, 0.885f, -0.97f), new Vector3(1.46f, 0.11f, 0.36f), trim, Darker(trim, 0.8f));
        b.Box(new Vector3(0, 0.875f, 0.08f), new Vector3(1.44f, 0.05f, 1.75f), Rgb(0x4A4640));
        b.Box(new Vector3(-0.4f, 1.0f, 0.55f), new Vector3(0.5f, 0.3f, 0.45f), Rgb(0x3A3F4A));
        b.Box(new Vector3(0.4f, 1.0f, 0.55f), new Vector3(0.5f, 0.3f, 0.45f), Rgb(0x3A3F4A));
        var hub = new Vector3(-0.4f, 0.92f, -0.66f);
        // A unit vector in the plane of the steering wheel, tipped 0.45 radians from upright
        // towards +Z. Together with UnitX it spans the circle that the rim follows.
        var tiltUp = new Vector3(0, MathF.Cos(0.45f), MathF.Sin(0.45f));
        const int rim = 12;
        for (int i = 0; i < rim; i++)
        {
            float a0 = i * MathF.Tau / rim, a1 = (i + 1) * MathF.Tau / rim;
            var p0 = hub + 0.14f * (MathF.Cos(a0) * Vector3.UnitX + MathF.Sin(a0) * tiltUp);
            var p1 = hub + 0.14f * (MathF.Cos(a1) * Vector3.UnitX + MathF.Sin(a1) * tiltUp);
            b.Rod(p0, p1, 0.017f, 4, trim);
        }
        b.Rod(hub - 0.14f * Vector3.UnitX, hub + 0.14f * Vector3.UnitX, 0.012f, 4, trim);
        // The column ends inside the dashboard box, which hides its far end.
        b.Rod(hub, new Vector3(-0.4f, 0.86f, -0.85f), 0.025f, 4, trim);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            b.Box(new Vector3(x, 0.68f, -1.91f), new Vector3(0.3f, 0.14f, 0.03f), Rgb(0xFFF2B0));
            b.Box(new Vector3(x, 0.68f, 1.91f), new Vector3(0.3f, 0.12f, 0.03f), Red);
        }
        b.Box(new Vector3(0, 0.5f, -1.95f), new Vector3(1.6f, 0.14f, 0.08f), Metal);
        b.Box(new Vector3(0, 0.5f, 1.95f), new Vector3(1.6f, 0.14f, 0.08f), Metal);
        var model = new Model("Car", b.ToMesh("Car"));
        var wheel = new MeshBuilder(2001, 0.02f);
        // The turn lays the cylinder's axis along X, from 0 to -0.28, and the shift by half its
        // width centres it on the origin, so the wheel can roll about its own middle.
        wheel.With(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.14f, 0, 0), m =>
        {
            m.Cylinder(Vector3.Zero, 0.38f, 0.38f, 0.28f, 10, Black);
            m.Cylinder(new Vector3(0, -0.01f, 0), 0.2f, 0.2f, 0.3f, 6, Metal);
        });
        var wm = wheel.ToMesh("CarWheel");
        // The height equals the wheel's radius, 0.38, so the tyre touches the ground at y = 0. All
        // four wheels share one mesh.
        model.Part("WheelFL", wm, new Vector3(-0.85f, 0.38f, -1.25f));
        // The half turn makes the right wheels mirror the left ones, so their own X axis points
        // the other way; keep that in mind when rolling them.
        model.Part("WheelFR", wm, new Vector3(0.85f, 0.38f, -1.25f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        model.Part("WheelBL", wm, new Vector3(-0.85f, 0.38f, 1.25f));
        model.Part("WheelBR", wm, new Vector3(0.85f, 0.38f, 1.25f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        return model;
    }

    public static Model Aeroplane()
    {
        var b = new MeshBuilder(3000, 0.03f);
        var paint = Rgb(0xF2F0E8); var stripe = Rgb(0x2F6AC0);
        // The cylinders are stacked upwards and then laid towards −Z. Their base at 0 becomes the
        // tail at z = 2.6, and their top at 4.5 becomes the nose at z = -1.9.
        b.With(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.2f, 2.6f), m =>
        {
            m.Cylinder(Vector3.Zero, 0.2f, 0.55f, 2.4f, 8, paint);
            m.Cylinder(new Vector3(0, 2.4f, 0), 0.55f, 0.55f, 1.6f, 8, paint);
            m.Cylinder(new Vector3(0, 4.0f, 0), 0.55f, 0.3f, 0.5f, 8, stripe);
        });
        b.Box(new Vector3(0, 1.45f, -0.1f), new Vector3(7.5f, 0.12f, 1.3f), paint);
        // The tip bands are slightly larger than the wing and sit 0.01 higher, so their top, front
        // and back faces stand clear of the wing's.
        b.Box(new Vector3(-3.4f, 1.46f, -0.1f), new Vector3(0.7f, 0.13f, 1.32f), stripe);
        b.Box(new Vector3(3.4f, 1.46f, -0.1f), new Vector3(0.7f, 0.13f, 1.32f), stripe);
        b.Box(new Vector3(0, 1.25f, 2.4f), new Vector3(2.4f, 0.08f, 0.6f), paint);
        b.Box(new Vector3(0, 1.7f, 2.5f), new Vector3(0.08f, 0.9f, 0.6f), stripe);
        // the canopy, tall enough for the pilot's head: from inside it is open all round
        b.Box(new Vector3(0, 1.88f, -0.6f), new Vector3(0.7f, 0.6f, 0.9f), Glass);
        b.Rod(new Vector3(-0.6f, 1.0f, -0.6f), new Vector3(-0.8f, 0.25f, -0.6f), 0.04f, 4, MetalDark);
        b.Rod(new Vector3(0.6f, 1.0f, -0.6f), new Vector3(0.8f, 0.25f, -0.6f), 0.04f, 4, MetalDark);
        // Each wheel is 0.12 wide and laid along -X, so adding 0.06 centres it on the end of its
        // strut.
        foreach (var x in new[] { -0.8f, 0.8f })
            b.With(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x + 0.06f, 0.25f, -0.6f), m => m.Cylinder(Vector3.Zero, 0.22f, 0.22f, 0.12f, 8, Black));
        b.Rod(new Vector3(0, 1.0f, 2.8f), new Vector3(0, 0.7f, 3.0f), 0.03f, 4, MetalDark);
        var model = new Model("Aeroplane", b.ToMesh("Aeroplane"));
        // The propeller is built round its own origin with the blade across X, so turning the part
        // about Z spins it in place.
        var prop = new MeshBuilder(3001, 0);
        prop.Box(Vector3.Zero, new Vector3(1.8f, 0.16f, 0.05f), Black);
        prop.With(Matrix4x4.CreateRotationX(-MathF.PI / 2), m => m.Cylinder(new Vector3(0, -0.05f, 0), 0.14f, 0, 0.25f, 6, Red));
        // Mounted on the fuselage's axis at 1.2, just inside the nose, with the red cone reaching
        // out in front. The gallery's Spinner looks this part up by its name.
        model.Part("Propeller", prop.ToMesh("Propeller"), new Vector3(0, 1.2f, -1.85f));
        return model;
    }
}
