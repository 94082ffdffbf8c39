/*
 * Drives the in-game HUD: title number, next-level mark and the row of part markers. OnShow picks
 * the row that fits the level's part count and keeps it in curLevelProcess; the part events
 * registered in OnCreate then act on that row. The hint half of the class is hooked in through
 * InitHint at creation and ResetHint at each show.
 */
using System.Globalization;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>Shows the level numbers and fills the part markers as the level goes on.</summary>
public sealed partial class PanelCtrl_GameUI : KUIViewCtrlTemplate<Panel_GameUI>
{
    /// <summary>
    /// Null until InitLevelProcess has found a fitting row; part events before that do nothing.
    /// </summary>
    public LevelProcessCom? curLevelProcess;

    public override void OnCreate()
    {
        var game = KelpGame.Instance;
        game.AddEvent(KEventName.E_PartWin, PartWinProcess);
        game.AddEvent(KEventName.E_PartLose, PartLoseProcess);
        game.AddEvent(KEventName.E_PartReset, ResetProcess);
        mPanel?.homeBtn?.onClick.AddListener(OnHomeClick);
        InitHint();
    }

    public override void OnShow(object[] _payload)
    {
        base.OnShow(_payload);

        // An id that is not a number once its letters are gone shows as level 0.
        var number = int.TryParse(KelpGame.Instance.GetCurLevelIndex(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        UpdateTitileText(number);
        // Without a LevelVo at index 1 the markers start at part 0.
        var level = _payload.Length > 1 ? _payload[1] as LevelVo : null;
        InitLevelProcess(level?.PartIndex ?? 0);
        ResetHint();
    }

    public void UpdateTitileText(int _n)
    {
        var panel = mPanel!;
        if (panel.titleText is { } title)
        {
            title.Value = _n.ToString(CultureInfo.InvariantCulture);
        }

        // The next number is the next row's; the last level (or one whose next row is missing) shows the finish instead.
        var nextNumber = KelpGame.Instance.KGameManager.GetNextLevelNumber();
        if (panel.levelNextTxt is { } next)
        {
            next.Value = nextNumber.ToString(CultureInfo.InvariantCulture);
            next.SceneObject.SetActive(nextNumber > 0);
        }

        panel.levelArrow?.SetActive(nextNumber > 0);
        panel.lastLevelMark?.SetActive(nextNumber <= 0);
    }

    public void InitLevelProcess(int _index)
    {
        var rows = mPanel!.processObjs;
        // Rows are ordered by part count, starting at one: a level of 3 parts uses processObjs[2].
        // A count with no row returns early and leaves rows and curLevelProcess as they were.
        var k = KelpGame.Instance.GetCurLvAllPart() - 1;
        if (k < 0 || k >= rows.Length)
        {
            return;
        }

        for (var i = 0; i < rows.Length; i++)
        {
            rows[i].SceneObject.SetActive(i == k);
        }

        curLevelProcess = rows[k];
        // Both callbacks are set before the row is first updated; through them the row gets the
        // panel's win and lose sprites.
        curLevelProcess.winCallBack = PartWinCallFunc;
        curLevelProcess.loseCallBack = PartLoseCallFunc;
        curLevelProcess.UpdateShowProcess(_index);
    }

    public void PartWinCallFunc(Image _image) => _image.Sprite = mPanel?.winSp;

    public void PartLoseCallFunc(Image _image) => _image.Sprite = mPanel?.loseSp;

    public void OnHomeClick()
    {
        KelpGame.Instance.SendEvent(KEventName.E_CloseInGameUI);
        KelpGame.Instance.LoadScene(new KSceneState_Main());
    }

    private void PartWinProcess(object[] _payload) => curLevelProcess?.PartEndFunc(true);

    private void PartLoseProcess(object[] _payload) => curLevelProcess?.PartEndFunc(false);

    private void ResetProcess(object[] _payload)
    {
        // The part index comes first in the payload; anything but an int there leaves the markers
        // alone.
        if (_payload.Length > 0 && _payload[0] is int index)
        {
            curLevelProcess?.UpdateShowProcess(index);
        }
    }
}
