using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>Level 2's second part: the leaves on the river stop coming once the boat wins or the swim is lost.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class SwitchingStreamPlayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_leaf_comes_out_after_the_stream_is_frozen_or_faded(bool win)
    {
        using var play = LevelPlay.ToMain();
        play.EnterLevel("Level2");
        play.TapThroughDialog();
        play.Choose(win: true, part: 0);
        play.WaitForProps(part: 1);
        var leaves = Stream(play);
        Assert.True(play.Wait(() => Shown(leaves) > 0, 5), "no leaf came out");

        play.Choose(win);
        if (win)
        {
            // The boat freezes the stream: every leaf stops on its picture.
            Assert.True(play.Wait(() => leaves.Items.All(i => !i.GetComponent<QiEItem>()!.IsRun), 10), "the stream never froze");
        }
        else
        {
            // The swim fades the stream out: every leaf goes.
            Assert.True(play.Wait(() => Shown(leaves) == 0, 10), "the stream never faded out");
        }

        var shown = Shown(leaves);
        var copies = leaves.Transform.ChildCount;
        play.Wait(() => false, 8);
        Assert.Equal(shown, Shown(leaves));
        Assert.Equal(copies, leaves.Transform.ChildCount);
    }

    private static QieItemCtrl Stream(LevelPlay play)
    {
        foreach (var root in play.Run.World.Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponentsInChildren<QieItemCtrl>(includeInactive: true) is [var ctrl, ..])
            {
                return ctrl;
            }
        }

        throw new InvalidOperationException("Level2 has no stream of switching items");
    }

    // The leaves the river shows, the template left out.
    private static int Shown(QieItemCtrl leaves)
    {
        var count = 0;
        for (var i = 0; i < leaves.Transform.ChildCount; i++)
        {
            var child = leaves.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<QiEItem>() is not null && child != leaves.qiePrefab)
            {
                count++;
            }
        }

        return count;
    }
}
