/*
 * Passes ad events from Java on to whatever QXPluginSDKMgr.ADSListener holds at the moment of each
 * call. The constructor gives the base proxy the Java interface name from Utils, and
 * QXPluginSDKAndroid.InitADS makes the instance and hands it to the native SDK. With no listener
 * set, an event is dropped, not queued for later.
 */
using Kelp.Engine.Bridge;

namespace Kelp.Game.Sdk.Android;

/// <summary>The Java listener interface, forwarded as it arrives (on the SDK's thread) to the game's ad listener.</summary>
public sealed class QXADSListener : JavaProxy
{
    public QXADSListener()
        : base(Utils.QXADSListenerClassName)
    {
    }

    public void onAdLoaded(string _adsID) => QXPluginSDKMgr.ADSListener?.onAdLoaded(_adsID);

    public void onAdFailedToLoad(string _adsID, string _errorReason) => QXPluginSDKMgr.ADSListener?.onAdFailedToLoad(_adsID, _errorReason);

    public void onAdStarted(string _adsID) => QXPluginSDKMgr.ADSListener?.onAdStarted(_adsID);

    public void onAdOpened(string _adsID) => QXPluginSDKMgr.ADSListener?.onAdOpened(_adsID);

    public void onAdClosed(string _adsID) => QXPluginSDKMgr.ADSListener?.onAdClosed(_adsID);

    public void onAdLeftApplication(string _adsID) => QXPluginSDKMgr.ADSListener?.onAdLeftApplication(_adsID);

    public void onAdRewarded(string _adsID, string _type, float _amount) => QXPluginSDKMgr.ADSListener?.onAdRewarded(_adsID, _type, _amount);

    public void onAdCompleted(string _adsID) => QXPluginSDKMgr.ADSListener?.onAdCompleted(_adsID);
}
