using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Ufo;

namespace Divuvo.Tools;

/// <summary>What the host hands the world tools it steps at their own places (the annihilation field, the falling
/// loads) when it builds them: the few narrow hooks (they reach the world through the tools' bridge) into other features.</summary>
internal sealed class DivuvoWorldToolPorts
{
    /// <summary>The saucer's bite on the session's road (the host's world queue under the owned runtime): see
    /// <see cref="IDivuvoUfoHost.Bite"/>.</summary>
    public required Func<Vector2, float, Func<bool, bool>, bool> UfoBite { get; init; }

    /// <summary>A session runs and the scene has its camera.</summary>
    public required Func<bool> LoadsViewed { get; init; }

    /// <summary>The ship's box as the camera frames it, or null.</summary>
    public required Func<Bounds?> ShipBounds { get; init; }

    public required Vector4[] KrakenWeights { get; init; }

    public required Vector4[] MegWeights { get; init; }

    /// <summary>The analytics count the loads sent of each kind.</summary>
    public required Action<int> NoteLoadKindSent { get; init; }

    public required Action ClearLoadKindsSent { get; init; }

    /// <summary>Hands a falling load to the world: under the owned runtime it is staged and falls once taken.</summary>
    public Func<FallingLoads.WaitingLoadTap, bool, FallingLoads.DivuvoLoadStaging>? StageLoad { get; init; }

    /// <summary>The asteroid's rocks staged under the owned runtime (target, packed aim, answer slot).</summary>
    public Func<System.Numerics.Vector2, uint, int, bool>? StageAsteroid { get; init; }

    /// <summary>The selected ship's id.</summary>
    public required Func<string> ShipId { get; init; }

    /// <summary>The world has no air (the moon).</summary>
    public required Func<bool> NoAir { get; init; }

    /// <summary>The frame's unscaled time, s.</summary>
    public required Func<float> UnscaledDelta { get; init; }

    /// <summary>The plane game runs.</summary>
    public required Func<bool> PlaneGame { get; init; }

    /// <summary>The sky-bombs hint's frame (the tools' fault rule holds it).</summary>
    public required Action SkyBombsHint { get; init; }
}
