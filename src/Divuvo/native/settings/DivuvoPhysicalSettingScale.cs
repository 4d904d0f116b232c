namespace Divuvo.Native;

/// <summary>How a setting's slider maps to its value.</summary>
public enum DivuvoPhysicalSettingScale
{
    Linear = 0,
    LogPositive = 1,
}
