using System.Globalization;
using Kelp.Engine.Core;

namespace Kelp.NativeSim;

/// <summary>One native message dialog on screen, with one or two buttons.</summary>
public sealed class SimDialog(int id, string title, string message, string? okLabel, string? closeLabel)
{
    public int ID { get; } = id;

    public string Title { get; } = title;

    public string Message { get; } = message;

    /// <summary>The confirming button ("OnSubmit"); null when the dialog has only a close button.</summary>
    public string? OkLabel { get; } = okLabel;

    /// <summary>The refusing button ("OnCancel"); null when the dialog has only an OK button.</summary>
    public string? CloseLabel { get; } = closeLabel;

    /// <summary>The simulated SDK's own dialog (the exit question) answers here instead of the game's reply object.</summary>
    internal Action<bool>? OwnReply { get; init; }
}

/// <summary>The static side of "com.fenlark.qxnative.dialog.QXDialogManager": modal dialogs that reply to the scene object "QXDialogManager".</summary>
public sealed class SimDialogs
{
    public const string ClassName = "com.fenlark.qxnative.dialog.QXDialogManager";
    public const string ReplyObject = "QXDialogManager";

    private readonly NativeSimulator _sim;
    private readonly List<SimDialog> _open = [];
    private int _nextId = 1;

    internal SimDialogs(NativeSimulator sim) => _sim = sim;

    /// <summary>Open dialogs, the top-most last.</summary>
    public IReadOnlyList<SimDialog> Open => _open;

    internal int Show(string? title, string? message, string? ok, string? close)
    {
        var dialog = new SimDialog(_nextId++, title ?? "", message ?? "", ok, close);
        _open.Add(dialog);
        return dialog.ID;
    }

    /// <summary>A dialog of the SDK itself, whose answer goes to <paramref name="reply"/> and not to the game.</summary>
    internal SimDialog ShowOwn(string title, string message, string ok, string close, Action<bool> reply)
    {
        var dialog = new SimDialog(_nextId++, title, message, ok, close) { OwnReply = reply };
        _open.Add(dialog);
        return dialog;
    }

    internal void Dismiss(int id) => _open.RemoveAll(d => d.ID == id);

    /// <summary>A button of the dialog was pressed: the dialog closes and the game hears of it.</summary>
    internal void Reply(SimDialog dialog, bool submit)
    {
        if (!_open.Remove(dialog))
        {
            return;
        }

        if (dialog.OwnReply is { } own)
        {
            own(submit);
            return;
        }

        var target = _sim.World.Scenes.Find(ReplyObject);
        if (target is null)
        {
            Log.Warning($"Simulated SDK: dialog {dialog.ID} closed but no scene object '{ReplyObject}' hears replies.");
            return;
        }

        target.SendMessage(submit ? "OnSubmit" : "OnCancel", dialog.ID.ToString(CultureInfo.InvariantCulture));
    }
}
