namespace Kelp.Engine.UI;

/// <summary>Where a text's lines sit in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What a text does with a line longer than its rectangle is wide.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces (or between CJK characters, or inside a word too long for a line).</summary>
    Wrap,

    /// <summary>Lines run on past the rectangle.</summary>
    Overflow,
}

/// <summary>What a text does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit whole are not shown.</summary>
    Truncate,

    /// <summary>Lines run on below the rectangle.</summary>
    Overflow,
}
