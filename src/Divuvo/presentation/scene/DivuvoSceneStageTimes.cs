namespace Divuvo.Presentation;

/// <summary>Milliseconds each stage of the scene's last frame took, for the presentation performance report.</summary>
public readonly record struct DivuvoSceneStageTimes(double Plants, double Npc, double Clouds, double Storm)
{
    /// <summary>The plants and clouds are secondary visuals (skipped on frames that do not update them).</summary>
    public double Secondary => Plants + Clouds;

    /// <summary>The NPC check and the storm count as world effects.</summary>
    public double WorldEffects => Npc + Storm;
}
