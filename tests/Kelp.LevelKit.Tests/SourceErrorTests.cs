/*
 * Checks that the kit turns a faulty level source into a precise error and leaves the content as
 * it was. The theory makes one text edit to a small valid level, runs the build command on it and
 * looks for the expected line in the error output. The second test calls the compiler directly,
 * because it needs the errors as objects and their number.
 */
using Kelp.LevelKit.Compile;

namespace Kelp.LevelKit.Tests;

/// <summary>Every mistake a writer makes is named by file, line and field, and nothing is written.</summary>
public sealed class SourceErrorTests
{
    [Theory]
    [InlineData("who: hero", "who: heroine", "content/Levels/Level90.yaml:7: parts[0].cast[0].who: unknown character 'heroine'")]
    [InlineData("ko: \"비다!\" }", "}", "content/Levels/Level90.yaml:12: parts[0].intro[1].text.ko: missing text language 'ko'")]
    [InlineData("card: prop_umbrella", "card: prop_umbrela", "content/Levels/Level90.yaml:19: parts[0].props[1].card: unknown sprite 'prop_umbrela': no content/Sprites/prop_umbrela.svg")]
    [InlineData("wins: true", "wins: false", "content/Levels/Level90.yaml:5: parts[0].props: no winning prop")]
    [InlineData("- wet: hero", "- wet: hero\n            wetness: 3", "content/Levels/Level90.yaml:18: parts[0].props[0].outcome[0].wetness: unknown field")]
    [InlineData("- enter: hero", "- leave: hero", "content/Levels/Level90.yaml:11: parts[0].intro[1].say: 'hero' is not on stage")]
    [InlineData("- cheers: hero", "- cheer: hero", "content/Levels/Level90.yaml:22: parts[0].props[1].outcome[0]: no verb")]
    [InlineData("next: end", "next: 91", "content/Levels/Level90.yaml:1: next: level 91 has no source and no row in the level table")]
    [InlineData("at: [-3.2, -1.5]", "at: [-3.2]", "content/Levels/Level90.yaml:8: parts[0].cast[0].at: a point [x, y] is wanted here")]
    [InlineData("- wet: hero", "- burst: glitter\n            at: [0, 0]", "content/Levels/Level90.yaml:17: parts[0].props[0].outcome[0].burst: unknown particle kind 'glitter' (kinds: sparkles, sparks")]
    [InlineData("- wet: hero", "- burst: drops\n            on: hero\n            time: 2", "content/Levels/Level90.yaml:17: parts[0].props[0].outcome[0].time: a burst is over at once: time: goes with loop: true")]
    [InlineData("- cheers: hero", "- show: lv1_puddle\n            on: hero\n            ride: true\n          - fly: lv1_puddle\n            to: [0, 0]", "content/Levels/Level90.yaml:25: parts[0].props[1].outcome[1].fly: 'lv1_puddle' rides on 'hero' and goes where it goes")]
    [InlineData("- cheers: hero", "- show: lv1_puddle\n            at: [0, 0]\n            ride: true", "content/Levels/Level90.yaml:22: parts[0].props[1].outcome[0].ride: a ride needs on: the one who carries it")]
    [InlineData("- cheers: hero", "- bob: hero\n          - shake: hero\n            loop: true", "content/Levels/Level90.yaml:23: parts[0].props[1].outcome[1].shake: 'hero' bobs or shakes already: one motion at a time")]
    [InlineData("level: 90", "level: 9", "content/Levels/Level90.yaml:1: level: level 9 must live in Level9.yaml")]
    public void A_mistake_names_the_file_the_line_and_the_field(string find, string replace, string expected)
    {
        using var kit = new KitFixture();
        var source = KitFixture.SmallLevel.Replace(find, replace, StringComparison.Ordinal);
        // Guards the row itself: if the small level changes and the text to find is gone, the
        // replacement does nothing and the test would otherwise fail with a misleading message.
        Assert.NotEqual(KitFixture.SmallLevel, source);
        kit.Write(90, source);
        // Kept to show after the failed build that the level table has not gained or changed a
        // row.
        var before = kit.Read("TextAsset/Configs/LevelCfg.json");
        var error = new StringWriter();

        var code = KitCommand.Run(["build", "--content", kit.Content], TextWriter.Null, error);

        Assert.Equal(1, code);
        // Only containment is asked for, so a row may leave out the end of a long message, such as
        // the list of particle kinds.
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, kit.Read("TextAsset/Configs/LevelCfg.json"));
        Assert.False(File.Exists(Path.Combine(kit.Content, "Scenes", "Level90.json")));
    }

    [Fact]
    public void A_file_that_is_not_yaml_is_one_error_at_its_line()
    {
        using var kit = new KitFixture();
        // The bracket is never closed, so parsing fails before any field can be checked.
        kit.Write(90, "level: 90\nparts: [\n  - broken");

        var (_, errors) = KitBuild.Compile(kit.Content);

        var error = Assert.Single(errors);
        Assert.Equal("content/Levels/Level90.yaml", error.File);
        Assert.StartsWith("not readable YAML", error.Message, StringComparison.Ordinal);
    }
}
