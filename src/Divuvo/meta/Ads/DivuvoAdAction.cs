namespace Divuvo.Meta.Ads;

/// <summary>The record every advertising-module callback carries. Mediation records also carry the ad unit id and the
/// revenue in US dollars.</summary>
public sealed record DivuvoAdAction(DivuvoAdType Type, DivuvoAdResult Result, string? Placement, string? ErrorMessage = null,
    string? Network = null, string? CreativeId = null, bool Mediation = false, string? UnitId = null, double RevenueUsd = 0);
