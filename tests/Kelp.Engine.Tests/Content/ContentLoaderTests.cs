/*
 * Checks how JSON trees and scene files turn into scene objects, and how mistakes in them are
 * reported. xUnit builds a new instance of the class for each test case, so host, log capture and
 * content folder are not shared between cases. The tree tests pass JSON text straight to
 * ContentLoader.Read. The scene tests write files into the folder, add a JsonSceneSource to the
 * world's scenes, load by name and run a frame before they look at the scene. FilesParsed then
 * tells a fresh build from a copy.
 */
using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.Scenes;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly TempContent _content = new();

    public ContentLoaderTests()
    {
        // FullTree names this file without its extension as "TextAsset/Configs/LevelCfg". It has
        // to exist before a strict Read of that tree, which would otherwise throw for the missing
        // asset.
        _content.Write("TextAsset/Configs/LevelCfg.json", """{"levels": [1, 2]}""");
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Each call makes a new catalog over the same folder. With strict on, Read throws a
    /// ContentException for a problem; with it off, the problem goes to the tree's report and to
    /// the log, and loading carries on.
    /// </summary>
    private ContentLoader Loader(bool strict = false)
    {
        var catalog = new AssetCatalog(_content.Root, _host.World.MainThread);
        catalog.Loader.Strict = strict;
        return catalog.Loader;
    }

    /// <summary>
    /// The root's component refers to "Root/Body" and to the id "other", both declared further
    /// down, so references can only be resolved once the children exist. Body is inactive, which
    /// must not hide it from a reference. Holder is named once by its short name and once by its
    /// full name, and both must find the type.
    /// </summary>
    private const string FullTree = """
        {
          "name": "Root", "tag": "Player", "position": [1, 2], "rotation": 90, "scale": [2, 3],
          "components": [
            { "type": "Holder",
              "Count": 7, "Speed": 1.5, "Title": "hello", "Flag": true,
              "Offset": [0.5, -0.5], "Where": {"x": 1, "y": 2, "z": 3}, "Tint": "#ff000080", "Mood": "Angry",
              "Prices": [10, 20], "Names": ["a", "b"],
              "Step": { "Name": "first", "Duration": 0.25, "Values": [3, 4], "Target": {"ref": "Root/Body"} },
              "Actions": [ {"$type": "WaitAction", "Label": "w", "Seconds": 2}, {"$type": "SendAction", "EventName": "FINISHED"} ],
              "Partner": {"id": "other"},
              "Renderer": {"ref": "Root/Body", "component": "SpriteRenderer"},
              "Parts": [ {"ref": "Root/Body"}, {"id": "other"} ],
              "Table": {"asset": "TextAsset/Configs/LevelCfg"},
              "mTarget": {"ref": "Root/Body"},
              "Loose": {"steps": [1, "two", true]}
            }
          ],
          "children": [
            { "name": "Body", "active": false, "components": [ {"type": "SpriteRenderer", "SortingOrder": 3, "Color": "#00ff00"} ] },
            { "name": "Other", "id": "other", "components": [ {"type": "Kelp.Engine.Tests.Content.Holder", "Title": "partner"} ] }
          ]
        }
        """;

    [Fact]
    public void A_tree_sets_placement_fields_references_and_assets()
    {
        var tree = Loader(strict: true).Read(FullTree, "Demo.json");

        var root = Assert.Single(tree.Roots);
        Assert.Empty(tree.Report.Problems);
        Assert.Equal("Player", root.Tag);
        // Two numbers leave Z at its neutral value: 0 for a position, and 1 for the scale below.
        Assert.Equal(new Vector3(1, 2, 0), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 3, 1), root.Transform.LocalScale);

        var holder = root.GetComponent<Holder>()!;
        var body = root.Find("Body")!;
        var other = root.Find("Other")!;
        Assert.False(body.ActiveSelf);
        Assert.Equal((7, 1.5f, "hello", true, Mood.Angry), (holder.Count, holder.Speed, holder.Title, holder.Flag, holder.Mood));
        Assert.Equal(new Vector2(0.5f, -0.5f), holder.Offset);
        Assert.Equal(new Vector3(1, 2, 3), holder.Where);
        // The last two hex digits are the alpha: 0x80 is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), holder.Tint);
        Assert.Equal([10, 20], holder.Prices);
        Assert.Equal(["a", "b"], holder.Names);
        Assert.Equal(("first", 0.25f), (holder.Step.Name, holder.Step.Duration));
        Assert.Equal([3, 4], holder.Step.Values);
        Assert.Same(body, holder.Step.Target);
        Assert.Equal(2f, Assert.IsType<WaitAction>(holder.Actions[0]).Seconds);
        Assert.Equal("FINISHED", Assert.IsType<SendAction>(holder.Actions[1]).EventName);
        Assert.Same(other.GetComponent<Holder>(), holder.Partner);
        Assert.Equal("partner", holder.Partner!.Title);
        Assert.Same(body.GetComponent<SpriteRenderer>(), holder.Renderer);
        Assert.Equal(3, holder.Renderer!.SortingOrder);
        // One entry is found by path and the other by id; the list keeps the order of the file.
        Assert.Equal([body, other], holder.Parts);
        Assert.Same(body, holder.Target);
        Assert.Contains("levels", holder.Table!.text, StringComparison.Ordinal);
        // A field of type object gives the loader no target type, so a JSON object arrives as a
        // dictionary and an array as a list.
        var loose = Assert.IsType<Dictionary<string, object?>>(holder.Loose);
        var steps = Assert.IsType<List<object?>>(loose["steps"]);
        // These casts unbox, so the whole number must have been stored as an int; a boxed long or
        // double would throw here.
        Assert.Equal((1, "two", true), ((int)steps[0]!, (string)steps[1]!, (bool)steps[2]!));
    }

    /// <summary>
    /// Each row holds exactly one mistake, because the lenient test expects a single problem. The
    /// field path grows with the nesting: an unknown component type is named by its index, a field
    /// as "Holder.Count", a nested one as "Holder.Step.Bogus" and a list item as
    /// "Holder.Actions[0]". In the Renderer row the object is found, but Root carries no
    /// SpriteRenderer, which the field's type calls for.
    /// </summary>
    public static TheoryData<string, string, string> BadSnippets => new()
    {
        // component entry, field named in the problem, words of the message
        { """{"type": "NoSuchThing"}""", "components[0]", "unknown" },
        { """{"type": "Holder", "Nope": 1}""", "Holder.Nope", "unknown field" },
        { """{"type": "Holder", "Count": "many"}""", "Holder.Count", "wrong value kind" },
        { """{"type": "Holder", "Partner": {"ref": "Root/Missing"}}""", "Holder.Partner", "broken reference" },
        { """{"type": "Holder", "mTarget": {"id": "ghost"}}""", "Holder.mTarget", "broken reference" },
        { """{"type": "Holder", "Renderer": {"ref": "Root"}}""", "Holder.Renderer", "has no SpriteRenderer" },
        { """{"type": "Holder", "Table": {"asset": "TextAsset/Nope"}}""", "Holder.Table", "missing asset" },
        { """{"type": "Holder", "Tint": "#zz"}""", "Holder.Tint", "not a colour" },
        { """{"type": "Holder", "Mood": "Sleepy"}""", "Holder.Mood", "Sleepy" },
        { """{"type": "Holder", "Step": {"Bogus": 1}}""", "Holder.Step.Bogus", "unknown field" },
        { """{"type": "Holder", "Actions": [{"$type": "NoSuchAction"}]}""", "Holder.Actions[0]", "unknown type" },
        { """{"type": "Holder", "Actions": [{"Label": "x"}]}""", "Holder.Actions[0]", "$type" },
    };

    /// <summary>
    /// With two dollar signs only double braces interpolate, so the JSON braces stay literal. The
    /// snippet must come first to match "components[0]", and the "kept" Holder after it shows
    /// whether loading went on past the mistake.
    /// </summary>
    private static string TreeWith(string component) => $$"""
        { "name": "Root", "children": [
            { "name": "Child", "components": [ {{component}}, {"type": "Holder", "Title": "kept"} ] }
        ] }
        """;

    [Theory]
    [MemberData(nameof(BadSnippets))]
    public void Strict_loading_throws_naming_file_object_and_field(string component, string field, string words)
    {
        var error = Assert.Throws<ContentException>(() => Loader(strict: true).Read(TreeWith(component), "Levels/Bad.json"));

        // The object path starts at the root's name, in the same form that "ref" values use.
        Assert.Equal(("Levels/Bad.json", "Root/Child", field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(words, error.Problem, StringComparison.Ordinal);
        Assert.Contains("Levels/Bad.json, object 'Root/Child', field '" + field + "'", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadSnippets))]
    public void Lenient_loading_logs_the_problem_and_loads_the_rest(string component, string field, string words)
    {
        var tree = Loader().Read(TreeWith(component), "Levels/Bad.json");

        // Single also proves that one mistake is not reported twice.
        var problem = Assert.Single(tree.Report.Problems);
        Assert.Equal(("Levels/Bad.json", "Root/Child", field), (problem.File, problem.ObjectPath, problem.Field));
        Assert.True(_log.Has(LogLevel.Error, "Levels/Bad.json", "Root/Child", field, words));
        var child = tree.Roots[0].Find("Child")!;
        // In every row but the first the faulty entry is a Holder too, so the first Holder found
        // need not be the kept one.
        Assert.Contains(child.GetComponents<Holder>(), h => h.Title == "kept");
    }

    [Fact]
    public void Invalid_json_names_the_file_and_line()
    {
        var tree = Loader().Read("{\n  \"name\": \"Root\",\n  oops\n}", "Scenes/Broken.json");

        Assert.False(tree.IsValid);
        Assert.Contains("line 3", Assert.Single(tree.Report.Problems).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Instantiating_a_loaded_tree_remaps_references_inside_it_and_keeps_assets()
    {
        var template = Assert.Single(Loader(strict: true).Read(FullTree, "Demo.json").Roots);

        var copy = SceneObject.Instantiate(template);

        var holder = copy.GetComponent<Holder>()!;
        var body = copy.Find("Body")!;
        Assert.NotSame(template, copy);
        // The expected objects are looked up in the copy. Fields copied as they stand would still
        // point into the template and fail these checks.
        Assert.Same(body, holder.Target);
        Assert.Same(body, holder.Step.Target);
        Assert.Same(body.GetComponent<SpriteRenderer>(), holder.Renderer);
        Assert.Same(copy.Find("Other")!.GetComponent<Holder>(), holder.Partner);
        Assert.Equal([body, copy.Find("Other")!], holder.Parts);
        // The asset lies outside the copied tree, so template and copy share one instance.
        Assert.Same(template.GetComponent<Holder>()!.Table, holder.Table);
    }

    [Fact]
    public void A_json_scene_loads_by_name_with_its_scene_path()
    {
        _content.Write("Scenes/Intro.json", """
            { "settings": {"BackgroundColor": "#102030"},
              "objects": [ {"name": "Camera"}, {"name": "Board", "components": [{"type": "Holder", "Partner": {"ref": "Board"}}]} ] }
            """);
        var source = new JsonSceneSource(_content.Root, Loader(strict: true));
        _host.World.Scenes.AddSource(source);

        // The scene goes by a ".scene" path although its file ends in ".json", and the path is
        // known before the scene is loaded.
        Assert.Equal("Scenes/Intro.scene", _host.World.Scenes.PathOf("Intro"));
        Assert.True(_host.World.Scenes.LoadScene("Intro"));
        _host.RunFrame();

        var scene = _host.World.Scenes.ActiveScene;
        Assert.Equal(("Intro", "Scenes/Intro.scene"), (scene.Name, scene.Path));
        var board = _host.World.Scenes.Find("Board")!;
        // The reference names the object that holds it, so Partner must be the very same
        // component.
        Assert.Same(board.GetComponent<Holder>(), board.GetComponent<Holder>()!.Partner);
        Assert.True(Color.TryParseHex("#102030", out var background));
        Assert.Equal(background, _host.World.BackgroundColor);
    }

    [Fact]
    public void A_scene_file_is_built_once_and_each_load_gets_its_own_copy_until_the_file_changes()
    {
        const string level = """
            { "objects": [
                {"name": "Board", "components": [{"type": "Holder", "Count": 7, "Step": {"Name": "first"}, "Partner": {"ref": "Other"}, "Parts": [{"ref": "Other"}]}]},
                {"name": "Other", "components": [{"type": "Holder", "Title": "partner"}]} ] }
            """;
        _content.Write("Scenes/Level.json", level);
        var source = new JsonSceneSource(_content.Root, Loader(strict: true));
        _host.World.Scenes.AddSource(source);

        Holder Load()
        {
            Assert.True(_host.World.Scenes.LoadScene("Level"));
            _host.RunFrame();
            return _host.World.Scenes.Find("Board")!.GetComponent<Holder>()!;
        }

        // The changes cover a plain field, a nested object, a component on another object and a
        // list, so anything shared with the kept build would show up in the second load.
        var first = Load();
        first.Count = 99;
        first.Step.Name = "changed";
        first.Partner!.Title = "changed";
        first.Parts.Clear();

        var second = Load();
        // Two loads but one parse: the second scene was copied from the kept build.
        Assert.Equal(1, source.FilesParsed);
        Assert.NotSame(first, second);
        Assert.Equal((7, "first", "partner"), (second.Count, second.Step.Name, second.Partner!.Title));

        // A reference into another root of the file reaches that root's copy in the same scene.
        var other = _host.World.Scenes.Find("Other")!;
        Assert.Same(other.GetComponent<Holder>(), second.Partner);
        Assert.Equal([other], second.Parts);
        Assert.Equal(_host.World.Scenes.ActiveScene, other.Scene);

        // The new text is also two characters longer, so the file differs in size and not just in
        // write time.
        _content.Write("Scenes/Level.json", level.Replace("\"Count\": 7", "\"Count\": 812", StringComparison.Ordinal));
        Assert.Equal(812, Load().Count);
        Assert.Equal(2, source.FilesParsed);

        // The file is unchanged here, so the third parse can only come from dropping the kept
        // builds.
        _host.World.Scenes.ForgetBuiltScenes();
        Load();
        Assert.Equal(3, source.FilesParsed);
    }

    // Loads in order, with the kept count 2: a file loaded again while kept is copied, one given up
    // (the least recently loaded) is built from its file again.
    [Theory]
    [InlineData("A B A B", 2)]
    [InlineData("A B C A", 4)]
    [InlineData("A B A C A", 3)]
    [InlineData("A B C B C", 3)]
    public void Only_the_most_recently_loaded_scene_files_are_kept_built(string loads, int parsed)
    {
        foreach (var name in new[] { "A", "B", "C" })
        {
            _content.Write($"Scenes/{name}.json", $$"""{ "objects": [ {"name": "In{{name}}"} ] }""");
        }

        // With "A B C A", A and B are parsed, C is the third parse and pushes out A, and A is
        // parsed again, giving 4. With "A B A C A", the second load of A makes B the oldest, so C
        // pushes out B and the last A is a copy, giving 3.
        var source = new JsonSceneSource(_content.Root, Loader(strict: true)) { KeptFiles = 2 };
        _host.World.Scenes.AddSource(source);
        foreach (var name in loads.Split(' '))
        {
            Assert.True(_host.World.Scenes.LoadScene(name));
            _host.RunFrame();
            // Each scene holds an object named after it, so a copy taken from the wrong kept file
            // would be noticed.
            Assert.NotNull(_host.World.Scenes.Find("In" + name));
        }

        Assert.Equal(parsed, source.FilesParsed);
        Assert.True(source.KeptFilePaths.Count <= 2);
    }

    [Fact]
    public void A_scene_named_ahead_is_built_then_and_its_load_only_copies_it()
    {
        _content.Write("Scenes/Next.json", """{ "objects": [ {"name": "Board", "components": [{"type": "Holder", "Count": 3}]} ] }""");
        var source = new JsonSceneSource(_content.Root, Loader(strict: true));
        _host.World.Scenes.AddSource(source);
        var named = new List<string>();
        _host.World.Scenes.PrefetchAsked += named.Add;

        _host.World.Scenes.Prefetch("Next");
        _host.World.Scenes.Prefetch("Missing");
        // The file is parsed by the prefetch itself, before any load or frame. The missing name
        // adds no parse and raises no event.
        Assert.Equal(1, source.FilesParsed);
        Assert.Equal(["Next"], named);
        // Building ahead must not put the objects into the running scene.
        Assert.Null(_host.World.Scenes.Find("Board"));

        Assert.True(_host.World.Scenes.LoadScene("Next"));
        _host.RunFrame();
        Assert.Equal(3, _host.World.Scenes.Find("Board")!.GetComponent<Holder>()!.Count);
        // The count is still 1, so the load used the build made by the prefetch.
        Assert.Equal(1, source.FilesParsed);
    }
}
