using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Level;

namespace Kelp.Game.Tests;

/// <summary>How a rewarded video goes for the player.</summary>
public enum VideoEnd
{
    /// <summary>Played to its end, then closed.</summary>
    Watched,

    /// <summary>Closed before its end.</summary>
    Skipped,

    /// <summary>No video was there to show.</summary>
    NoFill,
}

/// <summary>
/// The ads of level play and decoration for tests without the publisher SDK, behaving as the simulated
/// SDK does: a full-screen ad covers the screen and keeps taps from the game until the player taps its
/// close button (top right), a rewarded video plays for <see cref="VideoSeconds"/> of game time, no fill
/// means no video (the player is told, the handler never hears back), and the result comes from another
/// thread through the game's main-thread queue, taken in on a later frame. Placements shown at a position
/// keep it for the tests that need it.
/// </summary>
public sealed class SimLikeAds : IKLevelAds, IDisposable
{
    private readonly HeadlessHost mHost;
    private readonly Cover mCover;
    private readonly Clock mClock;
    private Action<bool>? mHandler;
    private bool mInterstitial;
    private float mVideoLeft;

    /// <summary>Installs the double as the game's ads (level play and decoration) on the host's world.</summary>
    public SimLikeAds(HeadlessHost _host)
    {
        mHost = _host;
        mCover = new Cover(this);
        mClock = new Clock(this);
        _host.World.AddSystem(mCover);
        _host.World.AddSystem(mClock);
        Loom.Initialize();
        KLevelAds.Current = this;
        KDressHooks.RewardedVideo = handler => ShowRewardedVideo(watched => handler([watched]));
    }

    /// <summary>What the game asked for, in order: "show banner", "hide rect", "interstitial", "video", "no video".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Where each placement was last shown at a position, and through which camera.</summary>
    public Dictionary<KAdUnit, (Vector3 Position, Camera? Camera)> Positions { get; } = [];

    /// <summary>A rewarded video is there to show; off: no fill.</summary>
    public bool Fill { get; set; } = true;

    public float VideoSeconds { get; set; } = 15f;

    /// <summary>A rewarded video plays (or waits, watched, to be closed).</summary>
    public bool VideoShowing => mHandler is not null;

    /// <summary>The video has played to its end; the reward is on its way.</summary>
    public bool VideoWatched { get; private set; }

    /// <summary>A full-screen ad covers the game.</summary>
    public bool Covers => mInterstitial || VideoShowing;

    /// <summary>Times the player was told there is no video.</summary>
    public int NoVideoNotices { get; private set; }

    /// <summary>The thread each result was reported from, and the thread the game's handler then ran on.</summary>
    public List<(int ReportedOn, int HandledOn)> Results { get; } = [];

    /// <summary>Where the close button of a full-screen ad is: the top right of the screen.</summary>
    public Vector2 CloseButton => new(mHost.World.Renderer.Width - 60f, 60f);

    public void ShowBanner(KAdUnit _unit) => Calls.Add("show " + Name(_unit));

    public void ShowBanner(KAdUnit _unit, Vector3 _position, Camera? _camera)
    {
        Calls.Add("show " + Name(_unit));
        Positions[_unit] = (_position, _camera);
    }

    public void HideBanner(KAdUnit _unit) => Calls.Add("hide " + Name(_unit));

    public void ShowInterstitial()
    {
        Calls.Add("interstitial");
        if (!Covers)
        {
            mInterstitial = true;
        }
    }

    public bool AdsIsPermission(KAdUnit _unit) => true;

    public bool AdsIsReady(KAdUnit _unit) => _unit != KAdUnit.RewardedVideo || (Fill && !VideoShowing);

    public void ShowRewardedVideo(Action<bool> _handler)
    {
        if (!AdsIsReady(KAdUnit.RewardedVideo))
        {
            Calls.Add("no video");
            NoVideoNotices++;
            return;
        }

        Calls.Add("video");
        mHandler = _handler;
        mVideoLeft = VideoSeconds;
        VideoWatched = false;
    }

    /// <summary>The player taps the close button of the full-screen ad, through the pointer path.</summary>
    public void TapClose() => mHost.Tap(CloseButton);

    /// <summary>
    /// Plays the video just asked for as the player does: <see cref="VideoEnd.Watched"/> waits for its end
    /// and closes it, <see cref="VideoEnd.Skipped"/> closes it a few seconds in, <see cref="VideoEnd.NoFill"/>
    /// expects no video at all. Then runs the frame that takes the result in.
    /// </summary>
    public void Play(VideoEnd _end)
    {
        if (_end == VideoEnd.NoFill)
        {
            Assert.False(VideoShowing, "a video shows without fill");
            mHost.RunFrame();
            return;
        }

        Assert.True(VideoShowing, "no video shows");
        mHost.AdvanceSeconds(_end == VideoEnd.Watched ? VideoSeconds + 0.1 : VideoSeconds / 3);
        Assert.Equal(_end == VideoEnd.Watched, VideoWatched);
        TapClose();
        Assert.False(Covers, "the video still covers the game after its close button");
        mHost.RunFrame();
    }

    public void Dispose()
    {
        mHost.World.RemoveSystem(mCover);
        mHost.World.RemoveSystem(mClock);
    }

    private static string Name(KAdUnit _unit) => _unit.ToString().ToLowerInvariant();

    private void Close()
    {
        if (mInterstitial)
        {
            mInterstitial = false;
            return;
        }

        if (mHandler is { } handler)
        {
            mHandler = null;
            if (!VideoWatched)
            {
                Report(handler, false);
            }
        }
    }

    // As the SDK does: its own thread hands the result to the main-thread queue; the game sees it on a later frame.
    private void Report(Action<bool> _handler, bool _watched)
    {
        var sdk = new Thread(() =>
        {
            var reportedOn = Environment.CurrentManagedThreadId;
            Loom.QueueOnMainThread(_ =>
            {
                Results.Add((reportedOn, Environment.CurrentManagedThreadId));
                _handler(_watched);
            });
        });
        sdk.Start();
        sdk.Join();
    }

    // The video's clock: the reward is reported at its end, while the video still covers the game.
    private sealed class Clock(SimLikeAds ads) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Advance;

        public int Order => 0;

        public void Run(World world)
        {
            if (ads.mHandler is not { } handler || ads.VideoWatched)
            {
                return;
            }

            ads.mVideoLeft -= world.Time.Delta;
            if (ads.mVideoLeft <= 0f)
            {
                ads.VideoWatched = true;
                ads.Report(handler, true);
            }
        }
    }

    // A full-screen ad lies above the game: it sees the pointer first and keeps it from the game.
    private sealed class Cover(SimLikeAds ads) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;

        public int Order => -1000;

        public void Run(World world)
        {
            if (!ads.Covers)
            {
                return;
            }

            world.Input.PointerCaptured = true;
            world.Input.KeysCaptured = true;
            if (world.Input.PrimaryReleased && world.Input.PointerInside && Vector2.Distance(world.Input.PointerPosition, ads.CloseButton) < 50f)
            {
                ads.Close();
            }
        }
    }
}
