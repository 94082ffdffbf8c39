using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>
/// Level progression: which level is played and which of its parts is current; starts each part,
/// answers a part's win or loss, restarts the level, leads on to the next one and records progress.
/// </summary>
public sealed class KGameManager : IGameManagerBase
{
    /// <summary>The next level's key of the last level, besides an empty one: after it comes the ending.</summary>
    public const string EndMarker = "end";

    private LevelVo? mCurrLevelAttr;
    private LevelScene? mLevelScene;
    private int mMaxLvIndex;

    public KGameManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    /// <summary>The level in play (a private copy of its row); null before the first level scene.</summary>
    public LevelVo? CurrLevelAttr => mCurrLevelAttr;

    public override void InitFunc()
    {
        mKelpGame.AddEvent(KEventName.E_PartWin, PartWinFunc);
        mKelpGame.AddEvent(KEventName.E_PartLose, PartLoseFunc);
        mKelpGame.AddEvent(KEventName.E_ReLevel, ReLevelFunc);
        mKelpGame.AddEvent(KEventName.E_CloseInGameUI, CloseInGameUIFunc);
    }

    /// <summary>Finds the running scene's row by its path and takes a fresh copy of it.</summary>
    public LevelVo GetLevelSceneAttr()
    {
        mCurrLevelAttr = new LevelVo();
        var scenePath = World.Current?.Scenes.ActiveScene.Path ?? string.Empty;
        foreach (var row in LevelVoCfgMgr.Instance.ItemTable.Values)
        {
            if (!string.IsNullOrEmpty(row.Path) && scenePath.Contains(row.Path + Engine.Content.JsonSceneSource.SceneExtension, StringComparison.Ordinal))
            {
                mCurrLevelAttr = row.Clone();
                break;
            }
        }

        // Leaves whatever state came before (main or an earlier game state); loads nothing.
        mKelpGame.LoadScene(new KSceneState_Game());
        return mCurrLevelAttr;
    }

    public void SetLevelScene(LevelScene _levelScene)
    {
        mLevelScene = _levelScene;
        UpdateCameraPosFunc();
        StartShowPart();
    }

    public void StartShowPart()
    {
        var attr = mCurrLevelAttr;
        if (attr is null)
        {
            return;
        }

        var sceneName = World.Current?.Scenes.ActiveScene.Name ?? string.Empty;
        var delays = attr.DelayTime;
        if (delays is null || delays.Length != attr.PartAllNum)
        {
            KDebug.LogError("关卡配置不正确：" + sceneName);
            return;
        }

        if (attr.PartIndex >= delays.Length || attr.PartIndex < 0)
        {
            KDebug.LogError("关卡序列错误：" + sceneName + "  PartIndex: " + attr.PartIndex.ToString(CultureInfo.InvariantCulture)
                + "  PartAllNum" + attr.PartAllNum.ToString(CultureInfo.InvariantCulture));
            return;
        }

        mKelpGame.SendEvent(KEventName.E_LevelProcess_Obj_Show, attr.PartIndex);
        mLevelScene?.StartShowPart(delays[attr.PartIndex] * 0.01f, attr.PartIndex);
    }

    public void StartLevelProcess_Part()
    {
        if (mCurrLevelAttr is not null)
        {
            mKelpGame.SendEvent(KEventName.E_LevelProcess_Part, mCurrLevelAttr.PartIndex);
        }
    }

    public void UpdateCameraPosFunc()
    {
        // Before the canvas exists start-up has not picked the camera yet: take the scene's own.
        var camera = (KGameInit.Exists ? KGameInit.Instance.MCamera : null)
            ?? World.Current?.Scenes.FindWithTag(KGameInit.MainCameraTag)?.GetComponent<Engine.Rendering.Camera>();
        if (camera is null || mCurrLevelAttr is null)
        {
            return;
        }

        var offset = (KGameInit.Exists ? KGameInit.Instance.KGameConfig : null)?.CameraOffset ?? new KGameConfig().CameraOffset;
        var position = camera.Transform.LocalPosition;
        position.X = offset * mCurrLevelAttr.PartIndex;
        camera.Transform.LocalPosition = position;
    }

    public int GetPartIndex() => mCurrLevelAttr is null ? -1 : mCurrLevelAttr.PartIndex;

    public void ResetLevelPartIndex()
    {
        if (mCurrLevelAttr is not null)
        {
            mCurrLevelAttr.PartIndex = 0;
        }
    }

    public void NextLevel()
    {
        if (mCurrLevelAttr is null)
        {
            return;
        }

        var next = NextRow(mCurrLevelAttr.NextID);
        if (next is not null)
        {
            mCurrLevelAttr = next;
            mKelpGame.LoadLevelScene(next.Path!);
            mKelpGame.SendEvent(KEventName.E_SelectLv, next.Path!);
            return;
        }

        // After the last level the game is over: the ending plays, and its own button goes home.
        if (IsLastLevel(mCurrLevelAttr))
        {
            mKelpGame.SendEvent(KEventName.E_UIShow, KConst.U_EndingUI);
            return;
        }

        KDebug.LogError("The level after " + mCurrLevelAttr.ID + " (" + mCurrLevelAttr.NextID + ") is not in the level table; back to the main scene.");
        mKelpGame.SendEvent(KEventName.E_CloseInGameUI);
        mKelpGame.LoadScene(new KSceneState_Main());
    }

    /// <summary>Names the next level's scene ahead of its load, so its art is read while the win panel shows.</summary>
    public void PrefetchNextLevel()
    {
        if (mCurrLevelAttr is not null && NextRow(mCurrLevelAttr.NextID) is { Path: { Length: > 0 } path })
        {
            World.Current?.Scenes.Prefetch(path);
        }
    }

    /// <summary>Whether a level row is the last one: its next key is empty or the end marker.</summary>
    public static bool IsLastLevel(LevelVo _level) =>
        string.IsNullOrEmpty(_level.NextID) || string.Equals(_level.NextID, EndMarker, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the level in play is the last one.</summary>
    public bool IsCurLastLevel => mCurrLevelAttr is not null && IsLastLevel(mCurrLevelAttr);

    /// <summary>The number of the level after the one in play, 0 when there is none (the last level, or a next key the table lacks).</summary>
    public int GetNextLevelNumber()
    {
        var next = mCurrLevelAttr is null ? null : NextRow(mCurrLevelAttr.NextID);
        return next is not null && int.TryParse((next.ID ?? string.Empty).Replace("s", string.Empty, StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public void UpdateMaxLevel()
    {
        if (mCurrLevelAttr is null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(mCurrLevelAttr.Path))
        {
            mKelpGame.KGameDataManager.SetLvWon(mCurrLevelAttr.Path);
        }

        if (IsLastLevel(mCurrLevelAttr))
        {
            mKelpGame.KGameDataManager.UpdateManxLv(mCurrLevelAttr.Path!);
            return;
        }

        if (NextRow(mCurrLevelAttr.NextID) is { } next)
        {
            mKelpGame.KGameDataManager.UpdateManxLv(next.Path!);
        }
    }

    public int GetMaxLvIndex()
    {
        mMaxLvIndex = LevelVoCfgMgr.Instance.ItemTable.Count;
        return mMaxLvIndex;
    }

    public int GetCurLvAllPart() => mCurrLevelAttr?.DelayTime?.Length ?? 0;

    public string GetCurLevelIndex() => (mCurrLevelAttr?.ID ?? string.Empty).Replace("s", string.Empty, StringComparison.Ordinal);

    public int GetCurLevelRewordCoins() => mCurrLevelAttr?.RewordCoin ?? 0;

    private static LevelVo? NextRow(string? _nextId) =>
        string.IsNullOrEmpty(_nextId) || string.Equals(_nextId, EndMarker, StringComparison.OrdinalIgnoreCase) ? null : LevelVoCfgMgr.Instance.GetConfig(_nextId);

    private void PartWinFunc(object[] _payload)
    {
        EndPartResult();
        var attr = mCurrLevelAttr;
        if (attr is null)
        {
            return;
        }

        attr.PartIndex++;
        if (attr.PartIndex < attr.PartAllNum)
        {
            UpdateCameraPosFunc();
            StartShowPart();
            return;
        }

        attr.PartIndex = 0;
        mKelpGame.SendEvent(KEventName.E_UIShow, KConst.U_GameWinUI);
    }

    private void PartLoseFunc(object[] _payload)
    {
        EndPartResult();
        if (mCurrLevelAttr is null)
        {
            return;
        }

        var type = mCurrLevelAttr.PartIndex != 0 ? GameLoseType.GameLoseRelive : GameLoseType.GameLose;
        mKelpGame.SendEvent(KEventName.E_UIShow, KConst.U_GameLoseUI, type);
    }

    // The choice's result is over: input is the player's again, whatever the result's content did to the props.
    private void EndPartResult()
    {
        if (mKelpGame.KelpRacasterManager.IsBanned)
        {
            mKelpGame.SendEvent(KEventName.E_BanRaycaster, false);
        }
    }

    private void ReLevelFunc(object[] _payload)
    {
        if (mCurrLevelAttr is null)
        {
            return;
        }

        mCurrLevelAttr.PartIndex = 0;
        if (!string.IsNullOrEmpty(mCurrLevelAttr.Path))
        {
            World.Current?.Scenes.LoadScene(mCurrLevelAttr.Path);
        }
    }

    private void CloseInGameUIFunc(object[] _payload) => ResetLevelPartIndex();
}
