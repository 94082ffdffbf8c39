using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Decoration;

[Collection(GameSingletonCollection.Name)]
public sealed class RoomTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void First_run_unlocks_defaults_and_free_options_shows_them_unflashed_and_saves_once()
    {
        var run = new DecoRun().LoadRoom();

        Assert.Equal(2, run.SaveEvents);
        foreach (var row in FurnitureVoCfgMgr.Instance.ItemTable.Values)
        {
            var entry = run.Data.TryGetInfoByType(row.FurnitureTypeID)!;
            Assert.Equal(row.ChooseDefaultIndex, entry.chooseID);
            foreach (var option in row.Furniture!)
            {
                Assert.Equal(option.Price == 0 || option.ID == row.ChooseDefaultIndex, run.Data.GetDressSpUnlock(row.FurnitureTypeID, option.ID));
            }

            var shown = run.Shown(row.FurnitureStylePath!);
            Assert.True(shown is not null, string.Join("\n", _log.Lines));
            Assert.Equal(FurnitureVoCfgMgr.Instance.GetItemPreNameByID(row.FurnitureTypeID, row.ChooseDefaultIndex), shown!.Name);
            Assert.All(shown.GetComponentsInChildren<KDressFlash>(), f => Assert.False(f.Enabled));
        }

        var fabao = FabaoVoCfgMgr.Instance.ItemTable.Values;
        var chosen = Assert.Single(fabao, t => run.Data.IsFabaoChoose(t.ID.ToString()));
        Assert.True(chosen.IsDefault);
        Assert.All(fabao, t => Assert.Equal(t.IsDefault || t.Price == 0, run.Data.GetFabaoUnlock(t.ID.ToString())));
        Assert.Equal(chosen.FaBaoPrefPath, run.Shown("FabaoRoot")!.Name);
        Assert.Empty(DecoRun.Errors(_log));

        // Enabling the room again restores without writing new defaults.
        var side = run.Host.World.Scenes.Find("RoomSide")!;
        side.SetActive(false);
        side.SetActive(true);
        Assert.Equal(2, run.SaveEvents);
    }
}
