/*
 * Compiles the level in EffectsLevel and plays it headless to check its particles, mirrored
 * pictures and lasting motions. Each test loads Level92, waits until the cards can be chosen, taps
 * one and steps time forward, looking at objects by their path in the scene. Objects of the
 * opening sit under Part0/Intro and those of an outcome under Part0/r0_ plus the card's name. The
 * times and positions expected here come from the level's text, so a change there has to be
 * matched here.
 */
using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Engine.Particles;
using Kelp.Engine.Scenes;

namespace Kelp.LevelKit.Tests;

/// <summary>The kit's effects compiled and played: particles that start at their beat and run as long as they are told.</summary>
public sealed class EffectsPlayTests() : KitLevelPlay(EffectsLevel.Number, EffectsLevel.Source)
{
    [Fact]
    public void A_burst_starts_at_its_beat_over_its_actor_and_a_loop_and_the_snow_run_while_the_player_chooses()
    {
        Run.Game.LoadLevelScene("Level92");
        Assert.True(Run.RunUntil(() => Run.ActiveScene == "Level92", 30), "the level did not load");
        // Waits for both signs that the choice is open, since a tap made while input is banned
        // would not choose a card.
        Assert.True(Run.RunUntil(() => !Run.InputBanned && Groups.Grown(Scene, 0) is not null, 30), "the cards did not come");

        var snow = Emitter("Part0/Snow");
        var chimney = Emitter("Part0/Intro/Chimney");
        Assert.True(snow.IsEmitting && snow.ParticleCount > 0, "no snow falls");
        // Checked after the opening has ended, which only a looping burst outlasts.
        Assert.True(chimney.IsEmitting && chimney.ParticleCount > 0, "the looping smoke stopped before the choice");

        // The object is already in the scene before the card is chosen; it is only inactive until
        // its beat.
        var sparkles = Find("Part0/r0_newspaper/Sparkles");
        Run.Tap(Find("Part0/Props/Newspaper"));
        // The two samples, 0.9 and 1.5 seconds after the tap, bracket the moment at which the
        // burst starts.
        Run.RunSeconds(0.9);
        Assert.False(sparkles.ActiveInHierarchy, "the burst came before its beat");

        Run.RunSeconds(0.6);
        Assert.True(sparkles.ActiveInHierarchy, "the burst did not come at its beat");
        var burst = sparkles.GetComponent<ParticleEmitter>()!;
        // The level asks for 30 particles, so more would mean that the burst had fired twice or
        // looped.
        Assert.InRange(burst.ParticleCount, 1, 30);
        var hero = Find("Part0/r0_newspaper/Hero").Transform.Position;
        // The level places the burst at [0, 1] on the hero: the same x, one unit higher.
        Assert.Equal(hero.X, sparkles.Transform.Position.X, 2);
        Assert.Equal(hero.Y + 1f, sparkles.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_picture_shown_with_flip_is_mirrored_and_one_without_is_drawn_as_it_is()
    {
        Run.Game.LoadLevelScene("Level92");
        Assert.True(Run.RunUntil(() => Run.ActiveScene == "Level92", 30), "the level did not load");
        Assert.True(Run.RunUntil(() => !Run.InputBanned && Groups.Grown(Scene, 0) is not null, 30), "the cards did not come");

        Run.Tap(Find("Part0/Props/Umbrella"));
        Run.RunSeconds(0.6);
        var mirrored = Find("Part0/r0_umbrella/Mirrored");
        var upright = Find("Part0/r0_umbrella/Upright");
        Assert.True(mirrored.ActiveInHierarchy && upright.ActiveInHierarchy, "the pictures did not come");
        // A negative x scale with a positive y mirrors left to right; if both were negative, the
        // picture would be turned by half a circle.
        Assert.True(mirrored.Transform.LocalScale.X < 0f && mirrored.Transform.LocalScale.Y > 0f, $"not mirrored: scale {mirrored.Transform.LocalScale}");
        Assert.True(upright.Transform.LocalScale.X > 0f && upright.Transform.LocalScale.Y > 0f, $"mirrored without flip: scale {upright.Transform.LocalScale}");
        // Flipping must change only the sign, so the size stays 1.
        Assert.Equal(1f, MathF.Abs(mirrored.Transform.LocalScale.X), 2);
    }

    [Fact]
    public void A_bob_and_a_looping_shake_go_on_through_the_choice_and_the_outcome_and_rides_follow_their_carrier_until_it_is_hidden()
    {
        Run.Game.LoadLevelScene("Level92");
        Assert.True(Run.RunUntil(() => Run.ActiveScene == "Level92", 30), "the level did not load");
        Assert.True(Run.RunUntil(() => !Run.InputBanned && Groups.Grown(Scene, 0) is not null, 30), "the cards did not come");

        // While the player chooses (the opening is over), the kite still floats and the sign still shakes, about their places.
        AssertMoves("Part0/Intro/Kite", height: 0.2f, sideways: false);
        // During the opening the sign's motion is on a separate child called Shaking, while its
        // Art child is switched off. In the outcome the motion is on Art, hence the default there.
        AssertMoves("Part0/Intro/Sign", height: 0.1f, sideways: true, picture: "Shaking");
        Assert.False(Find("Part0/Intro/Sign/Art").ActiveSelf, "the still sign shows beside the shaking one");

        var hat = Find("Part0/r0_newspaper/Hero/Hat");
        var hero = Find("Part0/r0_newspaper/Hero");
        // Each AssertMoves call below runs 60 frames, so the two together also move the outcome's
        // clock on before the hero's walk is checked.
        Run.Tap(Find("Part0/Props/Newspaper"));
        AssertMoves("Part0/r0_newspaper/Kite", height: 0.2f, sideways: false);
        AssertMoves("Part0/r0_newspaper/Sign", height: 0.1f, sideways: true);
        Assert.True(hat.ActiveInHierarchy, "the hat did not come with the hero into the outcome");
        // The hero stands at x = -3.2 and the hat sits 0.3 to the right, which gives -2.9.
        Assert.Equal(-3.2f + 0.3f, hat.Transform.Position.X, 2);

        // Two seconds in, the hero walks to x = 1.5 and the hat goes with it, where it sat on the hero.
        Run.RunSeconds(0.9);
        Assert.Equal(1.5f, hero.Transform.Position.X, 2);
        Assert.True(hat.ActiveInHierarchy);
        // The offset has to survive the walk: 1.5 + 0.3 = 1.8 across and -1.5 + 1.2 = -0.3 up.
        Assert.Equal(1.5f + 0.3f, hat.Transform.Position.X, 2);
        Assert.Equal(-1.5f + 1.2f, hat.Transform.Position.Y, 2);
        var breath = Find("Part0/r0_newspaper/Hero/Breath");
        Assert.Equal(1.5f + 0.5f, breath.Transform.Position.X, 2);
        Assert.True(breath.GetComponent<ParticleEmitter>()!.IsEmitting, "the carried bubbles stopped");

        // Covers the half-second pause that the level puts between the walk and the hiding.
        Run.RunSeconds(0.6);
        Assert.False(hero.ActiveInHierarchy);
        // The hat is a child of the hero, so hiding the hero makes it inactive in the hierarchy
        // too.
        Assert.False(hat.ActiveInHierarchy, "the hat stayed when its carrier was hidden");
    }


    // Over about a second, the picture moves about the object's place, never further than the motion goes.
    private void AssertMoves(string path, float height, bool sideways, string picture = "Art")
    {
        var thing = Find(path);
        var art = Find(path + "/" + picture).Transform;
        var place = thing.Transform.LocalPosition;
        // Starting from the opposite extremes lets the first frame's offset replace both values.
        var (low, high) = (float.MaxValue, float.MinValue);
        for (var frame = 0; frame < 60; frame++)
        {
            Run.RunFrames(1);
            var offset = sideways ? art.LocalPosition.X : art.LocalPosition.Y;
            (low, high) = (MathF.Min(low, offset), MathF.Max(high, offset));
            // Only the child picture may move. The object itself has to stay put, so that its
            // position remains the centre of the motion.
            Assert.Equal(place, thing.Transform.LocalPosition);
        }

        // Each side has to reach at least a fifth of the height without passing it. For 0.2 the
        // lowest offset lies between -0.201 and -0.04 and the highest between 0.04 and 0.201, so a
        // still or one-sided motion fails.
        Assert.InRange(low, -height - 0.001f, -height * 0.2f);
        Assert.InRange(high, height * 0.2f, height + 0.001f);
    }

    /// <summary>
    /// Throws with the path when the object has no emitter, so a failure says which object was
    /// meant.
    /// </summary>
    private ParticleEmitter Emitter(string path) => Find(path).GetComponent<ParticleEmitter>() ?? throw new InvalidOperationException("no emitter on " + path);
}
