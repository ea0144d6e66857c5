using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Racing;

/// <summary>The panel a checkpoint race shows when the player finishes, with the sentence naming the player's place.</summary>
[Serializable]
public sealed class FinishedPanel
{
    public SceneObject? Finished_Panel;

    public TextLabel? FinishedText;
}
