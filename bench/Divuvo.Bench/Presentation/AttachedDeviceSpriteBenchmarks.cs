using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The world's sprite batch rebuilt in the bench window with the library's cap of 64 bombs on a hull, one of each
/// bomb picture in turn, among 512 smoke puffs: the frame in which their lamps blink and the batch is written again.
/// Steady frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AttachedDeviceSpriteBenchmarks
{
    private static readonly uint[] BombGroups = [1, 5, 6, 11, 16];
    private PresentationBenchWorld _world = null!;
    private GenericTextureRenderSpec[] _sprites = [];
    private ulong _hash;

    [GlobalSetup]
    public void Setup()
    {
        _world = new PresentationBenchWorld();
        const int smoke = 512, bombs = 64;
        _sprites = new GenericTextureRenderSpec[smoke + bombs];
        for (int i = 0; i < smoke; i++)
        {
            _sprites[i] = new GenericTextureRenderSpec
            {
                TextureGroup = 14, SourceMode = 2, Flags = 1, TextureFrameIndex = 0xFFFFFFFF, VariantSeed = i / (float)smoke,
                PositionX = i * 0.1f, PositionY = 10f, Scale = 1f, Alpha = 0.4f, SourceOrdinal = (uint)i,
            };
        }

        for (int i = 0; i < bombs; i++)
        {
            _sprites[smoke + i] = new GenericTextureRenderSpec
            {
                TextureGroup = BombGroups[i % BombGroups.Length], SourceMode = 1, Flags = 2, TextureFrameIndex = (uint)(i & 1),
                PositionX = -30f + i, PositionY = 1f, Scale = 2f, Alpha = 1f, SourceOrdinal = (uint)(smoke + i),
            };
        }

        SpriteFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void SpriteFrame()
    {
        // A new digest each frame, as when a lamp changes its picture.
        _world.World.SourceEffects.Update(_sprites, ++_hash, 1, 0, 1, new ShipWorldDepthTransform(0, 1, DivuvoWorldRenderProfile.ShipSpriteLayer, 0),
            -1, 0, smokeMotion: false, 1f, System.Numerics.Vector4.Zero);
    }
}
