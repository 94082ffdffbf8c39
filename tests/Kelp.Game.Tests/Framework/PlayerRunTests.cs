/*
 * Runs the whole game through PlayerRun and compares what the player sees with what is on disk.
 * One test boots to the main scene and reads the first save; the other ends one run and starts a
 * second on the same folder to prove that coins carry over.
 */
using System.Text.Json;
using Kelp.Engine.Input;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Framework;

/// <summary>The shared player run on the real game: what the other end-to-end tests stand on.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class PlayerRunTests
{
    [Fact]
    public void A_booted_player_sees_the_start_panel_on_top_and_a_save_that_deciphers_to_the_coins_shown()
    {
        using var player = PlayerRun.BootToMain();

        Assert.Equal(KConst.S_SceneMain, player.ActiveScene);
        Assert.Equal(KConst.U_StartUI, player.TopPanel);
        Assert.NotNull(player.Showing<Panel_Start>(KConst.U_StartUI));
        // The save may not exist yet when the main scene is reached, so frames must go on until it
        // does.
        player.WaitFor(() => player.SavedJson is not null, "the first save");
        using var save = JsonDocument.Parse(player.SavedJson!);
        Assert.Equal(player.Coins, save.RootElement.GetProperty("coinsCount").GetInt32());
        Assert.Empty(player.Errors);
    }

    [Fact]
    public void A_second_run_on_the_same_data_folder_finds_the_first_runs_save()
    {
        var data = Directory.CreateTempSubdirectory("kelp-player-again-").FullName;
        try
        {
            int coins;
            // The inner block disposes the first run before the second opens the folder. Waiting
            // for the new coin count first ensures that the change has been written by then.
            using (var first = PlayerRun.BootToMain(data))
            {
                first.Game.KGameDataManager.AddCoins(123);
                coins = first.Coins;
                first.WaitFor(() => first.SavedJson?.Contains($"\"coinsCount\":{coins}", StringComparison.Ordinal) == true, "the save with the new coins");
            }

            Assert.True(File.Exists(Path.Combine(data, KConst.O_DataFilePath)));
            // Start is used instead of BootToMain, so the loaded coins can be checked while the
            // loading panel is still up.
            using var again = PlayerRun.Start(data);
            Assert.True(again.Run.RunToLoadingPanel());
            Assert.Equal(coins, again.Coins);

            // Keys go through the keyboard path: Enter presses the loading panel's only button.
            again.Press(Key.Enter);
            again.WaitFor(() => again.ActiveScene == KConst.S_SceneMain, "the main scene after Enter");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
