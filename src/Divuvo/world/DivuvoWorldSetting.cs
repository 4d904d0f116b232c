namespace Divuvo.Host;

/// <summary>One native setting a world applies.</summary>
internal struct DivuvoWorldSetting
{
}
