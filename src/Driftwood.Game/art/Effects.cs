/*
 * Configures a particle emitter that the caller already owns: each public method overwrites fields
 * on the emitter it is given and returns that same instance. Fields a method does not assign keep
 * their old values, so an emitter that has been through Splash stays non-looping even if Fire is
 * applied later. The materials are shared by all emitters that use them, so a change to one shows
 * everywhere. Their textures are drawn in code, the first time a material is asked for.
 */
using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// The looks of the particle effects: rain, fire, sparks, splash, dust and the enchantment sparkle.
/// Each sets up an emitter (rate, life, speed, size, colours, gravity, shape) and its material.
/// </summary>
public static class Effects
{
    private static readonly Lazy<Material> soft = new(() => new Material("Particle") { Shader = ShaderKind.Particle, Transparent = true, Texture = SoftDot(32) });
    private static readonly Lazy<Material> streak = new(() => new Material("RainStreak") { Shader = ShaderKind.Particle, Transparent = true, Texture = Streak(8, 32) });

    /// <summary>A round dot fading to clear at its rim: one texture for smoke, flames and sparks.</summary>
    public static Material SoftParticle => soft.Value;
    public static Material RainParticle => streak.Value;

    /// <summary>Rain over a box around the emitter (put it above the player and let it follow).</summary>
    public static ParticleEmitter Rain(ParticleEmitter e, float areaHalfSize = 18f)
    {
        e.Shape = EmitterShape.Box;
        e.ShapeSize = new Vector3(areaHalfSize, 0.5f, areaHalfSize);
        e.Direction = -Vector3.UnitY;
        // 900 drops a second living 1.4 s means about 1260 alive at once, so the cap of 2200
        // leaves headroom; raise the two together.
        e.RateOverTime = 900;
        e.MaxParticles = 2200;
        e.StartLifetime = 1.4f;
        e.StartSpeed = 14f;
        e.Gravity = new Vector3(0.4f, -4f, 0.2f);
        e.StartSize = e.EndSize = 0.06f;
        e.StartColor = new Color(0.78f, 0.84f, 0.92f, 0.55f);
        e.EndColor = new Color(0.78f, 0.84f, 0.92f, 0.35f);
        e.Material = RainParticle;
        return e;
    }

    public static ParticleEmitter Fire(ParticleEmitter e)
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeSize = new Vector3(0.25f, 12f, 0);
        e.Direction = Vector3.UnitY;
        e.RateOverTime = 45;
        e.MaxParticles = 120;
        e.StartLifetime = 0.9f;
        e.StartSpeed = 1.1f;
        // Positive Y gravity speeds the flames upward. The end alpha of 0 lets each one fade out
        // instead of vanishing abruptly.
        e.Gravity = new Vector3(0, 0.8f, 0);
        e.StartSize = 0.38f;
        e.EndSize = 0.08f;
        e.StartColor = new Color(1f, 0.78f, 0.3f, 0.9f);
        e.EndColor = new Color(0.85f, 0.22f, 0.05f, 0f);
        e.Material = SoftParticle;
        return e;
    }

    public static ParticleEmitter Sparks(ParticleEmitter e)
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeSize = new Vector3(0.1f, 35f, 0);
        e.Direction = Vector3.UnitY;
        e.RateOverTime = 6;
        e.MaxParticles = 40;
        e.StartLifetime = 1.6f;
        e.StartSpeed = 2.2f;
        e.Gravity = new Vector3(0, -0.6f, 0);
        e.StartSize = 0.05f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
        e.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        e.Material = SoftParticle;
        return e;
    }

    /// <summary>A one-off burst of water drops: call <see cref="ParticleEmitter.Emit"/> when something lands in water.</summary>
    public static ParticleEmitter Splash(ParticleEmitter e)
    {
        e.Shape = EmitterShape.Cone;
        e.ShapeSize = new Vector3(0.3f, 30f, 0);
        e.Direction = Vector3.UnitY;
        // Rate 0 with looping and autostart off leaves the emitter silent until Emit is called.
        e.RateOverTime = 0;
        e.Looping = false;
        e.PlayOnStart = false;
        e.MaxParticles = 80;
        e.StartLifetime = 0.8f;
        e.StartSpeed = 3.5f;
        // At 3.5 units/s straight up a drop is back at its starting height after about 0.71 s,
        // just inside its 0.8 s life.
        e.Gravity = new Vector3(0, -9.81f, 0);
        e.StartSize = 0.12f;
        e.EndSize = 0.04f;
        e.StartColor = new Color(0.85f, 0.93f, 1f, 0.85f);
        e.EndColor = new Color(0.85f, 0.93f, 1f, 0f);
        e.Material = SoftParticle;
        return e;
    }

    /// <summary>Chips and dust thrown off a struck tree or rock (burst with Emit).</summary>
    public static ParticleEmitter Chips(ParticleEmitter e, Color color)
    {
        // Must come first: Splash writes the speed, life, size and colours replaced below, while
        // its cone, gravity, cap and burst-only settings are kept.
        Splash(e);
        e.StartSpeed = 2.5f;
        e.StartLifetime = 0.6f;
        e.StartSize = 0.08f;
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0);
        return e;
    }

    /// <summary>The glitter around an enchanted weapon.</summary>
    public static ParticleEmitter Enchant(ParticleEmitter e)
    {
        // Direction is not assigned here, so the emitter keeps whatever it had.
        e.Shape = EmitterShape.Sphere;
        e.ShapeSize = new Vector3(0.25f);
        e.RateOverTime = 18;
        e.MaxParticles = 60;
        e.StartLifetime = 0.9f;
        e.StartSpeed = 0.15f;
        e.Gravity = new Vector3(0, 0.3f, 0);
        e.StartSize = 0.06f;
        e.EndSize = 0.0f;
        e.StartColor = new Color(0.75f, 0.55f, 1f, 1f);
        e.EndColor = new Color(0.55f, 0.85f, 1f, 0f);
        e.Material = SoftParticle;
        return e;
    }

    private static Image SoftDot(int size)
    {
        var img = new Image(size, size, "SoftDot");
        // The centre falls between pixels (15.5 for size 32). It is also the divisor below, so
        // size must be at least 2.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // Corners lie beyond distance 1 and are clamped to clear. The smoothstep below
                // then softens the ramp: the four middle pixels get a ≈ 0.954 and alpha 253.
                float a = Math.Clamp(1 - d, 0, 1);
                img.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255)));
            }
        return img;
    }

    private static Image Streak(int w, int h)
    {
        var img = new Image(w, h, "RainStreak");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // For width 8, columns 3 and 4 give u = 0.125 and alpha 0.8 × v, columns 2 and 5
                // give 0.4 × v, and the outer ones are clear. v climbs from 0 in row 0 to 1 in the
                // last row, so h must be at least 2.
                float u = MathF.Abs(x - (w - 1) / 2f) / (w / 2f), v = y / (float)(h - 1);
                float a = Math.Clamp(1 - u * 1.6f, 0, 1) * v;
                img.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return img;
    }
}
