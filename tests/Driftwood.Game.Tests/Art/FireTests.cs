using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class FireTests
{
    /// <summary>
    /// The flame piece is a solid cone drawn before the particles, so a flame particle inside it never
    /// shows. A burning fire must keep most of its young, bright flames where the window can see them.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Campfire, true)]
    [InlineData(ItemType.BTorch, false)]
    [InlineData(ItemType.HTorch, false)]
    public void A_lit_fire_shows_its_flames_outside_the_solid_flame(ItemType kind, bool sparks)
    {
        using var host = new TestHost();
        var obj = SceneObject.Instantiate(ArtKit.TemplateOf(kind), new Vector3(3, 0, -2), Quaternion.Identity);
        var flame = obj.Transform.Find("Flame")!;
        var cone = flame.Object.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var emitter = obj.Transform.Find("FireParticles")!.Object.GetComponent<ParticleEmitter>()!;
        Assert.Equal(sparks, obj.Transform.Find("Sparks") != null);

        host.Step(90);

        var toFlame = Matrix4x4.Invert(flame.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var toWorld = emitter.WorldSpace ? Matrix4x4.Identity : emitter.Transform.LocalToWorld;
        int young = 0, seen = 0;
        foreach (var p in emitter.Particles)
        {
            if (p.Age > p.Lifetime * 0.5f) continue;
            young++;
            var at = Vector3.Transform(Vector3.Transform(p.Position, toWorld), toFlame);
            float h = cone.Max.Y, radius = MathF.Max(cone.Max.X, cone.Max.Z);
            bool inside = at.Y >= 0 && at.Y <= h && new Vector2(at.X, at.Z).Length() + p.Size * 0.25f < radius * (1 - at.Y / h);
            if (!inside) seen++;
        }
        Assert.True(young > 5, $"the fire burns ({young} young flames)");
        Assert.True(seen >= young * 0.9f, $"{seen} of {young} young flames stand clear of the solid flame");
    }
}
