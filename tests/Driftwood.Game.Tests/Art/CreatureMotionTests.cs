/*
 * Places creature and fire templates from ArtKit in a TestHost and steps frames to check that
 * clips move the limbs and that fires give light and particles. The creature test reads the limb's
 * resting rotation before any clip plays, then plays walk, run and death in turn on one object, so
 * each clip starts from the pose the last one left. MaxSwing does the stepping and measuring for
 * the first two.
 */
using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class CreatureMotionTests
{
    [Theory]
    [InlineData(ItemType.BotTiger, "LegFL")]
    [InlineData(ItemType.BotChicken, "LegL")]
    [InlineData(ItemType.BotHuman, "ArmL")]
    [InlineData(ItemType.Cheerleader2, "LegR")]
    public void A_placed_creature_walks_runs_and_falls_over(ItemType kind, string limb)
    {
        using var host = new TestHost();
        var rt = host.Rt;
        var obj = SceneObject.Instantiate(ArtKit.TemplateOf(kind), new Vector3(4, 0, 2), Quaternion.Identity);
        Assert.NotEmpty(obj.GetComponentsInChildren<MeshRenderer>());
        var clips = obj.GetComponent<ClipPlayer>()!;
        var leg = obj.Transform.Find(limb)!;
        var body = obj.Transform.Find("Body")!;
        var rest = leg.LocalRotation;

        clips.Play("walk");
        float walkSwing = MaxSwing(host, leg, rest, 60);
        clips.Play("run");
        float runSwing = MaxSwing(host, leg, rest, 60);
        Assert.True(walkSwing > 0.2f, $"walking swings the limb ({walkSwing})");
        Assert.True(runSwing > walkSwing, "running swings it further");

        clips.Play("death");
        host.Step(60);
        // The Y of the turned up vector is the cosine of the body's tilt, so a value below 0.2
        // means it has tipped by more than about 78 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.LocalRotation).Y < 0.2f, "the dead body lies on its side");
        Assert.Equal(new Vector3(4, 0, 2), obj.Transform.Position); // the mover's pose is untouched
    }

    private static float MaxSwing(TestHost host, Transform leg, Quaternion rest, int frames)
    {
        float max = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            float dot = MathF.Abs(Quaternion.Dot(leg.LocalRotation, rest));
            // The angle between two unit quaternions is twice the arc cosine of their dot product;
            // Abs is needed because q and -q are the same rotation. A dot of 0.995 gives about 0.2
            // radians, the least a walk must reach. Clamp stops a dot rounded to just above 1 from
            // turning into NaN.
            max = MathF.Max(max, 2 * MathF.Acos(Math.Clamp(dot, 0f, 1f)));
        }
        return max;
    }

    [Theory]
    [InlineData(ItemType.Campfire, true)]
    [InlineData(ItemType.BTorch, false)]
    public void A_placed_fire_glows_and_flickers(ItemType kind, bool sparks)
    {
        using var host = new TestHost();
        var fire = SceneObject.Instantiate(ArtKit.TemplateOf(kind), Vector3.Zero, Quaternion.Identity);
        host.Step(60);
        var light = fire.GetComponentInChildren<Light>()!;
        Assert.Equal(LightType.Point, light.Type);
        Assert.True(light.Transform.Position.Y > 0.2f, "the light sits in the flame, not in the ground");
        var emitters = fire.GetComponentsInChildren<ParticleEmitter>();
        Assert.All(emitters, e => Assert.True(e.ParticleCount > 0, $"{e.Name} emits nothing"));
        Assert.Equal(sparks, emitters.Count == 2);
    }
}
