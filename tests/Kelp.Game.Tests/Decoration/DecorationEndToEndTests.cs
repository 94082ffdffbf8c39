using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Decoration;

/// <summary>The real game, booted headless: a furniture option and a treasure bought, then found again after a restart.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class DecorationEndToEndTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kelp-deco-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Bought_furniture_and_treasure_are_restored_after_restarting_the_game()
    {
        string? window;
        string? treasure;
        using (var run = AutoplayTests.BootRealGame(out _, TextWriter.Null, _data))
        {
            var host = run.Host;
            host.AdvanceSeconds(1.5);
            var start = StartPanel();
            KelpGame.Instance.KGameDataManager.AddCoins(5000);

            start.btnsBox!.GetComponent<KOperationBox_Btns>()!.OnDressSceneBtn();
            host.AdvanceSeconds(2);
            var furniture = start.dressSceneBox!.GetComponent<KOperationView_Furniture>()!;
            Assert.True(start.dressSceneBox.SceneObject.ActiveSelf);
            furniture.ChooseFurnitureStyle(furniture.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 6)!);
            host.AdvanceSeconds(1);
            var option = furniture.mItemSpList.Find(i => i.SceneObject.ActiveSelf && ((DressSceneItemInfo)i.mVo!).Price > 0)!;
            option.OnChoose();
            host.AdvanceSeconds(1);
            window = ((DressSceneItemInfo)option.mVo!).FurniturePrefName;
            Assert.Equal(window, Shown(host, "icon_window"));

            var fabao = start.dressHeroBox!.GetComponent<KOperationView_Fabao>()!;
            var bought = fabao.mFabaoList.Cast<KDressItem_Fabao>().First(i => ((FabaoVo)i.mVo!).Price > 0);
            bought.OnChooseBtnClick();
            host.AdvanceSeconds(1);
            treasure = ((FabaoVo)bought.mVo!).FaBaoPrefPath;
            Assert.Equal(treasure, Shown(host, "FabaoRoot"));
            Assert.True(KelpGame.Instance.KGameDataManager.GetCoins() < 5000);
        }

        using (var run = AutoplayTests.BootRealGame(out _, TextWriter.Null, _data))
        {
            var again = run.Host;
            again.AdvanceSeconds(1);
            Assert.Equal(window, Shown(again, "icon_window"));
            Assert.Equal(treasure, Shown(again, "FabaoRoot"));
        }
    }

    private static Panel_Start StartPanel() =>
        ((KUIViewCtrlTemplate<Panel_Start>)KelpGame.Instance.KUIManager.GetCtrl(KConst.U_StartUI)!).mPanel!;

    private static string? Shown(HeadlessHost host, string rootName) =>
        (host.World.Scenes.Find("Room/FurnitureRoots/" + rootName) ?? host.World.Scenes.Find("Room/" + rootName))
            ?.GetComponent<KOperationPrefab_FlashWhite>()?.mCurGo?.Name;
}
