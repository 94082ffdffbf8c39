using Kelp.Engine.Core;

namespace Kelp.Game.Data;

/// <summary>Writes the save at the end of every frame that changed it, before a scene switch of that frame.</summary>
internal sealed class KSaveFlush(KGameDataManager _data) : IFrameSystem
{
    public FramePhase Phase => FramePhase.EndOfFrame;

    public int Order => int.MaxValue;

    public void Run(World world) => _data.FlushSave();
}
