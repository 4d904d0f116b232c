namespace Divuvo.Catalogue;

/// <summary>An asynchronous resource load; <see cref="Asset"/> is what it loaded once done.</summary>
public interface IDivuvoShipTextureRequest
{
    bool IsDone { get; }
    object? Asset { get; }
}
