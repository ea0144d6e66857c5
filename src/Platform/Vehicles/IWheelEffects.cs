namespace Streetline.Platform.Vehicles;

/// <summary>
/// Smoke, skid marks and skid sound of one wheel, implemented by the game on the wheel's object. The car calls it
/// every frame: while the wheel slips at or past <see cref="VehicleController.SlipLimit"/> it calls
/// <see cref="EmitTyreSmoke"/> and, unless some wheel's skid sound already plays, <see cref="PlayAudio"/>; otherwise
/// it calls <see cref="StopAudio"/> when this wheel's sound plays, and <see cref="EndSkidTrail"/>.
/// </summary>
public interface IWheelEffects
{
    bool PlayingAudio { get; }

    void EmitTyreSmoke();

    void PlayAudio();

    void StopAudio();

    void EndSkidTrail();
}
