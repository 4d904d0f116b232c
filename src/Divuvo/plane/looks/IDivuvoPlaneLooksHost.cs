using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>What the plane's looks need of the host: the shaders they are drawn with (none in a window-less run) and
/// the world's remote bombs; the rest of the world they read through <see cref="IDivuvoPlaneWorld"/>.</summary>
internal interface IDivuvoPlaneLooksHost
{
    ShaderRegistry? LooksShaders { get; }

    /// <summary>The remote-trigger bomb's default radius and strength (0 where it takes none); false when the world
    /// has no such tool.</summary>
    bool TriggerBombDefaults(out float radius, out float strength);

    /// <summary>Remote-trigger bombs alive in the world.</summary>
    uint TriggerBombCount { get; }

    /// <summary>Sets off every remote-trigger bomb, as the explosives' detonate key does.</summary>
    void DetonateRemoteBombs();
}
