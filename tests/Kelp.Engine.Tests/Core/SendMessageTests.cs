/*
 * Checks SendMessage, which calls a method by name on the components of an object and returns how
 * many received it. Receiver notes its calls in Got, and LogCapture shows what was reported.
 * Problems such as a missing method, a throwing receiver or an unsuitable argument must end up in
 * the log and not as exceptions in the caller.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

public sealed class SendMessageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private class Receiver : Component
    {
        public List<string> Got { get; } = [];

        public void OnSubmit(string text) => Got.Add("submit:" + text);

        /// <summary>
        /// Private on purpose of the test: lookup by name has to reach it here and through
        /// DerivedReceiver.
        /// </summary>
        private void OnCancel() => Got.Add("cancel");

        private void Explode() => throw new InvalidOperationException("receiver broke");
    }

    private sealed class DerivedReceiver : Receiver
    {
    }

    [Fact]
    public void EveryComponentWithTheMethodReceivesIt()
    {
        var obj = new SceneObject("QXDialogManager");
        var a = obj.AddComponent<Receiver>();
        var b = obj.AddComponent<DerivedReceiver>(); // inherited private methods count too

        Assert.Equal(2, obj.SendMessage("OnSubmit", "yes"));
        Assert.Equal(2, obj.SendMessage("OnCancel"));

        Assert.Equal(["submit:yes", "cancel"], a.Got);
        Assert.Equal(["submit:yes", "cancel"], b.Got);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void AnArgumentForAMethodWithoutParametersIsDropped()
    {
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Receiver>();

        // Dropping the extra argument still counts as a delivery, so the result is 1.
        Assert.Equal(1, obj.SendMessage("OnCancel", "ignored"));
        Assert.Equal(["cancel"], r.Got);
    }

    [Fact]
    public void AMissingReceiverIsLoggedWhenRequiredAndNeverThrown()
    {
        var obj = new SceneObject("Lonely");
        obj.AddComponent<Receiver>();

        Assert.Equal(0, obj.SendMessage("NoSuchMethod"));
        Assert.True(_log.Has(LogLevel.Error, "NoSuchMethod", "Lonely"));

        // Empties the log so that the last check sees the second call alone, which must report
        // nothing.
        _log.Lines.Clear();
        Assert.Equal(0, obj.SendMessage("NoSuchMethod", requireReceiver: false));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AnInactiveObjectReceivesNothing()
    {
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Receiver>();
        obj.SetActive(false);

        // The component has the method, yet the inactive object counts as having no receiver, and
        // that is logged.
        Assert.Equal(0, obj.SendMessage("OnCancel"));
        Assert.Empty(r.Got);
        Assert.True(_log.Has(LogLevel.Error, "OnCancel"));
    }

    [Fact]
    public void AFailingReceiverOrAWrongArgumentIsLogged()
    {
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Receiver>();

        obj.SendMessage("Explode");
        // An int cannot be passed to the string parameter, so OnSubmit never runs and Got stays
        // empty.
        obj.SendMessage("OnSubmit", 42);

        Assert.True(_log.Has(LogLevel.Error, "Explode", "receiver broke"));
        Assert.True(_log.Has(LogLevel.Error, "OnSubmit", "argument"));
        Assert.Empty(r.Got);
    }
}
