namespace Divuvo.Host;

/// <summary>One helicopter wreck left in the world.</summary>
internal struct DivuvoHelicopterWreck
{
}
