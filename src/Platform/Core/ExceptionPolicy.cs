namespace Streetline.Platform.Core;

/// <summary>What the engine does with an exception thrown by a component callback or a routine.</summary>
public enum ExceptionPolicy
{
    /// <summary>Log it at error level and go on with the next component (the game's choice).</summary>
    Log,

    /// <summary>Let it escape from <see cref="Engine.Tick"/> (tests).</summary>
    Throw,
}
