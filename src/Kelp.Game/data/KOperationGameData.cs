using System.Text;
using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.Data;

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

    public bool IsExists(string _name) => mFileSystem.Exists(PathOf(_name));

    /// <summary>True when the configured key is another than the built-in one, so a save may be under either.</summary>
    public bool HasOwnKey => !mKey.AsSpan().SequenceEqual(mBuiltInKey);

    public string? ReadData(string _name) => ReadData(_name, out _);

    /// <summary>
    /// The file's text; empty when there is no file; null (with the reason) when it cannot be read or
    /// deciphered. <paramref name="_withBuiltInKey"/> deciphers with the built-in key instead of the configured one.
    /// </summary>
    public string? ReadData(string _name, out string? _failure, bool _withBuiltInKey = false)
    {
        _failure = null;
        var path = PathOf(_name);
        byte[] bytes;
        try
        {
            if (!mFileSystem.Exists(path))
            {
                return "";
            }

            bytes = mFileSystem.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failure = $"reading failed: {e.Message}";
            return null;
        }

        if (!mIsEnciypt)
        {
            return Encoding.Default.GetString(bytes);
        }

        var text = KEncrypt.DecryptToString(bytes, _withBuiltInKey ? mBuiltInKey : mKey);
        if (text is null)
        {
            _failure = $"its {bytes.Length} bytes do not decipher";
        }

        return text;
    }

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
            Log.Error($"Saving '{path}' failed ({e.Message}); the previous save is kept.");
            DeleteQuietly(temp);
            return false;
        }

        FlushDirectory(path);
        return true;
    }

    /// <summary>Copies the file to its backup beside it, by the same replace-when-complete steps.</summary>
    public bool BackupData(string _name)
    {
        var path = PathOf(_name);
        var backup = PathOf(BackupName(_name));
        var temp = $"{backup}.tmp-{Guid.NewGuid():N}";
        try
        {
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
