using System.Numerics;
using System.Text.Json.Serialization;

namespace Kelp.Game.Framework;

/// <summary>The start-up configuration asset; a new record holds the values the game is authored for.</summary>
[Serializable]
public sealed class KGameConfig
{
    public Vector2 mReferenceResolution = new(1280f, 720f);
    public ScreenAdaptationType mScreenAdaptationType = ScreenAdaptationType.FixHeight;
    public bool mIsDialogRetract;
    public float mCameraOffset = 9.6f;
    public int mDefaultCoin;
    public int mReliveCoins = 200;
    public int mAdsRewordTimes = 4;
    public string mChooseAudio = "t482001";
    public string mDefaultLvPath = "Level1";
    public int mDefaultUnlockLv;

    /// <summary>Coins a hint costs when it is not watched for.</summary>
    public int mHintCoins = 100;

    /// <summary>Seconds the winning choice stays marked.</summary>
    public float mHintSeconds = 4f;

    /// <summary>One hint is free, then again after every so many won levels.</summary>
    public int mFreeHintEveryLevels = 3;

    [JsonIgnore]
    public Vector2 ReferenceResolution => mReferenceResolution;

    [JsonIgnore]
    public ScreenAdaptationType ScreenAdaptationType => mScreenAdaptationType;

    [JsonIgnore]
    public bool IsDialogRetract => mIsDialogRetract;

    [JsonIgnore]
    public float CameraOffset => mCameraOffset;

    [JsonIgnore]
    public int DefaultCoin => mDefaultCoin;

    [JsonIgnore]
    public int ReliveCoins => mReliveCoins;

    [JsonIgnore]
    public int AdsRewordTimes => mAdsRewordTimes;

    [JsonIgnore]
    public string ChooseAudio => mChooseAudio;

    [JsonIgnore]
    public string DefaultLvPath => mDefaultLvPath;

    [JsonIgnore]
    public int DefaultUnlockLv => mDefaultUnlockLv;

    [JsonIgnore]
    public int HintCoins => mHintCoins;

    [JsonIgnore]
    public float HintSeconds => mHintSeconds;

    [JsonIgnore]
    public int FreeHintEveryLevels => mFreeHintEveryLevels;

    /// <summary>The running game's configuration, or a new record's values before start-up has loaded one.</summary>
    public static KGameConfig Current => (KGameInit.Exists ? KGameInit.Instance.KGameConfig : null) ?? Fallback;

    private static readonly KGameConfig Fallback = new();
}
