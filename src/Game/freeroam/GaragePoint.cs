using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The garage entry in front of the garage door: the player's car driving into its trigger opens the garage entry
/// panel, whose button leads to the garage scene; driving out closes it. Its marker faces the player's car while
/// the car is near (a <see cref="FacePlayer"/> woken by the point's <see cref="NearZone"/>).
/// </summary>
public sealed class GaragePoint : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerCars.Of(other) is null)
        {
            return;
        }
        CanvasHandler.Instance?.ShowGarageCanvas();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerCars.Of(other) is null)
        {
            return;
        }
        MusicController.Instance?.CloseUI();
        CanvasHandler.Instance?.HideGarageCanvas();
    }
}
