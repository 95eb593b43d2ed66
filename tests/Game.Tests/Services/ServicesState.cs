using Framework.Ads;
using Framework.Native.Android.Popups;
using Game.Services;

namespace Game.Tests.Services;

/// <summary>The services' and the ad framework's process-wide state, dropped between tests as a new process would.</summary>
internal static class ServicesState
{
    public static void Reset()
    {
        Advertisement.ResetForTests();
        AdvertisingID.ResetForTests();
        EngineAdsNetwork.ResetForTests();
        AdMobNetwork.Sdk = null;
        Popup.ResetForTests();
        ADTrackingDataManager.ResetForTests();
        Analytics.ResetForTests();
        AnalyticsWrapper.ResetForTests();
        FetchAdID.ResetForTests();
        DelayStart.ResetForTests();
        DebugConsole.ResetForTests();
        DebugGraphicSettings.ResetForTests();
        DevelopmentMenu.ForceRatingWindow = false;
        // Work queued for the main thread by the last test's objects goes with them.
        while (true)
        {
            try
            {
                Framework.MainThreadDispatcher.Drain();
                return;
            }
            catch (Exception)
            {
            }
        }
    }
}
