using System.Runtime.CompilerServices;
using System.Text;
using Kelp.Engine.Bridge;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Routines;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Sdk.Ads;
using Kelp.Game.Sdk.Android;

namespace Kelp.Game.Sdk;

/// <summary>
/// Start-up of the SDK bridge: installs the native system, hands it the deciphered configuration
/// texts, installs the analytics adapter at once and the ad adapter a tenth of a second later.
/// </summary>
public static class BRPluginSDKUtil
{
    public const string OtherSDKCfg = "QXOtherSDKCfg";
    public const string AnalyticsCfg = "QXAnalyticsCfg";
    public const string ADSCfg = "QXADSCfg";
    public const float AdsDelay = 0.1f;

    private static readonly ConditionalWeakTable<AssetCatalog, object> importerAdded = [];

    private static byte[] m_Key = [];

    /// <summary>Makes the native system; the Android bridge unless a host installs another.</summary>
    public static Func<QXSystem> SystemFactory { get; set; } = static () => new QXPluginSDKAndroid();

    /// <summary>Command-line switch that sets <see cref="UseAdsDebug"/>.</summary>
    public const string AdsDebugSwitch = "--ads-debug";

    /// <summary>Install <see cref="AdsDebug"/> in place of the real ad adapter (a development option).</summary>
    public static bool UseAdsDebug { get; set; }

    /// <summary>Turns <see cref="UseAdsDebug"/> on when the command line holds <see cref="AdsDebugSwitch"/>; leaves it as it is otherwise.</summary>
    public static void ApplyCommandLine(IReadOnlyList<string> _args)
    {
        foreach (var arg in _args)
        {
            if (arg == AdsDebugSwitch)
            {
                UseAdsDebug = true;
            }
        }
    }

    /// <summary>Whether the game runs on Android; elsewhere Simplified Chinese devices use the "-zh" ad IDs.</summary>
    public static bool IsAndroid { get; set; }

    public static void Init(string _key)
    {
        m_Key = Encoding.Default.GetBytes(_key);
        KSceneState_Main.HideBannerAds = static () => BRADSManager.HideBanner(BRADSManager.BannerAdsID);
        BRGameAdsHooks.Install();

        QXSystem system;
        try
        {
            system = SystemFactory();
        }
        catch (JavaException e)
        {
            // Without the native side the facades stay silent, as with missing configuration resources.
            Log.Error($"Publisher SDK: the native side is missing ({e.Message}); ads, analytics and custom calls are off.");
            return;
        }

        QXPluginSDKMgr.Init(system);
        _initOtherSDKCfg();
        _initAnalytics();
        if (TarnHelper.Instance is { } runner)
        {
            runner.StartRoutine(delayInitADS());
        }
        else if (World.Current is { } world)
        {
            world.StartRoutine(delayInitADS());
        }
    }

    /// <summary>
    /// Forgets the SDK state of an earlier run (system, plugins, adapters, ad units, ad IDs, channel
    /// platform, and the main-thread queue the ad manager posts to), for a new world in the same process.
    /// </summary>
    public static void ResetForNewRun()
    {
        Loom.ResetForNewWorld();
        KelpGame.EscapeButtonMethod -= OnBackKey;
        QXAdsManager.Reset();
        QXPluginSDKAndroid.Reset();
        QXPluginSDKMgr.Reset();
        BRADSManager.Reset();
        KAdsPlacement.Reset();
        BRAnalysis.Init(null);
        QXChannel.ChannelManager.Reset();
        m_Key = [];
    }

    /// <summary>A configuration resource deciphered with the SDK key; null when it is missing or does not decipher.</summary>
    public static string? LoadCfgText(string _name)
    {
        var asset = loadCfg(_name);
        return asset is null ? null : decrypt(asset);
    }

    private static void _initOtherSDKCfg()
    {
        var asset = loadCfg(OtherSDKCfg);
        if (asset is null || decrypt(asset) is not { } text)
        {
            return;
        }

        QXPluginSDKMgr.InitOtherSDK(text);
        KelpGame.EscapeButtonMethod -= OnBackKey;
        KelpGame.EscapeButtonMethod += OnBackKey;
    }

    /// <summary>A panel that closes on the back key (settings, level select) takes it; otherwise the game exits.</summary>
    private static void OnBackKey()
    {
        if (UI.KUIKeyFocus.Current?.TakesEscape() == true)
        {
            return;
        }

        QXPluginSDKMgr.ExiteGame();
    }

    private static void _initAnalytics()
    {
        var asset = loadCfg(AnalyticsCfg);
        if (asset is null || decrypt(asset) is not { } text)
        {
            return;
        }

        QXPluginSDKMgr.InitAnalysis(text);
        BRAnalysis.Init(new BRAnalysisAdpater());
    }

    private static IEnumerator<RoutineWait?> delayInitADS()
    {
        yield return new WaitSeconds(AdsDelay);
        var asset = loadCfg(ADSCfg);
        KDebug.Log(asset);
        if (asset is null || decrypt(asset) is not { } text)
        {
            yield break;
        }

        if (UseAdsDebug)
        {
            BRADSManager.Init(new AdsDebug());
            yield break;
        }

        var uiScale = KGameInit.Exists ? KGameInit.Instance.UIScale : 1f;
        var adapter = new QXAdsToBRAdsAdpater();
        adapter.Init(text, 1f / (uiScale > 0f ? uiScale : 1f), !IsAndroid);
        BRADSManager.Init(adapter);
    }

    private static TextAsset? loadCfg(string _name)
    {
        var folder = Resources.Folder;
        if (folder is null)
        {
            return null;
        }

        if (!importerAdded.TryGetValue(folder, out _))
        {
            folder.AddImporter(new QXSdkCfgImporter());
            importerAdded.Add(folder, new object());
        }

        return folder.Exists(_name) ? folder.LoadNow<TextAsset>(_name) : null;
    }

    private static string? decrypt(TextAsset _asset)
    {
        var text = QXEncrypt.DecryptToString(_asset.bytes, m_Key);
        if (text is null)
        {
            Log.Error($"Publisher SDK: resource '{_asset.Name}' does not decipher with the configured SDK key; its part stays off.");
        }

        return text;
    }
}
