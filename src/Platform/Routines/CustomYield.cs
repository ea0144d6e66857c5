namespace Streetline.Platform.Routines;

/// <summary>Something a routine can wait on: it is resumed once <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}
