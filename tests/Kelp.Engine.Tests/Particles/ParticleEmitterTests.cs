/*
 * Checks how many particles an emitter holds after a given stretch of engine time, and how they
 * look when drawn. Each test opens a HeadlessHost, builds an emitter through MakeEmitter, moves
 * time on with AdvanceSeconds and then reads the count, the emitter's state or the last rendered
 * frame. The host is opened first because scene objects are made without being handed a world, yet
 * must be stepped by that host. Expected counts follow from rate × time plus the bursts that have
 * come due, less what has died or hit the cap.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Particles;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tests.Particles;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// The object is switched off while the component is added and set up, so the emitter first
    /// becomes active with its final settings. The fixed seed keeps random choices the same from
    /// run to run. The 10 s lifetime outlasts the tests' time spans, so nothing dies unless a test
    /// shortens it; setup runs after these defaults and can override them.
    /// </summary>
    private static ParticleEmitter MakeEmitter(Action<ParticleEmitter> setup)
    {
        var obj = new SceneObject("Sparks");
        obj.SetActive(false);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Seed = 7;
        emitter.StartLifetime = new FloatRange(10f);
        setup(emitter);
        obj.SetActive(true);
        return emitter;
    }

    [Theory]
    [InlineData(10f, 0, 0f, 1.0, 10)]
    [InlineData(10f, 5, 0f, 1.0, 15)]
    [InlineData(0f, 5, 0.5f, 0.4, 0)]
    [InlineData(0f, 5, 0.5f, 0.6, 5)]
    [InlineData(20f, 4, 0.25f, 0.5, 14)]
    public void RateAndBurstsEmitOverTime(float rate, int burst, float burstTime, double seconds, int expected)
    {
        using var host = new HeadlessHost();
        var emitter = MakeEmitter(e =>
        {
            e.RateOverTime = rate;
            // A count of 0 means the case has no burst at all. With both sources they add up: 20
            // per second for 0.5 s gives 10, plus the burst of 4 at 0.25 s makes 14.
            if (burst > 0)
            {
                e.Bursts.Add(new ParticleBurst(burstTime, burst));
            }
        });

        host.AdvanceSeconds(seconds);

        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifeSoTheCountSettles()
    {
        using var host = new HeadlessHost();
        var emitter = MakeEmitter(e =>
        {
            e.RateOverTime = 10f;
            e.StartLifetime = new FloatRange(0.5f);
        });

        host.AdvanceSeconds(2.0);
        // 10 per second × 0.5 s of life leaves about 5 alive. 4 is accepted too, because the
        // oldest may die just before its replacement appears.
        Assert.InRange(emitter.ParticleCount, 4, 5);

        emitter.Stop();
        // Longer than the 0.5 s lifetime, so even a particle born right before Stop has died by
        // now.
        host.AdvanceSeconds(0.6);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void LoopingCyclesRepeatTheirBurstsAndAOneShotStopsEmitting()
    {
        using var host = new HeadlessHost();
        var looping = MakeEmitter(e =>
        {
            e.Duration = 1f;
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
            e.Bursts.Add(new ParticleBurst(0.5f, 1) { Cycles = 2, Interval = 0.2f });
        });
        var once = MakeEmitter(e =>
        {
            e.Duration = 1f;
            e.Looping = false;
            e.RateOverTime = 10f;
        });

        // Ends exactly where the third cycle's 0.5 s burst would come due; the expected 19 does
        // not include it.
        host.AdvanceSeconds(2.5);

        // Cycles start at 0, 1 and 2 s; the paired bursts fired at 0.5/0.7 and 1.5/1.7 s.
        Assert.Equal((3 * 5) + 4, looping.ParticleCount);
        // A one-shot emits for its single 1 s cycle: 10 per second × 1 s. Those particles live 10
        // s, so they still count after emission has ended.
        Assert.Equal(10, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.True(looping.IsEmitting);
    }

    [Fact]
    public void MaxParticlesCapsTheCountAndClearEmpties()
    {
        using var host = new HeadlessHost();
        var emitter = MakeEmitter(e =>
        {
            e.RateOverTime = 100f;
            e.MaxParticles = 12;
        });

        // Uncapped, this would give 100 particles.
        host.AdvanceSeconds(1.0);
        Assert.Equal(12, emitter.ParticleCount);

        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.ParticleCount);
        emitter.Play();
        // 100 per second × 0.1 s is 10, below the cap of 12, so the count shows emission starting
        // again from empty rather than the cap being refilled.
        host.AdvanceSeconds(0.1);
        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void ParticlesAreDrawnAsSpritesMovingOutWithSizeAndColourOverLife()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 3.6f;
        var texture = new Texture2D("spark", 10, 10, null);
        var emitter = MakeEmitter(e =>
        {
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 3));
            // Replaces the 10 s default, so that 0.5 s is exactly half a life and both curves
            // stand at their midpoint.
            e.StartLifetime = new FloatRange(1f);
            e.StartSpeed = new FloatRange(1f);
            // No spread and direction 0 send all three particles straight along +x, so any one of
            // them can stand for the rest.
            e.Spread = 0f;
            e.Direction = 0f;
            e.StartSize = new FloatRange(1f);
            e.SizeOverLife = Kelp.Engine.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0f);
            e.ColorOverLife = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
            e.Sprite = Sprite.FromTexture(texture);
        });

        host.AdvanceSeconds(0.5);

        var sparks = host.Renderer.LastFrame.Where(r => r.Kind == "sprite" && r.Texture == texture).ToList();
        Assert.Equal(3, sparks.Count);

        // 720 px show 7.2 units: 100 px a unit. Half-way: half a unit right of the centre, half size, half alpha.
        var spark = sparks[0];
        // Precision 0 compares rounded whole pixels, which leaves room for small timing and
        // rounding differences.
        Assert.Equal(640f + 50f, spark.Bounds.X + (spark.Bounds.Width / 2f), 0);
        Assert.Equal(360f, spark.Bounds.Y + (spark.Bounds.Height / 2f), 0);
        Assert.Equal(50f, spark.Bounds.Height, 0);
        Assert.Equal(0.5f, spark.Color.A, 1);
        // The bounds are in world units, not pixels: (0.5, 0) is the spot the particles have
        // reached after half a second at speed 1.
        Assert.True(emitter.TryGetWorldBounds(out var bounds));
        Assert.True(bounds.Contains(new Vector2(0.5f, 0f)));
    }
}
