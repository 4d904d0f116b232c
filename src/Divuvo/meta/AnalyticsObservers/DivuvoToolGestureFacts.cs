using Divuvo.Tools;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>What a tool's gesture was begun with, as its episode reports it: whether the tool is held (press, moves
/// and release all reach the library), the shares of the tool's radius and strength ranges the gesture took (0..1, −1
/// when the range or the value says nothing), and whether precision aim was dispatching it. The default is a gesture
/// whose tool is unknown (the plane's hammer): discrete, no shares, no aim.</summary>
internal readonly record struct DivuvoToolGestureFacts(bool Known, bool Held, float RadiusNorm, float StrengthNorm, bool Aim)
{
    public static DivuvoToolGestureFacts Of(in DivuvoToolDefinition definition, float radius, float strength, bool aim) =>
        new(true, definition.UsesContinuousNativeLifecycle, Share(radius, definition.RadiusMin, definition.RadiusMax),
            Share(strength, definition.StrengthMin, definition.StrengthMax), aim);

    /// <summary>Where <paramref name="value"/> lies between <paramref name="low"/> and <paramref name="high"/>, held to
    /// 0..1; −1 when the range is empty or turned round or the value is not a number.</summary>
    public static float Share(float value, float low, float high)
    {
        if (!(low < high) || float.IsNaN(value))
        {
            return -1f;
        }

        return Math.Clamp((value - low) / (high - low), 0f, 1f);
    }
}
