/*
 * Names a car shape's add-on parts as single bits, joined with | and tested with & in CarMeshSet.
 */
namespace Streetline.Scenes.Content.Cars;

/// <summary>Add-on parts a body may carry.</summary>
[Flags]
internal enum CarExtras
{
    None = 0,
    Mirrors = 1,
    RearWing = 2,
    HoodScoop = 4,
    RoofRails = 8,
    SpareWheel = 16,
    Windscreen = 32,
    RollHoops = 64,
    BullBar = 128,
    TwinExhaust = 256,
    DuckTail = 512,
}
