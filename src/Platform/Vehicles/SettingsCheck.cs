/*
 * Gathers problems in one list: a rule that fails appends a line instead of throwing, so later
 * values still get checked. Read the result after the last rule, as a fresh instance already
 * counts as Ok.
 */
using System.Globalization;

namespace Streetline.Platform.Vehicles;

/// <summary>Collects what is wrong with a tuning record, one readable line per value.</summary>
internal sealed class SettingsCheck
{
    private readonly List<string> _found = [];

    public IReadOnlyList<string> Found => _found;

    public bool Ok => _found.Count == 0;

    public void Fail(string problem) => _found.Add(problem);

    public void Missing(string name) => _found.Add($"{name} missing");

    /// <summary>
    /// The result tells the caller whether the part can be dereferenced for its own checks.
    /// </summary>
    public bool Present(string name, object? part)
    {
        if (part is null)
        {
            Missing(name);
            return false;
        }
        return true;
    }

    public void Positive(string name, float value)
    {
        // NaN fails every comparison, so only the finite test catches it.
        if (!float.IsFinite(value) || value <= 0f)
        {
            _found.Add($"{name} is {Show(value)}: must be above 0");
        }
    }

    public void NotNegative(string name, float value)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            _found.Add($"{name} is {Show(value)}: must be 0 or more");
        }
    }

    public void Share(string name, float value)
    {
        if (!float.IsFinite(value) || value < 0f || value > 1f)
        {
            _found.Add($"{name} is {Show(value)}: must be 0 to 1");
        }
    }

    /// <summary>
    /// The floor itself fails: 5 against a floor of 5 is reported.
    /// </summary>
    public void Above(string name, float value, float floor)
    {
        if (!float.IsFinite(value) || value <= floor)
        {
            _found.Add($"{name} is {Show(value)}: must be above {Show(floor)}");
        }
    }

    /// <summary>
    /// Rounds to three decimals for display only, so a share of 1.0004 fails yet reads "1".
    /// </summary>
    public static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
