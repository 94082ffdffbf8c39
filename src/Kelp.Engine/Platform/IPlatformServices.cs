using Kelp.Engine.Core;

namespace Kelp.Engine.Platform;

/// <summary>What the game asks of the operating system.</summary>
public interface IPlatformServices
{
    /// <summary>The game's screen in pixels, fixed for the run.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The part of the screen free of notches and bars; the whole screen on the desktop.</summary>
    RectF SafeArea { get; }

    /// <summary>Directory for the save file and other persistent data; created on first use.</summary>
    string DataDirectory { get; }

    /// <summary>The system language as an IETF tag ("en-US", "zh-CN", "ja").</summary>
    string SystemLanguage { get; }

    /// <summary>Makes a written file's contents durable; throws <see cref="IOException"/> when the system reports it could not.</summary>
    void FlushFile(string path);

    /// <summary>
    /// Makes a directory's entries (new files, renames) durable where the system allows it; throws
    /// <see cref="IOException"/> when the system reports a failure.
    /// </summary>
    void FlushDirectory(string directory);

    /// <summary>Opens a web address in the user's browser. Only http and https addresses are opened.</summary>
    bool OpenUrl(string url);
}
