/*
 * Turns a finished video offer into coins when a pack costs too much. Build makes the hidden panel
 * and a separate keeper object carrying this component, then wires both buttons to it. OpenWindow
 * stores the price and shows the panel; the reward button's onShow leads to AfterWatchADS, which
 * pays the stored price and closes. That stored price is what links the two steps, so OpenWindow
 * has to run before a payout.
 */
using System.Numerics;
using Driftwood.Game.Ads;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Market;

/// <summary>
/// Says the coins are too few for a pack and offers a rewarded video that pays the pack's price in coins.
/// </summary>
public sealed class NoMoneyWindow : Behaviour
{
    public const string WindowName = "NoMoneyWindow";
    public const string WatchButtonName = "NoMoneyWatch";
    public const string CloseName = "NoMoneyClose";

    public int priceValue;
    public SceneObject? panel;
    public UiText? priceText;
    public ZenkaraRewardBtn? rewardButton;

    public static NoMoneyWindow? Instance => GameRuntime.Current.Instance<NoMoneyWindow>();

    /// <summary>
    /// A missing panel counts as closed.
    /// </summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        // While another window is on top, Pause leaves this one open.
        if (IsOpen && Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == panel) CloseWindow();
    }

    public void OpenWindow(int price)
    {
        priceValue = price;
        panel?.SetActive(true);
        if (priceText != null) priceText.Text = price.ToString();
    }

    /// <summary>
    /// Pays the whole stored price, not the shortfall: after OpenWindow(500) it asks for 500 coins,
    /// however many the player holds.
    /// </summary>
    public void AfterWatchADS()
    {
        Object.Runtime.Instance<GameController>()?.GimmeMoney(priceValue);
        Log.Info($"{priceValue} coins for a watched video");
        CloseWindow();
    }

    public void CloseWindow() => panel?.SetActive(false);

    /// <summary>The window, closed, on a canvas above the market.</summary>
    public static NoMoneyWindow Build()
    {
        var canvas = UiFactory.Canvas("NoMoneyCanvas", sortOrder: 32).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var frame = WindowLook.Panel(root, "NoMoneyFrame", new(0.5f), Vector2.Zero, new(760, 460)).Object;
        WindowLook.Title(frame, "NoMoneyTitle", "Not enough coins", 84);
        var say = UiFactory.Text(frame, "NoMoneyText", "Watch a video to the end and get", 36, WindowLook.SoftInk);
        // Spans 140 to 196 below the frame's top, just clearing the price that starts at 200.
        say.Rect.Place(new(0.5f, 1), new(0, -140), new(680, 56), pivotAt: new(0.5f, 1));
        var price = UiFactory.Text(frame, "NoMoneyPrice", "0", 64, new Color(1f, 0.84f, 0.3f));
        price.Rect.Place(new(0.5f, 1), new(-40, -200), new(260, 80), pivotAt: new(0.5f, 1));
        price.Bold = true;
        // Right-aligned digits end at x = -40 + 260 / 2 = 90, so a longer price grows away from
        // the coin at 130.
        price.Alignment = TextAnchor.MiddleRight;
        var coin = UiFactory.Image(frame, "NoMoneyCoin", Color.White, new(0.5f, 1), new(130, -212), new(64, 64), MarketContainer.CoinSprite);
        coin.RaycastTarget = false;
        var watch = WindowLook.Button(frame, WatchButtonName, "Watch a video", new(0.5f, 0), new(-170, 40), new(320, 90), WindowLook.Tone.Go, 34);
        UiRect.Of(watch.Object).Pivot = new(0.5f, 0);
        var close = WindowLook.Button(frame, CloseName, "Not now", new(0.5f, 0), new(170, 40), new(280, 90), WindowLook.Tone.Stop, 34);
        UiRect.Of(close.Object).Pivot = new(0.5f, 0);
        // Kept off root, because hiding the panel deactivates root and whatever sits on it.
        var w = new SceneObject("NoMoneyKeeper").AddComponent(new NoMoneyWindow { panel = root, priceText = price });
        w.rewardButton = ZenkaraRewardBtn.AddTo(watch, "Watch a video");
        w.rewardButton.onShow.Add(w.AfterWatchADS);
        close.OnClick.Add(w.CloseWindow);
        root.SetActive(false);
        return w;
    }
}
