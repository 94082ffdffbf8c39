namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 7 to 9.</summary>
public static partial class Clips
{
    private static Clip[] Story7To9 => [];
}
