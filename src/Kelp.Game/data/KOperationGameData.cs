using System.Text;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Framework;

namespace Kelp.Game.Data;

/// <summary>What reading a save file found.</summary>
public enum SaveFileState
{
    /// <summary>No file: a first run.</summary>
    Missing,

    /// <summary>The bytes are read; whether they decipher is the caller's question.</summary>
    Read,

    /// <summary>A file (or a directory) in the save's place that holds no save; it may be moved aside.</summary>
    Damaged,

    /// <summary>A device, a pipe or a link to nothing usable: never opened, never moved, only replaced by the next save.</summary>
    NotAFile,

    /// <summary>The system refused to read it: it may hold the player's progress, so it is left as it is and never written over.</summary>
    Unreadable,
}

/// <summary>
/// File input and output of the save. A write never touches the current file until the new one is
/// complete on disk: the bytes go to a temporary file beside it, which is flushed and then renamed
/// over it, and the directory is flushed so the rename survives a power cut. The file holds only the
/// cipher output, so saves written by earlier versions stay readable.
/// </summary>
public sealed class KOperationGameData
{
    public const string BackupSuffix = ".bak";

    private readonly ISaveFileSystem mFileSystem;
    private readonly string mDirectory;
    private byte[] mKey = [];
    private byte[] mBuiltInKey = [];
    private bool mIsEnciypt;

    public KOperationGameData(ISaveFileSystem _fileSystem, string _directory)
    {
        mFileSystem = _fileSystem;
        mDirectory = _directory;
    }

    public static string BackupName(string _name) => _name + BackupSuffix;

    /// <summary>Enciphering is always on: files written without it could not be read by the game.</summary>
    public void InitFunc(bool _isEnciypt)
    {
        mIsEnciypt = true;
        mKey = Encoding.Default.GetBytes(KelpSettings.Current.SaveKey);
        mBuiltInKey = Encoding.Default.GetBytes(KelpSettings.BuiltInSaveKey);
    }

    public string PathOf(string _name) => Path.Combine(mDirectory, _name);

    /// <summary>True when the configured key is another than the built-in one, so a save may be under either.</summary>
    public bool HasOwnKey => !mKey.AsSpan().SequenceEqual(mBuiltInKey);

    /// <summary>A save is a few kilobytes; anything larger is not one, and is never read whole.</summary>
    public const int MaxSaveBytes = 1 << 20;

    /// <summary>Attempts at reading before a failing file is given up as unreadable (a read error may pass).</summary>
    public const int ReadAttempts = 3;

    /// <summary>
    /// The file's bytes when it is a save-sized regular file (a link to one is followed). Nothing else is
    /// opened: a pipe would wait for ever, a device never ends. <paramref name="_failure"/> says why
    /// there are no bytes. A failing read is tried again, and when it keeps failing the file is
    /// <see cref="SaveFileState.Unreadable"/>, never <see cref="SaveFileState.Damaged"/>.
    /// </summary>
    public SaveFileState ReadBytes(string _name, out byte[] _bytes, out string? _failure)
    {
        var path = PathOf(_name);
        _bytes = [];
        _failure = null;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return ReadOnce(path, out _bytes, out _failure);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failure = $"reading it failed {attempt} times: {e.Message}";
                Log.Warning($"Reading the save '{path}' failed ({e.Message}){(attempt < ReadAttempts ? "; trying again" : "")}.");
                if (attempt >= ReadAttempts)
                {
                    return SaveFileState.Unreadable;
                }
            }
        }
    }

    /// <summary>The text of a save's bytes under the configured key (or the built-in one); null when they do not decipher.</summary>
    public string? Decipher(byte[] _bytes, bool _withBuiltInKey = false) =>
        mIsEnciypt ? KEncrypt.DecryptToString(_bytes, _withBuiltInKey ? mBuiltInKey : mKey) : Encoding.Default.GetString(_bytes);

    /// <summary>Removes the temporary files an earlier run left when it stopped in the middle of a write.</summary>
    public void RemoveStaleTemps(string _name)
    {
        foreach (var prefix in new[] { $"{_name}.tmp-", $"{BackupName(_name)}.tmp-" })
        {
            IReadOnlyList<string> stale;
            try
            {
                stale = mFileSystem.FilesStartingWith(mDirectory, prefix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Looking for stale temporary files in '{mDirectory}' failed ({e.Message}).");
                return;
            }

            foreach (var temp in stale)
            {
                try
                {
                    mFileSystem.DeleteTemp(temp);
                    Log.Info($"Removed '{temp}', a temporary file an earlier run left unfinished.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Removing the stale temporary file '{temp}' failed ({e.Message}).");
                }
            }
        }
    }

    private SaveFileState ReadOnce(string _path, out byte[] _bytes, out string? _failure)
    {
        _bytes = [];
        _failure = null;
        var entry = mFileSystem.Inspect(_path);
        var through = entry.LinkTarget is { } target ? $"a link to '{target}', which is " : "";
        switch (entry.Kind)
        {
            case FileEntryKind.Missing when entry.LinkTarget is not null:
                _failure = $"it is a link to '{entry.LinkTarget}', which does not exist";
                return SaveFileState.NotAFile;
            case FileEntryKind.Missing:
                return SaveFileState.Missing;
            case FileEntryKind.Directory when entry.LinkTarget is null:
                _failure = "it is a directory";
                return SaveFileState.Damaged;
            case FileEntryKind.Directory:
            case FileEntryKind.Pipe:
            case FileEntryKind.Device:
            case FileEntryKind.Other:
                _failure = $"it is {through}{Describe(entry.Kind)}, not a file";
                return SaveFileState.NotAFile;
        }

        if (entry.Size == 0)
        {
            _failure = $"it is {through}empty";
            return SaveFileState.Damaged;
        }

        if (entry.Size > MaxSaveBytes)
        {
            _failure = $"it is {through}{entry.Size} bytes, more than a save can be";
            return SaveFileState.Damaged;
        }

        _bytes = mFileSystem.ReadAll(_path, MaxSaveBytes);
        if (_bytes.Length > MaxSaveBytes)
        {
            _failure = $"it grew to more than {MaxSaveBytes} bytes while it was read";
            _bytes = [];
            return SaveFileState.Damaged;
        }

        return SaveFileState.Read;
    }

    private static string Describe(FileEntryKind _kind) => _kind switch
    {
        FileEntryKind.Directory => "a directory",
        FileEntryKind.Pipe => "a named pipe",
        FileEntryKind.Device => "a device",
        _ => "a special file",
    };

    /// <summary>Replaces the file with the text; false (logged) when it failed, and the previous file is then intact.</summary>
    public bool WriteData(string _name, string _text)
    {
        var bytes = Encoding.Default.GetBytes(_text);
        if (mIsEnciypt)
        {
            bytes = KEncrypt.Encrypt(bytes, mKey);
        }

        var path = PathOf(_name);
        string? temp = null;
        try
        {
            temp = mFileSystem.WriteTemp(mDirectory, _name, bytes);
            mFileSystem.FlushFile(temp);
            mFileSystem.Rename(temp, path);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving '{path}' failed{(temp is null ? "" : $" at its temporary file '{temp}'")} ({e.Message}); the previous save is kept.");
            DeleteQuietly(temp);
            return false;
        }

        FlushDirectory(path);
        return true;
    }

    /// <summary>Copies the file to its backup beside it, by the same replace-when-complete steps.</summary>
    public bool BackupData(string _name, DateTime _now)
    {
        var path = PathOf(_name);
        var backup = PathOf(BackupName(_name));
        var temp = $"{backup}.tmp-{Guid.NewGuid():N}";
        try
        {
            // A directory in the backup's place would refuse every copy; it is kept aside like a damaged backup.
            if (mFileSystem.Inspect(backup) is { Kind: FileEntryKind.Directory, LinkTarget: null })
            {
                var aside = MoveAside(BackupName(_name), _now, out var failure);
                Log.Warning($"The backup '{backup}' is a directory; " + (aside is null ? $"moving it aside failed ({failure})." : $"it was moved to '{aside}'."));
            }

            mFileSystem.Copy(path, temp);
            mFileSystem.FlushFile(temp);
            mFileSystem.Rename(temp, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Backing up the save to '{backup}' failed ({e.Message}); the previous backup is kept.");
            DeleteQuietly(temp);
            return false;
        }

        FlushDirectory(backup);
        return true;
    }

    /// <summary>Renames the file to a dated name beside it and returns that path; null (with the reason) when it failed.</summary>
    public string? MoveAside(string _name, DateTime _now, out string? _failure)
    {
        _failure = null;
        var path = PathOf(_name);
        try
        {
            var stem = $"{path}.broken-{_now:yyyyMMdd-HHmmss}";
            var target = stem;
            for (var n = 2; mFileSystem.Exists(target); n++)
            {
                target = $"{stem}-{n}";
            }

            mFileSystem.Move(path, target);
            FlushDirectory(target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failure = e.Message;
            return null;
        }
    }

    private void FlushDirectory(string path)
    {
        try
        {
            mFileSystem.FlushDirectory(mDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{path}' is written, but flushing its directory failed ({e.Message}); a power cut now could undo it.");
        }
    }

    private void DeleteQuietly(string? temp)
    {
        if (temp is null)
        {
            return;
        }

        try
        {
            mFileSystem.DeleteTemp(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the failure that left it was logged already.
        }
    }
}
