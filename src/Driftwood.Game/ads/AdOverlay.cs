using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Ads;

/// <summary>
/// What the player sees of the ad network, and its clock: a full-window card while an interstitial or a
/// rewarded video runs (a countdown, a bar and a close control; Esc closes it too), and the banner strip
/// along the top. The game is paused under a full-window ad and resumed when it goes, unless it was paused
/// before. The card is plainly the game's own: it says it is a simulated advertisement.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const string CanvasName = "AdsCanvas";
    public const string WindowName = "AdOverlay";
    public const string CloseName = "AdClose";
    public const string BannerName = "AdBanner";
    /// <summary>The banner strip lies under every window (the backpack's is the lowest), so it never covers a window's title or close control.</summary>
    public const int BannerSortOrder = 19;
    /// <summary>The strip's width in interface units: it fits between the mission panel on the left and the day counter on the right.</summary>
    public const float BannerWidth = 700;
    public const string Notice = "A simulated advertisement: the game's own card, shown by its built-in ad network. Nothing was fetched from the internet.";
    public const string BannerText = "<b>Driftwood</b>  ·  the game's own banner";

    public SimulatedAdNetwork? network;
    public SceneObject? window;
    public UiText? kindText;
    public UiText? countdown;
    public UiText? headline;
    public UiImage? progress;
    public SceneObject? banner;

    private GameController? pausedGame;
    private float scaleBefore = 1f;
    private (bool video, int left, bool ended) lastShown = (false, -1, false);

    /// <summary>The game this overlay paused and will resume, if any.</summary>
    public bool PausedTheGame => pausedGame != null;

    /// <summary>The runtime's overlay, built on first use; it outlives scene loads like the network.</summary>
    public static AdOverlay EnsureFor(GameRuntime rt)
    {
        var existing = rt.FindObjectOfType<AdOverlay>(includeInactive: true);
        return existing is { IsAlive: true } ? existing : Build(rt);
    }

    protected override void OnUpdate()
    {
        if (network == null) return;
        network.Tick(Time.UnscaledDeltaTime);
        if (network.Showing != null && Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == window)
            network.CloseShowing();
        Refresh();
    }

    /// <summary>Shows what the network shows now; pauses or resumes the game as a full-window ad comes or goes.</summary>
    public void Refresh()
    {
        if (network == null || window == null) return;
        var ad = network.Showing;
        if (ad != null && !window.ActiveSelf) Opened();
        else if (ad == null && window.ActiveSelf) Closed();
        banner?.SetActive(network.Banner != null);
        if (ad == null) return;

        bool video = ad is SimRewardBasedVideoAd;
        float length = video ? network.VideoSeconds : network.InterstitialSeconds;
        if (progress != null) progress.FillAmount = length > 0 ? Math.Clamp(1f - network.ShowingLeft / length, 0f, 1f) : 1f;
        // the words change once a second at most: they are written only then
        var shown = (video, (int)MathF.Ceiling(network.ShowingLeft), network.ShowingEnded);
        if (shown == lastShown) return;
        lastShown = shown;
        if (kindText != null) kindText.Text = video ? "Rewarded video" : "Advertisement";
        if (headline != null) headline.Text = video
            ? (network.ShowingEnded ? "Reward earned! Close the video to play on." : "Watch to the end for your reward.")
            : "Wash up. Gather. Craft. Survive.";
        if (countdown != null)
        {
            int left = shown.Item2;
            countdown.Text = network.ShowingEnded
                ? (video ? "Reward earned" : "You can close the advertisement")
                : video ? $"Reward in {left} s" : $"Ends in {left} s";
        }
    }

    private void Opened()
    {
        lastShown = (false, -1, false);
        window!.SetActive(true);
        Object.Runtime.Input.CursorLocked = false;
        var gc = Object.Runtime.Instance<GameController>();
        if (gc != null && gc.playerData is { gameState: GameState.Play })
        {
            // the world may run slowed (a craft dial, a rough sleep): it runs on at that pace afterwards
            scaleBefore = Time.TimeScale;
            gc.SetPause(true);
            pausedGame = gc;
        }
    }

    private void Closed()
    {
        window!.SetActive(false);
        var gc = pausedGame;
        pausedGame = null;
        // a game that was paused before the ad (the pause window, a question) stays paused
        if (gc is { IsAlive: true } && gc.playerData is { gameState: GameState.Pause })
        {
            gc.SetPause(false);
            if (scaleBefore > 0f) Time.TimeScale = scaleBefore;
        }
    }

    private void Close() => network?.CloseShowing();

    private static AdOverlay Build(GameRuntime rt)
    {
        var network = SimulatedAdNetwork.For(rt);

        // the banner sits under every window of play; the full-window card over all of them
        var bannerCanvas = UiFactory.Canvas("AdsBannerCanvas", sortOrder: BannerSortOrder).Object;
        bannerCanvas.KeepAcrossLoads = true;
        var strip = UiFactory.Image(bannerCanvas, BannerName, Color.FromBytes(0x1E, 0x5C, 0x66), new(0.5f, 1), new(0, -6), new(BannerWidth, 90), UiSprites.All["Panel"]);
        strip.Type = ImageType.Sliced;
        strip.Rect.Pivot = new(0.5f, 1);
        strip.Rect.AnchoredPosition = new(0, -6);
        strip.RaycastTarget = false;
        var bannerLabel = UiFactory.Text(strip.Object, "AdBannerText", BannerText, 32, WindowLook.Ink, TextAnchor.MiddleCenter, 12);
        bannerLabel.OutlineColor = Color.Black.WithAlpha(0.45f);
        var tag = UiFactory.Text(strip.Object, "AdBannerTag", "Ad", 22, WindowLook.Ink.WithAlpha(0.8f), TextAnchor.UpperLeft, 10);
        tag.Bold = true;
        strip.Object.SetActive(false);

        var canvas = UiFactory.Canvas(CanvasName, sortOrder: 80).Object;
        canvas.KeepAcrossLoads = true;
        var root = UiFactory.FillImage(canvas, WindowName, Color.FromBytes(0x0B, 0x1C, 0x26, 0xF4)).Object;
        root.AddComponent<UiWindow>().IsModal = true;

        // the kind, the countdown and the close control share one row along the top
        var kind = UiFactory.Text(root, "AdKind", "Advertisement", 34, WindowLook.SoftInk, TextAnchor.MiddleLeft, 0);
        kind.Rect.Stretch(40, 918, 1200, 70);
        kind.Bold = true;
        var count = UiFactory.Text(root, "AdCountdown", "", 34, WindowLook.Ink, TextAnchor.MiddleRight, 0);
        count.Rect.Stretch(800, 918, 450, 70);
        var close = WindowLook.Button(root, CloseName, "Close", new(1, 1), new(-160, -70), new(250, 92), WindowLook.Tone.Stop);

        var card = WindowLook.Panel(root, "AdCard", new(0.5f), new(0, -20), new(1180, 640));
        WindowLook.Title(card.Object, "AdTitle", "Driftwood", 120).FontSize = 96;
        var line = UiFactory.Text(card.Object, "AdHeadline", "", 48, WindowLook.Ink, TextAnchor.MiddleCenter, 0);
        line.Rect.Stretch(60, 330, 60, 160);
        line.Bold = true;
        var icons = UiFactory.Rect(card.Object, "AdPictures", new(0.5f, 0.5f), new(0, -60), new(640, 120)).Object;
        var art = rt.Services.Get<IItemArt>();
        if (art != null)
        {
            var kinds = new[] { ItemType.Axe, ItemType.Wood, ItemType.Stone, ItemType.Campfire, ItemType.Banana };
            for (int i = 0; i < kinds.Length; i++)
            {
                var icon = UiFactory.Image(icons, "AdPicture" + i, Color.White, new(0.5f), new((i - 2) * 130, 0), new(112, 112), art.FindIcon(kinds[i].ToString()));
                icon.PreserveAspect = true;
                icon.RaycastTarget = false;
            }
        }
        var notice = UiFactory.Text(card.Object, "AdNotice", Notice, 30, WindowLook.SoftInk, TextAnchor.MiddleCenter, 0);
        notice.Rect.Stretch(70, 90, 70, 440);
        var frame = UiFactory.Image(card.Object, "AdProgressFrame", Color.White, new(0.5f, 0), new(0, 40), new(1000, 34), UiSprites.All["BarFrame"]);
        frame.Type = ImageType.Sliced;
        var fill = UiFactory.Image(frame.Object, "AdProgress", Color.White, new(0.5f), Vector2.Zero, Vector2.Zero, UiSprites.All["BarProgress"]);
        fill.Rect.Stretch(4, 4, 4, 4);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;

        var overlay = canvas.AddComponent(new AdOverlay
        {
            network = network, window = root, kindText = kind, countdown = count, headline = line, progress = fill, banner = strip.Object,
        });
        close.OnClick.Add(overlay.Close);
        network.ShowingChanged += overlay.Refresh;
        root.SetActive(false);
        return overlay;
    }
}
