namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 4 to 6.</summary>
public static partial class Clips
{
    private static Clip[] Story4To6 => [];
}
