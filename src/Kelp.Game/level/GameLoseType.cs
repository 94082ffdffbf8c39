namespace Kelp.Game.Level;

/// <summary>Which lose panel a lost part opens: the plain one, or the one that offers to replay the part.</summary>
public enum GameLoseType
{
    GameLose = 0,
    GameLoseRelive = 1,
}
