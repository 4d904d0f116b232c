
namespace Divuvo.Warmup;

/// <summary>What the warm-ups read of the host itself: the HUD's hold on the world input, the camera, whether the tool
/// warm-up still has kits queued, and the tool rent offer. The frame, the host's status, the HUD, the plane and the
/// tool warm-up's marks they read of their owners.</summary>
internal interface IDivuvoWarmupHost
{
    bool HudBlockingWorldInput { get; }

    bool CameraReady { get; }

    /// <summary>The tool warm-up still has kits queued.</summary>
    bool ToolWarmupHasPieces { get; }

    /// <summary>Builds the tool rent offer ahead of its first use when the HUD is up and it is not built yet.</summary>
    void WarmToolRentOffer();

    /// <summary>Forgets a tool rent offer built ahead that is not open (after a failed warm-up piece).</summary>
    void DropToolRentOffer();

    /// <summary>One warm-up step of the picker of <paramref name="piece"/> (the ship, world, helicopter or plane
    /// picker); true when that picker is fully warmed or there is none to warm.</summary>
    bool WarmPicker(WindowWarmPiece piece);
}
