using Kelp.Engine.Core;

namespace Kelp.Game.Decoration;

/// <summary>
/// The two services decoration borrows from other subsystems, behind settable hooks so the room and
/// the boxes work (and are testable) without them: the rewarded video, and the flash on new furniture.
/// </summary>
public static class KDressHooks
{
    /// <summary>Shows a rewarded video; the handler later gets a payload whose first value is true when it was watched to the end.</summary>
    public static Action<Action<object[]>>? RewardedVideo { get; set; }

    /// <summary>Gets or adds the flash component for one sprite renderer's object; null means no flash.</summary>
    public static Func<SceneObject, Component?> GetOrAddFlash { get; set; } = static go => go.GetComponent<KDressFlash>() ?? go.AddComponent<KDressFlash>();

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
