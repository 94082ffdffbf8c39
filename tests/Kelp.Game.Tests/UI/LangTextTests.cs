/*
 * Covers translated labels from two sides: how KLangText picks a language at run time, and whether
 * the panel assets supply the translations it needs. The second test parses each JSON file under
 * UIPanels, walks it with Objects and looks at the Text and KLangText components side by side.
 */
using System.Text.Json;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.UI;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI;

public sealed class LangTextTests
{
    /// <summary>
    /// The map has no "de" entry, so that case falls back to the "en" one.
    /// </summary>
    [Theory]
    [InlineData("jp", "もう一度")]
    [InlineData("zh-hk", "再試一次")]
    [InlineData("de", "Try again")]
    public void A_label_takes_the_players_language_or_english(string lang, string expected)
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("Title");
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        text.Value = "Try again";
        var langText = label.AddComponent<KLangText>();
        langText.LangTxt = new() { ["en"] = "Try again", ["jp"] = "もう一度", ["zh-hk"] = "再試一次" };

        langText.Apply(lang);

        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void Every_fixed_panel_label_has_all_five_languages_and_its_english_is_the_text_shown()
    {
        var labels = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository.Content, "UIPanels"), "*.json", SearchOption.AllDirectories))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var (name, components) in Objects(document.RootElement))
            {
                // JsonElement is a struct, so a search without a match gives a default value whose
                // ValueKind is Undefined, not null. The checks below rely on that.
                var text = components.FirstOrDefault(c => c.GetProperty("type").GetString() == "Text");
                var lang = components.FirstOrDefault(c => c.GetProperty("type").GetString() == "KLangText");
                if (lang.ValueKind == JsonValueKind.Undefined)
                {
                    // A fixed English word left without its translations would show English to everyone.
                    if (text.ValueKind != JsonValueKind.Undefined && text.TryGetProperty("Value", out var value) && value.GetString()!.Any(char.IsLetter))
                    {
                        Assert.Fail($"{Path.GetFileName(file)}: '{name}' shows \"{value.GetString()}\" with no KLangText");
                    }

                    continue;
                }

                labels++;
                var map = lang.GetProperty("LangTxt");
                // The names are sorted first, so their order in the file is free, but a missing or
                // an additional language fails.
                Assert.Equal(["en", "jp", "ko", "zh-cn", "zh-hk"], map.EnumerateObject().Select(p => p.Name).Order());
                // A KLangText with no Text beside it fails here as well, since GetProperty throws
                // on an undefined element.
                Assert.Equal(text.GetProperty("Value").GetString(), map.GetProperty("en").GetString());
            }
        }

        // Without a lower bound the test would pass if the search found no files or the walk found
        // no labels.
        Assert.True(labels >= 14, $"{labels} labels");
    }

    /// <summary>
    /// Walks the tree depth first and yields an object that has both a name and components before
    /// going into its properties, so nested children are found at any depth. Evaluation is lazy and
    /// the elements belong to the parsed document, so they must be used before it is disposed.
    /// </summary>
    private static IEnumerable<(string Name, List<JsonElement> Components)> Objects(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            if (element.TryGetProperty("components", out var components) && element.TryGetProperty("name", out var name))
            {
                yield return (name.GetString()!, components.EnumerateArray().ToList());
            }

            foreach (var property in element.EnumerateObject())
            {
                foreach (var inner in Objects(property.Value))
                {
                    yield return inner;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                foreach (var inner in Objects(item))
                {
                    yield return inner;
                }
            }
        }
    }
}
