namespace Divuvo.Meta.Ads;

/// <summary>The result word of an advertising-module callback.</summary>
public enum DivuvoAdResult
{
    Error = 0,
    Success = 1,
    Skip = 2,
    NoInternet = 3,
    NotAvailable = 4,
    Unknown = 5,
}
