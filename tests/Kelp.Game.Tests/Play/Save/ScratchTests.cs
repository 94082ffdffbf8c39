/*
 * Opens the furniture box in a fresh run and prints what a person would want to look up: where the
 * button, the type items and the option items lie on the screen, which are active, and the
 * deciphered save. Reaching the main scene is the one thing asserted. The waits are fixed times,
 * not conditions.
 */
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Save;

[Collection(GameSingletonCollection.Name)]
public sealed class ScratchTests
{
    [Fact]
    public void Explore()
    {
        var data = Directory.CreateTempSubdirectory("kelp-x-").FullName;
        using var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = AutoplayTests.ContentRoot(), SimulatorSeed = 1 }, dataDirectory: data);
        Assert.True(run.ContinueToMain());
        var start = run.Shown<Panel_Start>(KConst.U_StartUI)!;
        var btns = start.btnsBox!.GetComponent<KOperationBox_Btns>()!;
        // Gives the buttons time to grow in and take taps; the banned flag printed next shows
        // whether input was still blocked.
        run.RunSeconds(1.5);
        Console.WriteLine($"btn {btns.dressSceneBtn!.SceneObject.Transform.HierarchyPath} at {UIScreen.ScreenCenterOf((RectTransform)btns.dressSceneBtn.Transform)} banned {run.InputBanned}");
        run.Tap(btns.dressSceneBtn);
        run.RunSeconds(2);
        var view = start.dressSceneBox!.GetComponent<KOperationView_Furniture>()!;
        foreach (var t in view.mItemTypList)
        {
            Console.WriteLine($"type {t.SceneObject.Name} {UIScreen.ScreenCenterOf((RectTransform)t.Transform)} active {t.SceneObject.ActiveInHierarchy}");
        }
        foreach (var t in view.mItemSpList)
        {
            Console.WriteLine($"sp {t.SceneObject.Name} {UIScreen.ScreenCenterOf((RectTransform)t.Transform)} active {t.SceneObject.ActiveInHierarchy}");
        }
        // Counts the characters of the enciphered file read as text, which need not equal its
        // bytes.
        Console.WriteLine(File.ReadAllText(Path.Combine(data, "KGameData.Kelp")).Length);
        Console.WriteLine(Kelp.Game.Tests.Data.SaveRun.Decipher(File.ReadAllBytes(Path.Combine(data, "KGameData.Kelp"))));
    }
}
