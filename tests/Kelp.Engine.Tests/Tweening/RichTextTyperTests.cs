/*
 * Checks the frames of a typewriter effect: an empty one, then one more visible character each
 * time. Tags take no frame of their own, and those still open are closed innermost first.
 */
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.Tweening;

[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class RichTextTyperTests
{
    public static TheoryData<string, string[]> Lines => new()
    {
        { "ab", ["", "a", "ab"] },
        { "a<b>bc</b>d", ["", "a", "a<b>b</b>", "a<b>bc</b>", "a<b>bc</b>d"] },
        { "<b>x<size=20>yz</size></b>", ["", "<b>x</b>", "<b>x<size=20>y</size></b>", "<b>x<size=20>yz</size></b>"] },
        { "1 < 2", ["", "1", "1 ", "1 <", "1 < ", "1 < 2"] },
        { "<br>ab", ["", "<br>a", "<br>ab"] },
        { "<color=#fff></color>", ["<color=#fff></color>"] },
        { "猫😀", ["", "猫", "猫😀"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void FramesCarryWholeTagsAndCloseTheOpenOnes(string text, string[] expected) =>
        Assert.Equal(expected, RichTextTyper.BuildFrames(text));
}
