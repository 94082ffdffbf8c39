using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>Fades, disables and hides from the pointer everything below it at once.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below, with the groups above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, the controls below ignore the pointer and show their disabled colour.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the raycaster passes through the graphics below as if they were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
