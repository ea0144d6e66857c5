using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Drivers;

/// <summary>
/// On a driver figure's root: its renderers to dress and its joint points. Slot 0 of each body renderer takes a
/// skin's body material and slot 0 of each helmet renderer its helmet material; the lists have equal length.
/// </summary>
public sealed class DriverParts : Component
{
    public DriverPose Pose;

    /// <summary>The skin the figure was made in (index into the library's driver skins).</summary>
    public int Skin;

    public List<SkinnedMeshRenderer> BodyRenderers = [];

    public List<SkinnedMeshRenderer> HelmetRenderers = [];

    /// <summary>Joint points, in the order Hips, Head, HandL, HandR, FootL, FootR.</summary>
    public List<Transform> Joints = [];
}
