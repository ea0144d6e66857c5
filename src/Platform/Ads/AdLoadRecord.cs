namespace Streetline.Platform.Ads;

/// <summary>A load the service was asked for, with the request and the request configuration in force then.</summary>
public sealed record AdLoadRecord(AdFormat Format, string UnitId, AdRequest Request, RequestConfiguration Configuration);
