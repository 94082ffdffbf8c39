namespace Kelp.Game.Sdk;

/// <summary>What the native ad SDK reports, on a thread of its own choosing.</summary>
public interface IQXADSListener
{
    void onAdLoaded(string _adsID);

    void onAdFailedToLoad(string _adsID, string _errorReason);

    void onAdStarted(string _adsID);

    void onAdOpened(string _adsID);

    void onAdClosed(string _adsID);

    void onAdLeftApplication(string _adsID);

    void onAdRewarded(string _adsID, string _type, float _amount);

    void onAdCompleted(string _adsID);
}
