using System.Text;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Data;

/// <summary>A game with its save manager on a given disk; each instance is one run of the program.</summary>
public sealed class SaveRun
{
    public const string Directory = "/save";

    public SaveRun(ISaveFileSystem fileSystem, string directory = Directory, DateTime? now = null, KelpSettings? settings = null)
    {
        // A new run of the program starts from a fresh process (the world's start resets it); only the settings are this test's.
        Host = TestRun.StartWorld();
        KelpSettings.Current = settings ?? new KelpSettings();
        Game = new KelpGame();
        Game.InitFunc();
        Data = Game.KGameDataManager;
        Data.SaveFileSystem = fileSystem;
        Data.SaveDirectory = directory;
        Data.Clock = () => now ?? new DateTime(2026, 12, 24, 8, 30, 0);
        Game.AddEvent(KEventName.E_ChangeCoins, p => CoinEvents.Add((int)p[0]));
    }

    public KelpGame Game { get; }

    /// <summary>The run's world; left to the garbage collector, as a run of the program ends with its process.</summary>
    public Kelp.Engine.Hosting.HeadlessHost Host { get; }

    public KGameDataManager Data { get; }

    public List<int> CoinEvents { get; } = [];

    public SaveRun Start()
    {
        Data.InitFunc();
        return this;
    }

    public static string Decipher(byte[] file, string key = KelpSettings.BuiltInSaveKey) => KEncrypt.DecryptToString(file, Encoding.UTF8.GetBytes(key))!;

    public static byte[] Encipher(string json, string key = KelpSettings.BuiltInSaveKey) => KEncrypt.Encrypt(Encoding.UTF8.GetBytes(json), Encoding.UTF8.GetBytes(key));
}
