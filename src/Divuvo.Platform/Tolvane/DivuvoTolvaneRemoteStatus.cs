namespace Divuvo.Platform.Tolvane;

/// <summary>The SDK's remote-configuration status as its callbacks report it.</summary>
public enum DivuvoTolvaneRemoteStatus
{
    NotInitialized = 0,
    DefaultsOnly = 1,
    Fetched = 2,
    Cached = 3,
}
