using System.Numerics;
using Divuvo.Features;
using Divuvo.Tools.Ufo;

namespace Divuvo.Host;

/// <summary>What the saucer asks beyond the world port, answered by whoever owns each: the world stage for the shown
/// ship's mesh and its hiding, the host's status for the session's mesh, the heat look for the burnt slots, the event
/// lights for the saucer's fires, the tool set for its fault count and the helicopter that flies it and lays its
/// beam's field. Only the bite's road is the host's own (its world queue under the owned runtime). The features are
/// read on each call: the saucer is built before the frame's features run, and nothing here is cached.</summary>
internal sealed class DivuvoUfoNeighbours(DivuvoFeatureSet features, IDivuvoHostStatus status, Func<Vector2, float, Func<bool, bool>, bool> bite)
    : IDivuvoUfoHost
{
    public int? PresentedShipVertexCount => features.WorldStage.Presentation?.Ship.ShipVertices.Length;

    public int SessionVertexCount => status.Session?.RenderVertexCount ?? 0;

    public void ShowShip(bool shown)
    {
        if (features.WorldStage.Presentation is { } world && world.PrimaryShipHidden == shown)
        {
            world.PrimaryShipHidden = !shown;
        }
    }

    public void NoteHeatKeepCut(ulong session, int vertexCount, int[] left, int[] right, float scale) =>
        features.HeatLook.NoteKeepCut(session, vertexCount, left, right, scale);

    public void InstallAlienFire(Func<float, float, float> alienFireAt) => features.EventLights.Lights.AlienFireAt ??= alienFireAt;

    public bool Bite(Vector2 at, float radius, Func<bool, bool> count) => bite(at, radius, count);

    public void CountFault() => features.Tools.CountFault();

    public void SaucerCue(bool arriving) => features.Helicopter.Dock.SaucerCue(arriving);

    public bool SaucerFlown(out Vector2 body, out Vector2 hatch) => features.Helicopter.Beam.SaucerFlown(out body, out hatch);

    public bool HoldInBeam(Vector2 target, Vector4 bounds) => features.Helicopter.Beam.HoldInBeam(target, bounds);

    public bool BearInBeam(Vector2 a, Vector2 b) => features.Helicopter.Beam.BearInBeam(a, b);

    public int PeopleTaken => features.CrewDolls.World?.Abducted ?? 0;
}
