/*
 * Checks the in-game HUD by sending it game events and reading back what it displays. The
 * constructor builds the view by hand, gives it to the registered controller and calls OnCreate,
 * so the HUD is ready before a level is entered. Each test then enters one of the table's two
 * levels, and the marker row is reduced to one letter per image, so that a whole row compares as a
 * short string.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI.InGame;

[Collection(GameSingletonCollection.Name)]
public sealed class HudTests : IDisposable
{
    private const string Table = """
        [
          {"ID": "s1", "Path": "Lv1", "NextID": "s2", "PartAllNum": 3, "DelayTime": [0, 0, 0], "RewordCoin": 50},
          {"ID": "s2", "Path": "Lv2", "NextID": "", "PartAllNum": 3, "DelayTime": [0, 0, 0], "RewordCoin": 50}
        ]
        """;

    private static readonly Sprite Win = new("win", Texture2D.White, new RectF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f));
    private static readonly Sprite Lose = new("lose", Texture2D.White, new RectF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f));

    private readonly LevelWorld _world = new(Table);
    private readonly Panel_GameUI _view;

    public HudTests()
    {
        _view = new SceneObject("UIPanel_GameUI").AddComponent<Panel_GameUI>();
        _view.winSp = Win;
        _view.loseSp = Lose;
        _view.titleText = new SceneObject("Title").AddComponent<Text>();
        _view.levelNextTxt = new SceneObject("Next").AddComponent<Text>();
        _view.processObjs = new LevelProcessCom[4];
        // Row k holds k + 1 markers, so a level of n parts uses row n - 1. The three parts of both
        // levels here give index 2, the row that Markers reads.
        for (var k = 0; k < 4; k++)
        {
            var row = new SceneObject("Row" + k).AddComponent<LevelProcessCom>();
            row.imags = new Image[k + 1];
            for (var i = 0; i <= k; i++)
            {
                row.imags[i] = new SceneObject($"Marker{k}_{i}").AddComponent<Image>();
            }

            _view.processObjs[k] = row;
        }

        // The controller takes the hand-built view directly, without a panel load, and has it
        // before OnCreate runs.
        var ctrl = (PanelCtrl_GameUI)_world.Game.KUIManager.GetCtrl(KConst.U_GameUI)!;
        ctrl.mPanel = _view;
        ctrl.OnCreate();
        _world.AddLevel("Lv1", 3);
        _world.AddLevel("Lv2", 3);
    }

    public void Dispose() => _world.Dispose();

    private Image[] Markers => _view.processObjs[2].imags;

    /// <summary>
    /// An inactive marker reads "-" whatever sprite it holds. "?" stands for an active marker with
    /// neither sprite, so that case shows up in a failed comparison.
    /// </summary>
    private string Look(Image marker) => !marker.SceneObject.ActiveSelf ? "-" : marker.Sprite == Win ? "W" : marker.Sprite == Lose ? "L" : "?";

    private string Row => string.Concat(Markers.Select(Look));

    [Fact]
    public void A_three_part_level_fills_row_two_win_win_lose_and_a_relive_clears_the_lost_marker()
    {
        _world.Enter("Lv1");
        Assert.Equal([false, false, true, false], _view.processObjs.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal("---", Row);
        Assert.Equal("1", _view.titleText!.Value);
        Assert.Equal("2", _view.levelNextTxt!.Value);

        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.Equal("WWL", Row);

        // Only the lost third marker is cleared. The next win fills that same slot, so the loss
        // did not move the HUD on to another part.
        _world.Game.ResetLevelPart();
        Assert.Equal("WW-", Row);
        _world.Game.SendEvent(KEventName.E_PartWin);
        Assert.Equal("WWW", Row);
    }

    [Fact]
    public void On_the_last_level_the_next_number_is_zero()
    {
        // Lv2 has an empty NextID, so no level follows it and the label falls to "0".
        _world.Enter("Lv2");
        Assert.Equal("2", _view.titleText!.Value);
        Assert.Equal("0", _view.levelNextTxt!.Value);
    }
}
