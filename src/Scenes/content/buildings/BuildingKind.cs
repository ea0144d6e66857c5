namespace Streetline.Scenes.Content.Buildings;

/// <summary>The building shapes.</summary>
public enum BuildingKind
{
    /// <summary>A flat-roofed block of flats or offices.</summary>
    Block,

    /// <summary>A tall block whose top floors step back.</summary>
    Tower,

    /// <summary>A small house with a pitched roof.</summary>
    House,

    /// <summary>A low block with shop windows and an awning on the ground floor.</summary>
    Shop,
}
