namespace Divuvo.Features;

/// <summary>How the library answered a request to take the running world over.</summary>
internal enum RuntimeStartAnswer
{
    /// <summary>The runtime owns the world now.</summary>
    Started,

    /// <summary>The library cannot take this session over; it stays with the host for good.</summary>
    Refused,

    /// <summary>The library was not ready; the host tries again a little later.</summary>
    NotReady,
}
