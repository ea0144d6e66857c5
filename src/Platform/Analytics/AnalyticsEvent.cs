namespace Streetline.Platform.Analytics;

/// <summary>One named event as sent: when (UTC) and its name. Events carry no parameters.</summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string Name);
