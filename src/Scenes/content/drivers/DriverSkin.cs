using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Drivers;

/// <summary>A driver's look: display name, race-suit colour and helmet colour.</summary>
public sealed record DriverSkin(string Name, Color Suit, Color Helmet);
