using System.Globalization;
using System.Text.Json;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.Data;

/// <summary>
/// Owns the player's progress: reads or creates the save at start, answers questions about it,
/// applies changes with their rules and writes the file after each saving change. Callers get
/// copies of its parts, never the record itself.
/// </summary>
public sealed class KGameDataManager : IGameManagerBase
{
    private KOperationGameData? mKOperationGameData;
    private KGameData mKGameData = NewRecord();

    public KGameDataManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    /// <summary>Where the save lives; null for the platform's persistent data directory.</summary>
    public string? SaveDirectory { get; set; }

    public ISaveFileSystem SaveFileSystem { get; set; } = new SaveFileSystem();

    /// <summary>The start-up configuration whose defaults a first run takes; built-in values while it gives none.</summary>
    public Func<KGameConfig?> StartConfigSource { get; set; } = static () => KGameInit.Exists ? KGameInit.Instance.KGameConfig : null;

    /// <summary>Time used to date a save that had to be moved aside.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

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
            SaveDataFunc();
        }
    }

    private Dictionary<string, FurnitureDataInfo> Furniture => mKGameData.furnitureDataInfoDic ??= [];

    private Dictionary<string, FabaoDataInfo> Fabao => mKGameData.fabaoDataInfoDic ??= [];

    /// <summary>Reads the save (or its backup) or starts a new one, then listens for save requests.</summary>
    public override void InitFunc()
    {
        mKOperationGameData = new KOperationGameData(SaveFileSystem, SaveDirectory ?? PlatformDataDirectory());
        mKOperationGameData.InitFunc(false);
        var loaded = Load(mKOperationGameData);
        if (loaded is null)
        {
            FirstRun();
        }
        else
        {
            mKGameData = loaded;
        }

        mKelpGame.AddEvent(KEventName.E_SaveData, SaveDataFunc);
    }

    public void SaveDataFunc()
    {
        if (mKOperationGameData is null)
        {
            KDebug.LogError("存档尚未初始化，无法保存");
            return;
        }

        var text = KJson.Serialize(mKGameData);
        if (mKOperationGameData.WriteData(KConst.O_DataFilePath, text))
        {
            Saved?.Invoke(text);
        }
    }

    public void SaveDataFunc(object[] _payload) => SaveDataFunc();

    public int GetCoins() => mKGameData.coinsCount;

    public bool IsEnoughCoins(int _count) => mKGameData.coinsCount >= Utils.MathfAbs(_count);

    public void AddCoins(int _count)
    {
        mKGameData.coinsCount += Utils.MathfAbs(_count);
        CoinsChanged();
    }

    public bool ReduceCoins(int _count)
    {
        var cost = Utils.MathfAbs(_count);
        if (mKGameData.coinsCount < cost)
        {
            return false;
        }

        mKGameData.coinsCount -= cost;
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
        SaveDataFunc();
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

    public void ChangeFurnitureChoose(int _type, int _id)
    {
        if (!Furniture.TryGetValue(KeyOf(_type), out var info))
        {
            KDebug.Log("选中的类型不存在: " + _type);
            return;
        }

        info.chooseID = _id;
        SaveDataFunc();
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
        SaveDataFunc();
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
        SaveDataFunc();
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

    /// <summary>Moves the choice; with either entry missing nothing is saved (a cleared flag stays cleared in memory).</summary>
    public void ExchangeChossFabao(string _currentId, string _chosenId)
    {
        if (Fabao.TryGetValue(_currentId, out var current))
        {
            current.isChoose = false;
            if (Fabao.TryGetValue(_chosenId, out var chosen))
            {
                chosen.isChoose = true;
                SaveDataFunc();
                return;
            }
        }

        KDebug.Log("选择的类型: " + _currentId);
    }

    private static string KeyOf(int _type) => _type.ToString(CultureInfo.InvariantCulture);

    private static KGameData NewRecord() => new() { furnitureDataInfoDic = [], fabaoDataInfoDic = [] };

    private static string PlatformDataDirectory()
    {
        if (World.Current is { } world)
        {
            return world.Platform.DataDirectory;
        }

        var directory = DesktopPlatformServices.DefaultDataDirectory();
        Directory.CreateDirectory(directory);
        return directory;
    }

    private void CoinsChanged()
    {
        mKelpGame.SendEvent(KEventName.E_ChangeCoins, mKGameData.coinsCount);
        SaveDataFunc();
    }

    private void FirstRun()
    {
        var config = StartConfigSource();
        if (config is null)
        {
            config = new KGameConfig();
            Log.Info("The start-up configuration is not loaded; the new save takes the built-in first-run values.");
        }

        mKGameData = NewRecord();
        mKGameData.soundVolume = 60;
        mKGameData.musicVolume = 40;
        mKGameData.coinsCount = config.DefaultCoin;
        mKGameData.curLvPath = config.DefaultLvPath;
        mKGameData.maxUnlockLv = config.DefaultUnlockLv;
        SaveDataFunc();
    }

    /// <summary>
    /// The stored record, or null for a first run. An unreadable save is moved aside (never deleted)
    /// and its backup tried; every such case writes one log line.
    /// </summary>
    private KGameData? Load(KOperationGameData _op)
    {
        const string name = KConst.O_DataFilePath;
        var backup = KOperationGameData.BackupName(name);
        string line;
        if (_op.IsExists(name))
        {
            var data = TryRead(_op, name, out var failure);
            if (data is not null)
            {
                _op.BackupData(name);
                return data;
            }

            line = $"The save '{_op.PathOf(name)}' could not be read ({failure})";
            var aside = _op.MoveAside(name, Clock(), out var moveFailure);
            line += aside is null ? $"; moving it aside failed ({moveFailure})" : $"; it was moved to '{aside}'";
            if (!_op.IsExists(backup))
            {
                Log.Warning(line + "; there is no backup, so a new save was started.");
                return null;
            }
        }
        else if (_op.IsExists(backup))
        {
            // Only a power cut between moving a bad save aside and restoring its backup leaves this.
            line = $"No save at '{_op.PathOf(name)}' but a backup";
        }
        else
        {
            Log.Info($"No save at '{_op.PathOf(name)}'; starting a new one.");
            return null;
        }

        var restored = TryRead(_op, backup, out var backupFailure);
        if (restored is null)
        {
            var backupAside = _op.MoveAside(backup, Clock(), out _);
            Log.Warning(line + $"; its backup could not be read either ({backupFailure}){(backupAside is null ? "" : $" and was moved to '{backupAside}'")}, so a new save was started.");
            return null;
        }

        Log.Warning(line + $"; the backup '{_op.PathOf(backup)}' was restored.");
        mKGameData = restored;
        SaveDataFunc();
        return restored;
    }

    private static KGameData? TryRead(KOperationGameData _op, string _name, out string? _failure)
    {
        var text = _op.ReadData(_name, out _failure);
        if (text is null)
        {
            return null;
        }

        KGameData? data;
        try
        {
            data = KJson.Deserialize<KGameData>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            _failure = $"its text is not a save record: {e.Message}";
            return null;
        }

        _failure = data switch
        {
            null => "it holds no record",
            { furnitureDataInfoDic: null } => "it lacks furnitureDataInfoDic",
            { fabaoDataInfoDic: null } => "it lacks fabaoDataInfoDic",
            _ => null,
        };
        return _failure is null ? data : null;
    }
}
