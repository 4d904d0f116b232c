namespace Divuvo.Meta;

/// <summary>One entry of the world select.</summary>
internal sealed class DivuvoWorldSelectEntry
{
}
