namespace Kelp.Game.Sdk.Dialog;

/// <summary>A native message dialog as the game knows it; its callback runs at most once.</summary>
public sealed class QXNativeDialog
{
    public int ID = -1;
    public string? Title;
    public string? Msg;
    public string? Close;
    public string? Ok;
    public Action<bool>? Handle;

    public QXNativeDialog(string? _title, string? _msg, string? _close, string? _ok, Action<bool>? _handle)
    {
        Title = _title;
        Msg = _msg;
        Close = _close;
        Ok = _ok;
        Handle = _handle;
    }

    public void Destroy()
    {
        if (ID != -1)
        {
            QXDialogManager.SP.DissmissDialog(ID);
        }
    }

    public void onClose(bool _b)
    {
        var handle = Handle;
        Handle = null;
        handle?.Invoke(_b);
    }
}
