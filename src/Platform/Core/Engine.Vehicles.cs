using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    private VehicleRegistry? _vehicles;

    /// <summary>The cars' registry and global driving settings of this engine, made on first use.</summary>
    public VehicleRegistry Vehicles => _vehicles ??= new VehicleRegistry();
}
