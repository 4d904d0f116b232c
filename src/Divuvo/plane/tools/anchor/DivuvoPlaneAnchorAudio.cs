using Divuvo.Audio;
using Divuvo.Engine.Audio;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>
/// The anchor's sounds on the player bus: its splash as it bites the sea, the chain snapping taut when it takes hold,
/// the knock of the chain locking at its dangle, and the chain running out as it lets go (a snap first when it parted).
/// </summary>
/// <remarks>The first audio error latches the bank's fault and silences it; the tool goes on without its sound.</remarks>
internal sealed class DivuvoPlaneAnchorAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("plane_anchor");
    private readonly DivuvoVoicePool _shots;
    private readonly AudioClip? _splash, _snap, _arrest, _release;

    public DivuvoPlaneAnchorAudio()
    {
        _shots = _voices.AddPool("Plane Anchor", 3);
        _splash = _voices.Load("Plane", "anchor_splash");
        _snap = _voices.Load("Plane", "anchor_snap");
        _arrest = _voices.Load("Plane", "anchor_arrest");
        _release = _voices.Load("Plane", "anchor_release");
    }

    /// <summary>Clips found of the four.</summary>
    public int LoadedClips => _voices.LoadedClips;

    /// <summary>Sounds played: splashes, snaps, arrests and releases.</summary>
    public (int Splashes, int Snaps, int Arrests, int Releases) Played { get; private set; }

    public void Splash() => Played = Played with { Splashes = Played.Splashes + (_voices.Shot(_shots, _splash, 0.8f) ? 1 : 0) };

    public void Snap() => Played = Played with { Snaps = Played.Snaps + (_voices.Shot(_shots, _snap, 0.9f) ? 1 : 0) };

    public void Arrest() => Played = Played with { Arrests = Played.Arrests + (_voices.Shot(_shots, _arrest, 0.6f) ? 1 : 0) };

    /// <summary>The chain running out at <paramref name="level"/> (1 for the player's let-go, less for the sea's).</summary>
    public void Release(float level) =>
        Played = Played with { Releases = Played.Releases + (_voices.Shot(_shots, _release, Math.Clamp(level, 0f, 1f)) ? 1 : 0) };

    public void Hold(bool held) => _voices.Hold(held);

    public void Stop() => _voices.Stop();

    public void Dispose() => _voices.Dispose();
}
