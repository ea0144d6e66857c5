using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The money pickup's trigger, on the pickup whose parent carries the <see cref="MoneyPoints"/>: the player's car
/// driving in opens the free-money panel with the current place's offer; driving out closes it again.
/// </summary>
public sealed class MoneyPointCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        // No offer in the middle of a race.
        if (PlayerCars.Of(other) is null || Points is not { } points || CanvasHandler.Instance is { RaceMode: true })
        {
            return;
        }
        CanvasHandler.Instance?.ShowMoneyCanvas(points.CurrentReward);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerCars.Of(other) is null)
        {
            return;
        }
        MusicController.Instance?.CloseUI();
        CanvasHandler.Instance?.HideMoneyCanvas();
    }

    private MoneyPoints? Points => GetComponentInParent<MoneyPoints>();
}
