using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tests.Rendering;

/// <summary>Pages read ahead on a worker, given back and wanted again while the read is still running.</summary>
public sealed class TexturePrefetchTests
{
    /// <summary>Pixels that arrive only once the test lets them, so the read is in flight for as long as it needs.</summary>
    private sealed class GatedPixels : ITexturePixelSource, IDisposable
    {
        public ManualResetEventSlim Started { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        public int Reads { get; private set; }

        public void ReadPixels(Span<byte> destination)
        {
            Reads++;
            Started.Set();
            Release.Wait(TimeSpan.FromSeconds(30));
            destination.Fill(200);
        }

        public void Dispose()
        {
            Started.Dispose();
            Release.Dispose();
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_read_given_up_is_kept_when_the_page_is_wanted_again_before_it_ends(bool wantedAgain, bool kept)
    {
        using var pixels = new GatedPixels();
        var page = Texture2D.Streamed("page", 2, 2, pixels);

        page.Prefetch();
        Assert.True(pixels.Started.Wait(TimeSpan.FromSeconds(30)), "the read did not start");
        page.Unload();
        if (wantedAgain)
        {
            page.Prefetch();
        }

        Assert.Equal(kept, page.HasFetchedPixels);
        pixels.Release.Set();
        using var taken = page.TakePixels();

        // Kept: the draw uploads what the worker read; given up: the draw reads the source again itself.
        Assert.Equal(kept ? 1 : 2, pixels.Reads);
        Assert.Equal(200, taken!.Span[0]);
    }
}
