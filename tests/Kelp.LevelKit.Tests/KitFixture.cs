namespace Kelp.LevelKit.Tests;

/// <summary>
/// A copy of the shipped content in a temporary folder, with level sources written into it: the kit
/// compiles and the game plays the copy, never the repository.
/// </summary>
public sealed class KitFixture : IDisposable
{
    /// <summary>A one-part level: the hero alone, an umbrella that wins and a newspaper that loses.</summary>
    public const string SmallLevel = """
        level: 90
        reward: 50
        next: end
        parts:
          - backdrop: bg_rain_street
            cast:
              - who: hero
                at: [-3.2, -1.5]
            intro:
              - enter: hero
              - say: hero
                text: { en: "Rain!", zh-cn: "下雨了！", zh-hk: "下雨了！", jp: "雨だ！", ko: "비다!" }
            props:
              - name: newspaper
                card: prop_newspaper
                outcome:
                  - wet: hero
              - name: umbrella
                card: prop_umbrella
                wins: true
                outcome:
                  - cheers: hero
        """;

    public KitFixture()
    {
        Content = Directory.CreateTempSubdirectory("kelp-kit-").FullName;
        Copy(Kelp.Testing.Repository.Content, Content);
    }

    public string Content { get; }

    public string Source(int level) => Path.Combine(Content, "Levels", $"Level{level}.yaml");

    public void Write(int level, string text) => File.WriteAllText(Source(level), text);

    public string Read(string path) => File.ReadAllText(Path.Combine(Content, path));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Content, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
