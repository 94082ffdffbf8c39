using Kelp.Game.Data;

namespace Kelp.SdkCfg;

/// <summary>
/// The SDK configuration resources: plain JSON sources beside this tool, enciphered with the SDK key
/// into the resource folder as "name.bytes", which is what the game loads.
/// </summary>
public static class SdkCfgFiles
{
    public static readonly string[] Names = ["QXOtherSDKCfg", "QXAnalyticsCfg", "QXADSCfg"];

    public const string PlainExtension = ".json";
    public const string CipherExtension = ".bytes";

    /// <summary>Enciphers every source into the output folder; returns the files written.</summary>
    public static List<string> Encipher(string plainDir, string outDir, string key)
    {
        Directory.CreateDirectory(outDir);
        var written = new List<string>();
        foreach (var name in Names)
        {
            var source = Path.Combine(plainDir, name + PlainExtension);
            if (!File.Exists(source))
            {
                throw new FileNotFoundException($"SDK configuration source '{source}' is missing.", source);
            }

            var target = Path.Combine(outDir, name + CipherExtension);
            File.WriteAllBytes(target, QXEncrypt.Encrypt(File.ReadAllText(source), key));
            written.Add(target);
        }

        return written;
    }

    /// <summary>The names whose enciphered file is missing or does not decipher to its source.</summary>
    public static List<string> Stale(string plainDir, string outDir, string key)
    {
        var stale = new List<string>();
        foreach (var name in Names)
        {
            var source = Path.Combine(plainDir, name + PlainExtension);
            var target = Path.Combine(outDir, name + CipherExtension);
            if (!File.Exists(source) || !File.Exists(target) ||
                QXEncrypt.DecryptToString(File.ReadAllBytes(target), key) != File.ReadAllText(source))
            {
                stale.Add(name);
            }
        }

        return stale;
    }
}
