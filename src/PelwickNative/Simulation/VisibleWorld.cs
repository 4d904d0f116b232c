namespace PelwickNative.Simulation;

/// <summary>The rectangle of the world the player sees, in metres, with the request that set it.</summary>
public readonly record struct VisibleWorld(ulong RequestId, float CentreX, float CentreY, float Width, float Height)
{
    /// <summary>The rectangle brought inside the world, with a finite, positive size.</summary>
    public VisibleWorld Clamped()
    {
        float halfX = SimulationConstants.WorldSpanX * 0.5f, halfY = SimulationConstants.WorldSpanY * 0.5f;
        float w = float.IsFinite(Width) ? Math.Clamp(Width, 1f, SimulationConstants.WorldSpanX) : 160f;
        float h = float.IsFinite(Height) ? Math.Clamp(Height, 1f, SimulationConstants.WorldSpanY) : 90f;
        float cx = float.IsFinite(CentreX) ? Math.Clamp(CentreX, -halfX + w * 0.5f, halfX - w * 0.5f) : 0f;
        float cy = float.IsFinite(CentreY) ? Math.Clamp(CentreY, -halfY + h * 0.5f, halfY - h * 0.5f) : 0f;
        return this with { CentreX = cx, CentreY = cy, Width = w, Height = h };
    }
}
