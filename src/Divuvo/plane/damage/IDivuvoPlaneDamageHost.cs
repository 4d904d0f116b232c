using System.Numerics;
using Divuvo.Features;
using Divuvo.Presentation;

namespace Divuvo.Plane;

/// <summary>What the plane's damage needs of the host: the frame's snapshot outside the frame (a press), the dents held
/// on the drawn plane under the owned runtime and the effect sprites; the rest of the world it reads through
/// <see cref="IDivuvoPlaneWorld"/>.</summary>
internal interface IDivuvoPlaneDamageHost
{
    /// <summary>The frame's coherent snapshot; null before a session has one.</summary>
    IDivuvoSnapshotView? DamageSnapshot { get; }

    /// <summary>On the owned runtime, a destroy disc held on the drawn triangle under a plane point, landing where
    /// that triangle is when the runtime applies it; <paramref name="drawn"/> is the point as drawn. False when
    /// nothing was staged (another road, a stale frame, no triangle there).</summary>
    bool StageDentOnMaterial(int point, float radius, out Vector2 drawn);

    /// <summary>On the owned runtime, every destroy the world queue can hold at once is still waiting: a dent waits
    /// for the next frame.</summary>
    bool DentBusy { get; }

}
