/*
 * Follows an AudioSource from Play to its end and compares three views of it: the source's own
 * state, the voice on the headless audio device and the device's event log. Time moves only when
 * the host runs frames, so a clip's end can be placed exactly without waiting. The host and the
 * log capture belong to the test instance and are released in Dispose, in the reverse order of
 * their making.
 */
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The clip has a name and a length but no samples, which is enough here: the device finds it
    /// by name and ends it by length.
    /// </summary>
    private AudioSource Source(string clipName, float length, bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip(clipName, length);
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void AOneShotClipPlaysForItsLengthOfGameTimeThenEndsOnTheDevice()
    {
        var source = Source("t482001", 1.5f);
        _host.RunFrame();

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.True(_host.Audio.IsPlaying("t482001"));

        _host.AdvanceSeconds(1.4);
        Assert.True(source.IsPlaying);
        Assert.True(_host.Audio.IsPlaying("t482001"));

        // Playing time is now 1.55 s, just past the 1.5 s clip, after 1.4 s was still inside it.
        _host.AdvanceSeconds(0.15);
        Assert.False(source.IsPlaying);
        Assert.False(_host.Audio.IsPlaying("t482001"));
        // The whole log is compared, so a clip that runs out gives Ended and no extra Stop.
        Assert.Equal(
            [(AudioEventKind.Play, "t482001"), (AudioEventKind.Ended, "t482001")],
            _host.Audio.Log.Select(e => (e.Kind, e.ClipName)));
    }

    [Fact]
    public void ALoopingClipKeepsPlayingUntilStopped()
    {
        var source = Source("t482bgm", 0.5f, loop: true);
        _host.RunFrame();
        source.Play();

        // Three seconds are six rounds of the half-second clip, and Time must stay within a single
        // round.
        _host.AdvanceSeconds(3);
        Assert.True(source.IsPlaying);
        Assert.True(_host.Audio.IsPlaying("t482bgm"));
        Assert.InRange(source.Time, 0f, 0.5f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(_host.Audio.IsPlaying("t482bgm"));
        // A loop has no end of its own, so its last entry is Stop, in contrast to the one-shot
        // clip above.
        Assert.Equal(AudioEventKind.Stop, _host.Audio.Log[^1].Kind);
        Assert.True(_host.Audio.Log[^1].Loop);
    }

    [Fact]
    public void PlayingAgainRestartsTheClipFromItsBeginning()
    {
        var source = Source("click", 1f);
        _host.RunFrame();
        source.Play();
        _host.AdvanceSeconds(0.8);

        source.Play();
        // Without the restart 1.3 s would have gone by and the 1 s clip would be over. Counted
        // from the second Play it is only at 0.5 s.
        _host.AdvanceSeconds(0.5);

        Assert.True(source.IsPlaying);
        Assert.True(_host.Audio.IsPlaying("click"));
        Assert.Equal(2, _host.Audio.Log.Count(e => e.Kind == AudioEventKind.Play));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void VolumeIsKeptWithinZeroToOneAndReachesThePlayingVoice(float set, float expected)
    {
        var source = Source("click", 1f);
        _host.RunFrame();
        source.Play();

        // Set after Play, so the value has to reach a voice that is already sounding, and in its
        // limited form: 1.7 arrives as 1.
        source.Volume = set;

        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, _host.Audio.GetVoice(source.Voice)!.Volume);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenEnabledAndHidingTheObjectStopsIt()
    {
        var obj = new SceneObject("Ambience");
        // Hidden before the component is added, so that the clip and PlayOnAwake are in place when
        // the object first becomes active. Play is not called in this test.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("wind", 10f);
        source.PlayOnAwake = true;

        obj.SetActive(true);
        Assert.True(source.IsPlaying);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.False(_host.Audio.IsPlaying("wind"));
    }

    [Fact]
    public void WithoutAClipPlayDoesNothing()
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();

        source.Play();

        Assert.False(source.IsPlaying);
        // Even the device must hear nothing: without a clip there is no name or length to give it.
        Assert.Empty(_host.Audio.Log);
    }
}
