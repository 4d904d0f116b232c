using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Host;

// The world sound's inputs: once a frame the host fills a frame for the world's ambience (bed level, tide, dryness, steam)
// and turns counted world events (embers and lava rocks into the sea, floes cracking at the bow) into one-shots; the fireworks
// and the sea floor's hits reach the world sound through the handlers here.
public sealed partial class DivuvoHost
{
    private DivuvoSeabedImpactScan.GroundHitSound? _groundHitSound;

    /// <summary>A session exists and the player drives the ship (an engine order is set) or has just acted.</summary>
    internal bool WorldSoundShipDriven =>
        _session is not null && ((_ports.Ships is { } ships && ships.Telemetry.RequestedTelegraphStep != 0) || DivuvoAudioMix.Attention > 0.5f);

    /// <summary>Once a frame: nothing after a fault or on the plain sea before any world sound exists; otherwise the
    /// frame's base values, the world's own on top while it runs, then the world sound's update.</summary>
    internal void UpdateWorldSoundFrame()
    {
        if (_features.Audio.WorldSoundFaulted || (_world.IsSea && _features.Audio.WorldSound is null))
        {
            return;
        }

        try
        {
            DivuvoWorldSound sound = EnsureWorldSound()!;
            // A ship striking the floor of this world is heard through the seabed scan.
            if (_worldPresentation is { } presentation)
            {
                DivuvoSeabedImpactScan scan = presentation.SeabedImpacts;
                scan.GroundHit ??= _groundHitSound ??= (ground, strength, deep, follows) => EnsureWorldSound()?.GroundHit(ground, strength, deep, follows);
                scan.SoundFollowsShip = WorldSoundShipDriven;
                // The ship's own fireworks (a fireworks barge's charges) are heard like the world's.
                if (presentation.ShipFireworksPresenter is { Sound: null } shipFireworks)
                {
                    shipFireworks.Sound = FireworkSound;
                }
            }

            bool running = _state == AppState.Running && _session is not null;
            var frame = new DivuvoWorldSound.Frame
            {
                Held = !running || _userPaused || _suspended,
                DeltaTime = App.Time.UnscaledDeltaTime,
                WorldId = _world.IsSea ? null : _world.Id,
                Underwater = WorldSoundUnderwater(),
                BedScale = 1f,
            };
            if (running && !_world.IsSea)
            {
                WorldSoundFrame(ref frame, sound);
            }

            sound.Update(frame);
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_AUDIO_FAULT area=world disabled=1 " + exception);
            _features.Audio.FaultWorldSound();
        }
    }

    /// <summary>The world's own values of the frame: the swell off Cape Horn, the reef's tide, the volcano's heat and
    /// eruption, the polar ice.</summary>
    internal void WorldSoundFrame(ref DivuvoWorldSound.Frame frame, DivuvoWorldSound sound)
    {
        switch (_world.Id)
        {
            case "cape_horn":
            {
                float swell = 1f;
                if (_world.Swell is { } record)
                {
                    int step = _features.Ocean.SwellStep;
                    swell = Math.Clamp(step / (float)Math.Max(record.RiseSteps, 1), 0f, 1f);
                }

                // The calm sea mode of the cape keeps the bed at half.
                float sea = ActiveSeaMode == DivuvoHudSeaMode.Calm ? 0.5f : 1f;
                frame.BedScale = (0.5f + 0.5f * swell) * sea;
                break;
            }

            case "reef":
            {
                DivuvoWorldTide.State tide = WorldTide.Tide.Now;
                frame.Tide = tide is DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.HighFalling ? 1
                    : tide is DivuvoWorldTide.State.ComingIn or DivuvoWorldTide.State.HighRising ? 2 : 0;
                frame.Dry = tide == DivuvoWorldTide.State.Out;
                frame.BedScale = frame.Dry ? 0.5f : 1f;
                break;
            }

            case "volcano":
                WorldSoundVolcano(ref frame, sound);
                break;
            case "antarctica":
                WorldSoundPolar(sound);
                break;
        }
    }

    /// <summary>The volcano's bed follows its heat and swells through an eruption; lava rocks that strike the sea hiss.</summary>
    internal void WorldSoundVolcano(ref DivuvoWorldSound.Frame frame, DivuvoWorldSound sound)
    {
        float heat = 1f;
        if (_world.Volcano?.Heat is { } record)
        {
            heat = Math.Clamp(WorldVolcano.HeatStep / (float)Math.Max(record.RiseSteps, 1), 0f, 1f);
        }

        float eruption = 1f;
        switch (WorldEruptionPhaseNow)
        {
            case DivuvoEruptionPhase.BuildUp or DivuvoEruptionPhase.Volley:
                eruption = 1.6f;
                break;
            case DivuvoEruptionPhase.Calm:
            {
                float since = ((long)WorldNow - (long)WorldVolcano.CalmTick) / 64f;
                eruption = since < 0f ? 1f : 1f + 0.6f * Math.Clamp(1f - since / 4f, 0f, 1f);
                break;
            }
        }

        frame.BedScale = Math.Max(heat, 0.15f) * eruption;
        DivuvoWorldVolcanoPictures? pictures = WorldVolcanoPictures;
        frame.Steam = WorldSoundSteam(pictures?.LastPuffs ?? 0, App.Time.FrameStartTime);
        if (pictures is not null)
        {
            int fallen = pictures.EmbersFallen;
            if (_worldSoundEmbersFallen >= 0 && fallen > _worldSoundEmbersFallen)
            {
                sound.LavaHiss(fallen * 0.61f, 1f);
            }

            _worldSoundEmbersFallen = fallen;
        }

        int strikes = Asteroid.Vfx?.StrikesSea ?? 0;
        if (_worldSoundSeaStrikes >= 0 && strikes > _worldSoundSeaStrikes)
        {
            sound.LavaHiss(strikes * 0.37f, 1f);
        }

        _worldSoundSeaStrikes = strikes;
    }

    /// <summary>How far the view is under water, 0..1.</summary>
    internal float WorldSoundUnderwater() => _features.Audio.UnderwaterShare;

    /// <summary>The steam over the water is heard while puffs are drawn and for 2 s after the last one, never softer
    /// than a few puffs would sound.</summary>
    internal float WorldSoundSteam(int puffs, double now)
    {
        if (puffs > 0)
        {
            _worldSoundSteamSeen = now;
        }

        return now - _worldSoundSteamSeen > 2.0 ? 0f : MathF.Sqrt(Math.Clamp(Math.Max(puffs, 4) / 16f, 0f, 1f));
    }

    /// <summary>A floe cracking at the bow is heard, louder when the player drives the ship into it.</summary>
    internal void WorldSoundPolar(DivuvoWorldSound sound)
    {
        int cracks = WorldFloes?.BowCracks ?? 0;
        if (_worldSoundBowCracks >= 0 && cracks > _worldSoundBowCracks)
        {
            sound.FloeCrack(WorldSoundShipDriven ? 1f : 0f);
        }

        _worldSoundBowCracks = cracks;
    }

    /// <summary>The fireworks' sound handler: nothing after a world-sound fault.</summary>
    internal void WorldSoundFirework(int what, bool horizon, float seed)
    {
        if (!_features.Audio.WorldSoundFaulted)
        {
            EnsureWorldSound()?.Firework(what, horizon, _world is { IsSea: false, Moon.NoAir: true }, seed);
        }
    }

    /// <summary>The god mode's sinking water; false when the world sound has faulted or it did not play.</summary>
    internal bool WorldSoundGodSinkingWater() => !_features.Audio.WorldSoundFaulted && EnsureWorldSound() is { } sound && sound.GodSinkingWater();
}
