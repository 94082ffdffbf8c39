/*
 * Chooses between two fixed dimensions; an unset value reads as FixHeight.
 */
namespace Kelp.Game.Framework;

public enum ScreenAdaptationType
{
    FixHeight = 0,
    FixWidth = 1,
}
