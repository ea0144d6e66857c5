namespace Streetline.Platform.Tests.Core;

/// <summary>A shared log of callbacks. Not a plain list, so instantiation shares it rather than copying it.</summary>
public sealed class Journal : List<string>
{
}
