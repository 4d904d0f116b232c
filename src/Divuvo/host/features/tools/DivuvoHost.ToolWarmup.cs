using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using Divuvo.Features;

namespace Divuvo.Host;

// The tool kits of the newer tools (sky bombs, acid cloud, flamethrower, pixel TNT, sea mines, black hole): their
// sounds load in the background once the first ship is ready, and their effects are made a step at a time in calm
// frames, so the first pick of such a tool does not stall the game. A pick before its kit is ready simply makes the
// rest at once. Each kit step takes turns with the window warm-up.
public sealed partial class DivuvoHost
{
    // Starting values of tool kits and the tool warm-up (the window warm-up and the calmness test are objects of their own). Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly Dictionary<string, DivuvoToolKit> _toolKits = new(6, StringComparer.Ordinal);
    internal readonly List<DivuvoToolKit> _toolWarmupQueue = new(6);
    internal readonly Dictionary<string, int> _toolWarmupWaits = new(StringComparer.Ordinal);
    internal readonly List<Material> _toolShaderWarmMaterials = new(4);
    internal readonly Dictionary<string, DivuvoToolPixels.Job> _toolTextureRefresh = new(3, StringComparer.Ordinal);
    internal readonly List<DivuvoToolPixels.Job> _toolRetiredJobs = new(2);
    internal readonly List<(string Name, Shader Shader)> _toolShaderWarmQueue = new(5);
    internal float _toolWarmupLiftSeenAt = -1f;
    internal int _toolResumeFrames = -1;
    internal string _toolShaderWarmList = string.Empty;

    /// <summary>The kits warmed up, in the order they are queued.</summary>
    public static readonly string[] ToolKitNames = ["sky", "acid", "flame", "tnt", "mines", "hole"];

    /// <summary>The load step: the sounds of the kit, decoded in the background. Our effect atlases are painted in
    /// code by the effects themselves, so the lists hold sounds only.</summary>
    public const string ToolKitLoadStep = "loads";

    /// <summary>The step that makes the kit's effect and sound objects.</summary>
    public const string ToolKitVfxStep = "vfx";

    internal static readonly string[] SkyKitLoads =
    [
        Clip("Effects", "skybomb_whistle_a"), Clip("Effects", "skybomb_whistle_b"), Clip("Effects", "skybomb_plane_flyby"),
        Clip("Effects", "skybomb_fountain"), Clip("Effects", "skybomb_mark_tick"), Clip("Effects", "heli_ball_hit_1"), Clip("Effects", "heli_ball_hit_2"),
    ];

    internal static readonly string[] AcidKitLoads =
    [
        Clip("Effects", "acid_summon"), Clip("Effects", "acid_sizzle_1"), Clip("Effects", "acid_sizzle_2"), Clip("Effects", "acid_sizzle_3"),
        Clip("Effects", "acid_water_1"), Clip("Effects", "acid_water_2"), Clip("Effects", "acid_rain_loop"), Clip("Effects", "acid_drop_fall"),
        Clip("Effects", "acid_plip"), Clip("Effects", "acid_pop"),
    ];

    internal static readonly string[] FlameKitLoads =
    [
        Clip("Effects", "fire_loop"), Clip("Worlds", "volcano_steam_loop"), Clip("Effects", "fireworks_launch_1"), Clip("Effects", "fireworks_launch_2"),
        Clip("Worlds", "volcano_lava_hiss_1"), Clip("Worlds", "volcano_lava_hiss_2"),
    ];

    internal static readonly string[] TntKitLoads =
    [
        Clip("Effects", "skybomb_mark_tick"), Clip("Effects", "skybomb_whistle_a"), Clip("Effects", "heli_ball_hit_1"), Clip("Effects", "heli_ball_hit_2"),
        Clip("Effects", "tnt_fuse_loop"), Clip("Effects", "tnt_mark"), Clip("Effects", "tnt_fall"), Clip("Effects", "tnt_beep"), Clip("Effects", "tnt_throw"),
        Clip("Effects", "tnt_finale"), Clip("Effects", "tnt_boom_1"), Clip("Effects", "tnt_boom_2"), Clip("Effects", "tnt_land_1"), Clip("Effects", "tnt_land_2"),
        Clip("Effects", "tnt_pop_1"), Clip("Effects", "tnt_pop_2"), Clip("Effects", "tnt_plop_1"), Clip("Effects", "tnt_plop_2"),
    ];

    internal static readonly string[] MinesKitLoads =
    [
        Clip("Effects", "skybomb_mark_tick"), Clip("Effects", "seamine_plop"), Clip("Effects", "seamine_arm"), Clip("Effects", "seamine_scrape"),
        Clip("Bombs", "bomb_blast_deep_1"), Clip("Bombs", "bomb_blast_deep_2"), Clip("Bombs", "bomb_blast_deep_3"), Clip("Bombs", "bomb_blast_deep_4"),
        Clip("Bombs", "bomb_blast_deep_5"),
    ];

    internal static readonly string[] HoleKitLoads =
    [
        Clip("Effects", "black_hole_open"), Clip("Effects", "black_hole_rumble_loop"), Clip("Effects", "black_hole_end"),
        Clip("Effects", "black_hole_gulp_1"), Clip("Effects", "black_hole_gulp_2"), Clip("Effects", "black_hole_gulp_3"),
    ];

    private static readonly string[] KitSteps = [ToolKitLoadStep, ToolKitVfxStep];

    internal int _toolShaderWarmStage;
    internal int _toolWarmupSteps;
    internal int _toolKitsFinished;

    /// <summary>Test seam: runs before each kit step (a fault injected here is handled like the step's own).</summary>
    internal Action<string, string>? ToolKitStepProbe;

    /// <summary>True while the warm-up has begun and still has kits queued.</summary>
    internal bool ToolWarmupHasPieces => _features.ToolWarmupMarks.Begun && _toolWarmupQueue.Count > 0;

    /// <summary>The kit of this name, made on first use and kept for the host's life.</summary>
    internal DivuvoToolKit ToolKitNamed(string name)
    {
        if (_toolKits.TryGetValue(name, out DivuvoToolKit? kit))
        {
            return kit;
        }

        if (Array.IndexOf(ToolKitNames, name) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(name), name, "No kit of a new tool is called so");
        }

        kit = new DivuvoToolKit(name, KitSteps);
        _toolKits.Add(name, kit);
        return kit;
    }

    /// <summary>The sounds a kit loads; none for a name that is no kit.</summary>
    internal static IReadOnlyList<string> ToolKitLoads(string name) => name switch
    {
        "sky" => SkyKitLoads,
        "acid" => AcidKitLoads,
        "flame" => FlameKitLoads,
        "tnt" => TntKitLoads,
        "mines" => MinesKitLoads,
        "hole" => HoleKitLoads,
        _ => [],
    };

    /// <summary>Whether the kit is worth making now: its tool is switched on and in the player's tools.</summary>
    internal bool ToolKitWanted(string name) => name switch
    {
        "sky" => SkyBombsOn && HasPlayerTool(DivuvoToolSelection.SkyBombs),
        "acid" => HasPlayerTool(DivuvoToolSelection.AcidCloud),
        "flame" => HasPlayerTool(DivuvoToolSelection.Flamethrower),
        "tnt" => PixelTnt.PixelTntOn && HasPlayerTool(DivuvoToolSelection.PixelTnt),
        "mines" => SeaMines.SeaMinesOn && HasPlayerTool(DivuvoToolSelection.SeaMines),
        "hole" => HasPlayerTool(DivuvoToolSelection.BlackHole),
        _ => false,
    };

    /// <summary>Whether the kit's effect objects exist (its tool was picked or its kit finished).</summary>
    internal bool ToolKitMade(string name) => name switch
    {
        "sky" => SkyBombs.Vfx is not null || SkyBombs.Faulted,
        "acid" => AcidCloud.Kitted,
        "flame" => Flamethrower.Kitted,
        "tnt" => PixelTnt.Vfx is not null && PixelTnt.Audio is not null,
        "mines" => SeaMines.Vfx is not null && SeaMines.Audio is not null,
        "hole" => BlackHole.Kitted,
        _ => false,
    };

    private bool HasPlayerTool(DivuvoToolSelection selection)
    {
        if (_worldToolInput is not { } input)
        {
            return false;
        }

        foreach (DivuvoToolDefinition tool in input.PlayerTools)
        {
            if (tool.Selection == selection)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Queues a kit for the warm-up (once); its step list starts over when it was dropped. A kit whose
    /// effects draw from a picture painted in code has it painted on a worker meanwhile (in a window only: without
    /// one the effects make no textures).</summary>
    internal void StartToolKitJobs(DivuvoToolKit kit)
    {
        if (kit.Faulted || !kit.StepsLeft || _toolWarmupQueue.Contains(kit))
        {
            return;
        }

        _toolWarmupQueue.Add(kit);
        if (kit.Pixels is null && !App.IsHeadless && ToolKitPicture(kit.Name) is { } picture)
        {
            kit.Pixels = DivuvoToolPixels.PaintAhead(kit.Name, picture.Pixels, picture.Fill);
            if (kit.Name == "sky")
            {
                // The bomber and bombs have a sheet of their own; the effect takes it from this job when it is made.
                DivuvoToolPixels.PaintAhead("sky pictures", Divuvo.Tools.Explosives.DivuvoSkyBombArt.PixelCount, Divuvo.Tools.Explosives.DivuvoSkyBombArt.Painting);
            }
        }
    }

    /// <summary>The code-painted picture a kit's effects draw from: the black hole's, the sea mines' and pixel TNT's own
    /// atlases, or the atlas the sky bombs and the acid cloud share. The flamethrower's pictures are files.</summary>
    internal static (int Pixels, DivuvoToolPixels.Fill Fill)? ToolKitPicture(string name) => name switch
    {
        "hole" => (Divuvo.Tools.BlackHole.DivuvoBlackHoleVfx.TexturePixelCount, Divuvo.Tools.BlackHole.DivuvoBlackHoleVfx.Painting),
        "mines" => (Divuvo.Tools.Explosives.DivuvoSeaMineArt.TexturePixelCount, Divuvo.Tools.Explosives.DivuvoSeaMineArt.Painting),
        "tnt" => (Divuvo.Tools.Explosives.DivuvoPixelTntArt.TexturePixelCount, Divuvo.Tools.Explosives.DivuvoPixelTntArt.Painting),
        "sky" or "acid" => (Divuvo.Tools.Explosives.DivuvoToolAtlas.TexturePixelCount, Divuvo.Tools.Explosives.DivuvoToolAtlas.Painting),
        _ => null,
    };

    /// <summary>Once per process, when the first ship is ready under the loading screen: queues every wanted kit
    /// not made yet.</summary>
    internal void BeginToolWarmup()
    {
        if (_features.ToolWarmupMarks.Begun || !ToolWarmupOn)
        {
            return;
        }

        _features.ToolWarmupMarks.Begun = true;
        _features.ToolWarmupMarks.Planned = true;
        try
        {
            QueueWantedToolKits();
            _toolShaderWarmStage = 1;
            Log.Info("DIVUVO_TOOL_WARMUP begun=1 kits=" + _toolWarmupQueue.Count.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_TOOL_WARMUP_FAULT step=begin " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    private void QueueWantedToolKits()
    {
        foreach (string name in ToolKitNames)
        {
            if (ToolKitWanted(name) && !ToolKitMade(name))
            {
                StartToolKitJobs(ToolKitNamed(name));
            }
        }
    }

    /// <summary>Late in every frame: at most one kit step, in a calm frame, two frames after the last tool or window
    /// step, and not while it is the window warm-up's turn. With nothing queued, every 32nd frame looks for kits
    /// that became wanted (another ship's tools, a tool switched on).</summary>
    internal void UpdateToolWarmup()
    {
        if (!_features.ToolWarmupMarks.Begun || !ToolWarmupOn)
        {
            return;
        }

        int frame = FrameCount;
        try
        {
            if (_toolWarmupQueue.Count == 0)
            {
                if ((frame & 31) == 0)
                {
                    QueueWantedToolKits();
                }

                return;
            }

            TrackToolWarmupCadence();
            if (_features.WindowWarmup.Turn && !WindowWarmupDone)
            {
                return;
            }

            if (frame - _features.ToolWarmupMarks.StepFrame < 2 || frame - _features.WindowWarmup.Frame < 2 || frame == _features.ToolWarmupMarks.KitBuiltFrame)
            {
                return;
            }

            if (!ToolWarmupCalm(out string? reason))
            {
                CollectionsMarshalIncrement(_toolWarmupWaits, reason!);
                return;
            }

            RunToolKitStep(_toolWarmupQueue[0], frame);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_TOOL_WARMUP_FAULT step=update " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    private void RunToolKitStep(DivuvoToolKit kit, int frame)
    {
        string step = kit.NextStep ?? string.Empty;
        _features.ToolWarmupMarks.StepFrame = frame;
        _features.WindowWarmup.GiveTurn();
        _toolWarmupSteps++;
        if (!ToolKitWanted(kit.Name) || (ToolKitMade(kit.Name) && step != ToolKitLoadStep))
        {
            // Picked meanwhile (its objects made at once) or no longer on: nothing left to warm.
            _toolWarmupQueue.Remove(kit);
            return;
        }

        long started = Stopwatch.GetTimestamp();
        try
        {
            ToolKitStepProbe?.Invoke(kit.Name, step);
            bool done = step switch
            {
                ToolKitLoadStep => RunToolKitLoads(kit, frame),
                // The effects wait for their picture's worker rather than paint it again here.
                ToolKitVfxStep => kit.Pixels is { IsFinished: false } ? false : FinishToolKit(kit.Name),
                _ => true,
            };
            if (done)
            {
                kit.Next++;
            }
        }
        catch (Exception exception)
        {
            kit.Faulted = true;
            _toolWarmupQueue.Remove(kit);
            Log.Warning("DIVUVO_TOOL_WARMUP_FAULT kit=" + kit.Name + " step=" + step + " " + exception.GetType().Name + ": " + exception.Message);
            return;
        }

        if (!kit.StepsLeft)
        {
            _toolWarmupQueue.Remove(kit);
            _toolKitsFinished++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_TOOL_WARMUP kit={0} done=1 sounds={1} last_step_ms={2:0.0}{3}",
                kit.Name, kit.Loaded.Count, ElapsedMilliseconds(started), kit.Pixels is { } job
                    ? string.Format(CultureInfo.InvariantCulture, " picture={0} picture_ms={1:0.0} picture_kb={2}", job.Faulted ? "here" : "worker", job.PaintMilliseconds, job.PackedBytes / 1024)
                    : string.Empty));
            if (_toolWarmupQueue.Count == 0)
            {
                DivuvoLoadingHeapRelease.ReleaseOnce("tool_warmup_done");
            }
        }
    }

    /// <summary>The load step: the first call issues every sound load of the kit at once (only when the game's own
    /// banks are there: each reads its sound's header, and the samples wait for the sound's first play); later calls
    /// wait for them, keep each sound for its effect to find, and finish once all are in. A sound that fails to load is left to its effect, which then goes without it.</summary>
    private bool RunToolKitLoads(DivuvoToolKit kit, int frame)
    {
        if (!kit.LoadsIssued)
        {
            kit.LoadsIssued = true;
            kit.LoadsIssuedFrame = frame;
            if (DivuvoOwnAudio.Available)
            {
                foreach (string path in ToolKitLoads(kit.Name))
                {
                    if (!DivuvoOwnAudio.Holds(path))
                    {
                        kit.Requests.Add(App.Resources.LoadAudioClipAsync(path));
                    }
                }
            }

            return kit.Requests.Count == 0;
        }

        foreach (ResourceRequest<AudioClip> request in kit.Requests)
        {
            if (!request.IsDone)
            {
                return false;
            }
        }

        foreach (ResourceRequest<AudioClip> request in kit.Requests)
        {
            if (request.Error is null && request.Asset is { } clip)
            {
                DivuvoOwnAudio.Keep(request.Path, clip);
                kit.Loaded.Add(clip);
            }
        }

        kit.Requests.Clear();
        return true;
    }

    /// <summary>Makes the kit's effect and sound objects at once (the pick of its tool does the same).</summary>
    internal bool FinishToolKit(string name)
    {
        switch (name)
        {
            case "sky": SkyBombs.EnsureVfx(); break;
            case "acid": AcidCloud.EnsureVfx(); break;
            case "flame": Flamethrower.EnsureVfx(); break;
            case "tnt": PixelTnt.EnsurePixelTnt(); break;
            case "mines": SeaMines.EnsureSeaMineVfx(); break;
            case "hole": BlackHole.EnsureVfx(); break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "No kit of a new tool is called so");
        }

        _features.ToolWarmupMarks.KitBuiltFrame = FrameCount;
        return true;
    }

    private static void CollectionsMarshalIncrement(Dictionary<string, int> counts, string key)
    {
        ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(counts, key, out _);
        slot++;
    }

    /// <summary>Forgets what a kit loaded and made for the warm-up itself (its effects belong to their tools).</summary>
    internal void DropToolKit(DivuvoToolKit kit)
    {
        if (kit.Pixels is { } job)
        {
            RetireToolJob(job);
            kit.Pixels = null;
        }

        kit.Texture?.Dispose();
        kit.Texture = null;
        kit.Vfx?.Dispose();
        kit.Vfx = null;
        kit.Audio?.Dispose();
        kit.Audio = null;
        kit.Requests.Clear();
        kit.Loaded.Clear();
    }

    internal void DestroyToolShaderWarm()
    {
        _toolShaderWarmMaterials.Clear();
        _toolShaderWarmQueue.Clear();
    }

    internal void RetireToolJob(DivuvoToolPixels.Job job) => _toolRetiredJobs.Add(job);

    /// <summary>Lets go of retired picture jobs; with <paramref name="waitAll"/> each is waited for first, so no worker
    /// paints for a host that is gone.</summary>
    internal void FreeToolRetiredJobs(bool waitAll)
    {
        if (waitAll)
        {
            foreach (DivuvoToolPixels.Job job in _toolRetiredJobs)
            {
                job.Wait();
            }
        }

        _toolRetiredJobs.Clear();
    }

    /// <summary>At shutdown: every kit dropped and forgotten.</summary>
    internal void DisposeToolWarmup()
    {
        DestroyToolShaderWarm();
        foreach (DivuvoToolKit kit in _toolKits.Values)
        {
            DropToolKit(kit);
        }

        _toolKits.Clear();
        _toolWarmupQueue.Clear();
        foreach (DivuvoToolPixels.Job job in _toolTextureRefresh.Values)
        {
            RetireToolJob(job);
        }

        _toolTextureRefresh.Clear();
        FreeToolRetiredJobs(true);
    }
}
