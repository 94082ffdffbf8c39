using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>Shown once the preload is done; its button leads into the main scene.</summary>
public sealed class Panel_Loading : KUIPanelBase
{
    public KClickScale_Texture? continueBtn;

    public override bool AsksForAnswer => true;
}
