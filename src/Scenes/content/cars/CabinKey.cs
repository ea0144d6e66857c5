namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// A glasshouse cross-section at z with its roof at <paramref name="Top"/> (at or below the body's top it is a line,
/// the foot of a windscreen), half widths at the waist and the roof, and what the stretch to the next key is.
/// </summary>
internal readonly record struct CabinKey(float Z, float Top, float HalfWaist, float HalfRoof, CabinSegment Next = CabinSegment.Window);
