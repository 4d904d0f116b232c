using Divuvo.Plane;

namespace Divuvo.Helicopter;

/// <summary>One helicopter wreck left in the world.</summary>
internal struct DivuvoHelicopterWreck
{
}
