using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Frost in a cold world: the ship freezes over the session. A frost clock runs from the session's start (faster in a
// storm's downpour); its stages (spray, creep, rig, white) grow with it and the ship's springs lose strength in
// steps: a changed level marks the bond strength due, and the world's settings pass of the same frame sends it
// (unless a god-mode law holds it).
public sealed partial class DivuvoHost
{
    internal ulong _worldFrostSession, _worldFrostStartTick, _worldFrostStormTick;
    internal double _worldFrostStormSeconds;
    internal int _worldFrostStep, _worldFrostSends;
    internal float _worldFrostGrown;
    internal ref Vector4 _worldFrostStages => ref _outsideLayout.WorldFrostStages;
    internal bool _worldFrostStrengthDue;
    internal float _worldSoundNextCreak;

    /// <summary>The frost record of the current non-sea world, or null.</summary>
    internal DivuvoWorldFrost? WorldFrost => _world is { IsSea: false, Frost: { } frost } ? frost : null;

    /// <summary>The spring strength the world's frost asks for now; NaN without frost.</summary>
    internal double WorldFrostSettingValue => WorldFrost is { } frost
        ? DivuvoWorldFrost.StrengthAt(frost, _session is { } s && _worldFrostSession == s.SessionId ? _worldFrostStep : 0)
        : double.NaN;

    internal void StartWorldFrostForSession()
    {
        if (_session is not { } session)
        {
            return;
        }
        _worldFrostSession = session.SessionId;
        _worldFrostStormSeconds = 0;
        _worldFrostStep = 0;
        _worldFrostGrown = 0f;
        _worldFrostStartTick = _worldFrostStormTick = WorldNow;
        _worldFrostStages = Vector4.Zero;
        _worldFrostStrengthDue = false;
        _worldFrostSends = 0;
        _worldSoundFrostSeconds = -1f;
    }

    /// <summary>A storm's downpour makes frost time run faster: a full one with a storm speed of 3 three times as fast.</summary>
    internal void CountWorldFrostStorm()
    {
        if (WorldFrost is not { } frost || _ports.Library is not { } native)
        {
            return;
        }
        ulong tick = WorldNow;
        if (tick > _worldFrostStormTick)
        {
            float downpour = native.StormRenderState.IsActive != 0 ? Math.Clamp(native.StormRenderState.Downpour, 0f, 1f) : 0f;
            float rate = MathF.Max(0f, frost.StormSpeed - 1f) * downpour;
            if (rate > 0f)
            {
                _worldFrostStormSeconds += (tick - _worldFrostStormTick) / 64.0 * rate;
            }
        }
        _worldFrostStormTick = tick;
    }

    /// <summary>Frost seconds of this session: ticks since the frost began plus what storms added; 0 for another session.</summary>
    internal float WorldFrostSeconds()
    {
        if (_session is not { } session || _worldFrostSession != session.SessionId)
        {
            return 0f;
        }
        ulong tick = WorldNow;
        double run = tick > _worldFrostStartTick ? (tick - _worldFrostStartTick) / 64.0 : 0;
        return (float)(run + _worldFrostStormSeconds);
    }

    internal void UpdateWorldFrost()
    {
        if (WorldFrost is not { } frost || _session is not { } session)
        {
            RemoveWorldFrostLook();
            return;
        }
        if (_worldFrostSession != session.SessionId)
        {
            StartWorldFrostForSession();
        }
        CountWorldFrostStorm();
        float seconds = WorldFrostSeconds();
        _worldFrostGrown = Math.Clamp(seconds / MathF.Max(frost.WhiteSeconds, 0.1f), 0f, 1f);
        _worldFrostStages = DivuvoWorldFrost.StagesAt(frost, seconds);
        int level = DivuvoWorldFrost.LevelAt(frost, seconds);
        if (level != _worldFrostStep)
        {
            _worldFrostStep = level;
            _worldFrostStrengthDue = true;
            int steps = Math.Max(1, frost.StrengthSteps);
            if (level % 10 == 0 || level == steps)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "DIVUVO_MVP_WORLD_FROST world={0} level={1}/{2} strength={3:0.###} seconds={4:0.0} session={5}",
                    _world.Id, level, steps, DivuvoWorldFrost.StrengthAt(frost, level), seconds, session.SessionId));
            }
        }
        ApplyWorldFrostLook(frost, _worldFrostStages);
        WorldSoundFrost(frost, seconds);
    }

    /// <summary>The ice creaks as it grows: loud when the frost enters a stage, softly every 8 to 15 s until the coat
    /// is white.</summary>
    private void WorldSoundFrost(DivuvoWorldFrost frost, float t)
    {
        float b = _worldSoundFrostSeconds;
        _worldSoundFrostSeconds = t;
        if (b < 0f || t < b)
        {
            _worldSoundNextCreak = t + 8f;
            return;
        }
        if (Crossed(frost.SpraySeconds) || Crossed(frost.CreepSeconds) || Crossed(frost.RigSeconds) || Crossed(frost.WhiteSeconds))
        {
            WorldSound?.FrostCreak(1f, t);
            _worldSoundNextCreak = t + 8f;
        }
        else if (t < frost.WhiteSeconds && t >= _worldSoundNextCreak)
        {
            WorldSound?.FrostCreak(0.6f, t);
            float f = 0.618f * t;
            _worldSoundNextCreak = t + 8f + 7f * Math.Clamp(f - MathF.Floor(f), 0f, 1f);
        }

        bool Crossed(float at) => b < at && t >= at;
    }
}
