namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 10 to 12.</summary>
public static partial class Clips
{
    private static Clip[] Story10To12 => [];
}
