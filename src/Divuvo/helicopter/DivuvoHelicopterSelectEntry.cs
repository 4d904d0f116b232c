namespace Divuvo.Host;

/// <summary>One entry of the helicopter select.</summary>
internal sealed class DivuvoHelicopterSelectEntry
{
}
