namespace Streetline.Scenes.Audio;

/// <summary>One note of a line: the bar, the sixteenth within it, its length in sixteenths, pitch and strength.</summary>
internal readonly record struct MelodyNote(int Bar, int Step, int Length, int Midi, float Velocity);
