using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

// The sound's field record: a meter on what the listener hears in every frame the runtime report counts, and three
// report lines when that report's window closes: what the banks were asked to play and did, what content they have,
// and how the mix stands. On a machine without a sound device the meter reads the mix buffer, so the lines say what
// would have been heard.
public sealed partial class DivuvoHost
{
    /// <summary>An output frame at or above this level counts as audible.</summary>
    internal const float AndroidAudioMeterAudibleRms = 0.001f;

    private bool _androidAudioMeterFaulted;
    private float _androidAudioPeak;
    private int _androidAudioAudibleFrames;
    /// <summary>Samples the latest 256 frames of the listener's output; a fault turns the meter off for good.</summary>
    internal void SampleAndroidAudioOutput()
    {
        if (_androidAudioMeterFaulted)
        {
            return;
        }

        try
        {
            SampleAndroidAudioOutputCore();
        }
        catch (Exception exception)
        {
            _androidAudioMeterFaulted = true;
            Log.Error("DIVUVO_MVP_AUDIO_FAULT area=output_meter disabled=1 " + exception);
        }
    }

    internal void SampleAndroidAudioOutputCore()
    {
        Engine.Audio.AudioOutputTap tap = App.Audio.Mixer.Tap;
        float[] mono = _androidAudioMeterBuffer;
        long from = Math.Max(0, tap.FramesWritten - mono.Length);
        int copied = tap.CopyChannel(from, 0, mono);
        mono.AsSpan(copied).Clear();
        float sum = SumOfSquares(mono);

        float rms = MathF.Sqrt(sum / mono.Length);
        _androidAudioPeak = Math.Max(_androidAudioPeak, rms);
        if (rms >= AndroidAudioMeterAudibleRms)
        {
            _androidAudioAudibleFrames++;
        }
    }

    // PERF: lanes of partial sums, so the frame's 256 samples are not one chain of dependent additions.
    internal static float SumOfSquares(ReadOnlySpan<float> samples)
    {
        var lanes = System.Numerics.Vector<float>.Zero;
        int width = System.Numerics.Vector<float>.Count, i = 0;
        for (; i <= samples.Length - width; i += width)
        {
            var v = new System.Numerics.Vector<float>(samples.Slice(i, width));
            lanes += v * v;
        }

        float sum = System.Numerics.Vector.Sum(lanes);
        for (; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
        }

        return sum;
    }

    /// <summary>The three audio report lines of a closing runtime window of <paramref name="windowFrames"/> frames;
    /// nothing without the outcome presentation's destruction sounds.</summary>
    internal void LogAndroidAudioStats(IDivuvoHostSession session, int windowFrames)
    {
        if (_outcomePresentation.DestructionAudio is not { } damage)
        {
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        DivuvoBombAudio? bombs = _outcomePresentation.BombAudio;
        DivuvoAtmosphereAudio? atmosphere = _atmosphereAudio;
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        uint ships = _ports.Ships?.ShipInstanceInfoCount ?? 0;
        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_AUDIO_STATS session={0} tick={1} ships={2} damage_requests={3} damage_coalesced={4} damage_dropped={5} water_starts={6} water_volume={7:0.00} damage_paused={8} bomb_one_shots={9} bomb_explosions={10} bomb_paused={11} listener_volume={12:0.00}",
            session.SessionId, tick, ships, damage.PlaybackRequestCount, damage.CoalescedEventCount, damage.DroppedBucketCount,
            damage.WaterLoopStartCount, damage.WaterVolume, damage.Paused ? 1 : 0, bombs?.OneShotPlaybackCount ?? 0,
            bombs?.ExplosionPlaybackCount ?? 0, bombs is { Paused: true } ? 1 : 0, App.Audio.Mixer.ListenerVolume));
        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_AUDIO_CONTENT session={0} damage_content={1} damage_own={2}/{3} bomb_content={4} bomb_own={5} lightning_content={6} lightning_plays={7} thunder_plays={8} atmo_clips={9} atmo_prototype={10} engine_starts={11} engine_fails={12} engine_volume={13:0.00} sea_volume={14:0.00} rain_volume={15:0.00} game_over={16} ui_cues={17} ui_kit={18} effects={19} out_peak_db={20:0.0} out_audible_frames={21}/{22}",
            session.SessionId, damage.ContentStatus, damage.OwnClipCount, damage.ClipCount,
            bombs is null || bombs.OwnClipCount == 0 ? "not_loaded" : bombs.ContentStatus, bombs?.OwnClipCount ?? 0,
            _outcomePresentation.AudioContentStatus, _outcomePresentation.ThunderboltPlaybackCount, _outcomePresentation.ThunderPlaybackCount,
            atmosphere?.LoadedClipCount ?? 0, 0, atmosphere?.EngineStartCount ?? 0, atmosphere?.EngineFailCount ?? 0,
            atmosphere?.EngineVolume ?? 0f, atmosphere?.WaterLevel ?? 0f, atmosphere?.RainLevel ?? 0f, atmosphere?.GameOverStingerCount ?? 0,
            DivuvoUiFeedbackOutput.TotalCuePlaybackCount, DivuvoUiFeedbackOutput.DescribeCuePlaybackCounts(), DescribeEffectsAudio(),
            20.0 * Math.Log10(Math.Max(_androidAudioPeak, 0.000001)), _androidAudioAudibleFrames, windowFrames));
        _androidAudioPeak = 0f;
        _androidAudioAudibleFrames = 0;
        string engineVoice = atmosphere is null ? "none" : atmosphere.CurrentEngineVoice ?? "class_" + atmosphere.EngineClass;
        Log.Info("DIVUVO_MVP_ANDROID_AUDIO_MIX session=" + session.SessionId.ToString(c) + " damage_reaction=" + damage.ReactionPlaybackCount.ToString(c)
            + " damage_attrition=" + damage.AttritionPlaybackCount.ToString(c) + " attrition_cutoff=" + damage.AttritionCutoffHz.ToString("0", c)
            + " engine_voice=" + engineVoice + " engine_loop=" + (atmosphere?.EngineLoopClip ?? "none")
            + " engine_pitch=" + (atmosphere?.EnginePitch ?? 0f).ToString("0.00", c) + " " + DivuvoAudioMix.DescribeWindow());
    }

    /// <summary>The effects sounds' description with the breaking ship's cloth, timber and burst counts.</summary>
    internal string DescribeEffectsAudio()
    {
        DivuvoDestructionAudio? damage = _destructionAudio;
        return string.Create(CultureInfo.InvariantCulture,
            $"{_effectsAudio?.Describe() ?? "none"},cloth:{damage?.ClothPlaybackCount ?? 0},timber:{damage?.TimberSnapPlaybackCount ?? 0},wood_burst_peak:{damage?.PeakWoodBreakBurst ?? 0},splash_peak:0.0,wet_peak:0.00,burning:0.000");
    }
}
