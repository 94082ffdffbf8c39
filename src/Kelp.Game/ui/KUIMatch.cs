using Kelp.Engine.Core;
using Kelp.Engine.Scenes;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>Gives a canvas of a scene or an asset the run's screen adaptation before its first frame.</summary>
public sealed class KUIMatch : Component
{
    protected override void OnStart() => KUIMatchSettings.Apply(GetComponent<CanvasScaler>());

    /// <summary>
    /// Every canvas of the scene that scales with the screen takes the run's adaptation, as if it
    /// carried this component: the scene's UI (speech bubbles over their speakers, the loading bar
    /// under the panels) then scales as the camera and the UI canvas do. Nothing happens before the
    /// adaptation is known.
    /// </summary>
    public static void ApplyToScene(Scene _scene)
    {
        if (!KGameInit.Exists || KGameInit.Instance.KGameConfig is null)
        {
            return;
        }

        foreach (var root in _scene.RootObjects)
        {
            foreach (var scaler in root.GetComponentsInChildren<CanvasScaler>(includeInactive: true))
            {
                if (scaler.ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
                {
                    KUIMatchSettings.Apply(scaler);
                }
            }
        }
    }
}

/// <summary>The same adaptation for canvases that come with the publisher's views.</summary>
public sealed class QXCanvasMatch : Component
{
    protected override void OnStart() => KUIMatchSettings.Apply(GetComponent<CanvasScaler>());
}

internal static class KUIMatchSettings
{
    public static void Apply(CanvasScaler? _scaler)
    {
        if (_scaler is null)
        {
            return;
        }

        var init = KGameInit.Exists ? KGameInit.Instance : null;
        _scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        _scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        _scaler.ReferenceResolution = (init?.KGameConfig ?? new KGameConfig()).ReferenceResolution;
        _scaler.MatchWidthOrHeight = init?.MatchWidthOrHeight ?? 0f;
    }
}
