/*
 * Reads the platform's reachability for the connection check and, separately, raises a one-button
 * alert when a caller asks for it. The warning goes through the shared alert window, which is
 * looked up in the current runtime and built on first use. Showing it fills in the texts and
 * activates the window's root; closing only deactivates that root, so the same window serves the
 * next alert.
 */
using System.Numerics;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Data;

/// <summary>The internet check and the alert about a missing connection (the rewarded-advertisement button uses them).</summary>
public static class ZenkaraNetwork
{
    public const string AlertTitle = "No Internet Connection";
    public const string AlertMessage = "Sorry, your Internet connection is unavailable";
    public const string AlertButton = "OK";

    /// <summary>True when the platform says the internet is reachable over a carrier network or a local network.</summary>
    public static bool IsReachable() => NetworkStatus.For(GameRuntime.Current).Reachability
        is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Shows the alert; its one button only closes it.</summary>
    public static void NoInternetAccessWarning() => AlertWindow.Instance.Show(AlertTitle, AlertMessage, AlertButton);
}

/// <summary>A message with one button that closes it, drawn over everything like the system's own alerts.</summary>
public sealed class AlertWindow : Behaviour
{
    public const string WindowName = "AlertWindow";
    public const string ButtonName = "AlertOk";

    public SceneObject? window;
    public UiText? title;
    public UiText? message;
    public UiText? buttonLabel;

    public bool IsOpen => window is { ActiveSelf: true };

    /// <summary>
    /// Merely reading this can create the window, still hidden, when the runtime has none yet.
    /// </summary>
    public static AlertWindow Instance => GameRuntime.Current.Instance<AlertWindow>() ?? Build();

    public void Show(string titleText, string messageText, string button)
    {
        // With no window nothing is written or shown; a missing label below only loses its own
        // text.
        if (window == null) return;
        if (title != null) title.Text = titleText;
        if (message != null) message.Text = messageText;
        if (buttonLabel != null) buttonLabel.Text = button;
        window.SetActive(true);
    }

    public void Close() => window?.SetActive(false);

    protected override void OnUpdate()
    {
        // Pause closes the alert only while it is the topmost window, so a window opened above it
        // is not skipped.
        if (IsOpen && Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == window) Close();
    }

    private static AlertWindow Build()
    {
        // Order 60 puts the alert above the drop-down menu's canvas, which uses 50.
        var canvas = UiFactory.Canvas("AlertCanvas", sortOrder: 60).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var panel = WindowLook.Panel(root, "AlertFrame", new(0.5f), Vector2.Zero, new(820, 380));
        // The logic sits on its own object, not under the root, so hiding the root leaves this
        // object active.
        var w = new SceneObject("AlertWindowLogic").AddComponent(new AlertWindow { window = root });
        var t = UiFactory.Text(panel.Object, "AlertTitle", "", 50, WindowLook.Ink, TextAnchor.MiddleCenter);
        t.Rect.AnchorMin = new(0, 1); t.Rect.AnchorMax = new(1, 1); t.Rect.Pivot = new(0.5f, 1);
        // Anchored across the panel's top edge, the title is 820 - 80 = 740 wide and starts 40
        // below that edge.
        t.Rect.AnchoredPosition = new(0, -40); t.Rect.SizeDelta = new(-80, 70);
        var m = UiFactory.Text(panel.Object, "AlertMessage", "", 38, WindowLook.Ink, TextAnchor.MiddleCenter);
        m.Rect.Stretch(60, 170, 60, 120);
        m.BestFit = true; m.MinSize = 18; m.MaxSize = 38;
        var ok = WindowLook.Button(panel.Object, ButtonName, "OK", new(0.5f, 0), new(0, 40), new(260, 90), WindowLook.Tone.Go);
        ok.OnClick.Add(w.Close);
        w.title = t; w.message = m; w.buttonLabel = ok.GetComponentInChildren<UiText>();
        // Starts hidden; otherwise the first lookup would put up an alert with empty texts.
        root.SetActive(false);
        return w;
    }
}
