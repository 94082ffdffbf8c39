/*
 * Compares two fixed lists of names with the content index and adds a problem for each name that
 * has no entry. Run needs only the opened index, not the tables or any built scene tree.
 */
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Lint;

/// <summary>The scenes and panels the game's code opens by name: without one the game stops where it asks for it.</summary>
internal sealed class RequiredContentLinter(ContentIndex index, List<LintProblem> problems)
{
    public static readonly string[] Scenes = [KConst.S_SceneLoading, KConst.S_SceneMain];

    public static readonly string[] Panels =
    [
        KGameInit.UICanvasName,
        KConst.U_LoadingUI,
        KConst.U_StartUI,
        KConst.U_SelectLvUI,
        KConst.U_SetupUI,
        KConst.U_GameUI,
        KConst.U_DialogUI,
        KConst.U_GameWinUI,
        KConst.U_GameLoseUI,
    ];

    public void Run()
    {
        // Scenes are looked up by bare name in the scene list, whereas panels below need a full
        // address.
        foreach (var scene in Scenes)
        {
            if (!index.Scenes.ContainsKey(scene))
            {
                problems.Add(new LintProblem($"Scenes/{scene}.json", "", "", $"the game loads the scene '{scene}' and there is no such file"));
            }
        }

        foreach (var panel in Panels)
        {
            // The address has no extension, so ".json" is added only for the problem's file name.
            // The lookup goes to the main catalogue, not to the resource folder.
            var address = IKAssetFactory.UIPanelPath + panel;
            if (!index.Exists(address))
            {
                problems.Add(new LintProblem(address + ".json", "", "", $"the game opens the panel '{panel}' and there is no such file"));
            }
        }
    }
}
