using Divuvo.Audio;
using Divuvo.Engine.Audio;

namespace Divuvo.Plane.Tools.Booster;

/// <summary>
/// The booster's sounds on the player bus: the clack of a booster clamped on and its fuse, the thump of its ignition,
/// and the burn's roar, a loop eased up while boosters burn and down as they go out.
/// </summary>
/// <remarks>The first audio error latches the bank's fault and silences it; the tool goes on without its sound.</remarks>
internal sealed class DivuvoPlaneToolsAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("plane_tools");
    private readonly DivuvoVoicePool _shots;
    private readonly DivuvoLoopVoice _burn;
    private readonly AudioClip? _clack, _fuse, _thump;

    public DivuvoPlaneToolsAudio()
    {
        _shots = _voices.AddPool("Plane Booster", 4);
        _clack = _voices.Load("Plane", "booster_clack");
        _fuse = _voices.Load("Plane", "booster_fuse");
        _thump = _voices.Load("Plane", "booster_thump");
        _burn = _voices.AddLoop("Plane Booster Burn", _voices.Load("Plane", "booster_burn_loop"), 0x5b00u);
    }

    public int LoadedClips => _voices.LoadedClips;

    /// <summary>Sounds played: clacks (each with its fuse) and thumps.</summary>
    public (int Clacks, int Thumps) Played { get; private set; }

    /// <summary>The burn loop's level asked last (0..1).</summary>
    public float BurnLevel { get; private set; }

    public void Clamped()
    {
        bool played = _voices.Shot(_shots, _clack, 0.7f);
        _voices.Shot(_shots, _fuse, 0.45f);
        Played = Played with { Clacks = Played.Clacks + (played ? 1 : 0) };
    }

    /// <summary>The ignition: lower and heavier for a booster braking against the flight.</summary>
    public void Thump(bool braking) => Played = Played with { Thumps = Played.Thumps + (_voices.Shot(_shots, _thump, 0.9f, braking ? 0.85f : 1f) ? 1 : 0) };

    /// <summary>The roar follows the boosters burning now (1 for one, louder and a little higher for more).</summary>
    public void Burn(float burning, float dt)
    {
        BurnLevel = Math.Clamp(0.55f + (0.2f * (burning - 1f)), 0f, 1f) * (burning > 0f ? 1f : 0f);
        _voices.Ease(_burn, BurnLevel, burning > 0f ? 6f : 1.5f, dt, 1f + (0.04f * MathF.Max(burning - 1f, 0f)));
    }

    public void Hold(bool held) => _voices.Hold(held);

    public void Stop()
    {
        BurnLevel = 0f;
        _voices.Stop();
    }

    public void Dispose() => _voices.Dispose();
}
