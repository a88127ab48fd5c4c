/*
 * Builds the gull and the fish from their models, adds a ClipPlayer and a CreatureGait through the
 * template's callback, and steps 60 frames of "walk" to see one part of each move. Flies is the
 * only gait setting that differs between the two.
 */
using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class WildCreatureArtTests
{
    [Fact]
    public void The_gull_beats_its_wings_in_flight_and_the_fish_swings_its_tail()
    {
        using var host = new TestHost();
        foreach (var (model, part, flies) in new[] { (WildCreatures.Gull(), "WingL", true), (WildCreatures.SeaFish(), "Tail", false) })
        {
            Assert.InRange(model.Bounds.Size.Length(), 0.3f, 1.6f);
            var o = SceneObject.Instantiate(model.ToTemplate(extra: r =>
            {
                r.AddComponent<ClipPlayer>().AddClip("walk", 1f);
                r.AddComponent<CreatureGait>().Flies = flies;
            }), Vector3.Zero, Quaternion.Identity);
            o.GetComponent<ClipPlayer>()!.Play("walk");
            var moving = o.Transform.Find(part)!;
            // Read before any frame is stepped, so the swing is measured from the starting pose.
            var rest = moving.LocalRotation;
            float most = 0;
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                // This is 0 at rest and grows with the angle; the 0.01 asked for below is a turn
                // of roughly 16 degrees.
                most = MathF.Max(most, 1f - MathF.Abs(Quaternion.Dot(moving.LocalRotation, rest)));
            }
            Assert.True(most > 0.01f, $"{model.Name}'s {part} does not move");
        }
    }
}
