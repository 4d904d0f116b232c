namespace Divuvo.Helicopter;

/// <summary>One entry of the helicopter select.</summary>
internal sealed class DivuvoHelicopterSelectEntry
{
}
