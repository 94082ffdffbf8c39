using Kelp.Engine.Core;

namespace Kelp.Game.Decoration;

/// <summary>
/// The rewarded video decoration borrows from the ads, behind a settable hook so the boxes work (and are
/// testable) without an ad service.
/// </summary>
public static class KDressHooks
{
    /// <summary>Shows a rewarded video; the handler later gets a payload whose first value is true when it was watched to the end.</summary>
    public static Action<Action<object[]>>? RewardedVideo { get; set; }

    public static void ShowRewardedVideo(Action<object[]> _handler)
    {
        if (RewardedVideo is null)
        {
            Log.Warning("Rewarded video: no video service is set; the option stays locked.");
            return;
        }

        RewardedVideo(_handler);
    }
}
