using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.UI;

namespace Kelp.Engine.Tests.UI;

public sealed class RectCopyTests
{
    // A copy is built detached and parented afterwards; a rectangle anchored off its parent's centre
    // two levels down once landed as if its parent had no size.
    [Fact]
    public void A_copy_keeps_nested_rectangles_anchored_off_centre_where_they_were()
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateDetached("Root");
        root.AddComponent<RectTransform>();
        var box = new SceneObject("Box");
        box.Transform.SetParent(root.Transform, false);
        box.AddComponent<RectTransform>().SizeDelta = new Vector2(330f, 90f);
        var label = new SceneObject("Label");
        label.Transform.SetParent(box.Transform, false);
        var rect = label.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(40f, 4f);
        rect.SizeDelta = new Vector2(150f, 60f);

        var copy = (RectTransform)SceneObject.Instantiate(root).Find("Box/Label")!.Transform;

        Assert.Equal(new Vector2(40f, 4f), copy.AnchoredPosition);
        Assert.Equal(rect.WorldRect, copy.WorldRect);
        Assert.Equal(new RectF(-125f, -26f, 150f, 60f), copy.WorldRect);
    }
}
