using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>
/// Lists every level once, at creation, a page at a time; which ones are unlocked and won is read at
/// every show, which opens on the page of the current level.
/// </summary>
public sealed class PanelCtrl_SelectLv : KUIViewCtrlTemplate<Panel_SelectLv>
{
    public List<LvItem> mLvList = [];

    public int mPage;

    public int PageSize => Math.Max(1, mPanel?.pageSize ?? 12);

    public int PageCount => Math.Max(1, (mLvList.Count + PageSize - 1) / PageSize);

    public override void OnCreate()
    {
        mLvList = [];
        var panel = mPanel!;
        panel.closeBtn?.onClick.AddListener(OnCloseBtnClick);
        panel.prevBtn?.onClick.AddListener(OnPrevPageClick);
        panel.nextBtn?.onClick.AddListener(OnNextPageClick);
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
        var data = KelpGame.Instance.KGameDataManager;
        var max = data.MaxUnlockLv;
        var current = data.GetCurLv();
        var currentIndex = 0;
        for (var i = 0; i < mLvList.Count; i++)
        {
            var item = mLvList[i];
            item.UpdateFunc(i <= max, data.IsLvWon(i, item.mLvPath));
            if (string.Equals(Utils.GetNameByPath(item.mLvPath), current, StringComparison.Ordinal))
            {
                currentIndex = i;
            }
        }

        ShowPage(currentIndex / PageSize);
    }

    /// <summary>Shows the items of one page (clamped to the pages there are); the grid closes up around them.</summary>
    public void ShowPage(int _page)
    {
        mPage = Math.Clamp(_page, 0, PageCount - 1);
        var first = mPage * PageSize;
        for (var i = 0; i < mLvList.Count; i++)
        {
            mLvList[i].mOwner?.SetActive(i >= first && i < first + PageSize);
        }

        var panel = mPanel!;

        // Every page holds as many items as the one before: the grid would not see the change by itself.
        panel.lvContent?.GetComponent<KUIGridLayout>()?.Arrange();

        // The arrows stay in place (the focus ring does not jump) but only one that leads somewhere shows.
        panel.prevBtn?.SceneObject.SetActive(mPage > 0);
        panel.nextBtn?.SceneObject.SetActive(mPage < PageCount - 1);
        if (panel.pageText is { } text)
        {
            text.Value = (mPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
            text.SceneObject.SetActive(PageCount > 1);
        }
    }

    public void OnPrevPageClick() => ShowPage(mPage - 1);

    public void OnNextPageClick() => ShowPage(mPage + 1);

    public void OnCloseBtnClick() => HideFunc();

    public void OnLvChoose(string _path)
    {
        HideFunc();
        KelpGame.Instance.SendEvent(KEventName.E_SelectLv, _path);
    }
}
