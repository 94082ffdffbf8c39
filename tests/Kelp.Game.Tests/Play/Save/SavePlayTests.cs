/*
 * Starts the game from saves with chosen coins and level, acts on the start panel by key or tap,
 * and compares the coins in memory with those in the file. SaveWith builds the text and
 * SaveGame.Boot enciphers it under the built-in key unless told otherwise. A settings file, a log
 * capture or an environment has to be in place before or at Boot, because start-up is what reads
 * the settings and the save.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Save;

/// <summary>Coins, the level to play, the save key and failed writes, as a player meets them from the start panel.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class SavePlayTests
{
    private const string Save =
        """{"soundVolume":60,"musicVolume":40,"coinsCount":COINS,"curLvPath":"LEVEL","maxUnlockLv":4,"furnitureDataInfoDic":{},"fabaoDataInfoDic":{}}""";

    private static string SaveWith(int coins, string level = "Level3") =>
        Save.Replace("COINS", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal).Replace("LEVEL", level, StringComparison.Ordinal);

    [Fact]
    public void The_coin_key_stops_at_the_maximum_and_never_makes_the_coins_negative()
    {
        using var game = SaveGame.Boot(SaveWith(0));
        game.ShownButtons();

        for (var press = 0; press < 40; press++)
        {
            game.Run.Press(Key.Space);
            // Checked after each press, not just at the end, so a sum that wraps below zero on the
            // way cannot be hidden by later presses.
            Assert.InRange(game.Run.Coins, 0, KGameDataManager.MaxCoins);
        }

        Assert.Equal(KGameDataManager.MaxCoins, game.Run.Coins);
        Assert.Equal(KGameDataManager.MaxCoins, (int)game.Saved["coinsCount"]!);
    }

    [Fact]
    public void A_saved_level_the_table_lacks_plays_the_furthest_unlocked_level()
    {
        using var game = SaveGame.Boot(SaveWith(0, "Level99"));
        var start = game.StartPanel;
        game.ShownButtons();
        // Level99 is not in the table, so the level follows from maxUnlockLv: 4 in the save leads
        // to level 5.
        Assert.Equal("5", start.lvText!.Value);

        game.Run.Tap(start.startBtn!);

        Assert.True(game.Run.RunUntil(() => game.Run.ActiveScene == "Level5", 20), $"the level did not load; the scene is {game.Run.ActiveScene}");
        Assert.Equal("Level5", (string)game.Saved["curLvPath"]!);
    }

    [Fact]
    public void A_save_under_the_built_in_key_keeps_its_coins_when_a_key_is_configured()
    {
        using var game = SaveGame.Boot(SaveWith(500), environment: name => name == KelpSettings.SaveKeyVariable ? "PlayersOwnKey" : null);

        Assert.Equal(500, game.Run.Coins);
        // Boot wrote the file under the built-in key; that it now deciphers with the configured
        // one shows it was rewritten. game.Saved would not do here, as it reads with the built-in
        // key.
        Assert.Equal(500, (int)SaveGame.Read(game.SavePath, "PlayersOwnKey")["coinsCount"]!);
        Assert.DoesNotContain(Directory.GetFiles(game.Data), f => f.Contains(".broken", StringComparison.Ordinal));
    }

    [Fact]
    public void An_invalid_settings_file_is_reported_as_an_error()
    {
        var data = Directory.CreateTempSubdirectory("kelp-save-play-").FullName;
        try
        {
            // The closing brace is missing, which makes the JSON invalid; the key inside is a
            // marker that must not turn up in the log.
            File.WriteAllText(Path.Combine(data, KelpSettings.FileName), """{"SaveKey": "KeyOfABrokenFile" """);
            using var log = new LogCapture();
            using var game = SaveGame.Boot(SaveWith(500), data: data);

            Assert.True(log.Has(LogLevel.Error, KelpSettings.FileName, "not valid JSON"));
            Assert.False(log.Mentions("KeyOfABrokenFile"));
            Assert.Equal(500, game.Run.Coins);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_failed_save_is_told_once_keeps_the_file_and_is_made_again_with_the_next_change()
    {
        var disk = new RecordingSaveFileSystem();
        using var game = SaveGame.Boot(SaveWith(100), disk: disk);
        game.ShownButtons();
        // Looks the notice up again on each call, and gives null both when there is no toast and
        // when it shows no text.
        var notice = () => KUIToast.Find()?.ShownText;
        Assert.Null(notice());

        disk.Fail = true;
        game.Run.Press(Key.Space);

        Assert.Equal(2100, game.Run.Coins);
        Assert.Equal(Utils.GetLang("en", KGameDataManager.SaveFailedText), notice());
        Assert.False(game.Run.InputBanned);
        Assert.Equal(100, (int)game.Saved["coinsCount"]!);

        // Waits until the first notice has gone, so that null after the next failed press means it
        // was not told again.
        game.Run.RunSeconds(KUIToast.ShowSeconds + 0.5);
        Assert.Null(notice());
        game.Run.Press(Key.Space);
        Assert.Null(notice());
        Assert.Equal(100, (int)game.Saved["coinsCount"]!);

        disk.Fail = false;
        game.Run.Press(Key.Space);
        // The one write that succeeds carries all three presses: 100 + 2000 from the first, then
        // 12000 from the other two, makes 14100.
        Assert.Equal(14100, (int)game.Saved["coinsCount"]!);
        Assert.Null(notice());

        // A later failure is a new one, and is told again.
        disk.Fail = true;
        game.Run.Press(Key.Space);
        Assert.NotNull(notice());
        Assert.DoesNotContain(Directory.GetFiles(game.Data), f => f.Contains(".tmp-", StringComparison.Ordinal));
    }
}
