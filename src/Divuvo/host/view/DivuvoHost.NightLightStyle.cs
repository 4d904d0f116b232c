namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>How night light lifts and tints the scene: lifts add light, moon gains scale the moonlight, for objects,
    /// the sea and the sky.</summary>
    public readonly record struct NightLightStyle(
        float ObjectLift, float ObjectMoonGain, float SeaLift, float SeaMoonGain, float SkyLift, float SkyMoonGain)
    {
        /// <summary>The style that leaves the source lighting unchanged: no lift and unit gains.</summary>
        public bool IsSource => ObjectLift <= 0 && ObjectMoonGain == 1 && SeaLift <= 0 && SeaMoonGain == 1 && SkyLift <= 0 && SkyMoonGain == 1;
    }
}
