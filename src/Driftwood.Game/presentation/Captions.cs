using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Survival;
using Driftwood.Game.Swimming;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// A short line at the lower middle of the screen for each sound that matters to play, for players who play
/// without sound (the "Captions" setting, off until switched on). The sounds captioned:
/// <list type="bullet">
/// <item>a creature's cry (its strike, its hurt, its death), with its kind and where it came from against the
/// way the player faces ("Tiger growls — behind you, left"), while within the cry's hearing distance;</item>
/// <item>a fish biting on the line ("A fish bites!");</item>
/// <item>rain starting ("Rain begins");</item>
/// <item>the player hurt ("You are hurt"), or hurt by drowning ("You are drowning!").</item>
/// </list>
/// A line stays about three seconds of real time and fades out; at most three show, the oldest giving way; the
/// same line heard again while it shows counts up ("×2") and starts its time again instead of stacking. A cry
/// counts as the same line whatever way it came from, and tells the way of the latest: a tiger circling the
/// player is one line, not three.
/// Nothing is made per frame while no line shows.
/// </summary>
public class Captions : Behaviour
{
    public const int MaxLines = 3;
    public const string FishBites = "A fish bites!", RainBegins = "Rain begins", Hurt = "You are hurt", Drowning = "You are drowning!";

    /// <summary>Seconds of real time a line shows, the last <see cref="fadeSeconds"/> of them fading.</summary>
    public float lifetimeSeconds = 3f;
    public float fadeSeconds = 0.6f;
    /// <summary>The setting: off, nothing shows and nothing is heard.</summary>
    public bool on;
    /// <summary>The line slots on screen, bottom first; a slot's object is shown only while it holds a line.</summary>
    public CaptionLine[] slots = Array.Empty<CaptionLine>();

    // the lines held, oldest first: what each says, and what tells one line from another
    private readonly string[] texts = new string[MaxLines];
    private readonly string[] keys = new string[MaxLines];
    private readonly int[] repeats = new int[MaxLines];
    private readonly float[] ages = new float[MaxLines];
    private int count;

    private Rain? rain;
    private bool rainWasOn, rainKnown, rainSought;

    /// <summary>The scene's captions, or null in a scene without them.</summary>
    public static Captions? Instance => GameRuntime.CurrentOrNull?.Instance<Captions>();

    /// <summary>Whether the player's settings ask for captions (off where there are no settings).</summary>
    public static bool SwitchedOn(GameRuntime rt) => rt.Services.Get<GameSettings>()?.Captions ?? false;

    protected override void OnCreate() => on = SwitchedOn(Object.Runtime);

    /// <summary>Switches captions on or off now; off clears what shows.</summary>
    public void SetOn(bool value)
    {
        on = value;
        if (!on) Clear();
    }

    /// <summary>The lines on screen now, oldest first, as shown (with their repeat counts).</summary>
    public List<string> VisibleLines()
    {
        var list = new List<string>(count);
        for (int i = 0; i < count; i++) list.Add(Shown(i));
        return list;
    }

    public int Count => count;

    /// <summary>Shows <paramref name="text"/>: a line that already shows counts up and starts its time again.</summary>
    public void Show(string text) => Show(text, text);

    /// <summary>
    /// Shows <paramref name="text"/> as the line <paramref name="key"/>: a line of that key already showing takes
    /// the new words, counts up and starts its time again.
    /// </summary>
    public void Show(string key, string text)
    {
        if (!on || string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < count; i++)
        {
            if (keys[i] != key) continue;
            texts[i] = text;
            repeats[i]++;
            ages[i] = 0f;
            Refresh();
            return;
        }
        if (count == MaxLines)
        {
            // the oldest gives way
            for (int i = 1; i < count; i++) Move(i, i - 1);
            count--;
        }
        texts[count] = text;
        keys[count] = key;
        repeats[count] = 1;
        ages[count] = 0f;
        count++;
        Refresh();
    }

    private void Move(int from, int to)
    {
        texts[to] = texts[from];
        keys[to] = keys[from];
        repeats[to] = repeats[from];
        ages[to] = ages[from];
    }

    private void Clear()
    {
        if (count == 0) return;
        count = 0;
        Refresh();
    }

    private string Shown(int i) => repeats[i] > 1 ? $"{texts[i]} ×{repeats[i]}" : texts[i];

    protected override void OnUpdate()
    {
        if (!on) return;
        WatchRain();
        if (count == 0) return;
        float dt = Time.UnscaledDeltaTime;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ages[i] += dt;
            if (ages[i] >= lifetimeSeconds) continue;
            if (kept != i) Move(i, kept);
            kept++;
        }
        bool gone = kept != count;
        count = kept;
        if (gone) Refresh();
        Fade();
    }

    /// <summary>"Rain begins" when a shower starts (not for the rain already falling when captions came on).</summary>
    private void WatchRain()
    {
        // a scene without rain is looked at once, not every frame
        if (!rainSought) { rain = Object.Runtime.Instance<Rain>(); rainSought = true; }
        if (rain == null) return;
        bool now = rain.on;
        if (now && !rainWasOn && rainKnown) Show(RainBegins);
        rainWasOn = now;
        rainKnown = true;
    }

    /// <summary>Puts the lines held into the slots: the newest in the bottom slot.</summary>
    private void Refresh()
    {
        for (int s = 0; s < slots.Length; s++)
        {
            var slot = slots[s];
            if (slot == null) continue;
            int i = count - 1 - s;
            if (i < 0)
            {
                if (slot.Object.ActiveSelf) slot.Object.SetActive(false);
                continue;
            }
            slot.SetText(Shown(i));
            if (!slot.Object.ActiveSelf) slot.Object.SetActive(true);
        }
        Fade();
    }

    private void Fade()
    {
        for (int s = 0; s < slots.Length && s < count; s++)
        {
            int i = count - 1 - s;
            float left = lifetimeSeconds - ages[i];
            slots[s]?.SetAlpha(fadeSeconds > 0 ? Math.Clamp(left / fadeSeconds, 0f, 1f) : 1f);
        }
    }

    // ------------------------------------------------------------------ what is heard

    /// <summary>A named sound of the sound list started: its line, if it is one that matters.</summary>
    public static void Heard(GameRuntime rt, string soundName)
    {
        var c = rt.Instance<Captions>();
        if (c == null || !c.on) return;
        switch (soundName)
        {
            case "fishBite": c.Show(FishBites); break;
            case "hurt": c.Show(rt.Instance<Breath>() is { IsDrowning: true } ? Drowning : Hurt); break;
        }
    }

    /// <summary>A creature's cue sounded from <paramref name="source"/>: its line, while the player is in hearing of it.</summary>
    public static void HeardCreature(BotController bot, BotSounds cue, AudioSource source)
    {
        var rt = bot.Object.Runtime;
        var c = rt.Instance<Captions>();
        if (c == null || !c.on) return;
        var ear = Camera.MainOf(rt)?.Transform;
        if (ear == null) return;
        var at = bot.Transform.Position;
        if (source.SpatialBlend > 0f && source.MaxDistance > 0f && Vector3.Distance(ear.Position, at) > source.MaxDistance) return;
        var what = $"{KindName(bot)} {Verb(bot.kindName, cue)}";
        c.Show(what, $"{what} — {Direction(ear.Position, ear.Forward, at)}");
    }

    private static string KindName(BotController bot)
    {
        var name = bot.kindName.Length > 0 ? bot.kindName : bot.Object.Name;
        return name.Length == 0 ? "Something" : char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>What a creature's cue sounds like, in a word.</summary>
    public static string Verb(string kind, BotSounds cue)
    {
        if (kind == "fish") return "splashes";
        return cue switch
        {
            BotSounds.GetHit => "cries out",
            BotSounds.Death => "dies",
            _ => kind switch
            {
                "tiger" => "growls",
                "chicken" => "clucks",
                "lamb" => "bleats",
                "cat" => "hisses",
                "horse" or "pony" => "neighs",
                "pig" => "grunts",
                "dog" => "barks",
                "gull" => "screeches",
                _ => "cries",
            },
        };
    }

    /// <summary>
    /// Where a sound at <paramref name="source"/> comes from for a listener at <paramref name="listener"/> facing
    /// <paramref name="forward"/>, on the level: "ahead", "ahead, left", "to your left", "behind you, left",
    /// "behind you" (and the same to the right), or "beside you" when it is right there.
    /// </summary>
    public static string Direction(Vector3 listener, Vector3 forward, Vector3 source)
    {
        var d = new Vector3(source.X - listener.X, 0, source.Z - listener.Z);
        var f = new Vector3(forward.X, 0, forward.Z);
        if (d.LengthSquared() < 0.25f) return "beside you";
        // looking straight up or down: the way the head is turned is all there is to go by
        if (f.LengthSquared() < 1e-8f) f = -Vector3.UnitZ;
        f = Vector3.Normalize(f);
        var right = Vector3.Cross(f, Vector3.UnitY);
        float angle = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, f)) * MathUtil.Rad2Deg;
        float a = MathF.Abs(angle);
        var side = angle > 0 ? "right" : "left";
        if (a <= 30f) return "ahead";
        if (a < 60f) return "ahead, " + side;
        if (a <= 120f) return "to your " + side;
        if (a < 150f) return "behind you, " + side;
        return "behind you";
    }

    // ------------------------------------------------------------------ building

    /// <summary>The captions' canvas and its three slots, bottom first, above the hot panel (and above the hurt flash, so they stay readable).</summary>
    public static Captions Build(int sortOrder = 31)
    {
        var canvas = UiFactory.Canvas("CaptionsCanvas", sortOrder).Object;
        var c = canvas.AddComponent<Captions>();
        var slots = new CaptionLine[MaxLines];
        for (int s = 0; s < MaxLines; s++)
        {
            var rect = UiFactory.Rect(canvas, "Caption" + s, new(0.5f, 0), new(0, 245 + s * 62), new(600, 54), pivot: new(0.5f, 0));
            var back = rect.Object.AddComponent<UiImage>();
            back.Color = Background;
            back.RaycastTarget = false;
            var text = UiFactory.Text(rect.Object, "Text", "", 32, Color.White, TextAnchor.MiddleCenter);
            text.Wrap = false;
            text.RichTextEnabled = false;
            text.OutlineColor = Color.Black.WithAlpha(0.7f);
            slots[s] = rect.Object.AddComponent(new CaptionLine { back = back, text = text });
            rect.Object.SetActive(false);
        }
        c.slots = slots;
        return c;
    }

    internal static readonly Color Background = Color.FromBytes(0x10, 0x14, 0x18).WithAlpha(0.78f);

    /// <summary>The state dump's "captions": whether they are on and the lines shown.</summary>
    public static void Register(GameRuntime rt) =>
        rt.Automation.AddDumpSection("captions", r =>
        {
            if (r.Instance<Captions>() is not { } c) return null;
            var lines = new JsonArray();
            foreach (var l in c.VisibleLines()) lines.Add(l);
            return new JsonObject { ["on"] = c.on, ["lines"] = lines };
        });
}

/// <summary>One caption slot: a dark strip as wide as its words.</summary>
public class CaptionLine : Behaviour
{
    public UiImage? back;
    public UiText? text;

    public string Text => text?.Text ?? "";

    public void SetText(string value)
    {
        if (text == null || text.Text == value) return;
        text.Text = value;
        UiRect.Of(Object).SetSize(MathF.Max(160f, text.PreferredWidth + 48f), 54f);
    }

    public void SetAlpha(float alpha)
    {
        if (text != null) text.Color = Color.White.WithAlpha(alpha);
        if (text != null) text.OutlineColor = Color.Black.WithAlpha(0.7f * alpha);
        if (back != null) back.Color = Captions.Background.WithAlpha(Captions.Background.A * alpha);
    }
}
