namespace Streetline.Platform.Ads;

/// <summary>The content of a loaded ad: the simulated network serves house advertisements for the game itself.</summary>
public sealed record AdCreative(string Title, string Text)
{
    internal static readonly AdCreative[] House =
    [
        new("STREETLINE", "Race the city. Tune your car in the garage."),
        new("STREETLINE GARAGE", "Paint, tint and new wheels for every car you own."),
        new("STREET RACES", "Finish on the podium to move up a level."),
    ];
}
