using System.Numerics;

namespace Divuvo.World.Kraken;

// What tests and the trace read of the kraken, and the test plan that stands in for the launch options.
internal sealed partial class DivuvoKraken
{
    /// <summary>Starts a visit <paramref name="at"/> s into the world, as the launch options "divuvo_kraken" and
    /// "divuvo_kraken_at" do (they are then not read).</summary>
    internal void SetTestPlan(string plan, float at, string? clip = null) => _options.SetTestPlan(plan, at, clip);

    /// <summary>The anger the next visit plans its arms with, as the launch option "divuvo_kraken_anger" gives it.</summary>
    internal void SetTestAnger(int anger) => _options.SetTestAnger(anger);

    internal int FieldPlacements => _pull.FieldPlacements;

    /// <summary>Test seam: the take of a ship that sank by itself over the abyss, begun now.</summary>
    internal void TakeOwnSunkShipForTest() => StartTake(true);

    internal (float Visibility, float Goal) Seen => (_visibility, _visibilityGoal);

    /// <summary>+1 when the abyss lies right of the lip, −1 left.</summary>
    internal int AbyssSide => _scene.AbyssSide;

    internal Vector2 Eye { get => _eye; set => _eye = value; }

    /// <summary>The ids of the hints and notices shown this visit, in order.</summary>
    internal IReadOnlyList<string> HintsShown => _hints.HintsShown;

    internal int TearStep => _tear.TearStep;

    internal int Tears => _tear.Tears;

    internal float TugSeconds => _tear.TugSeconds;

    internal bool TugOn => _tear.TugOn;

    /// <summary>The kept half's bounds while they are known.</summary>
    internal bool TryGetDraggedHalf(out Vector2 centre)
    {
        centre = _tear.HalfDragged.Centre;
        return _mode == KrakenMode.Half && _tear.HalfDraggedKnown;
    }

    internal bool FieldLive => _pull.FieldLive;

    internal float FightSeconds => _fightSeconds;

    internal int LetGoCount => _letGo;

    /// <summary>The hull point arm <paramref name="arm"/> holds, where the snapshot shows it.</summary>
    internal bool TryGetArmHold(int arm, out Vector2 at)
    {
        at = default;
        return (uint)arm < (uint)_armCount && VertexHolds(_world.Snapshot, _arms[arm].Vertex, out at);
    }

    internal DivuvoKrakenArmPhase ArmPhase(int arm) => _arms[arm].Phase;

    /// <summary>The ship's bounds and keel as the kraken measured them this frame.</summary>
    internal (Vector2 Min, Vector2 Max, float Keel) ShipBox => (new Vector2(_scene.ShipMinX, _scene.ShipMinY), new Vector2(_scene.ShipMaxX, _scene.ShipMaxY), _scene.KeelY);

    /// <summary>The hull point of the piece it takes and of the piece it leaves of a hull broken before it rose; -1 none.</summary>
    internal (int Take, int Leave) PreSplit => (_tear.PreSplitVertex, _tear.PreSplitOtherVertex);

    /// <summary>The hull piece arm <paramref name="arm"/> holds; -1 when it holds none.</summary>
    internal int ArmPiece(int arm)
    {
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = _world.Snapshot is { } s ? s.ShipPoints(0) : default;
        return (uint)arm < (uint)_armCount ? _host.Hull(points.Length).PieceOf(_arms[arm].Vertex) : -1;
    }

    /// <summary>The hull piece of a shown point; -1 outside the analysis.</summary>
    internal int PieceOfPoint(int vertex)
    {
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = _world.Snapshot is { } s ? s.ShipPoints(0) : default;
        return _host.Hull(points.Length).PieceOf(vertex);
    }
}
