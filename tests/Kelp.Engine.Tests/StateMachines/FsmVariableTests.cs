/*
 * Checks how state machine parameters get their values: from literals, from graph variables bound
 * by name, or from a fallback when they are none. Run puts a Reader action into a one-state graph
 * and runs a frame; on entry the action writes what it read into a string for the test to compare.
 * Further tests cover a MoveTo with unset axes and the conversion of literals from content.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.StateMachines;
using Kelp.Engine.StateMachines.Actions;
using Kelp.Engine.Tests.Core;
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.StateMachines;

public sealed class FsmVariableTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Serializable]
    private sealed class Reader : FsmStateAction
    {
        /// <summary>
        /// Starts as none, so an untouched parameter makes ValueOr return the caller's fallback and
        /// not zero.
        /// </summary>
        public FsmInt layer = new() { IsNone = true };

        public FsmFloat normalizedTime = new() { IsNone = true };

        public FsmString stateName = new();

        public FsmObject clip = new();

        [NonSerialized]
        public string seen = "";

        public override void OnEnter()
        {
            // The fallbacks -1 and negative infinity differ from the type defaults, so the text
            // shows whether a value was given. The invariant culture keeps 0.5 from being written
            // with a comma on some machines.
            seen = $"{layer.ValueOr(-1)} {normalizedTime.ValueOr(float.NegativeInfinity).ToString(System.Globalization.CultureInfo.InvariantCulture)} '{stateName.Value}' {clip.Value ?? "null"}";
            Finish();
        }
    }

    /// <summary>
    /// Variables are added before the frame runs, since parameters bound by name need to find them
    /// by the time the state is entered. The reader is returned so that a test can go on using its
    /// bound parameters.
    /// </summary>
    private Reader Run(Reader reader, Action<FsmVariables>? variables = null)
    {
        var obj = new SceneObject("Actor");
        var fsm = obj.AddComponent<StateMachine>();
        variables?.Invoke(fsm.Variables);
        fsm.Graph.AddState("A").Add(reader);
        _host.RunFrame();
        return reader;
    }

    [Fact]
    public void NoneParametersReadAsTheCallersFallback()
    {
        var reader = Run(new Reader());

        Assert.Equal("-1 -Infinity '' null", reader.seen);
    }

    [Fact]
    public void GivenLiteralsAreReadAsThemselves()
    {
        var reader = Run(new Reader { layer = 2, normalizedTime = 0.5f, stateName = "Idle", clip = new FsmObject("c") });

        Assert.Equal("2 0.5 'Idle' c", reader.seen);
    }

    [Fact]
    public void ParametersBoundToGraphVariablesFollowThemIncludingTheirNoneMark()
    {
        var reader = new Reader
        {
            layer = new FsmInt { UseVariable = true, Name = "Layer" },
            normalizedTime = new FsmFloat { UseVariable = true, Name = "Time" },
            stateName = new FsmString { UseVariable = true, Name = "Which" },
        };
        FsmFloat? time = null;
        Run(reader, v =>
        {
            v.Add("Layer", new FsmInt(3));
            time = v.Add("Time", new FsmFloat { IsNone = true });
            v.Add("Which", new FsmString("Walk"));
        });

        Assert.Equal("3 -Infinity 'Walk' null", reader.seen);

        // The action has already finished, yet its parameter shows the new value and is no longer
        // none: the binding is live and not a copy taken on entry.
        time!.Assign(0.25f);
        Assert.False(reader.normalizedTime.IsNone);
        Assert.Equal(0.25f, reader.normalizedTime.Value);

        // Writing works the other way too, through the parameter into the graph variable.
        reader.layer.Value = 7;
        Assert.Equal(7, reader.Fsm.Variables.GetInt("Layer")!.Value);
    }

    [Fact]
    public void AMissingOrMismatchedVariableReadsAsNoneAndIsLoggedWithTheField()
    {
        // One name has no variable and the other belongs to a string where a number is wanted.
        // Both end as none, so the action still runs with its fallbacks, and each error names the
        // field concerned.
        var reader = Run(
            new Reader
            {
                layer = new FsmInt { UseVariable = true, Name = "Nope" },
                normalizedTime = new FsmFloat { UseVariable = true, Name = "Text" },
            },
            v => v.Add("Text", new FsmString("x")));

        Assert.True(reader.layer.IsNone);
        Assert.True(reader.normalizedTime.IsNone);
        Assert.Equal("-1 -Infinity '' null", reader.seen);
        Assert.True(_log.Has(LogLevel.Error, "field 'layer'", "'Nope'"));
        Assert.True(_log.Has(LogLevel.Error, "field 'normalizedTime'", "'Text' is string"));
    }

    [Fact]
    public void MoveToKeepsTheAxesLeftNoneAndReachesTheGoalWithFinished()
    {
        var obj = new SceneObject("Mover");
        obj.Transform.Position = new System.Numerics.Vector3(0f, 4f, 1f);
        var fsm = obj.AddComponent<StateMachine>();
        // Only x is given, so y and z must stay at 4 and 1 throughout the move.
        fsm.Graph.AddState("Go").Add(new MoveTo { x = 10f, time = 1f, ease = Ease.Linear }).On("FINISHED", "Done");
        fsm.Graph.AddState("Done");

        _host.AdvanceSeconds(0.5);
        // Linear easing puts x near 5 halfway through; the margin allows for a few frames of
        // difference in when the move begins.
        Assert.InRange(obj.Transform.Position.X, 4.5f, 5.5f);
        Assert.Equal(4f, obj.Transform.Position.Y);

        // The total of 1.1 seconds passes the one-second duration, so the move ends exactly on its
        // goal and FINISHED leads to Done.
        _host.AdvanceSeconds(0.6);
        Assert.Equal(new System.Numerics.Vector3(10f, 4f, 1f), obj.Transform.Position);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    /// <summary>
    /// Doubles and integers are converted to float. A numeric string or a boolean is refused, which
    /// leaves the parameter none with its value at 0.
    /// </summary>
    [Theory]
    [InlineData(3.0, true, 3f)]
    [InlineData(2, true, 2f)]
    [InlineData("3", false, 0f)]
    [InlineData(true, false, 0f)]
    public void LiteralsFromContentAreConvertedToTheKindAndClearNone(object literal, bool fits, float expected)
    {
        var parameter = new FsmFloat { IsNone = true };

        Assert.Equal(fits, parameter.TrySetLiteral(literal));

        Assert.Equal(!fits, parameter.IsNone);
        Assert.Equal(expected, parameter.Value);
    }
}
