namespace Kelp.Composition.Monkey.Invariants;

/// <summary>The save file always deciphers, and after a frame in which the game saved it holds the record the game has in memory.</summary>
public sealed class SaveMatchesRecord : IMonkeyInvariant
{
    public string Name => "the save file deciphers and holds the game's record";

    public string? Check(MonkeyFrame frame)
    {
        if (frame.SaveFile == SaveFileState.Unreadable)
        {
            return "the save file does not decipher into a save record with the save key";
        }

        if (frame.Saves == 0 || frame.MemoryRecord is not { } memory)
        {
            return null;
        }

        if (frame.SaveFile != SaveFileState.Readable || frame.SaveFileRecord is not { } file)
        {
            return "the game saved but there is no save file";
        }

        return file == memory ? null : $"after the save the file holds {file} but the game holds {memory}";
    }
}
