using System.Numerics;
using Kelp.Engine.Bridge;
using Kelp.Engine.Rendering;
using Kelp.Game.Sdk;

namespace Kelp.Game.Tests.Sdk;

/// <summary>Records every call that crosses to the native side, in order.</summary>
public sealed class CallLog
{
    public List<(string Method, object?[] Args)> Calls { get; } = [];

    public void Add(string method, params object?[] args)
    {
        lock (Calls)
        {
            Calls.Add((method, args));
        }
    }

    public List<string> Methods()
    {
        lock (Calls)
        {
            return Calls.ConvertAll(c => c.Method);
        }
    }

    public (string Method, object?[] Args) Last(string method) => Calls.FindLast(c => c.Method == method);
}

/// <summary>A native ad plugin that answers from its fields and records the calls.</summary>
public sealed class FakeAdsPlugin : QXADSPlugin
{
    public CallLog Log { get; } = new();

    public bool Ready { get; set; } = true;

    public bool Permission { get; set; } = true;

    public override void Create(string _name) => Log.Add("Create", _name);

    public override void LoadAds(string _name) => Log.Add("LoadAds", _name);

    public override void ShowAds(string _name) => Log.Add("ShowAds", _name);

    public override void HideAds(string _name) => Log.Add("HideAds", _name);

    public override bool AdsIsReady(string _name) => Ready;

    public override void ForceUpdatePosition(string _name, int _x, int _y) => Log.Add("ForceUpdatePosition", _name, _x, _y);

    public override void Destory(string _name) => Log.Add("Destory", _name);

    public override bool IsPermission(string _name) => Permission;
}

/// <summary>A native system without a Java side, for the ad units and the facade.</summary>
public sealed class FakeSystem : QXSystem
{
    public FakeAdsPlugin? Ads { get; private set; }

    public List<bool> PauseSwitches { get; } = [];

    public string? Channel { get; set; } = "default";

    public List<string> AdsConfigs { get; } = [];

    public override string? ChannelName => Channel;

    public override QXADSPlugin? QXADSPlugin => Ads;

    public override QXAnalysisPlugin? QXAnalysisPlugin => null;

    public override QXOtherSDKPlugin? QXOtherSDKPlugin => null;

    public override void InitADS(string _adsCfg, float _scaleFactor)
    {
        AdsConfigs.Add(_adsCfg);
        Ads = new FakeAdsPlugin();
    }

    public override void InitAnalysis(string _analysisCfg)
    {
    }

    public override void InitOtherSDK(string _otherSDKCfg)
    {
    }

    public override void SetAppPauseOnBackground(bool _pause) => PauseSwitches.Add(_pause);
}

/// <summary>An ad adapter whose answers are set by the test.</summary>
public sealed class FakeAdsAdapter : IADSAdapter
{
    public bool Permission { get; set; } = true;

    public bool Ready { get; set; } = true;

    public int VideosShown { get; private set; }

    public void ShowBanner(string _adsID)
    {
    }

    public void ShowBanner(string _adsID, Vector2 _pos, Camera? _camera)
    {
    }

    public void HideBanner(string _adsID)
    {
    }

    public void ForceUpdatePosition(string _adsID, int _x, int _y)
    {
    }

    public void PreLoadInterstitial()
    {
    }

    public void PreLoadRewardedVideo()
    {
    }

    public int ShowInterstitial() => 4;

    public int ShowRewardedVideo()
    {
        VideosShown++;
        return 4;
    }

    public bool AdsIsPermission(string _adsID) => Permission;

    public bool AdsIsReady(string _adsID) => Ready;
}

/// <summary>
/// Java classes standing in for the publisher's: every call is recorded with the arguments as they
/// arrived on the Java side. Registered for the life of the fixture.
/// </summary>
public sealed class FakeJava : IDisposable
{
    public const string AdsClass = "test.FakeAds";
    public const string AnalysisClass = "test.FakeAnalysis";
    public const string OtherClass = "test.FakeOther";

    public FakeJava()
    {
        JavaRegistry.Register(AdsClass, typeof(AdsObject))
            .Method("Create", (_, a) => Record("Create", a), "(Ljava/lang/String;)V")
            .Method("LoadAds", (_, a) => Record("LoadAds", a), "(Ljava/lang/String;)V")
            .Method("ShowAds", (_, a) => Record("ShowAds", a), "(Ljava/lang/String;)V")
            .Method("HideAds", (_, a) => Record("HideAds", a), "(Ljava/lang/String;)V")
            .Method("AdsIsReady", (_, a) => Record("AdsIsReady", a) ?? Ready, "(Ljava/lang/String;)Z")
            .Method("ForceUpdatePosition", (_, a) => Record("ForceUpdatePosition", a), "(Ljava/lang/String;II)V")
            .Method("Destory", (_, a) => Record("Destory", a), "(Ljava/lang/String;)V")
            .Method("IsPermission", (_, a) => Record("IsPermission", a) ?? Permission, "(Ljava/lang/String;)Z");
        JavaRegistry.Register(AnalysisClass, typeof(AnalysisObject))
            .Method("CustomEvent", (_, a) => Record("CustomEvent", a), "(Ljava/lang/String;Ljava/lang/Object;)V")
            .Method("onBegin", (_, a) => Record("onBegin", a), "(Ljava/lang/String;)V")
            .Method("onCompleted", (_, a) => Record("onCompleted", a), "(Ljava/lang/String;)V")
            .Method("onFaild", (_, a) => Record("onFaild", a), "(Ljava/lang/String;Ljava/lang/String;)V");
        JavaRegistry.Register(OtherClass, typeof(OtherObject))
            .Method("CustomMethod", (_, a) => Record("CustomMethod", a), "(Ljava/lang/String;Ljava/lang/String;)V");
        JavaRegistry.Register("com.quox.qxpluginsdk.QXADSListener");
        JavaRegistry.Register("com.quox.qxpluginsdk.QXPluginSDK")
            .Static("InitAds", a => Record("InitAds", a) ?? new AdsObject(), "(Ljava/lang/String;FLcom/quox/qxpluginsdk/QXADSListener;)Ljava/lang/Object;")
            .Static("InitAnalysis", a => Record("InitAnalysis", a) ?? new AnalysisObject(), "(Ljava/lang/String;)Ljava/lang/Object;")
            .Static("InitOtherSDK", a => Record("InitOtherSDK", a) ?? new OtherObject(), "(Ljava/lang/String;)Ljava/lang/Object;")
            .Static("ExiteGame", a => Record("ExiteGame", a), "()V")
            .Static("GetChannelName", a => Record("GetChannelName", a) ?? Channel, "()Ljava/lang/String;");
        JavaRegistry.Register("com.fenlark.qxnative.dialog.QXDialogManager")
            .Static("QXShowDialog", a => Record("QXShowDialog", a) ?? NextDialogId++, "(Ljava/lang/String;Ljava/lang/String;)I")
            .Static("QXShowDialogClose", a => Record("QXShowDialogClose", a) ?? NextDialogId++, "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I")
            .Static("QXShowDialogOK", a => Record("QXShowDialogOK", a) ?? NextDialogId++, "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I")
            .Static("QXDissmissDialog", a => Record("QXDissmissDialog", a), "(I)V");
    }

    public CallLog Log { get; } = new();

    public bool Ready { get; set; } = true;

    public bool Permission { get; set; } = true;

    public string Channel { get; set; } = "default";

    public int NextDialogId { get; set; } = 7;

    public void Dispose() => JavaRegistry.Reset();

    private object? Record(string method, object?[] args)
    {
        Log.Add(method, args);
        return null;
    }

    public sealed class AdsObject;

    public sealed class AnalysisObject;

    public sealed class OtherObject;
}
