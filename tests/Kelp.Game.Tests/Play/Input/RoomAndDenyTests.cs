/*
 * Checks the furniture box, the level list and the relive offer when something is locked or costs
 * too much. Each test boots a fresh run, opens its panel, taps one item, and then reads both the
 * saved data and the KUIDeny effect that answers a refusal. OpenFurniture and Option do the shared
 * work of reaching a sofa by its prefab name. Sound handlers are added after the panel has opened,
 * so that the sounds of opening it are not recorded. Effects are read a few frames after the tap,
 * while they still play.
 */
using Kelp.Engine.Input;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>The room's furniture under a video, and what the player is told when a price or a level is out of reach.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class RoomAndDenyTests
{
    /// <summary>
    /// Furniture types as the game data manager keys them; the second argument of GetDressSpUnlock
    /// picks the item within the type.
    /// </summary>
    private const int Sofa = 1;
    private const int Rug = 2;

    [Fact]
    public void Keys_under_a_furniture_video_change_nothing_and_the_video_unlocks_the_sofa_it_was_watched_for()
    {
        using var run = InputPlay.Boot();
        var view = OpenFurniture(run);
        InputPlay.WaitForVideo(run);
        var retro = Option(view, "Sofa_Retro");
        var coins = run.Coins;
        var data = run.Game.KGameDataManager;

        run.Tap(retro);
        run.RunFrames(2);
        Assert.True(run.NativeViewCovers);
        // Moves the focus on, so that the Enter after it would choose some other item if keys
        // reached the box under the video.
        for (var i = 0; i < 3; i++)
        {
            run.Press(Key.Tab);
        }

        run.Press(Key.Enter);
        run.RunSeconds(1);
        InputPlay.WatchVideoToItsEnd(run);

        Assert.True(data.GetDressSpUnlock(Sofa, 3), "the sofa watched for stayed locked");
        // The watched sofa is not only unlocked but also put in use.
        Assert.Equal(3, data.TryGetInfoByType(Sofa)!.chooseID);
        Assert.False(data.GetDressSpUnlock(Rug, 3), "the 200-coin rug was unlocked for free");
        // The video was the whole price: neither the sofa nor a leaked key may cost coins.
        Assert.Equal(coins, run.Coins);
    }

    [Fact]
    public void An_800_coin_sofa_with_280_coins_shakes_its_price_red_with_a_short_sound()
    {
        using var run = InputPlay.Boot();
        var view = OpenFurniture(run);
        // The exact check for 280 further down holds only because a fresh save starts with no
        // coins.
        run.Game.KGameDataManager.AddCoins(280);
        var fancy = Option(view, "Sofa_Fancy");
        var sounds = new List<string>();
        run.Game.AddEvent(KEventName.E_AudioPlay, p => sounds.Add((string)p[0]));

        run.Tap(fancy);
        run.RunFrames(2);

        var deny = fancy.mPriceRoot!.GetComponent<KUIDeny>();
        Assert.NotNull(deny);
        Assert.True(deny.IsPlaying);
        Assert.Equal(KUIDeny.ShortRed, fancy.mPriceTxt!.Color);
        Assert.Contains(KUIDeny.AudioName, sounds);
        Assert.Equal(280, run.Coins);
        Assert.False(run.Game.KGameDataManager.GetDressSpUnlock(Sofa, 4));

        // Long enough for the shake to end, after which the price must have lost its red.
        run.RunSeconds(1);
        Assert.False(deny.IsPlaying);
        Assert.NotEqual(KUIDeny.ShortRed, fancy.mPriceTxt.Color);
    }

    [Fact]
    public void A_tap_on_a_locked_level_wobbles_its_padlock_and_chooses_nothing()
    {
        using var run = InputPlay.Boot();
        var start = InputPlay.Start(run);
        Assert.True(run.RunUntil(() => start.levelBtn!.CanTakeFocus, 10));
        run.Tap(start.levelBtn!);
        Assert.True(run.RunUntil(() => run.TopPanel == KConst.U_SelectLvUI, 5));
        InputPlay.Settle(run);
        var panel = run.Shown<Panel_SelectLv>(KConst.U_SelectLvUI)!;
        // Child index 3 is the fourth entry, still locked in a fresh save.
        var locked = panel.lvContent!.GetChild(3).SceneObject;
        var current = run.Game.KGameDataManager.GetCurLv();
        var sounds = new List<string>();
        run.Game.AddEvent(KEventName.E_AudioPlay, p => sounds.Add((string)p[0]));

        run.Tap(locked);
        run.RunFrames(3);

        var padlock = locked.Find(LvItem.LockName)!;
        var deny = padlock.GetComponent<KUIDeny>();
        Assert.NotNull(deny);
        Assert.True(deny.IsPlaying);
        // Read in the middle of the wobble; at rest the angle would be 0 and the check would fail.
        Assert.NotEqual(0f, padlock.Transform.LocalEulerAngles.Z);
        Assert.Contains(KUIDeny.AudioName, sounds);
        Assert.Equal(KConst.U_SelectLvUI, run.TopPanel);
        Assert.Equal(current, run.Game.KGameDataManager.GetCurLv());
    }

    [Fact]
    public void A_relive_the_player_cannot_afford_is_greyed_and_a_tap_on_it_shakes_its_price()
    {
        using var run = InputPlay.Boot();
        InputPlay.PlayCurrentLevel(run);
        var lose = InputPlay.LoseSecondPart(run);
        var ctrl = (PanelCtrl_GameLose)run.Game.KUIManager.GetCtrl(KConst.U_GameLoseUI)!;
        // Precondition of the test: if the config made the relive cheaper than the coins in hand,
        // nothing would be greyed.
        Assert.True(run.Coins < KGameInit.Instance.KGameConfig!.ReliveCoins);
        Assert.True(ctrl.ReliveGreyed);
        Assert.Equal(KUIDeny.ShortRed, lose.reliveCoins!.Color);
        var coins = run.Coins;

        run.Tap(lose.useCoinBtn!);
        run.RunFrames(2);

        Assert.True(lose.useCoinBtn!.GetComponent<KUIDeny>() is { IsPlaying: true });
        Assert.Equal(coins, run.Coins);
        Assert.NotNull(run.Shown<Panel_GameLose>(KConst.U_GameLoseUI));

        // Coins that reach the price lift the grey at once.
        run.Game.KGameDataManager.AddCoins(KGameInit.Instance.KGameConfig.ReliveCoins);
        // No frame runs between adding the coins and this check, so the grey has to go within the
        // AddCoins call itself.
        Assert.False(ctrl.ReliveGreyed);
    }

    /// <summary>
    /// Opens the furniture box from the start panel and returns its view once the items are shown
    /// and taps act. Fails the test if the box does not open within ten seconds.
    /// </summary>
    private static KOperationView_Furniture OpenFurniture(Kelp.Composition.HeadlessGameRun _run)
    {
        var start = InputPlay.Start(_run);
        var box = (KOperationBox_Btns)start.btnsBox!;
        Assert.True(_run.RunUntil(() => box.dressSceneBtn!.IsInteractable() && KUIKeyFocus.Current!.Settling == false && !_run.InputBanned, 10));
        _run.RunSeconds(1);
        _run.Tap(box.dressSceneBtn!);
        // Right after the tap the view may still be inactive, and the search would skip it without
        // includeInactive.
        var view = start.dressSceneBox!.GetComponentInChildren<KOperationView_Furniture>(includeInactive: true)!;
        // The count is checked first because All is true on an empty list, which would end the
        // wait before any item exists.
        Assert.True(_run.RunUntil(() => view.mItemSpList.Count > 0 && view.mItemSpList.All(i => i.SceneObject.ActiveInHierarchy), 10), "the furniture box did not open");
        _run.RunSeconds(1.5);
        InputPlay.Settle(_run);
        return view;
    }

    /// <summary>
    /// Finds the one item with this prefab name; Single throws when there is none or more than one.
    /// Items whose mVo is of another type give null and do not match.
    /// </summary>
    private static KDressItem_FurnitureSp Option(KOperationView_Furniture _view, string _prefab) =>
        _view.mItemSpList.OfType<KDressItem_FurnitureSp>().Single(i => (i.mVo as DressSceneItemInfo)?.FurniturePrefName == _prefab);
}
