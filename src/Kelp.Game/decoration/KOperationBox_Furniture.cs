using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The furniture box: the furniture view on a sliding strip, and a close button.</summary>
public sealed class KOperationBox_Furniture : KOperationBox_Slide
{
    public RectTransform? dressSceneBg;

    protected override RectTransform? Bg => dressSceneBg;

    public void OnDressSceneClose() => CloseTo(KEventName.E_OperSceneBox);

    protected override void OnClose() => OnDressSceneClose();

    protected override void OnShown() => mKOperationView?.UpdateView();
}
