using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Composition;

/// <summary>
/// Holds back the art's uploads ahead of first draw until a moment (the loading panel taking taps),
/// then lets them through: pages the loading screen does not draw are not put on the GPU while it is
/// coming up, and are while it waits for the player. Pages drawn before then upload as they are drawn.
/// </summary>
internal sealed class UploadGate(Action<Texture2D> upload, Func<bool> openWhen) : IFrameSystem
{
    private readonly List<Texture2D> _held = [];
    private bool _open;

    public FramePhase Phase => FramePhase.EndOfFrame;

    public int Order => 0;

    /// <summary>True once uploads go straight through.</summary>
    public bool Open => _open;

    /// <summary>Where the importer hands a page read ahead.</summary>
    public void UploadAhead(Texture2D page)
    {
        if (_open)
        {
            upload(page);
        }
        else if (!_held.Contains(page))
        {
            _held.Add(page);
        }
    }

    public void Run(World world)
    {
        if (_open || !openWhen())
        {
            return;
        }

        _open = true;
        foreach (var page in _held)
        {
            upload(page);
        }

        _held.Clear();
    }
}
