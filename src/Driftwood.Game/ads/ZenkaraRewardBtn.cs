using Driftwood.Game.AdvertisingPack;
using Driftwood.Game.Data;
using Driftwood.Platform;

namespace Driftwood.Game.Ads;

/// <summary>
/// A button that shows a rewarded video and fires <see cref="onShow"/> once it has been watched to the end.
/// It listens to the advertising layer only while its own video runs: it subscribes when a video is ready and
/// shown, once however often it is pressed, and lets go when that video closes or could not be shown. So a
/// press on a video that is not ready leaves nothing behind, a second press never pays twice, and another
/// button's video never pays this one.
/// </summary>
public sealed class ZenkaraRewardBtn : Behaviour
{
    public const string DefaultText = "Watch ads to get item";
    public const string NoInternetText = "No internet connection";

    public UiText? btnText;
    public string text = DefaultText;
    /// <summary>Fired after a video shown by this button was watched to the end.</summary>
    public readonly UiEvent onShow = new();

    private bool subscribed;
    private bool opened;

    /// <summary>True while this button waits on a video of its own.</summary>
    public bool IsWaiting => subscribed;

    /// <summary>Makes a button a rewarded-video button: its click shows the video.</summary>
    public static ZenkaraRewardBtn AddTo(UiButton button, string? label = null)
    {
        var b = button.Object.AddComponent(new ZenkaraRewardBtn
        {
            btnText = button.GetComponentInChildren<UiText>(),
            text = label ?? DefaultText,
        });
        button.OnClick.Add(b.ShowRewardedVideo);
        return b;
    }

    protected override void OnStart()
    {
        if (btnText != null) btnText.Text = ZenkaraNetwork.IsReachable() ? text : NoInternetText;
    }

    public void ShowRewardedVideo()
    {
        if (!ZenkaraNetwork.IsReachable())
        {
            ZenkaraNetwork.NoInternetAccessWarning();
            return;
        }
        if (!AdsManager.RewardedVideo.IsReady)
        {
            // the layer says it is not ready and asks for a new one; nothing of this button is left waiting
            AdsManager.RewardedVideo.Show();
            return;
        }
        if (subscribed) return; // this button's video is already on
        subscribed = true;
        opened = false;
        AdsManager.RewardedVideo.OnImpression += OnOpened;
        AdsManager.RewardedVideo.OnSuccess += OnSuccess;
        AdsManager.RewardedVideo.OnClosed += OnClosed;
        AdsManager.RewardedVideo.Show();
        AdsManager.RewardedVideo.OnImpression -= OnOpened;
        if (!opened)
        {
            // the network opens a video at once or not at all (another ad on screen): this one will never answer
            Log.Info("Rewarded video could not be shown; the button waits for nothing");
            Unsubscribe();
        }
    }

    private void OnOpened() => opened = true;

    private void OnSuccess()
    {
        AdsManager.RewardedVideo.OnSuccess -= OnSuccess;
        onShow.Invoke();
    }

    private void OnClosed() => Unsubscribe();

    private void Unsubscribe()
    {
        AdsManager.RewardedVideo.OnImpression -= OnOpened;
        AdsManager.RewardedVideo.OnSuccess -= OnSuccess;
        AdsManager.RewardedVideo.OnClosed -= OnClosed;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Unsubscribe();
    }
}
