using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Racing;

/// <summary>The minimap arrows of a checkpoint race: the arrow every car gets and the colours of the player's and the others'.</summary>
[Serializable]
public sealed class MiniMap
{
    /// <summary>Template of a car's arrow; its renderers are tinted with the arrow colour.</summary>
    public SceneObject? CarArrow;

    /// <summary>Kept for scenes that set it; nothing reads it.</summary>
    public List<SceneObject> CarArrows = [];

    public Color PlayerArrowColor = new(0.2f, 0.75f, 1f);

    public Color EnemyArrowColor = new(1f, 0.3f, 0.25f);
}
