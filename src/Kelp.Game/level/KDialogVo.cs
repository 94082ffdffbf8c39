namespace Kelp.Game.Level;

/// <summary>One dialog: its lines in the order of the table row.</summary>
public sealed class KDialogVo
{
    public int index;
    public KDialogItem[] dialogItems;

    /// <summary>One line per entry of <paramref name="_content"/>; a shorter list gives that line an empty field.</summary>
    public KDialogVo(int _index, string[] _content, string[] _name, string[] _headIndex, string[] _headUrl)
    {
        index = _index;
        dialogItems = new KDialogItem[_content.Length];
        for (var i = 0; i < _content.Length; i++)
        {
            dialogItems[i] = new KDialogItem
            {
                content = _content[i],
                name = At(_name, i),
                headIndex = At(_headIndex, i),
                headUrl = At(_headUrl, i),
            };
        }
    }

    private static string At(string[] _values, int _i) => _i < _values.Length ? _values[_i] : string.Empty;
}
