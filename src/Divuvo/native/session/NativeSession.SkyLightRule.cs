namespace Divuvo.Native;

public sealed partial class NativeSession
{
    /// <summary>The sky light a time of day and a storm darkening call for; all values 0..1 except the sun rays (−1..1).</summary>
    public readonly record struct SkyLightRule(float BaseLight, float EffectiveLight, float SunRays, float Stars, float MoonR, float MoonG, float MoonB);
}
