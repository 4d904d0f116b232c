using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Audio;

/// <summary>
/// The sound of the ship coming apart: breaks by material (timber snaps, metal clangs, glass, cloth), structural
/// collapse for a big burst, impacts and saw cuts, creaks and groans under strain, and water pouring in.
/// </summary>
/// <remarks>
/// Events are not sounded one by one. Each frame's events go into buckets (what happened × what material), and each
/// bucket sounds at most once a frame and no sooner than its spacing after its last sound, louder the more it
/// gathered: a hundred breaks in one frame make one big break, not a hundred small ones. Breaks under strain that no
/// event reports come in as the fall in the ship's spring count (<see cref="NoteStructureBreaks"/>).
/// </remarks>
public sealed class DivuvoDestructionAudio : IDisposable
{
    /// <summary>Springs broken in one frame from which a collapse is heard on top of the break.</summary>
    public const int CollapseBurst = 40;

    private const int GroupBreak = 0, GroupImpact = 1, GroupCut = 2, GroupStrain = 3, GroupWater = 4, GroupCount = 5;
    private const int MaterialWood = 0, MaterialMetal = 1, MaterialGlass = 2, MaterialCloth = 3, MaterialCount = 4;

    // Seconds a bucket waits after it sounded, per group.
    private static readonly float[] s_spacing = [0.07f, 0.09f, 0.12f, 0.4f, 0.6f];

    private readonly int[] _count = new int[GroupCount * MaterialCount];
    private readonly double[] _sumX = new double[GroupCount * MaterialCount];
    private readonly int[] _located = new int[GroupCount * MaterialCount];
    private readonly double[] _lastAt = new double[GroupCount * MaterialCount];
    private readonly AudioClip?[] _woodBreaks;
    private readonly AudioClip?[] _metalBreaks;
    private readonly AudioClip?[] _creaks;
    private readonly AudioClip?[] _groans;
    private readonly AudioClip? _glass;
    private readonly AudioClip? _cloth;
    private readonly AudioClip? _saw;
    private readonly AudioClip? _thud;
    private readonly AudioClip? _collapse;
    private readonly AudioClip? _bubbles;
    private readonly DivuvoVoicePool _reaction;
    private readonly DivuvoVoicePool _attrition;
    private readonly DivuvoLoopVoice _water;
    private ulong _sessionId;
    private ulong _lastEventId;
    private readonly DivuvoSoundVariety _variety = new();
    private float _waterTarget;
    private double _clock;
    private bool _suppressed;
    private bool _faulted;
    private bool _disposed;

    public DivuvoDestructionAudio()
    {
        _woodBreaks = Clips("wood_break_", 3);
        _metalBreaks = Clips("metal_break_", 2);
        _creaks = Clips("wood_creak_", 3);
        _groans = Clips("metal_groan_", 2);
        _glass = DivuvoOwnAudio.Load("Destruction", "glass_break");
        _cloth = DivuvoOwnAudio.Load("Destruction", "cloth_tear");
        _saw = DivuvoOwnAudio.Load("Destruction", "cut_saw");
        _thud = DivuvoOwnAudio.Load("Destruction", "impact_thud");
        _collapse = DivuvoOwnAudio.Load("Destruction", "structure_collapse");
        _bubbles = DivuvoOwnAudio.Load("Destruction", "bubbles");
        _reaction = new DivuvoVoicePool("Destruction Reaction", DivuvoAudioBus.Reaction, 8);
        _attrition = new DivuvoVoicePool("Destruction Attrition", DivuvoAudioBus.Attrition, 4);
        _water = new DivuvoLoopVoice("Destruction Water", DivuvoAudioBus.Attrition, DivuvoOwnAudio.Load("Destruction", "water_gush_loop"), 31);
        Array.Fill(_lastAt, double.NegativeInfinity);
        ClipCount = 17;
        OwnClipCount = CountOwn();
        ContentStatus = OwnClipCount == ClipCount ? "own" : OwnClipCount == 0 ? "missing" : "partial";
    }

    public int ClipCount { get; }

    public int OwnClipCount { get; }

    /// <summary>"own" with every clip, "partial" or "missing".</summary>
    public string ContentStatus { get; }

    public long PlaybackRequestCount { get; private set; }

    /// <summary>Events folded into a bucket that already held one this frame.</summary>
    public long CoalescedEventCount { get; private set; }

    /// <summary>Buckets that had events but were still within their spacing, so made no sound.</summary>
    public long DroppedBucketCount { get; private set; }

    public long ReactionPlaybackCount => _reaction.ShotCount;

    public long AttritionPlaybackCount => _attrition.ShotCount;

    public long ClothPlaybackCount { get; private set; }

    public long TimberSnapPlaybackCount { get; private set; }

    public long CollapsePlaybackCount { get; private set; }

    /// <summary>The most wooden breaks gathered into one sound.</summary>
    public int PeakWoodBreakBurst { get; private set; }

    public int WaterLoopStartCount => _water.Starts;

    public float WaterVolume => _water.Volume;

    /// <summary>Cut-off of the low-pass on the strain and water sounds, Hz (0: none).</summary>
    public float AttritionCutoffHz { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>The world x a sound without a position of its own is heard at (the ship's middle).</summary>
    public float FallbackX { get; set; } = float.NaN;

    /// <summary>Takes one outcome event of the kinds this bank sounds; the rest, and stale ids, are ignored.</summary>
    public void Consume(in OutcomeEvent e)
    {
        // Kept: the drain can hand over a new session's first events before the sound is told of that session, and ids
        // start again at 1 in every session, so the last id alone would swallow the new ship's first breaks.
        if (_disposed || e.EventId <= _lastEventId && e.SessionId == _sessionId)
        {
            return;
        }
        if (e.SessionId != _sessionId)
        {
            _sessionId = e.SessionId;
        }
        _lastEventId = e.EventId;
        var kind = (OutcomeEventKind)e.Kind;
        int group = kind switch
        {
            OutcomeEventKind.Break or OutcomeEventKind.Destroy => GroupBreak,
            OutcomeEventKind.Impact => GroupImpact,
            OutcomeEventKind.Cut => GroupCut,
            OutcomeEventKind.Stress => GroupStrain,
            OutcomeEventKind.WaterTaken or OutcomeEventKind.AirBubbleSurfaced => GroupWater,
            _ => -1,
        };
        if (group < 0)
        {
            return;
        }
        int material = (e.Flags & (uint)OutcomeEventFlags.MaterialSoundValid) != 0 ? MaterialOf((MaterialSoundKind)e.MaterialSound) : MaterialWood;
        bool located = (e.Flags & (uint)OutcomeEventFlags.PositionValid) != 0 && float.IsFinite(e.WorldX);
        int weight = kind is OutcomeEventKind.Destroy or OutcomeEventKind.Break ? (int)Math.Clamp(e.Count, 1u, 10_000u) : 1;
        Gather(group, material, weight, located ? e.WorldX : float.NaN);
        if (kind == OutcomeEventKind.WaterTaken)
        {
            _waterTarget = Math.Min(1f, _waterTarget + 0.15f);
        }
    }

    /// <summary>Springs that broke since the last frame with no event of their own (strain), heard at world x.</summary>
    public void NoteStructureBreaks(int springs, float x, int material = MaterialWood)
    {
        if (springs > 0 && !_disposed)
        {
            Gather(GroupBreak, Math.Clamp(material, 0, MaterialCount - 1), springs, x);
        }
    }

    /// <summary>How hard the structure is working (0..1): creaks and groans come more often and louder with it.</summary>
    public void NoteStrain(float strain, float x, bool metal)
    {
        if (_disposed || !(strain > 0.05f))
        {
            return;
        }
        // A strained hull creaks now and then, not every frame: the spacing and a chance per frame thin it out.
        if (_variety.Next() < Math.Clamp(strain, 0f, 1f) * 0.08f)
        {
            Gather(GroupStrain, metal ? MaterialMetal : MaterialWood, (int)(1 + 4 * Math.Clamp(strain, 0f, 1f)), x);
        }
    }

    /// <summary>Once a frame (with the simulation's tick): each bucket with events makes at most one sound.</summary>
    public void Update(ulong completedTick)
    {
        _ = completedTick;
        UpdateFrame(1f / 60f, underwater: 0f);
    }

    /// <summary>Once a frame: sounds the buckets, eases the water loop, sets the low-pass under water.</summary>
    public void UpdateFrame(float dt, float underwater)
    {
        if (_disposed)
        {
            return;
        }
        float step = float.IsFinite(dt) ? Math.Clamp(dt, 0f, 0.25f) : 0f;
        _clock += step;
        try
        {
            for (int g = 0; g < GroupCount; g++)
            {
                for (int m = 0; m < MaterialCount; m++)
                {
                    int b = g * MaterialCount + m;
                    if (_count[b] == 0)
                    {
                        continue;
                    }
                    if (_clock - _lastAt[b] < s_spacing[g] || _suppressed || Paused || _faulted)
                    {
                        DroppedBucketCount++;
                    }
                    else
                    {
                        _lastAt[b] = _clock;
                        float x = _located[b] > 0 ? (float)(_sumX[b] / _located[b]) : FallbackX;
                        Sound(g, m, _count[b], x);
                    }
                    _count[b] = 0;
                    _sumX[b] = 0;
                    _located[b] = 0;
                }
            }
            AttritionCutoffHz = underwater > 0.02f ? 600f : 0f;
            _waterTarget = Math.Max(0f, _waterTarget - step * 0.25f);
            _water.Update(_suppressed ? 0f : _waterTarget, 0.6f, Paused ? 0f : step, DivuvoAudioMix.Gain(DivuvoAudioBus.Attrition));
        }
        catch (Exception ex)
        {
            _faulted = true;
            Log.Exception(ex, "DIVUVO_MVP_AUDIO_FAULT area=destruction disabled=1 until=next_session");
        }
    }

    /// <summary>A new session: everything gathered, spaced and playing is forgotten; a fault is cleared.</summary>
    public void Reset()
    {
        Array.Clear(_count);
        Array.Clear(_sumX);
        Array.Clear(_located);
        Array.Fill(_lastAt, double.NegativeInfinity);
        _reaction.StopAll();
        _attrition.StopAll();
        _water.Stop();
        _waterTarget = 0f;
        _lastEventId = 0;
        _suppressed = false;
        _faulted = false;
    }

    /// <summary>A ship is taken away: what it was sounding stops (the bank sounds the primary ship only).</summary>
    public void StopShip(uint shipId)
    {
        _ = shipId;
        _water.Stop();
        _waterTarget = 0f;
    }

    public void SetPlaybackSuppressed(bool suppressed)
    {
        _suppressed = suppressed;
        if (suppressed)
        {
            _reaction.StopAll();
            _attrition.StopAll();
        }
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        _reaction.Pause(paused);
        _attrition.Pause(paused);
        _water.Pause(paused);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _reaction.Dispose();
        _attrition.Dispose();
        _water.Dispose();
    }

    private void Gather(int group, int material, int weight, float x)
    {
        int b = group * MaterialCount + material;
        if (_count[b] > 0)
        {
            CoalescedEventCount++;
        }
        _count[b] += weight;
        if (float.IsFinite(x))
        {
            _sumX[b] += x;
            _located[b]++;
        }
    }

    private void Sound(int group, int material, int count, float x)
    {
        // Louder with more, but slowly: ten breaks are twice as loud as one, a thousand only three times.
        float size = Math.Clamp(1f + MathF.Log10(count), 1f, 3.2f);
        float reaction = DivuvoAudioMix.Gain(DivuvoAudioBus.Reaction);
        float attrition = DivuvoAudioMix.Gain(DivuvoAudioBus.Attrition);
        float pitch = 0.92f + 0.16f * _variety.Next();
        switch (group)
        {
            case GroupBreak:
                AudioClip? clip = material switch
                {
                    MaterialMetal => _variety.Pick(_metalBreaks),
                    MaterialGlass => _glass,
                    MaterialCloth => _cloth,
                    _ => _variety.Pick(_woodBreaks),
                };
                Play(_reaction, clip, 0.35f * size * reaction, pitch / MathF.Sqrt(size * 0.8f + 0.2f), x);
                if (material == MaterialWood)
                {
                    TimberSnapPlaybackCount++;
                    PeakWoodBreakBurst = Math.Max(PeakWoodBreakBurst, count);
                }
                if (material == MaterialCloth)
                {
                    ClothPlaybackCount++;
                }
                if (count >= CollapseBurst && _collapse is not null)
                {
                    Play(_reaction, _collapse, 0.3f * size * reaction, 0.95f + 0.1f * _variety.Next(), x);
                    CollapsePlaybackCount++;
                }
                break;
            case GroupImpact:
                Play(_reaction, _thud, 0.45f * size * reaction, pitch, x);
                break;
            case GroupCut:
                Play(_reaction, _saw, 0.4f * reaction, pitch, x);
                break;
            case GroupStrain:
                AudioClip? strain = material == MaterialMetal ? _variety.Pick(_groans) : _variety.Pick(_creaks);
                Play(_attrition, strain, 0.3f * size * attrition, pitch, x, AttritionCutoffHz);
                break;
            default:
                Play(_attrition, _bubbles, 0.3f * attrition, pitch, x, AttritionCutoffHz);
                break;
        }
    }

    private void Play(DivuvoVoicePool pool, AudioClip? clip, float volume, float pitch, float x, float cutoff = 0f)
    {
        PlaybackRequestCount++;
        pool.Shot(clip, volume, pitch, x, cutoff);
    }

    private static int MaterialOf(MaterialSoundKind kind) => kind switch
    {
        MaterialSoundKind.Metal or MaterialSoundKind.Chain or MaterialSoundKind.Cable or MaterialSoundKind.Piano => MaterialMetal,
        MaterialSoundKind.Glass => MaterialGlass,
        MaterialSoundKind.Cloth or MaterialSoundKind.Rubber or MaterialSoundKind.Elastic or MaterialSoundKind.Plastic => MaterialCloth,
        _ => MaterialWood,
    };

    private static AudioClip?[] Clips(string prefix, int count)
    {
        var clips = new AudioClip?[count];
        for (int i = 0; i < count; i++)
        {
            clips[i] = DivuvoOwnAudio.Load("Destruction", prefix + (i + 1));
        }
        return clips;
    }

    private int CountOwn()
    {
        int n = 0;
        foreach (AudioClip?[] set in new[] { _woodBreaks, _metalBreaks, _creaks, _groans })
        {
            foreach (AudioClip? c in set)
            {
                n += c is null ? 0 : 1;
            }
        }
        foreach (AudioClip? c in new[] { _glass, _cloth, _saw, _thud, _collapse, _bubbles, _water.Clip, })
        {
            n += c is null ? 0 : 1;
        }
        return n;
    }
}
