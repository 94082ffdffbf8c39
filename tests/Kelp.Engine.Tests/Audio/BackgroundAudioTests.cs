/*
 * Takes a looping clip through losing and regaining window focus, with muting in the background
 * switched on and off.
 */
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Audio;

/// <summary>A window in the background holds the sound; back in front, it plays on, unless the player keeps it playing.</summary>
public sealed class BackgroundAudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Losing_focus_holds_the_music_and_returning_brings_it_back(bool muteInBackground, bool heardInBackground)
    {
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("t482bgm", 60f);
        music.Loop = true;
        _host.World.MuteInBackground = muteInBackground;
        _host.RunFrame();
        music.Play();
        _host.RunFrame();
        Assert.True(_host.Audio.IsPlaying("t482bgm"));

        _host.World.HasFocus = false;
        // Frames have to run after the focus changes, since the device is checked only once the
        // host has had a chance to act on it.
        _host.RunFrames(2);
        Assert.Equal(heardInBackground, _host.Audio.IsPlaying("t482bgm"));
        Assert.Equal(!heardInBackground, _host.Audio.Suspended);

        _host.World.HasFocus = true;
        _host.RunFrames(2);
        Assert.True(_host.Audio.IsPlaying("t482bgm"));
        Assert.False(_host.Audio.Suspended);
        // Play is not called a second time, so the sound that returns is the held one and the
        // source has counted as playing.
        Assert.True(music.IsPlaying);
    }
}
