/*
 * Times the CPU side of a damage-effects frame by feeding fixed arrays of debris, flames,
 * explosions and smoke to two presentations and running the app for one frame. Setup builds the
 * window, then the presentations on its shaders, then the arrays, and ends by calling the
 * benchmark method itself as warm-up. With the GPU option on, the same presentations are handed
 * extra objects and a camera hook, so both variants share one input and one frame path. The clock,
 * the tick and the debris positions carry over from call to call. Cleanup prints the last frame's
 * figures, then unhooks and disposes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// One presented frame of a ship's damage effects in a window: 2048 debris pieces (moving, so every piece is matched
/// to its track), 1000 flames, 32 fireballs and 4096 smoke puffs, written into the bounded passes and the sprite batch
/// and drawn. Every frame is a new publication, so everything is rebuilt and uploaded. With <see cref="Gpu"/> the smoke,
/// flames and fireballs go to the float data textures instead, and smoke and fireballs are drawn by the half-resolution
/// pass, as in the game. The bytes uploaded per frame are written to the log after the run. Needs a window: run under
/// <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class DamageEffectsFrameBenchmarks
{
    /// <summary>
    /// These counts size the arrays, bound the fill loops and fill the stream info, so a change
    /// here keeps all three in step.
    /// </summary>
    private const int Debris = 2048, Flames = 1000, Explosions = 32, Smoke = 4096;

    private PresentationBenchWindow _window = null!;
    private Camera _camera = null!;
    private DivuvoEffectTextureSet _textures = null!;
    private DivuvoSourceVfxP0B _vfx = null!;
    private DivuvoSourceGenericTexturePresentation _sprites = null!;
    private DivuvoGenericTextureCatalog _spriteAtlas = null!;
    private readonly DebrisRenderSpec[] _debris = new DebrisRenderSpec[Debris];
    private readonly ShipFlameRenderSpec[] _flames = new ShipFlameRenderSpec[Flames];
    private readonly ExplosionRenderSpec[] _explosions = new ExplosionRenderSpec[Explosions];
    private readonly GenericTextureRenderSpec[] _smoke = new GenericTextureRenderSpec[Smoke];
    private VfxStreamInfo _info;
    /// <summary>
    /// This and the four fields below stay null unless the GPU option is on, which is why later
    /// uses are null-checked.
    /// </summary>
    private DivuvoSmokeParticles? _gpuSmoke;
    private DivuvoGpuFlames? _gpuFlames;
    private DivuvoGpuExplosions? _gpuExplosions;
    private DivuvoHalfResEffects? _halfRes;
    private HalfResHook? _hook;

    [Params(false, true)]
    public bool Gpu { get; set; }

    /// <summary>
    /// Holds the very smoke and explosion objects the presentations were given, so the pass draws
    /// what this frame's updates put there. Flames are not handed to it.
    /// </summary>
    private sealed class HalfResHook(DivuvoHalfResEffects pass, DivuvoSmokeParticles smoke, DivuvoGpuExplosions explosions) : IBeforeCameraPass
    {
        public void OnBeforeCameraPass(Camera camera) => pass.Render(camera, smoke, explosions);
    }
    private double _clock = 1.0;
    private ulong _tick = 1;

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        _camera = PresentationBenchWindow.CreateMainCamera(40f);
        _textures = DivuvoEffectTextureSet.LoadSourceTextures(_window.App.Resources);
        _vfx = new DivuvoSourceVfxP0B(_window.Shaders, _textures);
        _spriteAtlas = DivuvoGenericTextureCatalog.Load(_window.App.Resources);
        _sprites = new DivuvoSourceGenericTexturePresentation(_window.Shaders, _spriteAtlas);
        if (Gpu)
        {
            _gpuSmoke = new DivuvoSmokeParticles(_window.Shaders, _window.App.Resources);
            _gpuFlames = new DivuvoGpuFlames(null, _window.Shaders, _textures);
            _gpuExplosions = new DivuvoGpuExplosions(_window.Shaders, _textures) { SeaLevelAt = _ => 0f };
            // From here to the explosions' hand-over the presentations are pointed at the GPU
            // objects; this must precede the warm-up frames, or those would warm the other path.
            _sprites.GpuSmoke = _gpuSmoke;
            _vfx.UseGpuFlames(_gpuFlames);
            _vfx.UseGpuExplosions(_gpuExplosions);
            _halfRes = new DivuvoHalfResEffects(_window.Shaders, null, 0);
            _hook = new HalfResHook(_halfRes, _gpuSmoke, _gpuExplosions);
            _window.Pipeline.AddBeforeCameraPass(_hook);
        }

        // A fixed seed gives each run the same variants. Flames, explosions and smoke draw from it
        // in that order, so reordering the loops changes the scene.
        var random = new Random(5);
        for (int i = 0; i < Debris; i++)
        {
            // Lays 64 columns by 32 rows, 1.2 apart: piece 65 is column 1, row 1, at x = -36.8, y
            // = -16.8.
            _debris[i] = new DebrisRenderSpec
            {
                SourceOrdinal = (uint)i, PositionX = (i % 64) * 1.2f - 38f, PositionY = (i / 64) * 1.2f - 18f, ColorR = 0.5f, ColorG = 0.4f, ColorB = 0.3f,
                ColorA = 1f, Temperature = 20f,
            };
        }

        for (int i = 0; i < Flames; i++)
        {
            _flames[i] = new ShipFlameRenderSpec
            {
                Layer = i % 3 == 0 ? 1u : 2u, SourceOrdinal = (uint)i, BaseCenterX = (i % 50) * 1.5f - 37f, BaseCenterY = (i / 50) * 1f - 10f, PlumeY = 1f,
                WindTilt = 0.2f, Scale = 0.1f, VariantSeed = (float)random.NextDouble(),
            };
        }

        for (int i = 0; i < Explosions; i++)
        {
            // Progress cycles through ten steps from 0 to 0.9, so the 32 blasts show different
            // ages at once; blast 13 stands at 0.3.
            _explosions[i] = new ExplosionRenderSpec
            {
                BlastStyle = 1, SourceOrdinal = (uint)i, CenterX = (i % 8) * 9f - 32f, CenterY = (i / 8) * 9f - 14f, QuadRadius = 4f,
                VariantSeed = (float)random.NextDouble(), Progress = (i % 10) / 10f,
            };
        }

        for (int i = 0; i < Smoke; i++)
        {
            // Every fourth puff takes group 15, giving 1024 of them against 3072 of group 14, so
            // the batch mixes two groups.
            _smoke[i] = new GenericTextureRenderSpec
            {
                TextureGroup = i % 4 == 0 ? 15u : 14u, TextureFrameIndex = 0xFFFFFFFF, SourceMode = 2, Flags = 1, VariantSeed = (float)random.NextDouble(),
                PositionX = (i % 64) * 1.2f - 38f, PositionY = (i / 64) * 0.6f, Scale = 1f, Alpha = 0.5f, SourceOrdinal = (uint)i,
            };
        }

        _info = new VfxStreamInfo
        {
            DebrisCount = Debris, ShipFlameCount = Flames, ExplosionCount = Explosions, GenericTextureCount = Smoke, EphemeralGenericCount = Smoke,
        };
        _vfx.ConfigureShipDepth(1, 0, -1);
        for (int warm = 0; warm < 4; warm++)
        {
            Frame();
        }
    }

    [Benchmark]
    public long Frame()
    {
        // Both counters advance before use, so no call repeats an earlier tick; the first warm-up
        // frame passes tick 2.
        _clock += 1.0 / 60.0;
        _tick++;
        for (int i = 0; i < Debris; i++)
        {
            _debris[i].PositionY -= 0.05f;
        }

        // Both updates come before the app's frame, which draws what they prepared; the byte count
        // is read last.
        _vfx.Update(_info, _debris, _flames, [], 0, [], [], _explosions, _clock, DivuvoPresentationInterestViewport.FailOpen(1, _tick));
        _sprites.Update(_smoke, _tick, 1, _tick, 1, new ShipWorldDepthTransform(0, 1, DivuvoWorldRenderProfile.ShipSpriteLayer, 0), -1, 0, false, 1f, Vector4.One);
        _window.App.RunFrame();
        return UploadBytes;
    }

    /// <summary>
    /// Without the GPU option there is no smoke object and its share counts as 0.
    /// </summary>
    private long UploadBytes => _vfx.LastUploadBytes + (_gpuSmoke?.LastUploadBytes ?? 0);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Printed first, because the figures are read from objects disposed below.
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_DAMAGE_EFFECTS gpu={(Gpu ? 1 : 0)} upload_bytes={UploadBytes} debris_shown={_vfx.PresentedDebrisCount} explosions_shown={_vfx.PresentedExplosionCount} smoke_quads={_sprites.QuadCount} refused={_vfx.RefusedQuads}"));
        // The hook leaves the pipeline before the pass and the particles it refers to are
        // disposed.
        if (_hook is not null)
        {
            _window.Pipeline.RemoveBeforeCameraPass(_hook);
        }

        _halfRes?.Dispose();
        // Flames and explosions are detached from the presentation before they are disposed. The
        // window goes last, since the rest was built on its shaders and resources.
        _vfx.UseGpuFlames(null);
        _vfx.UseGpuExplosions(null);
        _gpuSmoke?.Dispose();
        _gpuFlames?.Dispose();
        _gpuExplosions?.Dispose();
        _sprites.Dispose();
        _spriteAtlas.AtlasTexture?.Dispose();
        _vfx.Dispose();
        _textures.Dispose();
        _window.Dispose();
    }
}
