/*
 * Checks how a typed name is cleaned for a number plate.
 */
using Streetline.Game.Garage;

namespace Streetline.Game.Tests.Garage;

public sealed class PlateHandlerTests
{
    /// <summary>
    /// Runs of spaces shrink to one before the cut to eight characters, and a space left at the end
    /// by the cut goes too.
    /// </summary>
    [Theory]
    [InlineData("alex", "ALEX")]
    [InlineData("  road   king  ", "ROAD KIN")]
    [InlineData("verylongname", "VERYLONG")]
    [InlineData("a\tb\u0007c\u200Bd", "ABCD")]
    [InlineData("😀joe😀", "JOE")]
    [InlineData("é-ñ_1", "É-Ñ_1")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("1234567 9", "1234567")]
    public void A_typed_name_becomes_upper_case_printable_and_as_long_as_a_plate_at_most(string? typed, string plate) =>
        Assert.Equal(plate, PlateHandler.CleanName(typed));
}
