using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Tools.Booster;

/// <summary>
/// The sounds of the balloons and the booster on the player bus, one-shots on eight voices (a busy pool takes the
/// next voice in turn): a balloon blown up (higher with each one of the same hold), popping, creaking, the lift-off
/// and the drop's whistle; the booster clamped on with its fuse, its roar rising before it lights, the ignition's
/// thump, its sputter, let-go and fall, the dive's rushes and the plop of a spent booster in the sea; and the burn's
/// roar, a loop eased up while boosters burn and down as they go out.
/// </summary>
/// <remarks>The first audio error latches the bank's fault and silences it; the tools go on without their sound.
/// Every shot played is logged as "DIVUVO_MVP_PLANE_TOOLS_SOUND name=… n=…" (n: shots played so far).</remarks>
internal sealed class DivuvoPlaneToolsAudio : IDisposable
{
    public const int Voices = 8, InflatePitchSteps = 12;

    /// <summary>Seconds between a burnt-out booster's two coughs.</summary>
    public const float SputterAgain = 0.22f;

    private readonly DivuvoPlayerBankVoices _voices = new("plane_tools");
    private readonly DivuvoVoicePool _shots;
    private readonly DivuvoLoopVoice _burn;
    private readonly AudioClip? _clack, _fuse, _thump, _roarLead, _sputter, _release, _fall, _dive, _diveLow, _plop;
    private readonly AudioClip? _inflate, _pop, _creak, _liftOff, _drop;
    private float _sputterDue = -1f;

    public DivuvoPlaneToolsAudio()
    {
        _shots = _voices.AddPool("Plane Tools Audio", Voices);
        _clack = _voices.Load("Plane", "booster_clack");
        _fuse = _voices.Load("Plane", "booster_fuse");
        _thump = _voices.Load("Plane", "booster_thump");
        _roarLead = _voices.Load("Plane", "booster_roar_lead");
        _sputter = _voices.Load("Plane", "booster_sputter");
        _release = _voices.Load("Plane", "booster_release");
        _fall = _voices.Load("Plane", "booster_fall");
        _dive = _voices.Load("Plane", "booster_dive");
        _diveLow = _voices.Load("Plane", "booster_dive_low");
        _plop = _voices.Load("Plane", "booster_plop");
        _inflate = _voices.Load("Plane", "balloon_inflate");
        _pop = _voices.Load("Plane", "balloon_pop");
        _creak = _voices.Load("Plane", "balloon_creak");
        _liftOff = _voices.Load("Plane", "balloon_liftoff");
        _drop = _voices.Load("Plane", "balloon_drop");
        _burn = _voices.AddLoop("Plane Booster Burn", _voices.Load("Plane", "booster_burn_loop"), 0x5b00u);
    }

    public int LoadedClips => _voices.LoadedClips;

    /// <summary>Sounds played: clacks (each with its fuse) and thumps.</summary>
    public (int Clacks, int Thumps) Played { get; private set; }

    /// <summary>Every one-shot played.</summary>
    public int ShotsPlayed { get; private set; }

    /// <summary>Balloon sounds played: blown up, popped, creaks, lift-offs and drops.</summary>
    public (int Inflates, int Pops, int Creaks, int LiftOffs, int Drops) BalloonsPlayed { get; private set; }

    /// <summary>Booster sounds played besides clacks and thumps: roar leads, plops and dive rushes (high and low).</summary>
    public (int RoarLeads, int Plops, int Dives, int DivesLow) BoosterPlayed { get; private set; }

    /// <summary>The pitch the last balloon was blown up at.</summary>
    public float InflatePitch { get; private set; } = 1f;

    /// <summary>The burn loop's level asked last (0..1).</summary>
    public float BurnLevel { get; private set; }

    private bool Shot(AudioClip? clip, string name, float gain, float pitch = 1f)
    {
        if (!_voices.Shot(_shots, clip, gain, pitch))
        {
            return false;
        }

        ShotsPlayed++;
        Log.Info("DIVUVO_MVP_PLANE_TOOLS_SOUND name=" + name + " n=" + ShotsPlayed.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public void Clamped()
    {
        bool played = Shot(_clack, "booster_clack", 0.7f);
        Shot(_fuse, "booster_fuse", 0.45f);
        Played = Played with { Clacks = Played.Clacks + (played ? 1 : 0) };
    }

    /// <summary>The roar swelling in the fuse's last moments, lower for a booster braking against the flight.</summary>
    public void BoosterRoarLead(bool braking)
    {
        if (Shot(_roarLead, "booster_roar_lead", 0.95f, braking ? 0.9f : 1f))
        {
            BoosterPlayed = BoosterPlayed with { RoarLeads = BoosterPlayed.RoarLeads + 1 };
        }
    }

    /// <summary>The ignition: lower and heavier for a booster braking against the flight.</summary>
    public void Thump(bool braking) =>
        Played = Played with { Thumps = Played.Thumps + (Shot(_thump, "booster_thump", 0.9f, braking ? 0.85f : 1f) ? 1 : 0) };

    /// <summary>The burnt-out motor coughing: once now and once more <see cref="SputterAgain"/> seconds later.</summary>
    public void BoosterSputter()
    {
        Shot(_sputter, "booster_sputter", 0.6f);
        _sputterDue = SputterAgain;
    }

    /// <summary>Per frame: plays a sputter that has come due.</summary>
    public void Step(float dt)
    {
        if (_sputterDue < 0f || !(dt >= 0f))
        {
            return;
        }

        _sputterDue -= dt;
        if (_sputterDue <= 0f)
        {
            _sputterDue = -1f;
            Shot(_sputter, "booster_sputter", 0.6f);
        }
    }

    public void BoosterRelease() => Shot(_release, "booster_release", 0.6f);

    public void BoosterFall() => Shot(_fall, "booster_fall", 0.4f);

    /// <summary>The rush of air as a roof booster throws the plane down.</summary>
    public void BoosterDive()
    {
        if (Shot(_dive, "booster_dive", 0.8f))
        {
            BoosterPlayed = BoosterPlayed with { Dives = BoosterPlayed.Dives + 1 };
        }
    }

    /// <summary>The dive's low rush deep into the fall.</summary>
    public void BoosterDiveLow()
    {
        if (Shot(_diveLow, "booster_dive_low", 0.7f))
        {
            BoosterPlayed = BoosterPlayed with { DivesLow = BoosterPlayed.DivesLow + 1 };
        }
    }

    /// <summary>A spent booster meets the sea: full when the player sees it land (nearness 1), faint when not.</summary>
    public void BoosterPlop(float nearness)
    {
        if (Shot(_plop, "booster_plop", 0.25f + (0.55f * Math.Clamp(nearness, 0f, 1f))))
        {
            BoosterPlayed = BoosterPlayed with { Plops = BoosterPlayed.Plops + 1 };
        }
    }

    /// <summary>The roar follows the boosters burning now (1 for one, louder and a little higher for more).</summary>
    public void Burn(float burning, float dt)
    {
        BurnLevel = Math.Clamp(0.55f + (0.2f * (burning - 1f)), 0f, 1f) * (burning > 0f ? 1f : 0f);
        _voices.Ease(_burn, BurnLevel, burning > 0f ? 6f : 1.5f, dt, 1f + (0.04f * MathF.Max(burning - 1f, 0f)));
    }

    /// <summary>The pitch of the k-th balloon (from 0) blown up by one hold: a little higher each time, up to twelve.</summary>
    public static float InflatePitchOf(int k) => 1f + (0.045f * Math.Clamp(k, 0, InflatePitchSteps));

    /// <summary>The loudness of a pop: full for the player's own tap, quieter for one that burst by itself at the
    /// ceiling, and quieter in a volley of a swipe so a row of pops does not deafen.</summary>
    public static float PopGain(bool byItself, bool volley) => 0.85f * (byItself ? 0.6f : 1f) * (volley ? 0.65f : 1f);

    /// <summary>One balloon blown up; <paramref name="k"/> counts the balloons grown by this hold before it.</summary>
    public void Inflate(int k)
    {
        InflatePitch = InflatePitchOf(k);
        if (Shot(_inflate, "balloon_inflate", 0.45f, InflatePitch))
        {
            BalloonsPlayed = BalloonsPlayed with { Inflates = BalloonsPlayed.Inflates + 1 };
        }
    }

    public void Pop(bool byItself, bool volley)
    {
        if (Shot(_pop, "balloon_pop", PopGain(byItself, volley), byItself ? 1.1f : 1f))
        {
            BalloonsPlayed = BalloonsPlayed with { Pops = BalloonsPlayed.Pops + 1 };
        }
    }

    /// <summary>The strings and rubber straining under a tension of 0..1.</summary>
    public void Creak(float tension)
    {
        float t = Math.Clamp(tension, 0f, 1f);
        if (Shot(_creak, "balloon_creak", 0.25f + (0.35f * t), 1.1f - (0.2f * t)))
        {
            BalloonsPlayed = BalloonsPlayed with { Creaks = BalloonsPlayed.Creaks + 1 };
        }
    }

    public void LiftOff()
    {
        if (Shot(_liftOff, "balloon_liftoff", 0.6f))
        {
            BalloonsPlayed = BalloonsPlayed with { LiftOffs = BalloonsPlayed.LiftOffs + 1 };
        }
    }

    /// <summary>The whistle of a plane dropping once its balloons are gone.</summary>
    public void Drop()
    {
        if (Shot(_drop, "balloon_drop", 0.5f, 1.08f))
        {
            BalloonsPlayed = BalloonsPlayed with { Drops = BalloonsPlayed.Drops + 1 };
        }
    }

    public void Hold(bool held) => _voices.Hold(held);

    public void Stop()
    {
        BurnLevel = 0f;
        _sputterDue = -1f;
        _voices.Stop();
    }

    public void Dispose() => _voices.Dispose();
}
