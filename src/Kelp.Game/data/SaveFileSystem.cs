namespace Kelp.Game.Data;

/// <summary>The save's file operations on the real disk.</summary>
public sealed class SaveFileSystem : ISaveFileSystem
{
    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public string WriteTemp(string directory, string baseName, byte[] data)
    {
        var path = Path.Combine(directory, $"{baseName}.tmp-{Guid.NewGuid():N}");
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
        return path;
    }

    public void FlushFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    public void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public void FlushDirectory(string directory) => DirectorySync.Flush(directory);

    public void Copy(string from, string to) => File.Copy(from, to, overwrite: true);

    public void Move(string from, string to) => File.Move(from, to, overwrite: false);

    public void DeleteTemp(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
