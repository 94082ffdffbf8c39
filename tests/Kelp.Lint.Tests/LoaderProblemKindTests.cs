using Kelp.Engine.Content;

namespace Kelp.Lint.Tests;

/// <summary>The linter sorts the loader's problems by their kind, so each kind must come with its problem.</summary>
public sealed class LoaderProblemKindTests
{
    [Theory]
    [InlineData("""{ "name": "A", """, ContentProblemKind.InvalidJson)]
    [InlineData("""{ "name": "A", "colour": 1 }""", ContentProblemKind.UnknownMember)]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchComponent" } ] }""", ContentProblemKind.UnknownType)]
    [InlineData("""{ "name": "A", "active": "yes" }""", ContentProblemKind.WrongValue)]
    [InlineData("""{ "name": "A", "components": [ { "type": "PropItem", "mKResultNode": { "id": "nowhere" } } ] }""", ContentProblemKind.BrokenReference)]
    [InlineData("""{ "name": "A", "id": "x", "children": [ { "name": "B", "id": "x" } ] }""", ContentProblemKind.DuplicateId)]
    [InlineData("""{ "name": "A", "components": [ { "type": "SpriteRenderer", "Sprite": { "asset": "Sprites/none" } } ] }""", ContentProblemKind.MissingAsset)]
    [InlineData("""{ "name": "A", "prefab": "FurniturePrefab/None" }""", ContentProblemKind.MissingAsset)]
    public void Each_problem_of_the_loader_names_its_kind(string json, ContentProblemKind kind)
    {
        // Component types are found among the loaded assemblies; the game's must be one of them.
        _ = typeof(Kelp.Game.Level.PropItem);
        using var fixture = new FixtureCopy();
        var catalog = new AssetCatalog(fixture.Root, queue: null);

        var problem = Assert.Single(catalog.Loader.Read(json, "Test.json").Report.Problems);
        Assert.Equal(kind, problem.Kind);
    }
}
