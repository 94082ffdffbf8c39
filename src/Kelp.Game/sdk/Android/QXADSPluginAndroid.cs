/*
 * Sends each ad request to the Java object that QXPluginSDKAndroid.InitADS got from the native
 * SDK. That object sits in a static field, so constructing another instance switches all instances
 * to the new object.
 */
using Kelp.Engine.Bridge;

namespace Kelp.Game.Sdk.Android;

/// <summary>Ad calls on the Java ad object; without one every call does nothing and queries answer false.</summary>
public sealed class QXADSPluginAndroid : QXADSPlugin
{
    private static JavaObject? m_QXADSWarpper;

    public QXADSPluginAndroid(JavaObject? _ads)
    {
        m_QXADSWarpper = _ads;
    }

    public override void Create(string _name) => m_QXADSWarpper?.Call("Create", _name);

    public override void LoadAds(string _name) => m_QXADSWarpper?.Call("LoadAds", _name);

    public override void ShowAds(string _name) => m_QXADSWarpper?.Call("ShowAds", _name);

    public override void HideAds(string _name) => m_QXADSWarpper?.Call("HideAds", _name);

    /// <summary>
    /// The null-conditional call yields a bool?, and a missing Java object turns into false, so
    /// callers cannot tell "not ready" from "no ad object".
    /// </summary>
    public override bool AdsIsReady(string _name) => m_QXADSWarpper?.Call<bool>("AdsIsReady", _name) ?? false;

    public override void ForceUpdatePosition(string _name, int _x, int _y) => m_QXADSWarpper?.Call("ForceUpdatePosition", _name, _x, _y);

    public override void Destory(string _name) => m_QXADSWarpper?.Call("Destory", _name);

    public override bool IsPermission(string _name) => m_QXADSWarpper?.Call<bool>("IsPermission", _name) ?? false;
}
