using System.Numerics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>What the plane's damage needs of the game: whether a press may act on the world and with which tool,
/// the screen-to-world mapping, the frame's snapshot and the plane as drawn, the sea, the tool and destroy roads and
/// the press cues.</summary>
internal interface IDivuvoPlaneDamageHost
{
    /// <summary>A session runs, the host takes input and is not suspended.</summary>
    bool DamageAcceptsInput { get; }

    DivuvoToolSelection DamageSelectedTool { get; }

    bool TryDamageScreenToWorld(Vector2 screen, out Vector2 world);

    /// <summary>The frame's coherent snapshot; null before a session has one.</summary>
    IDivuvoSnapshotView? DamageSnapshot { get; }

    /// <summary>The plane's points as drawn this frame (empty before the first draw).</summary>
    ReadOnlySpan<Vector3> DrawnPlanePoints { get; }

    bool TryGetSeaSurfaceY(float x, out float y);

    /// <summary>The session runs on the owned runtime's transport (the world is drawn a few ticks behind).</summary>
    bool RuntimeTransport { get; }

    /// <summary>Asks a destroy disc of the world at a point, on whichever road the session runs; false when refused.</summary>
    bool QueueDestroyAt(float x, float y, float radius);

    /// <summary>On the owned runtime, a destroy disc held on the drawn triangle under a plane point, landing where
    /// that triangle is when the runtime applies it; <paramref name="drawn"/> is the point as drawn. False when
    /// nothing was staged (another road, a stale frame, no triangle there).</summary>
    bool StageDentOnMaterial(int point, float radius, out Vector2 drawn);

    /// <summary>On the owned runtime, every destroy the world queue can hold at once is still waiting: a dent waits
    /// for the next frame.</summary>
    bool DentBusy { get; }

    uint SelectedShipId { get; }

    ulong AllocateGestureId();

    /// <summary>One sample of a world tool, on whichever road the session runs; false when it was refused.</summary>
    bool SubmitTool(ToolCommand command);

    /// <summary>The ship look's per-point attributes are painted this frame through this hook.</summary>
    void PaintPlaneWounds(ShipAttributePainter? painter);

    void CueUnavailable();

    /// <summary>Sparks thrown from a point of the plane, carried along at its velocity.</summary>
    void DamageSparks(Vector2 at, Vector2 carrier, int count);

    /// <summary>A blast's burst of fast sparks at a point, carried along at the given velocity.</summary>
    void BlastSparks(Vector2 at, Vector2 carrier)
    {
    }

    /// <summary>The effect sprites' atlas (smoke and steam among them); null until the world's pictures are loaded.</summary>
    DivuvoGenericTextureCatalog? SmokeSprites => null;

    /// <summary>The camera's short shake (not twice within a second).</summary>
    void DamageShake();
}
