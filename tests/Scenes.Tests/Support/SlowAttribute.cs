namespace Streetline.Scenes.Tests;

/// <summary>
/// Marks a test class whose tests take seconds each (they load a city or drive a race), with about how long all of
/// them take on their own. <see cref="SlowestFirstOrderer"/> starts the slowest collections first, so that the run
/// does not end waiting on one long test that started last. The figure only orders the run; it checks nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SlowAttribute(int seconds) : Attribute
{
    /// <summary>About how long the class's tests take, run alone, in seconds.</summary>
    public int Seconds { get; } = seconds;
}
