namespace Divuvo.Features;

/// <summary>The simulation's fixed step: every tick the library takes advances the world by this much game time.</summary>
public static class DivuvoSimulationTick
{
    public const double FixedTickSeconds = 1.0 / 64.0;
}
