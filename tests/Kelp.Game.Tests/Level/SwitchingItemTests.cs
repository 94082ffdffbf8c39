/*
 * Checks a stream of moving items: the order and spacing of their release, freezing and resuming,
 * and the final fade. Stream builds a hidden template and a controller that makes its items from
 * it, and each test then runs the host and inspects those items by index. The controller starts
 * only when frames run, so its fields can be set after the component is added.
 */
using System.Numerics;
using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Effects;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Level;

[Collection(GameSingletonCollection.Name)]
public sealed class SwitchingItemTests : IDisposable
{
    private readonly LevelWorld _world = new("[]");
    private readonly Sprite _frozen = new("kan", Texture2D.White, new RectF(0, 0, 1, 1), new Vector2(0.5f));

    public void Dispose() => _world.Dispose();

    private QieItemCtrl Stream(int count, float interval)
    {
        var template = new SceneObject("Item");
        // The template is hidden so that it does not run itself and its copies stay unseen until
        // they are released.
        template.SetActive(false);
        template.AddComponent<SpriteRenderer>();
        template.AddComponent<KCutTextureCom_Sp>();
        var item = template.AddComponent<QiEItem>();
        item.targetPos = new Vector3(10f, 0f, 0f);
        item.posCurve = AnimationCurve.Linear(0f, 0f, 10f, 1f);
        item.scaleCurve = AnimationCurve.Linear(0f, 1f, 10f, 1f);
        // Held at 0.5 throughout, so an alpha other than 0.5 later on must come from something
        // else than this curve.
        item.fadeCurve = AnimationCurve.Linear(0f, 0.5f, 10f, 0.5f);
        item.oderCurve = AnimationCurve.Linear(0f, 3f, 10f, 3f);
        var ctrl = new SceneObject("Stream").AddComponent<QieItemCtrl>();
        ctrl.qiePrefab = template;
        ctrl.count = count;
        ctrl.intervalTime = interval;
        ctrl.spKan = _frozen;
        return ctrl;
    }

    private static bool Shown(QieItemCtrl ctrl, int index) => ctrl.Items[index].ActiveSelf;

    /// <summary>
    /// Release starts at index 1 and wraps round: item 1 at once, item 2 after 0.5 s and item 0
    /// after 1 s. Two more seconds add no child, so the count stays at three.
    /// </summary>
    [Fact]
    public void Three_items_go_out_as_one_two_zero_half_a_second_apart_and_no_more()
    {
        var ctrl = Stream(3, 0.5f);
        _world.Host.RunFrame();
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(i => Shown(ctrl, i)));
        _world.Host.AdvanceSeconds(0.5);
        Assert.Equal([false, true, true], Enumerable.Range(0, 3).Select(i => Shown(ctrl, i)));
        _world.Host.AdvanceSeconds(0.5);
        Assert.Equal([true, true, true], Enumerable.Range(0, 3).Select(i => Shown(ctrl, i)));
        _world.Host.AdvanceSeconds(2);
        Assert.Equal(3, ctrl.SceneObject.Transform.ChildCount);
    }

    [Fact]
    public void Freezing_stops_every_item_on_the_picture_and_resuming_goes_on_from_where_they_were()
    {
        var ctrl = Stream(3, 1f);
        _world.Host.AdvanceSeconds(0.5);
        ctrl.OnPauseFunc();
        // Index 1 is the first item released, and so the only one that has moved after half a
        // second.
        var first = ctrl.Items[1];
        var x = first.Transform.LocalPosition.X;
        Assert.True(x > 0f);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(_frozen, ctrl.Items[i].GetComponent<SpriteRenderer>()!.Sprite);
            Assert.False(ctrl.Items[i].GetComponent<KCutTextureCom>()!.Enabled);
        }

        _world.Host.AdvanceSeconds(0.2);
        Assert.Equal(x, first.Transform.LocalPosition.X);

        // Items not released yet are marked as running but stay hidden until their turn.
        ctrl.OnContinue();
        Assert.True(ctrl.Items[0].GetComponent<QiEItem>()!.IsRun);
        var timer = first.GetComponent<QiEItem>()!.Timer;
        _world.Host.AdvanceSeconds(0.2);
        Assert.False(Shown(ctrl, 0));
        Assert.False(Shown(ctrl, 2));
        // The timer goes on from its stored value by about 0.2 s, with 0.05 s allowed either way
        // for whole frames. The steps add up to 0.9 s, less than the 1 s interval, so no second
        // item is due.
        Assert.InRange(first.GetComponent<QiEItem>()!.Timer, timer + 0.15f, timer + 0.25f);
        Assert.True(first.Transform.LocalPosition.X > x);
    }

    [Fact]
    public void A_fade_out_ignores_the_fade_curve_and_puts_the_item_back_hidden_with_its_first_colour()
    {
        var ctrl = Stream(1, 1f);
        _world.Host.AdvanceSeconds(0.5);
        var item = ctrl.Items[0];
        var renderer = item.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.5f, renderer.Color.A, 2);
        ctrl.OnFadeEnd();
        _world.Host.AdvanceSeconds(0.5);
        // The curve alone would hold the alpha at 0.5; a lower value halfway shows that the fade
        // has taken over.
        Assert.InRange(renderer.Color.A, 0.05f, 0.45f);
        // By 1.1 s the fade is over. The colour is back to full white and not the curve's half
        // alpha, so the item is ready for another use.
        _world.Host.AdvanceSeconds(0.6);
        Assert.False(item.ActiveSelf);
        Assert.Equal(Color.White, renderer.Color);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void A_template_without_an_item_component_makes_nothing()
    {
        using var log = Kelp.Game.Framework.KLogEvent.Capture();
        var ctrl = new SceneObject("Stream").AddComponent<QieItemCtrl>();
        // A plain object lacks the item component the controller needs, so the error is logged and
        // the list stays empty despite a count of 3.
        ctrl.qiePrefab = new SceneObject("Plain");
        ctrl.count = 3;
        _world.Host.AdvanceSeconds(1);
        Assert.Empty(ctrl.Items);
        Assert.True(log.Contains("预制体需要包含实现 KItemChangeBase的组件"));
    }
}
