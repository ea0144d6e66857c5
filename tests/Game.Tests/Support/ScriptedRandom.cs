/*
 * Feeds code that takes a Random with values chosen beforehand by a test, handed out in the order
 * they were queued. Doubles and ints wait in separate queues, so drawing one kind does not shift
 * the other, and more values can be added between draws.
 */
namespace Streetline.Game.Tests.Support;

/// <summary>A random source that answers from scripts: doubles for NextDouble, ints for Next; an empty script fails the test.</summary>
public sealed class ScriptedRandom : Random
{
    private readonly Queue<double> _doubles;
    private readonly Queue<int> _ints;

    public ScriptedRandom(IEnumerable<double>? doubles = null, IEnumerable<int>? ints = null)
    {
        _doubles = new Queue<double>(doubles ?? []);
        _ints = new Queue<int>(ints ?? []);
    }

    public void AddDoubles(params double[] values) => Array.ForEach(values, _doubles.Enqueue);

    public void AddInts(params int[] values) => Array.ForEach(values, _ints.Enqueue);

    public override double NextDouble() => _doubles.Count > 0 ? _doubles.Dequeue() : throw new InvalidOperationException("No scripted double left.");

    public override int Next(int minValue, int maxValue)
    {
        int value = _ints.Count > 0 ? _ints.Dequeue() : throw new InvalidOperationException("No scripted int left.");
        // The value has already left the queue when it is checked, so a rejected one is lost. The
        // upper bound is exclusive: for Next(3), a scripted 2 passes and a scripted 3 throws.
        return value >= minValue && value < maxValue ? value : throw new InvalidOperationException($"{value} is outside [{minValue}, {maxValue}).");
    }

    public override int Next(int maxValue) => Next(0, maxValue);
}
