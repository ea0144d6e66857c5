using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// Fades and switches a whole branch of the interface: its opacity multiplies every graphic below it (groups
/// nest by multiplying), and it can make the branch non-interactive or let the pointer pass through it.
/// </summary>
public sealed class TransparencyGroup : Component
{
    [CopyOnInstantiate] private float _alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>False disables every control below.</summary>
    [field: CopyOnInstantiate]
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through everything below (it hits what is behind).</summary>
    [field: CopyOnInstantiate]
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True starts a fresh chain: groups above do not affect this branch.</summary>
    [field: CopyOnInstantiate]
    public bool IgnoreParentGroups { get; set; }
}
