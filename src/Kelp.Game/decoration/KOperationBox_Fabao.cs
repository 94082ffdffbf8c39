using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The treasure box: the treasure view on a sliding strip, and a close button.</summary>
public sealed class KOperationBox_Fabao : KOperationBox_Slide
{
    public RectTransform? dressHeroBg;

    protected override RectTransform? Bg => dressHeroBg;

    public void OnFabaoPanelClose() => CloseTo(KEventName.E_OperHeroBox);

    protected override void OnClose() => OnFabaoPanelClose();
}
