/*
 * Holds the names and numbers that framework code shares, such as asset and object names. They are
 * compile-time constants, so an assembly that uses one must be rebuilt to see a changed value.
 */
namespace Kelp.Game.Framework;

/// <summary>The framework's fixed names and numbers.</summary>
public static class KConst
{
    /// <summary>
    /// Start-up loads the configuration asset by this name and stops if the result is not a
    /// KGameConfig.
    /// </summary>
    public const string C_KGameConfig = "KGameConfig";

    public const string U_GameUI = "UIPanel_GameUI";
    public const string U_StartUI = "UIPanel_Start";
    public const string U_DialogUI = "UIPanel_Dialog";
    public const string U_GameLoseUI = "UIPanel_GameLose";
    public const string U_GameWinUI = "UIPanel_GameWin";
    public const string U_LoadingUI = "UIPanel_Loading";
    public const string U_SetupUI = "UIPanel_Setup";
    public const string U_SelectLvUI = "UIPanel_SelectLv";
    public const string U_EndingUI = "UIPanel_Ending";

    public const string S_SceneLoading = "02_Loading";
    public const string S_SceneMain = "03_Main";
    public const string S_SceneGame = "04_Game";

    public const int O_AudioSourceCount = 16;
    public const string O_DataFilePath = "KGameData.Kelp";
    /// <summary>
    /// Names the persistent root object that start-up creates.
    /// </summary>
    public const string O_GameFrameWorakName = "KelpGame";

    /// <summary>Two ideographic spaces.</summary>
    public const string O_DialogRetract = "\u3000\u3000";
}
