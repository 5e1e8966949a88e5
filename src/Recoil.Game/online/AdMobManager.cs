using Recoil.Engine.Core;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>
/// Keeps a rewarded video asked for and shows it as soon as one loads; can also load and show an
/// interstitial. The network is set up once and one video load is in flight at a time, so handlers never
/// pile up and a failure is asked again only once it has come back.
/// </summary>
public sealed class AdMobManager : Behaviour
{
    public string App_ID = "";
    public string interstiID = "";
    public string rewardBasedVideoID = "";

    private IAdService? rewardBasedVideo;
    private bool initialized;
    private bool videoRequested;
    private bool interstitialRequested;

    private IAdService? Ads => World.Services.Get<IAdService>();

    protected override void Update()
    {
        if (Ads is not { } ads) return;
        if (!initialized)
        {
            ads.Initialize(App_ID);
            rewardBasedVideo = ads;
            initialized = true;
        }
        if (!videoRequested && !ads.IsLoaded(AdUnit.RewardedVideo)) RequestVideo();
    }

    public void RequestVideo()
    {
        if (Ads is not { } ads || videoRequested) return;
        videoRequested = true;
        ads.Load(AdUnit.RewardedVideo, rewardBasedVideoID, failure =>
        {
            videoRequested = false;
            if (failure is null) HandleOnAdLoaded();
            else HandleOnAdFailedToLoad(failure);
        });
    }

    public void RequestInterstitial()
    {
        if (Ads is not { } ads || interstitialRequested) return;
        interstitialRequested = true;
        ads.Load(AdUnit.Interstitial, interstiID, failure =>
        {
            interstitialRequested = false;
            if (failure is null) HandleOnAdLoaded();
            else HandleOnAdFailedToLoad(failure);
        });
    }

    public void ShowVideoAD()
    {
        if (rewardBasedVideo is { } ads && ads.IsLoaded(AdUnit.RewardedVideo)) ads.Show(AdUnit.RewardedVideo, HandleOnAdOpened, HandleOnAdClosed);
    }

    public void ShowVideo()
    {
        if (Ads is { } ads && ads.IsLoaded(AdUnit.Interstitial)) ads.Show(AdUnit.Interstitial, HandleOnAdOpened, HandleOnAdClosed);
    }

    public void HandleOnAdLoaded()
    {
        World.Log.Info("HandleAdLoaded event received");
        ShowVideoAD();
    }

    public void HandleOnAdFailedToLoad(string message) => World.Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    public void HandleOnAdOpened() => World.Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed() => World.Log.Info("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication() => World.Log.Info("HandleAdLeavingApplication event received");
}
