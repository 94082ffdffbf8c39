using System.Numerics;
using Kelp.Engine.Bridge;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Ads;
using Kelp.Game.Sdk.Android;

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

/// <summary>A native system that only reports a store channel: the channel tests' stand-in. It has no ads; those come from the simulator.</summary>
public sealed class FakeSystem : QXSystem
{
    public string? Channel { get; set; } = "default";

    public override string? ChannelName => Channel;

    public override QXADSPlugin? QXADSPlugin => null;

    public override QXAnalysisPlugin? QXAnalysisPlugin => null;

    public override QXOtherSDKPlugin? QXOtherSDKPlugin => null;

    public override void InitADS(string _adsCfg, float _scaleFactor)
    {
    }

    public override void InitAnalysis(string _analysisCfg)
    {
    }

    public override void InitOtherSDK(string _otherSDKCfg)
    {
    }
}

/// <summary>
/// The game's Android system, reaching the simulated SDK through the bridge as on a phone, that also
/// records the pause switches (which do nothing on Android) and the ad configuration it was given.
/// </summary>
public sealed class RecordingSystem : QXSystem
{
    private readonly QXPluginSDKAndroid mAndroid = new();

    public List<bool> PauseSwitches { get; } = [];

    public List<string> AdsConfigs { get; } = [];

    public override string? ChannelName => mAndroid.ChannelName;

    public override QXADSPlugin? QXADSPlugin => mAndroid.QXADSPlugin;

    public override QXAnalysisPlugin? QXAnalysisPlugin => mAndroid.QXAnalysisPlugin;

    public override QXOtherSDKPlugin? QXOtherSDKPlugin => mAndroid.QXOtherSDKPlugin;

    public override void InitADS(string _adsCfg, float _scaleFactor)
    {
        AdsConfigs.Add(_adsCfg);
        mAndroid.InitADS(_adsCfg, _scaleFactor);
    }

    public override void InitAnalysis(string _analysisCfg) => mAndroid.InitAnalysis(_analysisCfg);

    public override void InitOtherSDK(string _otherSDKCfg) => mAndroid.InitOtherSDK(_otherSDKCfg);

    public override void SetAppPauseOnBackground(bool _pause)
    {
        lock (PauseSwitches)
        {
            PauseSwitches.Add(_pause);
        }
    }
}

/// <summary>
/// An ad adapter that behaves as the simulated SDK does, for facade tests that need to steer one video:
/// a shown video plays for <see cref="VideoSeconds"/> of game time and covers the screen meanwhile;
/// without fill nothing is ready; the result comes from another thread through the main-thread queue,
/// as the ad manager brings it. Add it to the world as a frame system so the video plays. Where a test
/// needs an ad's position on screen it plays on the simulator, which records it.
/// </summary>
public sealed class FakeAdsAdapter : IADSAdapter, IFrameSystem
{
    private float mVideoLeft;

    public bool Permission { get; set; } = true;

    /// <summary>A load finds a video; off: the SDK reports none ready.</summary>
    public bool Fill { get; set; } = true;

    public float VideoSeconds { get; set; } = 15f;

    public int VideosShown { get; private set; }

    /// <summary>A video covers the screen.</summary>
    public bool Covers { get; private set; }

    public FramePhase Phase => FramePhase.Advance;

    public int Order => 0;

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

    public int ShowInterstitial() => (int)QXAdsCode.OK;

    public int ShowRewardedVideo()
    {
        if (!Permission)
        {
            return (int)QXAdsCode.NoPermission;
        }

        if (!AdsIsReady(BRADSManager.RewardedvideoAdsID))
        {
            return (int)QXAdsCode.NoReady;
        }

        VideosShown++;
        Covers = true;
        mVideoLeft = VideoSeconds;
        return (int)QXAdsCode.OK;
    }

    public bool AdsIsPermission(string _adsID) => Permission;

    public bool AdsIsReady(string _adsID) => Fill && !Covers;

    /// <summary>The player closes the video before its end: reported as not completed.</summary>
    public void Close()
    {
        if (Covers)
        {
            Covers = false;
            Report(false);
        }
    }

    /// <summary>The video goes away without any reward callback, as some SDKs do after an error.</summary>
    public void Vanish() => Covers = false;

    public void Run(World world)
    {
        if (!Covers)
        {
            return;
        }

        mVideoLeft -= world.Time.Delta;
        if (mVideoLeft <= 0f)
        {
            Covers = false;
            Report(true);
        }
    }

    private static void Report(bool _completed)
    {
        var sdk = new Thread(() => Loom.QueueOnMainThread(_ => KelpGame.Instance.SendEvent(KEventName.RewardedVideoOverADS, _completed)));
        sdk.Start();
        sdk.Join();
    }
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
