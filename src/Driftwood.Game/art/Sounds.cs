/*
 * Builds audio clips in code and hands them out by name. Get looks a name up in makers, runs the
 * matching Make method once through a Lazy kept in cache, and returns that same clip on later
 * calls. Each maker creates its own Synth with a fixed length and seed, layers tones and noise
 * bursts on it, and ends in Clip, which turns the result into an AudioClip. The static constructor
 * adds one cry per creature kind to the fixed table. A new repeating sound needs both loop: true
 * in its maker and an entry in Loops, because nothing links the two.
 */
using System.Collections.Concurrent;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Synth;

namespace Driftwood.Game.Art;

/// <summary>
/// Every sound of the game, synthesised on first use: blows, steps, eating and crafting, water, hurt and
/// death, each creature's cry, the rain and fire loops, the interface click, the enchantment and two
/// music loops. Names are what the sound list of a scene refers to.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// These strings are the keys of makers and the names Get accepts. Each equals its identifier
    /// except Enchant, whose value is "MagicCrystalEnchant", so asking for "Enchant" finds nothing.
    /// </summary>
    public const string WoodChop = "WoodChop", StoneHit = "StoneHit", MissSwoosh = "MissSwoosh", FootstepGround = "FootstepGround",
        FootstepWater = "FootstepWater", Eat = "Eat", Craft = "Craft", Build = "Build", Splash = "Splash", Swim = "Swim", Hurt = "Hurt",
        Death = "Death", RainLoop = "RainLoop", FireCrackle = "FireCrackle", UiClick = "UiClick", Enchant = "MagicCrystalEnchant",
        MusicPlay = "MusicPlay", MusicMenu = "MusicMenu", FootstepSand = "FootstepSand", FootstepGrass = "FootstepGrass",
        Jump = "Jump", Land = "Land", ChestOpen = "ChestOpen", ChestClose = "ChestClose", Pickup = "Pickup", MusicPause = "MusicPause", CryGull = "CryGull",
        Underwater = "Underwater", BowTwang = "BowTwang", FishBite = "FishBite";

    /// <summary>
    /// Holds the makers, not the clips, so filling the table synthesises nothing. It is a plain
    /// Dictionary, written only while the type initialises; adding an entry later could collide
    /// with a Get on another thread. A constant left out of this table gets null and a warning from
    /// Get.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> makers = new()
    {
        [WoodChop] = MakeWoodChop, [StoneHit] = MakeStoneHit, [MissSwoosh] = MakeSwoosh, [FootstepGround] = MakeStepGround,
        [FootstepWater] = MakeStepWater, [Eat] = MakeEat, [Craft] = MakeCraft, [Build] = MakeBuild, [Splash] = MakeSplash,
        [Swim] = MakeSwim, [Hurt] = MakeHurt, [Death] = MakeDeath, [RainLoop] = MakeRain, [FireCrackle] = MakeFire,
        [UiClick] = MakeClick, [Enchant] = MakeEnchant, [MusicPlay] = MakePlayMusic, [MusicMenu] = MakeMenuMusic,
        [FootstepSand] = MakeStepSand, [FootstepGrass] = MakeStepGrass, [Jump] = MakeJump, [Land] = MakeLand,
        [ChestOpen] = MakeChestOpen, [ChestClose] = MakeChestClose, [Pickup] = MakePickup, [MusicPause] = MakePauseMusic,
        [CryGull] = MakeGullCry, [Underwater] = MakeUnderwater, [BowTwang] = MakeBowTwang, [FishBite] = MakeFishBite,
    };

    /// <summary>
    /// GetOrAdd may build two Lazy objects for one name when threads race, but only the stored one
    /// is ever asked for its value, so a maker does not run twice.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> cache = new();

    static Sounds()
    {
        // Runs after the field initialisers, so makers already exists here. An exception in this
        // loop would surface as a TypeInitializationException and leave the whole class unusable.
        foreach (var kind in Creatures.Kinds)
        {
            var k = kind;
            // The indexer replaces an existing entry instead of throwing, so if two names coincide
            // the later one wins without notice. MakeCry itself waits until the cry is first asked
            // for.
            makers[CryName(k)] = () => MakeCry(k);
        }
    }

    /// <summary>Clips that are meant to repeat without a seam.</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string> { RainLoop, FireCrackle, Swim, MusicPlay, MusicMenu, MusicPause, Underwater };

    /// <summary>
    /// A view of the table's keys, creature cries included. Listing the names creates no clips, and
    /// the order is not something to rely on.
    /// </summary>
    public static IEnumerable<string> Names => makers.Keys;

    /// <summary>
    /// Turns the enum name into a sound name by removing "Bot": BotTiger gives "CryTiger".
    /// Registration and MakeCry both use this method, so the key and the clip's own name stay
    /// equal.
    /// </summary>
    public static string CryName(ItemType creature) => "Cry" + creature.ToString().Replace("Bot", "");

    /// <summary>The named clip; null with a warning for a name the game has no sound for.</summary>
    public static AudioClip? Get(string name)
    {
        // The first caller does the synthesis on its own thread while others wanting the same name
        // wait for it. The outcome is kept whatever it is: an unknown name stores null, and a
        // maker that throws has its exception rethrown on later calls for that name.
        var clip = cache.GetOrAdd(name, n => new Lazy<AudioClip?>(() => makers.TryGetValue(n, out var make) ? make() : null)).Value;
        // Stands outside the Lazy, so an unknown name is reported on each call, not just the
        // first. With no current runtime the warning is dropped and the caller still gets null.
        if (clip == null) GameRuntime.CurrentOrNull?.Log.Warning($"No sound named '{name}'");
        return clip;
    }

    /// <summary>
    /// Common last step of the makers. The rate is read from the synth, so the loops made at 22050
    /// carry their own rate. The peak argument sets how loud sounds are against each other: 0.45
    /// for a step in sand, the default 0.85 for a chop.
    /// </summary>
    private static AudioClip Clip(string name, Synth s, float peak = 0.85f) => new(name, s.Finish(peak), s.Rate);

    private static AudioClip MakeWoodChop()
    {
        var s = new Synth(0.35f, seed: 11);
        s.Tone(0, 0.2f, Wave.Sine, 170, 70, 0.9f, Decay(9));
        s.Noise(0, 0.12f, 0.9f, Decay(14), 1400, 700, 2f);
        s.Noise(0, 0.02f, 0.6f, Decay(20));
        s.Tone(0.005f, 0.25f, Wave.Triangle, 420, 380, 0.25f, Decay(12));
        return Clip(WoodChop, s);
    }

    private static AudioClip MakeStoneHit()
    {
        var s = new Synth(0.45f, seed: 12);
        s.Noise(0, 0.05f, 1f, Decay(10), 3000, 2000, 1.2f);
        // Four partials that are not multiples of one another, so they ring like struck stone
        // instead of one musical note. Their levels are scaled by 0.6, giving 0.24, 0.18, 0.12 and
        // 0.15, and each sinks by one percent.
        foreach (var (hz, g) in new[] { (1870f, 0.4f), (2630f, 0.3f), (3950f, 0.2f), (1210f, 0.25f) })
            s.Tone(0, 0.4f, Wave.Sine, hz, hz * 0.99f, g * 0.6f, Decay(24));
        s.Tone(0, 0.08f, Wave.Sine, 200, 90, 0.5f, Decay(20));
        return Clip(StoneHit, s);
    }

    private static AudioClip MakeSwoosh()
    {
        var s = new Synth(0.32f, seed: 13);
        // The envelope is zero at t = 0 and t = 1. The power 0.7 moves its peak forward from the
        // middle to about t = 0.37, so the swing rises faster than it dies away.
        s.Noise(0, 0.32f, 1f, t => MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f)), 2), 350, 1800, 3f);
        return Clip(MissSwoosh, s, 0.6f);
    }

    private static AudioClip MakeStepGround()
    {
        var s = new Synth(0.18f, seed: 14);
        s.Noise(0, 0.16f, 1f, Decay(12), 700, 300, 0.8f);
        s.Tone(0, 0.08f, Wave.Sine, 110, 60, 0.6f, Decay(15));
        // Six grains of grit start at random between 10 and 90 ms and last 10 ms, so they end
        // within the 180 ms clip.
        for (int i = 0; i < 6; i++) s.Noise(0.01f + (float)s.Rng.NextDouble() * 0.08f, 0.01f, 0.35f, Decay(8), 2500, 2500, 2f);
        return Clip(FootstepGround, s, 0.55f);
    }

    private static AudioClip MakeStepWater()
    {
        var s = new Synth(0.3f, seed: 15);
        s.Noise(0, 0.25f, 1f, Decay(7), 900, 500, 1.2f);
        for (int i = 0; i < 4; i++)
        {
            // Droplets start at fixed times, 30, 80, 130 and 180 ms, and only their pitch is
            // random, from 500 to 1000 Hz, rising 2.2 times.
            float at = 0.03f + i * 0.05f, hz = 500 + (float)s.Rng.NextDouble() * 500;
            s.Tone(at, 0.05f, Wave.Sine, hz, hz * 2.2f, 0.25f, Decay(5));
        }
        return Clip(FootstepWater, s, 0.55f);
    }

    private static AudioClip MakeEat()
    {
        var s = new Synth(0.6f, seed: 16);
        for (int i = 0; i < 3; i++)
        {
            float at = i * 0.18f;
            s.Noise(at, 0.12f, 1f, Decay(10), 2200, 1200, 1.5f);
            s.Tone(at, 0.06f, Wave.Sine, 140, 90, 0.4f, Decay(12));
        }
        return Clip(Eat, s, 0.7f);
    }

    private static AudioClip MakeCraft()
    {
        var s = new Synth(0.9f, seed: 17);
        for (int i = 0; i < 4; i++)
        {
            // Taps fall at 0, 120, 240 and 360 ms with starting pitches of 600, 640, 680 and 720
            // Hz. The chime below waits until 500 ms, after the last tap has ended.
            float at = i * 0.12f;
            s.Tone(at, 0.08f, Wave.Triangle, 600 + i * 40, 500, 0.5f, Decay(12));
            s.Noise(at, 0.04f, 0.5f, Decay(14), 2500, 1500, 2f);
        }
        foreach (var (n, at) in new[] { (3, 0.5f), (7, 0.56f), (10, 0.62f) })
            s.Tone(at, 0.3f, Wave.Sine, Note(n + 12), Note(n + 12), 0.3f, Decay(6));
        return Clip(Craft, s, 0.7f);
    }

    private static AudioClip MakeBuild()
    {
        var s = new Synth(0.7f, seed: 18);
        foreach (var at in new[] { 0f, 0.28f })
        {
            s.Tone(at, 0.18f, Wave.Sine, 150, 70, 1f, Decay(10));
            s.Noise(at, 0.1f, 0.8f, Decay(12), 1200, 600, 1.5f);
            s.Tone(at, 0.25f, Wave.Triangle, 320, 300, 0.3f, Decay(10));
        }
        return Clip(Build, s);
    }

    private static AudioClip MakeSplash()
    {
        var s = new Synth(0.9f, seed: 19);
        s.Noise(0, 0.8f, 1f, Ad(0.03f), 1500, 400, 0.7f);
        s.Tone(0, 0.12f, Wave.Sine, 120, 60, 0.6f, Decay(10));
        for (int i = 0; i < 8; i++)
        {
            // Each drop draws its time first and its pitch second from the synth's Rng. Swapping
            // or adding draws changes the drops that follow. The latest possible start is 0.7 s,
            // which leaves room for the 60 ms drop.
            float at = 0.1f + (float)s.Rng.NextDouble() * 0.6f, hz = 400 + (float)s.Rng.NextDouble() * 800;
            s.Tone(at, 0.06f, Wave.Sine, hz, hz * 2, 0.2f, Decay(4));
        }
        return Clip(Splash, s);
    }

    /// <summary>The string let go: a low pluck that drops in pitch, with a short hiss of the arrow leaving.</summary>
    private static AudioClip MakeBowTwang()
    {
        var s = new Synth(0.45f, seed: 41);
        s.Tone(0, 0.4f, Wave.Triangle, 190, 150, 0.8f, Decay(9));
        // Runs exactly one octave above the triangle layer at both ends, 380 to 300 over 190 to
        // 150, so the two fall together as one string.
        s.Tone(0, 0.25f, Wave.Sine, 380, 300, 0.3f, Decay(14));
        s.Noise(0, 0.18f, 0.35f, Decay(20), 2500, 900, 1.2f);
        return Clip(BowTwang, s);
    }

    /// <summary>The float pulled under: a small plop and a ripple of bubbles.</summary>
    private static AudioClip MakeFishBite()
    {
        var s = new Synth(0.5f, seed: 43);
        s.Tone(0, 0.12f, Wave.Sine, 520, 180, 0.7f, Decay(18));
        s.Noise(0, 0.3f, 0.4f, Ad(0.05f), 1200, 500, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            // Nothing random here: bubbles come at 80, 150, 220 and 290 ms, starting at 700, 840,
            // 980 and 1120 Hz, so the ripple climbs.
            float at = 0.08f + i * 0.07f, hz = 700 + i * 140;
            s.Tone(at, 0.05f, Wave.Sine, hz, hz * 1.6f, 0.25f, Decay(6));
        }
        return Clip(FishBite, s);
    }

    private static AudioClip MakeSwim()
    {
        var s = new Synth(2f, 22050, loop: true, seed: 20);
        // The swell makes two whole cycles as t goes from 0 to 1 and is at 0.5 on both ends, so
        // the level does not jump where the loop restarts. Keep the factor a whole number.
        s.Noise(0, 2f, 1f, t => 0.5f + 0.5f * MathF.Sin(MathF.Tau * t * 2), 600, 600, 0.9f);
        for (int i = 0; i < 10; i++)
        {
            float at = (float)s.Rng.NextDouble() * 2, hz = 300 + (float)s.Rng.NextDouble() * 500;
            s.Tone(at, 0.08f, Wave.Sine, hz, hz * 1.8f, 0.25f, Decay(4));
        }
        return Clip(Swim, s, 0.5f);
    }

    /// <summary>The muffled world under the surface: a low, slowly swelling rumble with now and then a rising bubble.</summary>
    private static AudioClip MakeUnderwater()
    {
        var s = new Synth(4f, 22050, loop: true, seed: 44);
        s.Noise(0, 4f, 0.9f, t => 0.75f + 0.25f * MathF.Sin(MathF.Tau * t * 2), 260, 260, 0.8f);
        // 55 Hz over 4 s is exactly 220 cycles, and the swell also completes a whole cycle, so the
        // hum meets itself at the loop point. A new pitch or length must keep that product whole.
        s.Tone(0, 4f, Wave.Sine, 55, 55, 0.25f, t => 0.8f + 0.2f * MathF.Sin(MathF.Tau * t));
        for (int i = 0; i < 7; i++)
        {
            float at = 0.2f + (float)s.Rng.NextDouble() * 3.5f, hz = 500 + (float)s.Rng.NextDouble() * 400;
            s.Tone(at, 0.12f, Wave.Sine, hz, hz * 2.2f, 0.18f, Decay(6));
        }
        s.LowPass(900);
        return Clip(Underwater, s, 0.5f);
    }

    private static AudioClip MakeHurt()
    {
        var s = new Synth(0.4f, seed: 21);
        s.Tone(0, 0.35f, Wave.Saw, 260, 150, 0.6f, Ad(0.1f));
        s.Noise(0, 0.35f, 0.3f, Ad(0.1f), 700, 500, 3f);
        // The filter stands between the voice and the thump that follows. Its place in the order
        // is part of the sound, so add layers on the side where they belong.
        s.LowPass(1400);
        s.Tone(0, 0.05f, Wave.Sine, 160, 80, 0.6f, Decay(10));
        return Clip(Hurt, s);
    }

    private static AudioClip MakeDeath()
    {
        var s = new Synth(1.4f, seed: 22);
        s.Tone(0, 1.3f, Wave.Saw, 320, 70, 0.6f, Ad(0.05f), 5, 0.03f);
        s.Tone(0, 1.3f, Wave.Sine, 160, 40, 0.5f, Ad(0.05f));
        s.LowPass(1200);
        return Clip(Death, s);
    }

    private static AudioClip MakeCry(ItemType kind)
    {
        // The length must cover the latest layer of the kind's case below: the horse ends at 1.2 s
        // of 1.3, the chicken at 0.85 of 1.0. A new kind gets 0.8 s and the default voice until it
        // has its own case. The seed is the enum's number, so renumbering ItemType can alter the
        // cries.
        var s = new Synth(kind switch { ItemType.BotTiger or ItemType.BotHorse or ItemType.BotPony => 1.3f, ItemType.BotChicken => 1.0f, _ => 0.8f }, seed: (int)kind);
        switch (kind)
        {
            case ItemType.BotTiger:
                s.Tone(0, 1.2f, Wave.Saw, 95, 70, 0.8f, Ad(0.15f), 23, 0.08f);
                s.Noise(0, 1.2f, 0.7f, Ad(0.15f), 400, 250, 1.5f);
                s.LowPass(900);
                break;
            case ItemType.BotChicken:
                for (int i = 0; i < 4; i++)
                {
                    // Three short clucks at 0, 0.15 and 0.30 s fall from 620 to 558 Hz. The fourth
                    // comes late, at 0.55 s, and is a long squawk from 900 down to 630 Hz.
                    float at = i * 0.15f + (i == 3 ? 0.1f : 0), hz = i == 3 ? 900 : 620;
                    s.Tone(at, i == 3 ? 0.3f : 0.08f, Wave.Saw, hz, hz * (i == 3 ? 0.7f : 0.9f), 0.5f, Ad(0.2f));
                }
                s.LowPass(2500);
                break;
            case ItemType.BotPony:
            case ItemType.BotHorse:
            {
                // The pony is the horse's call raised by 1.3: 650 up to 1170 and down to 455 Hz,
                // where the horse goes 500, 900, 350. The second tone starts 50 ms before the
                // first ends, at the pitch the first arrives at, which joins them into one neigh.
                float b = kind == ItemType.BotPony ? 1.3f : 1f;
                s.Tone(0, 0.35f, Wave.Saw, 500 * b, 900 * b, 0.5f, Ad(0.3f), 12, 0.05f);
                s.Tone(0.3f, 0.9f, Wave.Saw, 900 * b, 350 * b, 0.5f, Ad(0.05f), 14, 0.09f);
                s.LowPass(2200);
                break;
            }
            case ItemType.BotDog:
                foreach (var at in new[] { 0f, 0.3f })
                {
                    s.Tone(at, 0.16f, Wave.Saw, 480, 260, 0.7f, Ad(0.08f));
                    s.Noise(at, 0.12f, 0.4f, Decay(8), 900, 600, 2f);
                }
                s.LowPass(1800);
                break;
            case ItemType.BotPig:
                foreach (var at in new[] { 0f, 0.32f })
                {
                    s.Tone(at, 0.22f, Wave.Square, 160, 120, 0.5f, Ad(0.1f), 30, 0.1f);
                    s.Noise(at, 0.22f, 0.3f, Ad(0.1f), 500, 400, 3f);
                }
                s.LowPass(900);
                break;
            case ItemType.BotCat:
                // Zero at both ends and weighted to the front: about 0.99 at t = 0.25 but 0.42 at
                // t = 0.75, so the mew opens loud and trails off.
                s.Tone(0, 0.7f, Wave.Saw, 520, 420, 0.5f, t => MathF.Sin(MathF.PI * t) * (1 + 0.4f * MathF.Sin(MathF.PI * t * 2)), 6, 0.03f);
                s.Tone(0, 0.7f, Wave.Sine, 780, 600, 0.3f, Bell);
                s.LowPass(2500);
                break;
            case ItemType.BotLamb:
                s.Tone(0, 0.7f, Wave.Saw, 330, 290, 0.6f, Ad(0.1f), 7, 0.06f);
                s.LowPass(1500);
                break;
            default: // a person calling out
                s.Tone(0, 0.45f, Wave.Saw, 180, 240, 0.6f, Ad(0.2f), 5, 0.02f);
                s.Tone(0, 0.45f, Wave.Sine, 720, 960, 0.3f, Ad(0.2f));
                s.LowPass(1600);
                break;
        }
        return Clip(CryName(kind), s);
    }

    private static AudioClip MakeGullCry()
    {
        // three falling screeches, the last one longest
        var s = new Synth(1.1f, seed: 1501);
        for (int i = 0; i < 3; i++)
        {
            float at = i * 0.28f, length = i == 2 ? 0.42f : 0.22f;
            s.Tone(at, length, Wave.Saw, 1500, 1050, 0.5f, Ad(0.15f), 9, 0.04f);
            s.Tone(at, length, Wave.Sine, 3000, 2100, 0.2f, Ad(0.15f));
        }
        s.LowPass(3200);
        return Clip(CryGull, s);
    }

    private static AudioClip MakeRain()
    {
        var s = new Synth(4f, 22050, loop: true, seed: 23);
        s.Noise(0, 4f, 0.5f, _ => 1f, 2500, 2500, 0.5f);
        s.Noise(0, 4f, 0.4f, _ => 1f, 700, 700, 0.7f);
        for (int i = 0; i < 260; i++)
        {
            // About 65 drops a second, placed anywhere in the 4 s, over two steady bands of noise
            // whose constant envelope gives no swell to hear repeating.
            float at = (float)s.Rng.NextDouble() * 4f;
            s.Noise(at, 0.015f, 0.5f + (float)s.Rng.NextDouble() * 0.6f, Decay(6), 3500, 2500, 3f);
        }
        // soften the hiss so hours of rain do not tire the ear
        s.LowPass(5500);
        return Clip(RainLoop, s, 0.5f);
    }

    private static AudioClip MakeFire()
    {
        var s = new Synth(3f, 22050, loop: true, seed: 24);
        s.Noise(0, 3f, 0.6f, _ => 1f, 250, 250, 0.7f);
        for (int i = 0; i < 70; i++)
        {
            float at = (float)s.Rng.NextDouble() * 3f;
            // Arguments are evaluated left to right, so after the start time each crackle draws
            // its length (6 to 16 ms), its level (0.6 to 1.6) and its pitch (2500 to 4500 Hz), in
            // that order.
            s.Noise(at, 0.006f + (float)s.Rng.NextDouble() * 0.01f, 0.6f + (float)s.Rng.NextDouble(), Decay(5), 2500 + (float)s.Rng.NextDouble() * 2000, 1500, 2f);
        }
        return Clip(FireCrackle, s, 0.55f);
    }

    /// <summary>A short, soft tick: a bright knock of a few milliseconds over a faint, quickly damped tone.</summary>
    private static AudioClip MakeClick()
    {
        var s = new Synth(0.035f, seed: 25);
        s.Tone(0, 0.03f, Wave.Sine, 2000, 1500, 0.5f, Decay(9));
        s.Noise(0, 0.006f, 0.6f, Decay(4), 4500, 3500, 1.2f);
        return Clip(UiClick, s, 0.5f);
    }

    private static AudioClip MakeEnchant()
    {
        var s = new Synth(1.6f, seed: 26);
        // Semitone steps above Note(3), one every 90 ms. The eighth starts at 0.63 s and ends at
        // 1.53 s; a ninth would run past the 1.6 s clip unless that is lengthened too.
        int[] notes = { 0, 4, 7, 11, 12, 16, 19, 24 };
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.09f, hz = Note(notes[i] + 3);
            s.Tone(at, 0.9f, Wave.Sine, hz, hz, 0.25f, Decay(4), 6, 0.004f);
            // An overtone slightly off the octave, so it beats slowly against the note twelve
            // semitones up when both sound.
            s.Tone(at, 0.9f, Wave.Sine, hz * 2.003f, hz * 2.003f, 0.08f, Decay(5));
        }
        s.Noise(0, 1.4f, 0.15f, Bell, 3000, 8000, 4f);
        return Clip(Enchant, s, 0.6f);
    }

    /// <summary>A light tune for play: plucked pentatonic melody over soft chords and a gentle pulse, 16 s.</summary>
    private static AudioClip MakePlayMusic()
    {
        const float beat = 0.5f; // 120 bpm
        var s = new Synth(32 * beat, 22050, loop: true, seed: 27);
        // One chord per bar of 8 beats, 4 s. The table is not what sounds: chords and melody are
        // played three semitones lower through n - 3, and the bass uses - 15, the same shift plus
        // an octave. Change these offsets together or the voices clash.
        int[][] chords = { new[] { -9, -5, -2 }, new[] { -14, -10, -7 }, new[] { -12, -8, -5 }, new[] { -7, -3, 0 } }; // C, G, A-minor, F
        int[] melody = { 3, 7, 10, 7, 15, 14, 10, 7, 5, 7, 10, 14, 10, 7, 5, 3, 3, 5, 7, 10, 12, 10, 7, 5, 0, 3, 5, 7, 10, 7, 3, -2 };
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (var n in chords[bar])
                s.Tone(bar * 8 * beat, 8 * beat, Wave.Triangle, Note(n - 3), Note(n - 3), 0.07f, Ad(0.15f));
            s.Tone(bar * 8 * beat, 8 * beat, Wave.Sine, Note(chords[bar][0] - 15), Note(chords[bar][0] - 15), 0.14f, Ad(0.05f));
            for (int b = 0; b < 8; b++)
            {
                s.Noise((bar * 8 + b) * beat, 0.05f, b % 2 == 0 ? 0.07f : 0.04f, Decay(12), 6000, 6000, 2f);
                // A low thump on beats 0 and 4 of the bar, one every 2 s, under the ticks that
                // alternate between 0.07 and 0.04.
                if (b % 4 == 0) s.Tone((bar * 8 + b) * beat, 0.15f, Wave.Sine, 110, 55, 0.2f, Decay(10));
            }
        }
        // One melody entry per beat, so the array must hold 32 entries to fill the 16 s. The test
        // leaves out entries 7 and 23 as rests but keeps 15 and 31. Each note lasts 0.9 s and
        // rings into the next.
        for (int i = 0; i < melody.Length; i++)
            if (i % 8 != 7 || i % 16 == 15) s.Pluck(i * beat, Note(melody[i] - 3), beat * 1.8f, 0.35f, 0.997f);
        s.LowPass(5000);
        return Clip(MusicPlay, s, 0.6f);
    }

    /// <summary>A calm menu theme: slow pads and a music-box arpeggio, 16 s.</summary>
    private static AudioClip MakeMenuMusic()
    {
        const float beat = 0.5f;
        var s = new Synth(32 * beat, 22050, loop: true, seed: 28);
        int[][] chords = { new[] { -4, 0, 3 }, new[] { -7, -4, 0 }, new[] { -9, -5, -2 }, new[] { -2, 2, 5 } }; // F, D-minor, C, G
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (var n in chords[bar])
            {
                // Pads last 8.5 beats in a bar of 8, so each chord overlaps the next by a quarter
                // of a second instead of stopping dead.
                s.Tone(bar * 8 * beat, 8.5f * beat, Wave.Sine, Note(n - 12), Note(n - 12), 0.12f, Ad(0.35f), 0.3f, 0.003f);
                s.Tone(bar * 8 * beat, 8.5f * beat, Wave.Triangle, Note(n), Note(n), 0.04f, Ad(0.4f));
            }
            for (int b = 0; b < 8; b++)
            {
                // Goes up the chord, repeats it an octave higher from b = 3, and lifts the last
                // note seven semitones more. The first chord gives -4, 0, 3, 8, 12, 15, 8, 19.
                int n = chords[bar][b % 3] + (b >= 3 ? 12 : 0) + (b == 7 ? 7 : 0);
                float hz = Note(n);
                s.Tone((bar * 8 + b) * beat, 1.2f, Wave.Sine, hz, hz, 0.12f, Decay(5));
                s.Tone((bar * 8 + b) * beat, 0.8f, Wave.Sine, hz * 3, hz * 3, 0.02f, Decay(8));
            }
        }
        return Clip(MusicMenu, s, 0.55f);
    }

    /// <summary>A soft hiss of sand shifting under the foot, with a dull thump.</summary>
    private static AudioClip MakeStepSand()
    {
        var s = new Synth(0.22f, seed: 29);
        s.Noise(0, 0.2f, 1f, Ad(0.15f), 3200, 1800, 0.7f);
        s.Tone(0, 0.06f, Wave.Sine, 95, 60, 0.35f, Decay(14));
        return Clip(FootstepSand, s, 0.45f);
    }

    /// <summary>A brush of grass blades and a light thud.</summary>
    private static AudioClip MakeStepGrass()
    {
        var s = new Synth(0.2f, seed: 30);
        s.Noise(0, 0.14f, 0.8f, Decay(9), 1800, 900, 1.1f);
        // Five blades start between 5 and 105 ms and last 20 ms each, so the brush is over well
        // inside the 200 ms clip.
        for (int i = 0; i < 5; i++) s.Noise(0.005f + (float)s.Rng.NextDouble() * 0.1f, 0.02f, 0.4f, Decay(6), 4200, 3000, 2f);
        s.Tone(0, 0.07f, Wave.Sine, 120, 70, 0.45f, Decay(14));
        return Clip(FootstepGrass, s, 0.5f);
    }

    /// <summary>A breath and the push-off of both feet.</summary>
    private static AudioClip MakeJump()
    {
        var s = new Synth(0.3f, seed: 31);
        s.Noise(0, 0.25f, 0.6f, Ad(0.2f), 900, 1600, 0.8f);
        s.Tone(0, 0.08f, Wave.Sine, 140, 90, 0.5f, Decay(12));
        return Clip(Jump, s, 0.5f);
    }

    /// <summary>Both feet coming down: a heavier thud than a step.</summary>
    private static AudioClip MakeLand()
    {
        var s = new Synth(0.3f, seed: 32);
        s.Tone(0, 0.15f, Wave.Sine, 110, 45, 1f, Decay(10));
        s.Noise(0, 0.18f, 0.7f, Decay(11), 800, 300, 0.8f);
        return Clip(Land, s, 0.65f);
    }

    /// <summary>A wooden lid creaking up on its hinge, then knocking back.</summary>
    private static AudioClip MakeChestOpen()
    {
        var s = new Synth(0.7f, seed: 33);
        s.Tone(0, 0.45f, Wave.Saw, 240, 420, 0.35f, Ad(0.3f), 17, 0.08f);
        // Called after the creak and before the knock at 0.48 s; keep that order, as the closing
        // sound does too, since moving the filter to the end would put the knock ahead of it.
        s.LowPass(2000);
        s.Tone(0.48f, 0.18f, Wave.Sine, 160, 80, 0.8f, Decay(10));
        s.Noise(0.48f, 0.1f, 0.6f, Decay(12), 1200, 600, 1.5f);
        return Clip(ChestOpen, s, 0.65f);
    }

    /// <summary>The lid falling shut: a short creak and a hollow wooden clap.</summary>
    private static AudioClip MakeChestClose()
    {
        var s = new Synth(0.5f, seed: 34);
        s.Tone(0, 0.2f, Wave.Saw, 380, 260, 0.25f, Ad(0.4f), 19, 0.06f);
        s.LowPass(1800);
        // The clap's three layers share the start time 0.2 s, the moment the creak ends. Move them
        // together, or the single clap breaks into separate hits.
        s.Tone(0.2f, 0.22f, Wave.Sine, 190, 70, 1f, Decay(9));
        s.Noise(0.2f, 0.12f, 0.8f, Decay(12), 1500, 500, 1.5f);
        s.Tone(0.2f, 0.25f, Wave.Triangle, 330, 310, 0.25f, Decay(12));
        return Clip(ChestClose, s, 0.7f);
    }

    /// <summary>Two bright rising notes: something went into the backpack.</summary>
    private static AudioClip MakePickup()
    {
        var s = new Synth(0.35f, seed: 35);
        s.Tone(0, 0.2f, Wave.Triangle, Note(7), Note(7), 0.5f, Decay(8));
        // Seven semitones above the first note, entering at 80 ms while that one still sounds
        // until 200 ms.
        s.Tone(0.08f, 0.25f, Wave.Triangle, Note(14), Note(14), 0.45f, Decay(7));
        s.Noise(0, 0.03f, 0.2f, Decay(8), 5000, 5000, 2f);
        return Clip(Pickup, s, 0.55f);
    }

    /// <summary>The pause screen's music: a soft chord that swells and fades, 8 s, with no seam.</summary>
    private static AudioClip MakePauseMusic()
    {
        const float seconds = 8f;
        var s = new Synth(seconds, 22050, loop: true, seed: 36);
        // Over 8 s these make 1397, 1760 and 2093 whole cycles. Any pitch put here must be a
        // multiple of 0.125 Hz, and a different length calls for new pitches.
        foreach (var hz in new[] { 174.625f, 220f, 261.625f })
        {
            // whole cycles of the swell and of each note over the loop keep its ends joined
            s.Tone(0, seconds, Wave.Sine, hz, hz, 0.3f, t => 0.6f + 0.4f * MathF.Sin(MathF.Tau * t));
            s.Tone(0, seconds, Wave.Sine, hz * 2, hz * 2, 0.05f, t => 0.6f + 0.4f * MathF.Sin(MathF.Tau * t));
        }
        return Clip(MusicPause, s, 0.5f);
    }

    /// <summary>Writes a clip as 16-bit PCM WAV (for listening to a sound outside the game).</summary>
    public static byte[] ToWav(AudioClip clip)
    {
        // Everything is built in memory and returned as bytes; no file is touched. The clip must
        // not be null, so check what Get returned before passing it on.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = clip.Samples.Length * 2;
        // The RIFF size counts all that follows it: 36 header bytes plus the data. One second of
        // mono at 22050 has 44100 data bytes, a size field of 44136 and 44144 bytes in total.
        // BinaryWriter writes the little-endian order WAV requires.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + bytes); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels); w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2); w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(bytes);
        // Samples are written in stored order, with 1 becoming 32767 and -1 becoming -32767.
        // Louder values are clamped first, as the cast to short could otherwise wrap round into a
        // loud click. A clip with no samples yields just the 44-byte header.
        foreach (var v in clip.Samples) w.Write((short)Math.Clamp(v * 32767f, -32768f, 32767f));
        w.Flush();
        return ms.ToArray();
    }
}
