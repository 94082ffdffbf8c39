using Kelp.Engine.Platform;
using Kelp.Game.Data;

namespace Kelp.Game.Tests.Data;

/// <summary>Thrown at the chosen operation: the process dies there.</summary>
public sealed class PowerCutException : Exception
{
}

/// <summary>
/// A disk in memory that knows what is durable. File contents become durable when flushed, directory
/// entries when the directory is flushed. A power cut stops the program before a chosen operation;
/// <see cref="Crash"/> then keeps, per file, the flushed bytes, the unflushed ones or garbage, and
/// either the flushed or the current directory.
/// </summary>
public sealed class MemorySaveFileSystem : ISaveFileSystem
{
    private sealed class Inode
    {
        public byte[] Data = [];
        public byte[] Durable = [];
        public bool Dirty;
    }

    private Dictionary<string, Inode> _entries = new(StringComparer.Ordinal);
    private Dictionary<string, Inode> _durableEntries = new(StringComparer.Ordinal);
    private int _tempCounter;

    /// <summary>Operation number (from 1) that does not happen because the power goes first.</summary>
    public int CutAt { get; set; } = int.MaxValue;

    public int Operations { get; private set; }

    public int TempWrites { get; private set; }

    /// <summary>When set, every temporary write fails as a full disk does.</summary>
    public bool DiskFull { get; set; }

    public IEnumerable<string> Paths => _entries.Keys;

    public byte[] this[string path]
    {
        get => _entries[path].Data;
        set => _entries[path] = new Inode { Data = value, Durable = value };
    }

    /// <summary>Everything written so far becomes durable.</summary>
    public void SyncAll()
    {
        foreach (var inode in _entries.Values)
        {
            inode.Durable = inode.Data;
            inode.Dirty = false;
        }

        _durableEntries = new Dictionary<string, Inode>(_entries, StringComparer.Ordinal);
    }

    /// <summary>What the disk holds after the power came back.</summary>
    public void Crash(Random random)
    {
        var entries = random.Next(2) == 0 ? _durableEntries : _entries;
        var survived = new Dictionary<string, Inode>(StringComparer.Ordinal);
        foreach (var (path, inode) in entries)
        {
            var data = inode.Durable;
            if (inode.Dirty)
            {
                data = random.Next(4) switch
                {
                    0 => inode.Durable,
                    1 => inode.Data,
                    2 => inode.Data[..random.Next(inode.Data.Length + 1)],
                    _ => Garbage(random, inode.Data.Length),
                };
            }

            survived[path] = new Inode { Data = data, Durable = data };
        }

        _entries = survived;
        _durableEntries = new Dictionary<string, Inode>(survived, StringComparer.Ordinal);
        CutAt = int.MaxValue;
    }

    public bool Exists(string path)
    {
        Step();
        return _entries.ContainsKey(path);
    }

    public FileEntry Inspect(string path)
    {
        Step();
        return _entries.TryGetValue(path, out var inode) ? new FileEntry(FileEntryKind.Regular, inode.Data.Length) : new FileEntry(FileEntryKind.Missing, 0);
    }

    public byte[] ReadAll(string path, int maxBytes)
    {
        Step();
        return _entries.TryGetValue(path, out var inode) ? inode.Data[..Math.Min(inode.Data.Length, maxBytes + 1)] : throw new FileNotFoundException(path);
    }

    public string WriteTemp(string directory, string baseName, byte[] data)
    {
        Step();
        if (DiskFull)
        {
            throw new IOException("No space left on device");
        }

        TempWrites++;
        var path = Path.Combine(directory, $"{baseName}.tmp-{++_tempCounter}");
        _entries[path] = new Inode { Data = (byte[])data.Clone(), Dirty = true };
        return path;
    }

    public void FlushFile(string path)
    {
        Step();
        var inode = Get(path);
        inode.Durable = inode.Data;
        inode.Dirty = false;
    }

    public void Rename(string from, string to)
    {
        Step();
        var inode = Get(from);
        _entries.Remove(from);
        _entries[to] = inode;
    }

    public void FlushDirectory(string directory)
    {
        Step();
        _durableEntries = new Dictionary<string, Inode>(_entries, StringComparer.Ordinal);
    }

    public void Copy(string from, string to)
    {
        Step();
        _entries[to] = new Inode { Data = (byte[])Get(from).Data.Clone(), Dirty = true };
    }

    public void Move(string from, string to)
    {
        Step();
        if (_entries.ContainsKey(to))
        {
            throw new IOException($"'{to}' exists");
        }

        var inode = Get(from);
        _entries.Remove(from);
        _entries[to] = inode;
    }

    public void DeleteTemp(string path)
    {
        Step();
        _entries.Remove(path);
    }

    public IReadOnlyList<string> FilesStartingWith(string directory, string prefix)
    {
        Step();
        var start = Path.Combine(directory, prefix);
        return [.. _entries.Keys.Where(p => p.StartsWith(start, StringComparison.Ordinal))];
    }

    private Inode Get(string path) => _entries.TryGetValue(path, out var inode) ? inode : throw new FileNotFoundException(path);

    private void Step()
    {
        Operations++;
        if (Operations >= CutAt)
        {
            throw new PowerCutException();
        }
    }

    private static byte[] Garbage(Random random, int length)
    {
        var bytes = new byte[random.Next(length + 8)];
        random.NextBytes(bytes);
        return bytes;
    }
}
