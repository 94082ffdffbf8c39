using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.Assets;

/// <summary>In the loading scene: fills its image with the preload's progress, so start-up shows it is alive.</summary>
public sealed class KPreloadProgressBar : Component
{
    public Image? mFill;

    protected override void OnStart()
    {
        mFill ??= GetComponent<Image>();
        Apply();
    }

    protected override void OnUpdate(float deltaTime) => Apply();

    private void Apply()
    {
        if (mFill is null)
        {
            return;
        }

        var preload = (KelpGameFactory.GetAssetFactory() as KAddressableFactory)?.CurrentPreload;
        mFill.FillAmount = preload is null ? 0f : preload.IsDone ? 1f : preload.Progress;
    }
}
