using Kelp.Engine.Audio;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Core;

/// <summary>The machine-facing pieces a world runs on; the headless host and the window backend each supply a set.</summary>
public sealed record EngineDevices(IRenderer Renderer, IInputSource Input, IPlatformServices Platform, IAudioDevice Audio);
