using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>Lists every level once, at creation; which ones are unlocked is read at every show.</summary>
public sealed class PanelCtrl_SelectLv : KUIViewCtrlTemplate<Panel_SelectLv>
{
    public List<LvItem> mLvList = [];

    public override void OnCreate()
    {
        mLvList = [];
        mPanel!.closeBtn?.onClick.AddListener(OnCloseBtnClick);
        InitFunc();
    }

    public void InitFunc()
    {
        var panel = mPanel!;
        var levels = LevelVoCfgMgr.Instance.LevelVoLists;
        if (levels is null || panel.lvItemPref is null)
        {
            return;
        }

        // The template only serves to be copied.
        panel.lvItemPref.SetActive(false);
        foreach (var level in levels)
        {
            var copy = SceneObject.Instantiate(panel.lvItemPref, panel.lvContent ?? panel.lvItemPref.Transform.Parent);
            copy.Name = "Lv_" + level.Path;
            copy.SetActive(true);
            mLvList.Add(new LvItem(level.Path ?? string.Empty, copy, OnLvChoose));
        }
    }

    public override void OnShow(object[] _payload)
    {
        base.OnShow(_payload);
        var max = KelpGame.Instance.KGameDataManager.MaxUnlockLv;
        for (var i = 0; i < mLvList.Count; i++)
        {
            mLvList[i].UpdateFunc(i <= max);
        }
    }

    public void OnCloseBtnClick() => HideFunc();

    public void OnLvChoose(string _path)
    {
        HideFunc();
        KelpGame.Instance.SendEvent(KEventName.E_SelectLv, _path);
    }
}
