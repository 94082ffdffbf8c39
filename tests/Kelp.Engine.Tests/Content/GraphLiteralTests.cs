/*
 * Loads a one-state machine from JSON text and checks how a strict loader fills the time field of
 * its Wait action from a plain literal. Machine builds the JSON around the fragment under test,
 * and each test makes its own loader over the temporary folder. A number must arrive as a set
 * value; a string must raise a ContentException carrying the file and the field.
 */
using Kelp.Engine.Content;
using Kelp.Engine.Hosting;
using Kelp.Engine.StateMachines;
using Kelp.Engine.StateMachines.Actions;

namespace Kelp.Engine.Tests.Content;

/// <summary>State-machine graph values written as bare literals in content files.</summary>
public sealed class GraphLiteralTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempContent _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// With $$, single braces stay literal JSON and {{waitFields}} is the hole, so the argument
    /// must be a whole "name": value pair.
    /// </summary>
    private static string Machine(string waitFields) => $$"""
        { "name": "M", "components": [ { "type": "StateMachine", "Graph": { "StartState": "A", "States": [
          { "Name": "A", "Actions": [ { "$type": "Wait", {{waitFields}} } ] } ] } } ] }
        """;

    [Fact]
    public void A_bare_number_fills_a_graph_float()
    {
        var loader = new AssetCatalog(_content.Root, _host.World.MainThread).Loader;
        loader.Strict = true;

        var root = Assert.Single(loader.Read(Machine("\"time\": 0.25"), "Machine.json").Roots);

        var wait = Assert.IsType<Wait>(root.GetComponent<StateMachine>()!.Graph.States[0].Actions[0]);
        Assert.False(wait.time.IsNone);
        Assert.Equal(0.25f, wait.time.Value);
    }

    [Fact]
    public void A_literal_of_the_wrong_kind_names_the_field()
    {
        var loader = new AssetCatalog(_content.Root, _host.World.MainThread).Loader;
        loader.Strict = true;

        var error = Assert.Throws<ContentException>(() => loader.Read(Machine("\"time\": \"soon\""), "Machine.json"));

        Assert.Equal("Machine.json", error.File);
        Assert.Contains("time", error.Field, StringComparison.Ordinal);
    }
}
