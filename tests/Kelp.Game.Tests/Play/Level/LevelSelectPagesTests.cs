/*
 * Boots the game on a copied content folder whose level table has been stretched to 36 rows,
 * enough for three pages of 12, and drives the level select over it. ContentWithLevels builds the
 * folder once and Lazy shares it between the tests, while Boot starts a fresh game and sets how
 * far the player has come. Open then goes from the start panel to the list and returns its view
 * and controller. One test turns pages by tapping, the other by moving the focus with keys and
 * pad.
 */
using System.Text.Json.Nodes;
using Kelp.Composition;
using Kelp.Engine.Input;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Play.Input;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>The level select of a game with three pages of levels, played with taps, keys and the pad.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class LevelSelectPagesTests
{
    private const int Levels = 36;

    private static readonly Lazy<string> ThirtySixLevels = new(() => ContentWithLevels(Levels));

    /// <summary>A copy of the shipped content whose level table runs to <paramref name="_count"/> rows, the last one ending the game.</summary>
    public static string ContentWithLevels(int _count)
    {
        var copy = Directory.CreateTempSubdirectory("kelp-levels-" + _count + "-").FullName;
        // The folder outlives the single test that first asks for it, so it is removed when the
        // process ends and not in a Dispose.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (IOException)
            {
                // Still open somewhere: the system's temp folder keeps it.
            }
        };
        foreach (var file in Directory.EnumerateFiles(Repository.Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Repository.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var table = Path.Combine(copy, "TextAsset", "Configs", "LevelCfg.json");
        var rows = JsonNode.Parse(File.ReadAllText(table))!.AsArray();
        // Rows are passed on as text and parsed again because a JsonNode can have just one parent:
        // adding a row that still belongs to the old array would throw, and so would adding the
        // same template node twice.
        var template = rows[0]!.ToJsonString();
        var result = new JsonArray();
        for (var n = 1; n <= _count; n++)
        {
            // Rows the table already has keep their other values, and numbers beyond its end take
            // theirs from the first row. Asking for fewer rows than the table holds cuts it short.
            var row = n <= rows.Count ? JsonNode.Parse(rows[n - 1]!.ToJsonString())! : JsonNode.Parse(template)!;
            row["ID"] = "s" + n;
            row["Path"] = "Level" + n;
            // Chains the rows by ID: with 36 levels, row 35 points to "s36" and row 36 holds
            // "end". A shipped row that used to be last is relinked here too.
            row["NextID"] = n < _count ? "s" + (n + 1) : "end";
            result.Add(row);
        }

        File.WriteAllText(table, result.ToJsonString());
        return copy;
    }

    private static HeadlessGameRun Boot(int _maxUnlock)
    {
        var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = ThirtySixLevels.Value, SimulatorSeed = 1 });
        Assert.True(run.ContinueToMain(), "the main scene did not load");
        InputPlay.Settle(run);
        // Set once the main scene is up. The value is the number of levels won from the start: 31
        // makes levels 1 to 31 won, 32 playable and 33 onwards locked.
        run.Game.KGameDataManager.MaxUnlockLv = _maxUnlock;
        return run;
    }

    /// <summary>
    /// Expects the start panel to be showing, so it can be called again after a choice has closed
    /// the list. View and controller are looked up anew on each call, and callers should replace
    /// the pair they held before.
    /// </summary>
    private static (Panel_SelectLv View, PanelCtrl_SelectLv Ctrl) Open(HeadlessGameRun _run)
    {
        InputPlay.Settle(_run);
        var start = InputPlay.Start(_run);
        Assert.True(_run.RunUntil(() => start.levelBtn!.CanTakeFocus, 10), "the levels button cannot be tapped");
        TapTarget.Tap(_run.Host, start.levelBtn!.SceneObject);
        Assert.True(_run.RunUntil(() => _run.Shown<Panel_SelectLv>(KConst.U_SelectLvUI) is not null, 10), "no level select");
        InputPlay.Settle(_run);
        return (_run.Shown<Panel_SelectLv>(KConst.U_SelectLvUI)!, (PanelCtrl_SelectLv)_run.Game.KUIManager.GetCtrl(KConst.U_SelectLvUI)!);
    }

    /// <summary>
    /// Takes the level number as the player sees it, from 1, while the list counts from 0.
    /// </summary>
    private static LvItem Item(PanelCtrl_SelectLv _ctrl, int _number) => _ctrl.mLvList[_number - 1];

    /// <summary>
    /// Lists the level numbers now visible, in list order, read from each item's path. Items of
    /// other pages stay in mLvList but are inactive, so this shows which page is up.
    /// </summary>
    private static List<int> Shown(PanelCtrl_SelectLv _ctrl) =>
        [.. _ctrl.mLvList.Where(i => i.mOwner!.ActiveInHierarchy).Select(i => Kelp.Game.Assets.Utils.GetNumByStr(i.mLvPath))];

    [Fact]
    public void Taps_page_to_the_third_page_and_choose_level_30_which_the_start_panel_then_plays()
    {
        using var run = Boot(_maxUnlock: 31);
        var (view, ctrl) = Open(run);
        // Range takes a start and a count, so the three pages are 1 to 12, 13 to 24 and 25 to 36.
        Assert.Equal(Enumerable.Range(1, 12), Shown(ctrl));
        Assert.Equal("1 / 3", view.pageText!.Value);
        Assert.False(view.prevBtn!.SceneObject.ActiveSelf);

        TapTarget.Tap(run.Host, view.nextBtn!.SceneObject);
        InputPlay.Settle(run);
        Assert.Equal(Enumerable.Range(13, 12), Shown(ctrl));
        TapTarget.Tap(run.Host, view.nextBtn.SceneObject);
        InputPlay.Settle(run);
        Assert.Equal(Enumerable.Range(25, 12), Shown(ctrl));
        Assert.Equal("3 / 3", view.pageText.Value);
        Assert.False(view.nextBtn.SceneObject.ActiveSelf);

        // Levels 1–31 are won (32 is the one to play), 33 on are locked; a locked one takes no choice.
        Assert.True(Item(ctrl, 31).IsWon);
        Assert.False(Item(ctrl, 32).IsWon);
        Assert.False(Item(ctrl, 32).IsGray);
        Assert.True(Item(ctrl, 33).IsGray);
        Assert.False(Item(ctrl, 33).IsWon);
        // Aims at the lock's own tap object within the item. The list must still be open
        // afterwards, whereas a choice closes it.
        TapTarget.Tap(run.Host, Item(ctrl, 33).mOwner!.Find(LvItem.LockTapName)!);
        Assert.NotNull(run.Shown<Panel_SelectLv>(KConst.U_SelectLvUI));

        TapTarget.Tap(run.Host, Item(ctrl, 30).mOwner!);
        Assert.True(run.RunUntil(() => run.Shown<Panel_SelectLv>(KConst.U_SelectLvUI) is null, 5));
        Assert.Equal("30", InputPlay.Start(run).lvText!.Value);
        Assert.Equal("Level30", run.Game.KGameDataManager.GetCurLv());

        // Opened again, the list starts on the page of the current level.
        (view, ctrl) = Open(run);
        Assert.Equal("3 / 3", view.pageText!.Value);
        Assert.Equal(Enumerable.Range(25, 12), Shown(ctrl));
    }

    /// <summary>
    /// With 2 levels won, levels 4 onwards are locked, so this also shows that pages holding
    /// nothing but locked levels can be turned to.
    /// </summary>
    [Fact]
    public void The_keys_and_the_pad_turn_the_pages()
    {
        using var run = Boot(_maxUnlock: 2);
        var (view, ctrl) = Open(run);
        var focus = KUIKeyFocus.Current!;

        Assert.True(FocusBy(run, () => run.Press(Key.Tab), view.nextBtn!), "Tab never reached the next page's arrow");
        run.Press(Key.Enter);
        Assert.Equal("2 / 3", view.pageText!.Value);
        Assert.Equal(Enumerable.Range(13, 12), Shown(ctrl));

        Assert.True(FocusBy(run, () => run.PressPad(PadButton.DPadRight), view.nextBtn), "the D-pad never reached the next page's arrow");
        run.PressPad(PadButton.A);
        Assert.Equal("3 / 3", view.pageText.Value);

        Assert.True(FocusBy(run, () => run.PressPad(PadButton.DPadLeft), view.prevBtn!), "the D-pad never reached the previous page's arrow");
        run.PressPad(PadButton.A);
        Assert.Equal("2 / 3", view.pageText.Value);
        Assert.NotNull(focus.Focused);
    }

    /// <summary>
    /// Presses until the focus sits on the target, giving up after 30 presses. It presses before it
    /// looks, so a target that already has the focus is left first and must be reached again.
    /// </summary>
    private static bool FocusBy(HeadlessGameRun _run, Action _press, Kelp.Engine.Core.Component? _target)
    {
        for (var i = 0; i < 30; i++)
        {
            _press();
            if (KUIKeyFocus.Current!.Focused == _target)
            {
                return true;
            }
        }

        return false;
    }
}
