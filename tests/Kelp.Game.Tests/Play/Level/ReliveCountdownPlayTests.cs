using System.Globalization;
using Kelp.Game.Effects;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>The relive offer after a lost second part, met twice: its countdown opens full each time.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class ReliveCountdownPlayTests
{
    [Fact]
    public void A_second_relive_offer_opens_on_the_full_count_not_on_the_number_the_first_one_stopped_at()
    {
        using var play = LevelPlay.ToMain();
        play.Game.KGameDataManager.AddCoins(10_000);
        play.PlaySavedLevel("Level1");
        play.TapThroughDialog();
        play.Choose(win: true, part: 0);

        play.Choose(win: false, part: 1);
        var countdown = WaitForOffer(play);
        var full = countdown.downTime.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(full, countdown.downText!.Value);
        Assert.Equal(1f, countdown.downImg!.FillAmount, 3);

        // Two seconds into the count, the player relives for coins and loses the part again.
        play.Wait(() => false, 2.2);
        Assert.NotEqual(full, countdown.downText.Value);
        play.Run.Tap(play.LosePanel!.useCoinBtn!);
        play.Choose(win: false, part: 1);

        Assert.Same(countdown, WaitForOffer(play));
        Assert.Equal(full, countdown.downText.Value);
        Assert.Equal(1f, countdown.downImg.FillAmount, 3);
    }

    // The first frame the offer shows.
    private static KDownTimeCom_Num_Img WaitForOffer(LevelPlay play)
    {
        Assert.True(play.Wait(() => play.LosePanel?.reliveRoot is { ActiveInHierarchy: true }, 20), "no relive offer came");
        return Assert.IsType<KDownTimeCom_Num_Img>(play.LosePanel!.downTimeCom);
    }
}
