/*
 * Checks when changes in memory reach the save file, using a RecordingSaveFileSystem that Boot
 * puts under the running game. Its Writes list shows how many saves a step made, while its Fail
 * switch makes a write throw before it is recorded or touches the disk. The tests set Fail, change
 * the coins with the space key, clear Fail and then let a scene change or the closing of the game
 * write the pending change.
 */
using System.Text.Json.Nodes;
using Kelp.Engine.Input;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Save;

/// <summary>When the save reaches the disk: once for all of a frame's changes, and again at a scene change or a quit after a failed write.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class SaveFlushTests
{
    private const string Save =
        """{"soundVolume":60,"musicVolume":40,"coinsCount":500,"curLvPath":"Level2","maxUnlockLv":1,"furnitureDataInfoDic":{},"fabaoDataInfoDic":{}}""";

    private static List<int> Unlocks(JsonObject save, int type) =>
        save["furnitureDataInfoDic"]![type.ToString(System.Globalization.CultureInfo.InvariantCulture)]!["unlockList"]!.AsArray().Select(n => (int)n!).ToList();

    [Fact]
    public void A_purchase_pays_unlocks_and_chooses_in_one_write()
    {
        var disk = new RecordingSaveFileSystem();
        using var game = SaveGame.Boot(Save, disk: disk);
        var view = game.OpenFurniture();
        game.TapItem(view.mItemTypList.Single(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 1));
        // Taken after the type tap, so that Skip(before) leaves only the writes of the purchase.
        var before = disk.Writes.Count;
        var option = view.mItemSpList.Cast<KDressItem_FurnitureSp>().Single(i => i.SceneObject.ActiveSelf && ((DressSceneItemInfo)i.mVo!).ID == 2);
        var left = game.Run.Coins - ((DressSceneItemInfo)option.mVo!).Price;

        game.TapItem(option);

        Assert.Equal(left, game.Run.Coins);
        // Single fails on a second write as well as on none, so payment, unlock and choice must
        // share this one.
        var write = Assert.Single(disk.Writes.Skip(before));
        Assert.Equal(left, (int)write["coinsCount"]!);
        Assert.Contains(2, Unlocks(write, 1));
        // The record is taken before the temporary file is written; this shows that the same
        // content ended up in the save itself.
        Assert.Equal(write.ToJsonString(), game.Saved.ToJsonString());
    }

    [Fact]
    public void A_failed_write_is_made_again_at_the_next_scene_change_without_another_change()
    {
        var disk = new RecordingSaveFileSystem();
        using var game = SaveGame.Boot(Save, disk: disk);
        game.ShownButtons();

        disk.Fail = true;
        game.Run.Press(Key.Space);
        Assert.Equal(Utils.GetLang("en", KGameDataManager.SaveFailedText), KUIToast.Find()?.ShownText);
        Assert.Equal(500, (int)game.Saved["coinsCount"]!);
        game.Run.RunSeconds(1);
        Assert.Equal(500, (int)game.Saved["coinsCount"]!);

        disk.Fail = false;
        // Nothing but the scene changes from here: the 2000 coins of the earlier key press are
        // still only in memory, and 500 + 2000 gives the 2500 expected on the disk.
        game.Run.Tap(game.StartPanel.startBtn!);
        Assert.True(game.Run.RunUntil(() => game.Run.ActiveScene == "Level2", 20), $"the level did not load; the scene is {game.Run.ActiveScene}");

        Assert.Equal(2500, (int)game.Saved["coinsCount"]!);
    }

    [Fact]
    public void Closing_the_game_after_a_failed_write_keeps_the_change()
    {
        var data = Directory.CreateTempSubdirectory("kelp-save-flush-").FullName;
        try
        {
            var disk = new RecordingSaveFileSystem();
            using (var game = SaveGame.Boot(Save, disk: disk, data: data))
            {
                game.ShownButtons();
                disk.Fail = true;
                game.Run.Press(Key.Space);
                Assert.Equal(500, (int)game.Saved["coinsCount"]!);
                // Cleared as the last step before Dispose, with no frame run in between, so only
                // the closing of the game can write the 2500.
                disk.Fail = false;
            }

            Assert.Equal(2500, (int)SaveGame.Read(Path.Combine(data, KConst.O_DataFilePath))["coinsCount"]!);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
