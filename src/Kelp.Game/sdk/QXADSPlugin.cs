/*
 * Declares the steps of a native ad, from creation and loading to showing, moving and hiding, with
 * two state queries, all addressed by the ad's name.
 */
namespace Kelp.Game.Sdk;

/// <summary>The native ad calls, each by ad ID.</summary>
public abstract class QXADSPlugin
{
    public abstract void Create(string _name);

    public abstract void LoadAds(string _name);

    public abstract void ShowAds(string _name);

    public abstract void HideAds(string _name);

    public abstract bool AdsIsReady(string _name);

    public abstract void ForceUpdatePosition(string _name, int _x, int _y);

    public abstract void Destory(string _name);

    public abstract bool IsPermission(string _name);
}
