using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The island's opening: three short pages over a hazy view while play already runs (the pages catch no
/// clicks but their Skip button's), then the tutorial on a first run.
/// </summary>
public static class IntroPages
{
    public const string RootName = "Intro";
    public const string SkipName = "IntroSkip";
    public const string CameraName = "IntroCamera";

    public static readonly (string Title, string Text)[] Pages =
    {
        ("Washed ashore", "The storm is gone, and so is the ship. You kept an axe, a pickaxe and a knife."),
        ("Make what you need", "Wood, stone and leaves become tools, food, a fire and a roof over your head."),
        ("Stay alive", "Keep fed, watered and warm, rest through the nights, and find your way off the island."),
    };

    private static readonly Lazy<Sprite> Shade = new(() =>
    {
        // clear at the rim, darkest in the middle; unfiltered, so no edge wraps round into another
        const int w = 64, h = 32;
        var img = new Image(w, h, "IntroShade") { Filtered = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float ex = Math.Min(x, w - 1 - x) / (w * 0.3f), ey = Math.Min(y, h - 1 - y) / (h * 0.4f);
                float t = Math.Clamp(Math.Min(ex, ey), 0f, 1f);
                int i = (y * w + x) * 4;
                img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = 255;
                img.Pixels[i + 3] = (byte)(255 * t * t * (3 - 2 * t));
            }
        return new Sprite(img, "IntroShade");
    });

    /// <summary>
    /// Past the opening at once, as a returning player who skips it: the pages end and the tutorial counts as
    /// read (and closes, if it is up). For scripts and tests that play on from the start of a game.
    /// </summary>
    public static void SkipOpening(GameRuntime rt)
    {
        rt.Prefs.SetString(GameController.TutorKey, "true");
        var intro = rt.Instance<IntroAndSkip>();
        if (intro != null) intro.skipped = true;
        for (int i = 0; intro != null && !intro.Ended && i <= intro.objectsToSkip.Count; i++) intro.SkipCurrentWindow();
        rt.Instance<TutorialWindow>()?.Close();
    }

    /// <summary>The script command skip-opening.</summary>
    public static void Register(GameRuntime rt) =>
        rt.Automation.AddCommand("skip-opening", "skip-opening", ScriptArgs.Words(), ctx => SkipOpening(ctx.Runtime));

    public static IntroAndSkip Build(GameController gm, float timeout = 4f)
    {
        var canvas = UiFactory.Canvas("IntroCanvas", sortOrder: 8).Object;
        // a soft shadow round the pages: the world behind them goes quiet while they speak
        var haze = UiFactory.Image(canvas, "IntroHaze", Color.Black.WithAlpha(0.4f), new(0.5f, 0), new(0, 290 - 70), new(1080 + 260, 210 + 140), Shade.Value);
        haze.Rect.Pivot = new(0.5f, 0);
        haze.RaycastTarget = false;
        var root = UiFactory.Rect(canvas, RootName, new(0.5f, 0), new(0, 290), new(1080, 210), pivot: new(0.5f, 0)).Object;
        var pages = new List<SceneObject>();
        for (int i = 0; i < Pages.Length; i++)
        {
            var page = UiFactory.Rect(root, "IntroPage" + (i + 1), new(0.5f), Vector2.Zero, new(1080, 210)).Object;
            var card = WindowLook.Panel(page, "Card", new(0.5f), Vector2.Zero, new(1080, 210));
            card.RaycastTarget = false;
            card.Color = Color.White.WithAlpha(0.92f);
            var title = UiFactory.Text(card.Object, "Title", "<b>" + Pages[i].Title + "</b>", 50, WindowLook.Ink, TextAnchor.UpperLeft);
            title.Rect.Stretch(44, 128, 200, 18);
            title.OutlineColor = Color.Black.WithAlpha(0.4f);
            var text = UiFactory.Text(card.Object, "Text", Pages[i].Text, 34, WindowLook.SoftInk, TextAnchor.UpperLeft);
            text.Rect.Stretch(44, 22, 300, 84);
            text.BestFit = true; text.MinSize = 18; text.MaxSize = 34;
            var count = UiFactory.Text(card.Object, "Count", $"{i + 1} / {Pages.Length}", 28, WindowLook.SoftInk, TextAnchor.UpperRight);
            count.Rect.Stretch(800, 140, 44, 26);
            pages.Add(page);
        }
        var intro = root.AddComponent(new IntroAndSkip { timeout = timeout, objectsToSkip = pages, gameController = gm });
        var skip = WindowLook.Button(root, SkipName, "Skip  (Enter)", new(1, 0), new(-40, 34), new(240, 76), WindowLook.Tone.Plain, 30);
        UiRect.Of(skip.Object).Pivot = new(1, 0);
        skip.OnClick.Add(intro.SkipCurrentWindow);

        var cam = new SceneObject(CameraName);
        cam.AddComponent(new IntroHaze { veil = haze, strength = 0.4f });
        cam.AddComponent<Animator>();
        intro.playIntro = cam.AddComponent<PlayIntro>();
        TutorialWindow.Build(gm);
        return intro;
    }
}
