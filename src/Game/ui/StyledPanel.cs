using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// The parts of a panel made by <see cref="PanelStyle.CreateModal"/>: the root to show and hide (the backdrop), the
/// card, its title and the body area under the title bar where rows and buttons go.
/// </summary>
public sealed record StyledPanel(SceneObject Root, Image Card, TextLabel Title, RectLayout Body);
