namespace Kelp.Game.Level;

/// <summary>One spoken line of a dialog; the portrait fields are carried along but nothing shows them.</summary>
public sealed class KDialogItem
{
    public string content = string.Empty;
    public string name = string.Empty;
    public string headIndex = string.Empty;
    public string headUrl = string.Empty;
}
