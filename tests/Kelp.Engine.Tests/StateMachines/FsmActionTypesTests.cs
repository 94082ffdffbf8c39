/*
 * Checks that action names are resolved to types, by short or full name, and that created actions
 * come with their defaults. Names that do not lead to a usable action are tried through the three
 * lookups, which differ only in how they report failure.
 */
using Kelp.Engine.StateMachines;
using Kelp.Engine.StateMachines.Actions;

namespace Kelp.Engine.Tests.StateMachines;

public sealed class FsmActionTypesTests
{
    [Theory]
    [InlineData("Wait", typeof(Wait))]
    [InlineData("Kelp.Engine.StateMachines.Actions.SendEvent", typeof(SendEvent))]
    [InlineData("ActivateGameObject", typeof(ActivateGameObject))]
    [InlineData("Probe", typeof(Probe))] // outside the engine, found by scanning loaded assemblies
    public void ActionsAreFoundByShortOrFullTypeName(string name, Type expected) =>
        Assert.Equal(expected, FsmActionTypes.Resolve(name));

    [Fact]
    public void CreatedActionsCarryTheirDefaults()
    {
        var wait = Assert.IsType<Wait>(FsmActionTypes.Create("Wait"));

        Assert.Equal(1f, wait.time.Value);
        // An axis left unset must start as none rather than zero, because MoveTo keeps the current
        // position on such an axis.
        Assert.True(Assert.IsType<MoveTo>(FsmActionTypes.Create("MoveTo")).y.IsNone);
    }

    [Theory]
    [InlineData("NoSuchAction")]
    [InlineData("FsmTweenAction")] // abstract
    [InlineData("StateMachine")] // not an action
    public void UnknownNamesAreNullOrAClearError(string name)
    {
        Assert.Null(FsmActionTypes.Resolve(name));
        Assert.Null(FsmActionTypes.Create(name));
        // Resolve and Create return null for such names, while Require throws and quotes the name
        // in its message.
        var error = Assert.Throws<KeyNotFoundException>(() => FsmActionTypes.Require(name));
        Assert.Contains($"'{name}'", error.Message);
    }
}
