using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Effects;

/// <summary>The effect records of one published snapshot, in the layouts the game reads: each stream ordered ship 0
/// first, numbered within its ship from 0, with the digest of its bytes. Sized once for the pools' capacities.</summary>
public sealed class EffectFrame
{
    public DebrisRenderSpec[] Debris { get; } = new DebrisRenderSpec[WorldEffects.DebrisCapacity];
    public int DebrisCount { get; internal set; }
    public ulong DebrisHash { get; internal set; } = Fnv1a.OffsetBasis;

    public ShipFlameRenderSpec[] Flames { get; } = new ShipFlameRenderSpec[2 * WorldEffects.FlamesPerShip];
    public int FlameCount { get; internal set; }
    public ulong FlameHash { get; internal set; } = Fnv1a.OffsetBasis;

    /// <summary>Smoke, as effect sprites of the smoke (14) and soot (15) groups, each picking its picture by seed.</summary>
    public GenericTextureRenderSpec[] Smoke { get; } = new GenericTextureRenderSpec[WorldEffects.SmokeCapacity];
    public int SmokeCount { get; internal set; }

    public ExplosionRenderSpec[] Explosions { get; } = new ExplosionRenderSpec[WorldEffects.ExplosionCapacity];
    public int ExplosionCount { get; internal set; }
    public ulong ExplosionHash { get; internal set; } = Fnv1a.OffsetBasis;

    public ZapperRenderSpec[] Zappers { get; } = new ZapperRenderSpec[WorldEffects.ArcSegmentCapacity];
    public int ZapperCount { get; internal set; }
    public ulong ZapperHash { get; internal set; } = Fnv1a.OffsetBasis;

    /// <summary>Void bombs' in-rushes and flashes, the two world effect streams.</summary>
    public VoidBombInrushRenderSpec[] Inrushes { get; } = new VoidBombInrushRenderSpec[WorldEffects.ImplosionCapacity];
    public int InrushCount { get; internal set; }
    public ulong InrushHash { get; internal set; } = Fnv1a.OffsetBasis;

    public VoidFlashRenderSpec[] VoidFlashes { get; } = new VoidFlashRenderSpec[WorldEffects.ImplosionCapacity];
    public int VoidFlashCount { get; internal set; }
    public ulong VoidFlashHash { get; internal set; } = Fnv1a.OffsetBasis;

    public SparkleRenderSpec[] Sparkles { get; } = new SparkleRenderSpec[WorldEffects.SparkleCapacity];
    public int SparkleCount { get; internal set; }

    public AirBubbleRenderSpec[] Bubbles { get; } = new AirBubbleRenderSpec[WorldEffects.BubbleCapacity];
    public int BubbleCount { get; internal set; }

    /// <summary>Bubbles of ship 0 come first in <see cref="Bubbles"/>; this many of them.</summary>
    public int PrimaryBubbleCount { get; internal set; }

    /// <summary>Foam patches and splashes on the sea, ship 0's first.</summary>
    public OceanFxParticle[] OceanFx { get; } = new OceanFxParticle[SeaFroth.Capacity];
    public int OceanFxCount { get; internal set; }
}
