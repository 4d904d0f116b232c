namespace Divuvo.Meta.Ads;

/// <summary>One impression of a presented ad. Revenue in US dollars; <see cref="Cpm"/> per thousand.</summary>
public readonly record struct DivuvoAdImpression(string Network, string SourceUnitId, string CreativeId, double RevenueUsd,
    double Cpm, string Precision, int ImpressionDepth, double LifetimeRevenueUsd);
