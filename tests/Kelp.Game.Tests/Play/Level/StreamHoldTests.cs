/*
 * Drives a three-item leaf stream on simulated time and reads which items are active after each
 * step. The stream is paused before its second release, left for longer than the whole sequence
 * takes, then resumed, and the held release must come at once.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Effects;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>A stream frozen between two releases holds the next one until it is resumed.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class StreamHoldTests : IDisposable
{
    private readonly LevelWorld _world = new("[]");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_frozen_stream_holds_its_next_release_and_resuming_sends_it_out()
    {
        var template = new SceneObject("Leaf");
        template.SetActive(false);
        template.AddComponent<SpriteRenderer>();
        template.AddComponent<KCutTextureCom_Sp>();
        template.AddComponent<QiEItem>();
        var stream = new SceneObject("Leaves").AddComponent<QieItemCtrl>();
        stream.qiePrefab = template;
        stream.count = 3;
        stream.intervalTime = 1f;
        bool[] Shown() => [.. stream.Items.Select(i => i.ActiveSelf)];

        _world.Host.AdvanceSeconds(0.5);
        stream.OnPauseFunc();
        // Three intervals pass here, enough for the two missing leaves had the stream kept
        // running.
        _world.Host.AdvanceSeconds(3);
        Assert.Equal([false, true, false], Shown());

        stream.OnContinue();
        _world.Host.RunFrames(2);
        Assert.Equal([false, true, true], Shown());
        // Slightly over one interval: after the held release the stream returns to its normal
        // pace, wrapping round to index 0.
        _world.Host.AdvanceSeconds(1.05);
        Assert.Equal([true, true, true], Shown());
    }
}
