namespace Kelp.Game.Sdk.Ads;

/// <summary>The answer to a show request.</summary>
public enum QXAdsCode
{
    None = 0,
    Null = 1,
    NoPermission = 2,
    NoReady = 3,
    OK = 4,
    Error = 5,
}
