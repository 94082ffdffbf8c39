using Kelp.Engine.Core;

namespace Kelp.Engine.Audio;

/// <summary>Gives the world's audio device its per-frame update; added by the first audio source.</summary>
public sealed class AudioDeviceSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Advance;

    public int Order => 0;

    public void Run(World world)
    {
        var suspend = world.MuteInBackground && !world.HasFocus;
        if (world.Audio.Suspended != suspend)
        {
            world.Audio.Suspended = suspend;
        }

        world.Audio.Update(world.Time.Delta);
    }
}
