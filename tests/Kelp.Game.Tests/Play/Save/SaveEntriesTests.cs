/*
 * Plays the furniture and treasure boxes over a save made for smaller tables, then compares the
 * coins, the items and the stored entries. Save fills in the coins, SaveGame.Boot writes the text
 * enciphered and starts the game, and OpenFurniture or OpenTreasures must come before Option or
 * Treasure, which search the lists the open box has built. TapItem plays on for a second, and
 * game.Saved reads and deciphers the file anew on each access, so it has to be read after the tap.
 */
using System.Text.Json.Nodes;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Play.Save;

/// <summary>Decoration entries of the save when the tables change under it, played through the boxes' items.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class SaveEntriesTests
{
    /// <summary>A save made while the furniture table had five types and the treasure table four treasures.</summary>
    private const string OlderTablesSave =
        """{"soundVolume":60,"musicVolume":40,"coinsCount":COINS,"curLvPath":"Level2","maxUnlockLv":1,"furnitureDataInfoDic":{"1":{"chooseID":1,"unlockList":[1],"FurnitureStylePath":"icon_sofa"},"2":{"chooseID":1,"unlockList":[1,2],"FurnitureStylePath":"icon_rug"},"3":{"chooseID":1,"unlockList":[1],"FurnitureStylePath":"icon_lamp"},"4":{"chooseID":1,"unlockList":[1],"FurnitureStylePath":"icon_picture"},"5":{"chooseID":1,"unlockList":[1],"FurnitureStylePath":"icon_plant"}},"fabaoDataInfoDic":{"1":{"isChoose":true,"isUnlock":true},"2":{"isChoose":false,"isUnlock":true},"3":{"isChoose":false,"isUnlock":false},"4":{"isChoose":false,"isUnlock":false}}}""";

    /// <summary>
    /// COINS stands unquoted in the text, so the JSON parses only after this replacement: 500 gives
    /// "coinsCount":500. The ordinal match is case-sensitive and leaves the key coinsCount alone.
    /// </summary>
    private static string Save(int coins) => OlderTablesSave.Replace("COINS", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// Keeps the stored order and any duplicates, which the tests compare; a type without an entry
    /// throws instead of giving an empty list.
    /// </summary>
    private static List<int> Unlocks(JsonObject save, int type) =>
        save["furnitureDataInfoDic"]![type.ToString(System.Globalization.CultureInfo.InvariantCulture)]!["unlockList"]!.AsArray().Select(n => (int)n!).ToList();

    /// <summary>
    /// Skips inactive rows before reading their mVo. An ID is unique only within a type, so that
    /// type must be tapped first; Single throws when no row or two rows match.
    /// </summary>
    private static KDressItem_FurnitureSp Option(KOperationView_Furniture view, int id) =>
        view.mItemSpList.Cast<KDressItem_FurnitureSp>().Single(i => i.SceneObject.ActiveSelf && ((DressSceneItemInfo)i.mVo!).ID == id);

    private static KDressItem_Fabao Treasure(KOperationView_Fabao view, int id) =>
        view.mFabaoList.Cast<KDressItem_Fabao>().Single(i => ((FabaoVo)i.mVo!).ID == id);

    [Fact]
    public void A_first_run_stores_every_unlocked_option_once()
    {
        using var game = SaveGame.Boot();

        var saved = game.Saved;

        Assert.Equal([1], Unlocks(saved, 1));
        Assert.Equal([1, 2], Unlocks(saved, 2));
        for (var type = 1; type <= 6; type++)
        {
            // A repeated unlock such as [1, 2, 2] differs from its distinct [1, 2] and fails here.
            Assert.Equal(Unlocks(saved, type).Distinct(), Unlocks(saved, type));
        }
    }

    [Fact]
    public void A_furniture_type_added_after_the_save_gets_its_entry_and_an_option_costs_its_price_once()
    {
        using var game = SaveGame.Boot(Save(500));
        // The save has entries 1 to 5 only, so this one was added during start-up.
        Assert.Equal([1], Unlocks(game.Saved, 6));

        var view = game.OpenFurniture();
        game.TapItem(view.mItemTypList.Single(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 6));

        // The free option of the new type is the player's already: no price is shown on it.
        var free = Option(view, 1);
        Assert.False(free.mPriceRoot!.ActiveSelf);
        Assert.False(free.mVideoGo!.ActiveSelf);

        var priced = Option(view, 2);
        Assert.Equal("450", priced.mPriceTxt!.Value);
        game.TapItem(priced);
        // The second tap meets an option already owned: 500 - 450 leaves 50, and the unlock list
        // must stay [1, 2].
        game.TapItem(priced);

        Assert.Equal(50, game.Run.Coins);
        var saved = game.Saved;
        Assert.Equal(50, (int)saved["coinsCount"]!);
        Assert.Equal([1, 2], Unlocks(saved, 6));
        Assert.Equal(2, (int)saved["furnitureDataInfoDic"]!["6"]!["chooseID"]!);
        Assert.False(priced.mPriceRoot!.ActiveSelf);
    }

    [Fact]
    public void No_save_ever_holds_a_price_paid_without_its_unlock()
    {
        var disk = new RecordingSaveFileSystem();
        using var game = SaveGame.Boot(Save(500), disk: disk);
        var view = game.OpenFurniture();
        game.TapItem(view.mItemTypList.Single(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 1));
        // Counted after the type tap, so a different count below comes from the purchase.
        var before = disk.Writes.Count;

        game.TapItem(Option(view, 2));

        Assert.Equal(150, game.Run.Coins);
        Assert.NotEqual(before, disk.Writes.Count);
        foreach (var write in disk.Writes)
        {
            // The writes of start-up are checked too: 500 coins go with option 2 locked, 150 (500
            // - 350) with it unlocked, and a mix of the two fails.
            var paid = (int)write["coinsCount"]! < 500;
            Assert.Equal(paid, Unlocks(write, 1).Contains(2));
        }
    }

    [Fact]
    public void A_treasure_added_after_the_save_is_bought_once_and_stays_chosen_after_a_restart()
    {
        var data = Directory.CreateTempSubdirectory("kelp-save-play-").FullName;
        try
        {
            using (var game = SaveGame.Boot(Save(1000), data: data))
            {
                var view = game.OpenTreasures();
                var lantern = Treasure(view, 5);
                Assert.Equal("900", lantern.mPriceTxt!.Value);

                game.TapItem(lantern);
                game.TapItem(lantern);

                Assert.Equal(100, game.Run.Coins);
                var saved = game.Saved["fabaoDataInfoDic"]!;
                Assert.Equal((true, true), ((bool)saved["5"]!["isChoose"]!, (bool)saved["5"]!["isUnlock"]!));
                // Treasure 1 was chosen in the older save, so choosing 5 must also have cleared
                // it.
                Assert.False((bool)saved["1"]!["isChoose"]!);
            }

            // The folder was passed to Boot and so outlives the first game; no save text is given
            // here, as it would overwrite what that run stored.
            using var again = SaveGame.Boot(data: data);
            Assert.Equal(100, again.Run.Coins);
            Assert.Equal("Treasure_Lantern", again.Run.World.Scenes.Find("Room/FabaoRoot")?.GetComponent<KOperationPrefab_FlashWhite>()?.mCurGo?.Name);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void With_no_treasure_chosen_the_first_choice_is_stored()
    {
        // Treasure 1 holds the only true isChoose, so the first replacement clears the choice; the
        // second adds entries 5 and 6, also unchosen. Both need an exact match, and Replace
        // changes nothing, without complaint, if OlderTablesSave is reworded.
        var none = Save(0).Replace("\"isChoose\":true", "\"isChoose\":false", StringComparison.Ordinal)
            .Replace("\"4\":{\"isChoose\":false,\"isUnlock\":false}}", "\"4\":{\"isChoose\":false,\"isUnlock\":false},\"5\":{\"isChoose\":false,\"isUnlock\":false},\"6\":{\"isChoose\":false,\"isUnlock\":false}}", StringComparison.Ordinal);
        using var game = SaveGame.Boot(none);
        var view = game.OpenTreasures();

        game.TapItem(Treasure(view, 2));

        var saved = game.Saved["fabaoDataInfoDic"]!;
        Assert.True((bool)saved["2"]!["isChoose"]!);
        Assert.Single(saved.AsObject(), e => (bool)e.Value!["isChoose"]!);
    }
}
