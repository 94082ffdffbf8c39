using Kelp.Engine.UI;

namespace Kelp.Game.Effects;

/// <summary>A UI text that shrinks its font, down to 10, until the whole text shows in its rectangle.</summary>
public sealed class AdaptFontSize_Text : Text
{
    public const int MinFontSize = 10;

    public override string Value
    {
        get => base.Value;
        set
        {
            base.Value = value;
            FontSize = FitFontSize(this);
        }
    }

    // A text set by a scene file may be set before its size and its rectangle are: fit once more when it first shows.
    protected override void OnStart()
    {
        if (Value.Length > 0)
        {
            FontSize = FitFontSize(this);
        }
    }

    /// <summary>
    /// The largest size from the text's current one down to 10 at which every character shows; 10 when
    /// none does. A size already under 10 is kept. The font never grows back this way.
    /// </summary>
    public static int FitFontSize(Text _text)
    {
        var size = _text.FontSize;
        if (size < MinFontSize)
        {
            return size;
        }

        var length = _text.Value.Length;
        for (var s = size; s >= MinFontSize; s--)
        {
            if (_text.GetVisibleCharacterCount(s) >= length)
            {
                return s;
            }
        }

        return MinFontSize;
    }
}
