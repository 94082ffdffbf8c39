using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelp.Engine.Core;
using Kelp.Game.Assets;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Data;

/// <summary>
/// Owns the player's progress: reads or creates the save at start, answers questions about it,
/// applies changes with their rules and writes the file at the end of a frame that changed it (once,
/// however many changes the frame made), at a scene change and when the game quits. Callers get
/// copies of its parts, never the record itself. A write that fails is told to the player once and
/// made again with the next change, scene change or quit; the file on disk is never replaced by a partial one.
/// </summary>
public sealed class KGameDataManager : IGameManagerBase
{
    /// <summary>Coins stop here: the count fits the coin label, and no reward can wrap it round.</summary>
    public const int MaxCoins = 999_999_999;

    /// <summary>The notice shown when the save cannot be written, in the player's language.</summary>
    public static readonly Dictionary<string, string> SaveFailedText = new(StringComparer.Ordinal)
    {
        ["en"] = "Progress could not be saved. Trying again on your next move.",
        ["zh-cn"] = "进度未能保存，下次操作时将再次尝试。",
        ["zh-hk"] = "進度未能儲存，下次操作時將再次嘗試。",
        ["jp"] = "進行状況を保存できませんでした。次の操作で再度保存します。",
        ["ko"] = "진행 상황을 저장하지 못했습니다. 다음 동작 때 다시 시도합니다.",
    };

    /// <summary>The notice shown when the save on disk cannot be read, so this session is not saved.</summary>
    public static readonly Dictionary<string, string> SaveUnreadableText = new(StringComparer.Ordinal)
    {
        ["en"] = "Saved progress cannot be read. It is left untouched, and this session will not be saved.",
        ["zh-cn"] = "无法读取存档。存档保持原样，本次游戏进度不会保存。",
        ["zh-hk"] = "無法讀取存檔。存檔保持原樣，本次遊戲進度不會儲存。",
        ["jp"] = "セーブデータを読み込めません。データはそのまま残し、今回の進行状況は保存されません。",
        ["ko"] = "저장된 진행 상황을 읽을 수 없습니다. 파일은 그대로 두며 이번 진행 상황은 저장되지 않습니다.",
    };

    /// <summary>The notice shown when the save and its backup were damaged and a new game began.</summary>
    public static readonly Dictionary<string, string> SaveResetText = new(StringComparer.Ordinal)
    {
        ["en"] = "Saved progress was damaged and could not be restored; it is kept aside and a new game has begun.",
        ["zh-cn"] = "存档已损坏且无法恢复，已另行保留，新游戏已开始。",
        ["zh-hk"] = "存檔已損壞且無法恢復，已另行保留，新遊戲已開始。",
        ["jp"] = "セーブデータが壊れていて復元できませんでした。別に保管し、新しいゲームを始めました。",
        ["ko"] = "저장 데이터가 손상되어 복구할 수 없습니다. 따로 보관하고 새 게임을 시작했습니다.",
    };

    private KOperationGameData? mKOperationGameData;
    private KGameData mKGameData = NewRecord();

    /// <summary>This run has no data directory: progress lives in memory only and nothing is written.</summary>
    private bool mHasNoDirectory;

    /// <summary>The save on disk cannot be read: it may hold progress, so this run never writes over it.</summary>
    private bool mIsSaveLocked;

    /// <summary>The last write failed and the player has been told; cleared by the next write that succeeds.</summary>
    private bool mIsSaveFailureTold;

    /// <summary>A change asked for a write that has not been tried yet.</summary>
    private bool mIsSaveDirty;

    /// <summary>The record holds changes the file lacks, because their write failed.</summary>
    private bool mIsUnsaved;

    /// <summary>Writes at the ends of frames; null until the running game asks for it, and each change is then written at once.</summary>
    private KSaveFlush? mFlush;

    /// <summary>A quit on another thread (the process ending) may flush while the frame's thread writes.</summary>
    private readonly Lock mWriteLock = new();

    public KGameDataManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    /// <summary>Where the save lives; null for the running world's persistent data directory.</summary>
    public string? SaveDirectory { get; set; }

    public ISaveFileSystem SaveFileSystem { get; set; } = new SaveFileSystem();

    /// <summary>The start-up configuration whose defaults a first run takes; built-in values while it gives none.</summary>
    public Func<KGameConfig?> StartConfigSource { get; set; } = static () => KGameInit.Exists ? KGameInit.Instance.KGameConfig : null;

    /// <summary>Time used to date a save that had to be moved aside.</summary>
    public Func<DateTime> Clock { get; set; } = static () => TimeProvider.System.GetLocalNow().DateTime;

    /// <summary>Raised after the save file has been written, with the text it holds; for tools that check the file.</summary>
    public event Action<string>? Saved;

    public int SoundVolume
    {
        get => mKGameData.soundVolume;
        set => mKGameData.soundVolume = value;
    }

    public int MusicVolume
    {
        get => mKGameData.musicVolume;
        set => mKGameData.musicVolume = value;
    }

    public int MaxUnlockLv
    {
        get => mKGameData.maxUnlockLv;
        set
        {
            mKGameData.maxUnlockLv = value;
            RequestSave();
        }
    }

    private Dictionary<string, FurnitureDataInfo> Furniture => mKGameData.furnitureDataInfoDic ??= [];

    private Dictionary<string, FabaoDataInfo> Fabao => mKGameData.fabaoDataInfoDic ??= [];

    /// <summary>True when the last write of the save failed (or this run has nowhere to write it).</summary>
    public bool IsSaveFailing { get; private set; }

    /// <summary>Reads the save (or its backup) or starts a new one, then listens for save requests.</summary>
    public override void InitFunc()
    {
        var directory = SaveDirectory ?? PlatformDataDirectory();
        if (directory is null)
        {
            mHasNoDirectory = true;
            IsSaveFailing = true;
            FirstRun();
            if (World.Current is not null)
            {
                TellSaveFailureOnce();
            }
        }
        else
        {
            mKOperationGameData = new KOperationGameData(SaveFileSystem, directory);
            mKOperationGameData.InitFunc(false);
            mKOperationGameData.RemoveStaleTemps(KConst.O_DataFilePath);
            var loaded = Load(mKOperationGameData, out var isRepaired);
            if (loaded is null)
            {
                FirstRun();
            }
            else
            {
                mKGameData = loaded;
                if (isRepaired)
                {
                    RequestSave();
                }
            }
        }

        mKelpGame.AddEvent(KEventName.E_SaveData, RequestSave);
    }

    /// <summary>
    /// Asks for the record to be written: at the end of this frame, once for all the frame's changes
    /// (at once when no world runs frames).
    /// </summary>
    public void RequestSave()
    {
        mIsSaveDirty = true;
        if (mFlush is null)
        {
            FlushSave();
        }
    }

    public void RequestSave(object[] _payload) => RequestSave();

    /// <summary>
    /// Writes the record if a change asked for it since the last try, or, with <paramref name="_retryFailed"/>
    /// (a scene change, a quit), if the last write failed. True when the file holds the record.
    /// </summary>
    public bool FlushSave(bool _retryFailed = false)
    {
        lock (mWriteLock)
        {
            if (!mIsSaveDirty && !(_retryFailed && mIsUnsaved))
            {
                return !mIsUnsaved;
            }

            return SaveDataFunc();
        }
    }

    /// <summary>
    /// From now on changes are written at the ends of the world's frames and at its scene changes; the
    /// game's start-up asks for this (a manager driven without frames writes each change at once).
    /// </summary>
    public void WriteAtFrameEnds(World _world)
    {
        if (mFlush is not null)
        {
            return;
        }

        mFlush = new KSaveFlush(this);
        _world.AddSystem(mFlush);
        _world.Scenes.ActiveSceneChanged += (_, _) => FlushSave(_retryFailed: true);
    }

    /// <summary>Writes the whole record now; false when it could not be (told to the player once, tried again on the next change).</summary>
    public bool SaveDataFunc()
    {
        lock (mWriteLock)
        {
            mIsSaveDirty = false;
            mIsUnsaved = !Write();
            return !mIsUnsaved;
        }
    }

    private bool Write()
    {
        if (mKOperationGameData is null)
        {
            if (!mHasNoDirectory)
            {
                KDebug.LogError("存档尚未初始化，无法保存");
            }

            return false;
        }

        if (mIsSaveLocked)
        {
            return false;
        }

        var text = KJson.Serialize(mKGameData);
        if (mKOperationGameData.WriteData(KConst.O_DataFilePath, text))
        {
            if (IsSaveFailing)
            {
                Log.Info("The save is written again.");
            }

            IsSaveFailing = false;
            mIsSaveFailureTold = false;
            Saved?.Invoke(text);
            return true;
        }

        IsSaveFailing = true;
        TellSaveFailureOnce();
        return false;
    }

    public int GetCoins() => mKGameData.coinsCount;

    public bool IsEnoughCoins(int _count) => mKGameData.coinsCount >= Magnitude(_count);

    /// <summary>Adds the count's magnitude; the coins stop at <see cref="MaxCoins"/>.</summary>
    public void AddCoins(int _count)
    {
        mKGameData.coinsCount = (int)Math.Min(mKGameData.coinsCount + Magnitude(_count), MaxCoins);
        CoinsChanged();
    }

    public bool ReduceCoins(int _count)
    {
        if (!TrySpend(_count))
        {
            return false;
        }

        CoinsChanged();
        return true;
    }

    /// <summary>
    /// Pays for a furniture option and records the unlock in one write, so no save holds the price
    /// without the option. Nothing is paid for a type that has no entry or an option already unlocked
    /// (the answer is then whether it is unlocked).
    /// </summary>
    public bool BuyFurnitureSp(int _type, int _id, int _price)
    {
        if (!Furniture.TryGetValue(KeyOf(_type), out var info))
        {
            KDebug.Log("解锁的类型: " + _type);
            return false;
        }

        info.unlockList ??= [];
        if (info.unlockList.Contains(_id))
        {
            return true;
        }

        if (!TrySpend(_price))
        {
            return false;
        }

        info.unlockList.Add(_id);
        CoinsChanged();
        return true;
    }

    /// <summary>Pays for a treasure and records the unlock in one write; as <see cref="BuyFurnitureSp"/>.</summary>
    public bool BuyFabao(string _id, int _price)
    {
        if (!Fabao.TryGetValue(_id, out var info))
        {
            KDebug.Log("解锁的类型: " + _id);
            return false;
        }

        if (info.isUnlock)
        {
            return true;
        }

        if (!TrySpend(_price))
        {
            return false;
        }

        info.isUnlock = true;
        CoinsChanged();
        return true;
    }

    public string? GetCurLv() => mKGameData.curLvPath;

    public void SetCurLv(string _path)
    {
        if (string.Equals(_path, mKGameData.curLvPath, StringComparison.Ordinal))
        {
            return;
        }

        mKGameData.curLvPath = _path;
        RequestSave();
    }

    /// <summary>Unlocks up to the level whose path is given (its number − 1 is its position).</summary>
    public void UpdateManxLv(string _path)
    {
        var index = Utils.GetNumByStr(_path) - 1;
        if (index >= mKGameData.maxUnlockLv)
        {
            MaxUnlockLv = index;
        }
    }

    /// <summary>Whether the level at <paramref name="_index"/> of the level list (path <paramref name="_path"/>) has been won: a level before the furthest unlocked one, or one recorded as won.</summary>
    public bool IsLvWon(int _index, string? _path) =>
        _index < mKGameData.maxUnlockLv || (_path is not null && mKGameData.wonLvPaths is { } won && won.Contains(_path));

    /// <summary>Records a won level (and one more win for the free hints), in one write.</summary>
    public void SetLvWon(string _path)
    {
        var won = mKGameData.wonLvPaths ??= [];
        if (!won.Contains(_path))
        {
            won.Add(_path);
        }

        mKGameData.levelsWon++;
        SaveDataFunc();
    }

    /// <summary>Whether a free hint may be taken now.</summary>
    public bool IsFreeHint => mKGameData.levelsWon >= mKGameData.freeHintAt;

    /// <summary>Takes the free hint: the next one comes after <paramref name="_everyLevels"/> more won levels.</summary>
    public bool UseFreeHint(int _everyLevels)
    {
        if (!IsFreeHint)
        {
            return false;
        }

        mKGameData.freeHintAt = mKGameData.levelsWon + Math.Max(1, _everyLevels);
        SaveDataFunc();
        return true;
    }

    /// <summary>True while no furniture entry exists yet.</summary>
    public bool IsHasDataInfo_Furniture() => Furniture.Count == 0;

    public Dictionary<string, FurnitureDataInfo> GetFurnitureDataInfoCopy() => Utils.GetDepthCopy(Furniture)!;

    public FurnitureDataInfo? TryGetInfoByType(int _type)
    {
        if (Furniture.TryGetValue(KeyOf(_type), out var info))
        {
            return Utils.GetDepthCopy(info);
        }

        KDebug.Log(_type + "  类型的数据不存在！");
        return null;
    }

    /// <summary>Adds a copy of the entry; never saves (the caller saves after its batch).</summary>
    public void AddInfoToFurnitureData(int _type, FurnitureDataInfo _info)
    {
        if (!Furniture.TryAdd(KeyOf(_type), Utils.GetDepthCopy(_info)!))
        {
            KDebug.Log("已经存储了相同的key:" + _type);
        }
    }

    /// <summary>Stores a copy of the entry in place of the one saved (a repaired entry); never saves.</summary>
    public void SetInfoToFurnitureData(int _type, FurnitureDataInfo _info) => Furniture[KeyOf(_type)] = Utils.GetDepthCopy(_info)!;

    public void ChangeFurnitureChoose(int _type, int _id)
    {
        if (!Furniture.TryGetValue(KeyOf(_type), out var info))
        {
            KDebug.Log("选中的类型不存在: " + _type);
            return;
        }

        info.chooseID = _id;
        RequestSave();
    }

    public void ChangeFurnitureUnlock(int _type, int _id)
    {
        if (!Furniture.TryGetValue(KeyOf(_type), out var info))
        {
            KDebug.Log("解锁的类型: " + _type);
            return;
        }

        info.unlockList ??= [];
        if (info.unlockList.Contains(_id))
        {
            KDebug.Log("已经解锁过了: " + _type + "   的" + _id);
            return;
        }

        info.unlockList.Add(_id);
        RequestSave();
    }

    public bool GetDressSpUnlock(int _type, int _id)
    {
        if (!Furniture.TryGetValue(KeyOf(_type), out var info))
        {
            KDebug.Log("不存在的类型: " + _type);
            return false;
        }

        return info.unlockList?.Contains(_id) ?? false;
    }

    /// <summary>True while no treasure entry exists yet.</summary>
    public bool IsHasDataInfo_Fabao() => Fabao.Count == 0;

    public Dictionary<string, FabaoDataInfo> GetFabaoDataInfoCopy() => Utils.GetDepthCopy(Fabao)!;

    public FabaoDataInfo? TryGetFabaoInfoByID(string _id)
    {
        if (Fabao.TryGetValue(_id, out var info))
        {
            return Utils.GetDepthCopy(info);
        }

        KDebug.Log(_id + "  类型的数据不存在！");
        return null;
    }

    /// <summary>Adds a copy of the entry; never saves (the caller saves after its batch).</summary>
    public void AddInfoToFabaoData(string _id, FabaoDataInfo _info)
    {
        if (!Fabao.TryAdd(_id, Utils.GetDepthCopy(_info)!))
        {
            KDebug.Log("已经存储了相同的key:" + _id);
        }
    }

    /// <summary>Stores a copy of the entry in place of the one saved (a repaired entry); never saves.</summary>
    public void SetInfoToFabaoData(string _id, FabaoDataInfo _info) => Fabao[_id] = Utils.GetDepthCopy(_info)!;

    public bool GetFabaoUnlock(string _id)
    {
        if (!Fabao.TryGetValue(_id, out var info))
        {
            KDebug.Log("不存在的类型: " + _id);
            return false;
        }

        return info.isUnlock;
    }

    public void ChangeFabaoUnlock(string _id)
    {
        if (!Fabao.TryGetValue(_id, out var info))
        {
            KDebug.Log("解锁的类型: " + _id);
            return;
        }

        if (info.isUnlock)
        {
            KDebug.Log("已经解锁过了: " + _id);
            return;
        }

        info.isUnlock = true;
        RequestSave();
    }

    public bool IsFabaoChoose(string _id)
    {
        if (!Fabao.TryGetValue(_id, out var info))
        {
            KDebug.Log("解锁的类型: " + _id);
            return false;
        }

        return info.isChoose;
    }

    /// <summary>
    /// Makes the chosen treasure the only chosen one and saves, whether or not a current one is given
    /// (a save may hold none). Without an entry for the chosen treasure nothing changes: the current
    /// choice must not be lost to a treasure the save cannot hold.
    /// </summary>
    public void ExchangeChossFabao(string? _currentId, string _chosenId)
    {
        if (!Fabao.TryGetValue(_chosenId, out var chosen))
        {
            KDebug.Log("选择的类型: " + _currentId);
            return;
        }

        foreach (var (id, info) in Fabao)
        {
            info.isChoose = string.Equals(id, _chosenId, StringComparison.Ordinal);
        }

        chosen.isChoose = true;
        RequestSave();
    }

    private static string KeyOf(int _type) => _type.ToString(CultureInfo.InvariantCulture);

    /// <summary>A count's size whatever its sign; int.MinValue has no positive int, so it is measured as a long.</summary>
    private static long Magnitude(int _count) => Math.Abs((long)_count);

    private static KGameData NewRecord() => new() { furnitureDataInfoDic = [], fabaoDataInfoDic = [] };

    /// <summary>The running world's data directory; null (said once) when there is none, never the user's own folder.</summary>
    private static string? PlatformDataDirectory()
    {
        if (World.Current is not { } world)
        {
            Log.Warning("No world is running, so there is no data directory: this run's progress stays in memory and no save is written.");
            return null;
        }

        try
        {
            return world.Platform.DataDirectory;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data directory cannot be used ({e.Message}): this run's progress stays in memory and no save is written.");
            return null;
        }
    }

    private void TellSaveFailureOnce()
    {
        // After the world has gone (a quit) there is no screen to tell it on; the log line stands alone.
        if (!mIsSaveFailureTold && World.Current is not null)
        {
            mIsSaveFailureTold = true;
            KUIToast.Show(Utils.GetLang(Utils.SystemLanguage, SaveFailedText));
        }
    }

    private bool TrySpend(int _count)
    {
        var cost = Magnitude(_count);
        if (mKGameData.coinsCount < cost)
        {
            return false;
        }

        mKGameData.coinsCount -= (int)cost;
        return true;
    }

    private void CoinsChanged()
    {
        mKelpGame.SendEvent(KEventName.E_ChangeCoins, mKGameData.coinsCount);
        RequestSave();
    }

    private KGameConfig StartConfig()
    {
        if (StartConfigSource() is { } config)
        {
            return config;
        }

        Log.Info("The start-up configuration is not loaded; the save takes the built-in first-run values.");
        return new KGameConfig();
    }

    private static KGameData FirstRunRecord(KGameConfig _config)
    {
        var record = NewRecord();
        record.soundVolume = 60;
        record.musicVolume = 40;
        record.coinsCount = _config.DefaultCoin;
        record.curLvPath = _config.DefaultLvPath;
        record.maxUnlockLv = _config.DefaultUnlockLv;
        return record;
    }

    private void FirstRun()
    {
        mKGameData = FirstRunRecord(StartConfig());
        RequestSave();
    }

    /// <summary>
    /// The stored record, or null for a first run. A damaged save is moved aside (never deleted) and its
    /// backup tried; a device, pipe or link in its place is left alone and only replaced by the next
    /// save; a save the system refuses to read is left as it is and nothing is written this run. Every
    /// such case writes one log line, and the player is told when progress is not kept.
    /// <paramref name="_isRepaired"/> tells that the record read differs from the file (filled in,
    /// corrected, or under the built-in key), so it is written again.
    /// </summary>
    /// <summary>Reads the save in the operation's directory as a start does, without taking it as this run's record.</summary>
    internal KGameData? ReadAsAtStart(KOperationGameData _op) => Load(_op, out _);

    private KGameData? Load(KOperationGameData _op, out bool _isRepaired)
    {
        const string name = KConst.O_DataFilePath;
        var backup = KOperationGameData.BackupName(name);
        _isRepaired = false;
        var state = _op.ReadBytes(name, out var bytes, out var failure);
        if (state == SaveFileState.Read)
        {
            if (TryParse(_op, name, bytes, out failure, out _isRepaired) is { } data)
            {
                _op.BackupData(name, Clock());
                return data;
            }

            state = SaveFileState.Damaged;
        }

        var line = state switch
        {
            SaveFileState.Missing => $"No save at '{_op.PathOf(name)}'",
            SaveFileState.NotAFile => $"The save '{_op.PathOf(name)}' was not read ({failure}); it was left alone",
            _ => $"The save '{_op.PathOf(name)}' could not be read ({failure})",
        };
        if (state == SaveFileState.Damaged)
        {
            var aside = _op.MoveAside(name, Clock(), out var moveFailure);
            line += aside is null ? $"; moving it aside failed ({moveFailure})" : $"; it was moved to '{aside}'";
        }
        else if (state == SaveFileState.Unreadable)
        {
            line += "; it was left as it is, and nothing is written this run so that it is not lost";
        }

        var backupState = _op.ReadBytes(backup, out var backupBytes, out var backupFailure);
        if (backupState == SaveFileState.Read)
        {
            if (TryParse(_op, backup, backupBytes, out backupFailure, out _) is { } restored)
            {
                if (state == SaveFileState.Unreadable)
                {
                    Log.Error(line + $"; play goes on from the backup '{_op.PathOf(backup)}', which is not written either.");
                    LockSave();
                    return restored;
                }

                Log.Warning(line + $"; the backup '{_op.PathOf(backup)}' was restored.");
                _isRepaired = true;
                return restored;
            }

            backupState = SaveFileState.Damaged;
        }

        if (state == SaveFileState.Unreadable || backupState == SaveFileState.Unreadable)
        {
            var backupPart = backupState == SaveFileState.Unreadable
                ? $"; its backup '{_op.PathOf(backup)}' cannot be read ({backupFailure}) and is left as it is, and nothing is written this run so that it is not lost"
                : $"; there is no usable backup ({backupFailure ?? "none"})";
            Log.Error(line + backupPart + "; play starts from a new save that is kept in memory only.");
            LockSave();
            return null;
        }

        if (state == SaveFileState.Missing && backupState == SaveFileState.Missing)
        {
            Log.Info(line + "; starting a new one.");
            return null;
        }

        line += backupState switch
        {
            SaveFileState.Missing => "; there is no backup",
            SaveFileState.NotAFile => $"; its backup '{_op.PathOf(backup)}' was not read either ({backupFailure}) and was left alone",
            _ => BackupMovedAside(_op, backup, backupFailure),
        };
        Log.Warning(line + ", so a new save was started.");
        KUIToast.Show(Utils.GetLang(Utils.SystemLanguage, SaveResetText));
        return null;
    }

    private string BackupMovedAside(KOperationGameData _op, string _backup, string? _failure)
    {
        var aside = _op.MoveAside(_backup, Clock(), out var moveFailure);
        return $"; its backup could not be read either ({_failure})" + (aside is null ? $" and moving it aside failed ({moveFailure})" : $" and was moved to '{aside}'");
    }

    /// <summary>Nothing is written for the rest of the run, and the player is told so once.</summary>
    private void LockSave()
    {
        mIsSaveLocked = true;
        IsSaveFailing = true;
        mIsSaveFailureTold = true;
        KUIToast.Show(Utils.GetLang(Utils.SystemLanguage, SaveUnreadableText));
    }

    /// <summary>The record in a file's bytes, under the configured key or else the built-in one, with what it lacks filled in.</summary>
    private KGameData? TryParse(KOperationGameData _op, string _name, byte[] _bytes, out string? _failure, out bool _isRepaired)
    {
        var data = TryParseWithKey(_op, _name, _bytes, false, out _failure, out _isRepaired);
        if (data is null && _op.HasOwnKey && TryParseWithKey(_op, _name, _bytes, true, out _, out _) is { } underBuiltInKey)
        {
            Log.Warning($"The save '{_op.PathOf(_name)}' is enciphered with the built-in key, not the configured one; it was read with the built-in key and is written with the configured key from now on.");
            _failure = null;
            _isRepaired = true;
            return underBuiltInKey;
        }

        if (data is null && KelpSettings.Current.FileProblem is { } problem)
        {
            _failure += $"; the settings file was not used ({problem}), so the key it holds was not tried";
        }

        return data;
    }

    private KGameData? TryParseWithKey(KOperationGameData _op, string _name, byte[] _bytes, bool _withBuiltInKey, out string? _failure, out bool _isRepaired)
    {
        _isRepaired = false;
        var text = _op.Decipher(_bytes, _withBuiltInKey);
        if (text is null)
        {
            _failure = $"its {_bytes.Length} bytes do not decipher";
            return null;
        }

        var data = Parse(text, out _failure, out var missing);
        if (data is null)
        {
            return null;
        }

        var repairs = Repair(data, _op.PathOf(_name));
        if (missing.Count > 0)
        {
            repairs.Insert(0, $"it lacked {string.Join(", ", missing)}, which take their first-run values");
        }

        if (repairs.Count > 0)
        {
            Log.Warning($"The save '{_op.PathOf(_name)}' was read and corrected: {string.Join("; ", repairs)}.");
            _isRepaired = true;
        }

        return data;
    }

    /// <summary>
    /// The record of a save's text. A member the text lacks (or holds as null) takes its first-run
    /// value, so a save missing one part keeps all the others.
    /// </summary>
    private KGameData? Parse(string _text, out string? _failure, out List<string> _missing)
    {
        _missing = [];
        try
        {
            if (JsonNode.Parse(_text) is not JsonObject node)
            {
                _failure = "it holds no record";
                return null;
            }

            var firstRun = JsonSerializer.SerializeToNode(FirstRunRecord(StartConfig()), KJson.Options)!.AsObject();
            foreach (var (member, value) in firstRun)
            {
                if (node[member] is null)
                {
                    node[member] = value?.DeepClone();
                    _missing.Add(member);
                }
            }

            var data = node.Deserialize<KGameData>(KJson.Options);
            _failure = data is null ? "it holds no record" : null;
            return data;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            _failure = $"its text is not a save record: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Corrects what no play can have stored; one phrase per correction, for the log, and one log line
    /// for each decoration entry that cannot be used and is dropped.
    /// </summary>
    private static List<string> Repair(KGameData _data, string _path)
    {
        var repairs = new List<string>();
        if (_data.coinsCount is < 0 or > MaxCoins)
        {
            var coins = Math.Clamp(_data.coinsCount, 0, MaxCoins);
            repairs.Add($"its {_data.coinsCount} coins became {coins}");
            _data.coinsCount = coins;
        }

        _data.soundVolume = ClampVolume("sound", _data.soundVolume, repairs);
        _data.musicVolume = ClampVolume("music", _data.musicVolume, repairs);
        var dropped = DropUnusableEntries(_data.furnitureDataInfoDic!, "furniture", _path) + DropUnusableEntries(_data.fabaoDataInfoDic!, "treasure", _path);
        if (dropped > 0)
        {
            repairs.Add($"{dropped} unusable decoration entries were dropped");
        }

        var levels = LevelVoCfgMgr.Instance.LevelVoLists;
        var maxUnlock = Math.Clamp(_data.maxUnlockLv, 0, levels is { Count: > 0 } ? levels.Count - 1 : int.MaxValue);
        if (maxUnlock != _data.maxUnlockLv)
        {
            repairs.Add($"its furthest unlocked level {_data.maxUnlockLv} became {maxUnlock}");
            _data.maxUnlockLv = maxUnlock;
        }

        if (PlayableLevel(_data) is { } level)
        {
            repairs.Add($"its current level '{_data.curLvPath}' is not in the level table, so play goes on at '{level}', the furthest unlocked level");
            _data.curLvPath = level;
        }

        return repairs;
    }

    private static int ClampVolume(string _which, int _volume, List<string> _repairs)
    {
        var clamped = Math.Clamp(_volume, 0, 100);
        if (clamped != _volume)
        {
            _repairs.Add($"its {_which} volume {_volume} became {clamped}");
        }

        return clamped;
    }

    /// <summary>Drops entries that are null or whose key is not a table number written plainly; the rest are kept.</summary>
    private static int DropUnusableEntries<T>(Dictionary<string, T> _map, string _what, string _path)
        where T : class
    {
        var dropped = 0;
        foreach (var (key, value) in _map)
        {
            var reason = value is null ? "it is empty"
                : !IsTableKey(key) ? "its key is not a table number"
                : null;
            if (reason is not null)
            {
                Log.Warning($"The save '{_path}' holds a {_what} entry '{key}' that cannot be used ({reason}); it was dropped and the rest kept.");
                _map.Remove(key);
                dropped++;
            }
        }

        return dropped;
    }

    /// <summary>True for a key such as "12": an int, in the one way <see cref="KeyOf"/> writes it.</summary>
    internal static bool IsTableKey(string _key) =>
        int.TryParse(_key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && string.Equals(KeyOf(number), _key, StringComparison.Ordinal);

    /// <summary>
    /// Null while the current level is one of the level table's (or the table is not loaded, so nothing
    /// can be checked); else the path of the furthest unlocked level the table holds.
    /// </summary>
    private static string? PlayableLevel(KGameData _data)
    {
        if (LevelVoCfgMgr.Instance.LevelVoLists is not { Count: > 0 } levels)
        {
            return null;
        }

        foreach (var level in levels)
        {
            if (string.Equals(level.Path, _data.curLvPath, StringComparison.Ordinal))
            {
                return null;
            }
        }

        for (var i = Math.Clamp(_data.maxUnlockLv, 0, levels.Count - 1); i >= 0; i--)
        {
            if (!string.IsNullOrEmpty(levels[i].Path))
            {
                return levels[i].Path;
            }
        }

        return null;
    }
}
