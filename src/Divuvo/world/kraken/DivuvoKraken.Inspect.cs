using System.Numerics;

namespace Divuvo.World.Kraken;

// What tests and the trace read of the kraken, and the test plan that stands in for the launch options.
internal sealed partial class DivuvoKraken
{
    /// <summary>Starts a visit <paramref name="at"/> s into the world, as the launch options "divuvo_kraken" and
    /// "divuvo_kraken_at" do (they are then not read).</summary>
    internal void SetTestPlan(string plan, float at)
    {
        _optionsRead = true;
        _qaPlan = plan;
        _qaAt = at;
    }

    /// <summary>The anger the next visit plans its arms with, as the launch option "divuvo_kraken_anger" gives it.</summary>
    internal void SetTestAnger(int anger) => _qaAnger = Math.Clamp(anger, 0, DivuvoKrakenRecord.MaxAnger);

    internal int FieldPlacements => _fieldPlacements;

    internal Vector2 Eye => _eye;

    /// <summary>The ids of the hints and notices shown this visit, in order.</summary>
    internal IReadOnlyList<string> HintsShown => _hintsShown;

    internal int TearStep => _tearStep;

    internal int Tears => _tears;

    internal float TugSeconds => _tugSeconds;

    internal bool TugOn => _tugOn;

    /// <summary>The kept half's bounds while they are known.</summary>
    internal bool TryGetDraggedHalf(out Vector2 centre)
    {
        centre = _halfDragged.Centre;
        return _mode == Host.DivuvoHost.KrakenMode.Half && _halfDraggedKnown;
    }

    internal bool FieldLive => _fieldLive;

    internal float FightSeconds => _fightSeconds;

    internal int LetGoCount => _letGo;

    /// <summary>The hull point arm <paramref name="arm"/> holds, where the snapshot shows it.</summary>
    internal bool TryGetArmHold(int arm, out Vector2 at)
    {
        at = default;
        return (uint)arm < (uint)_armCount && VertexHolds(_world.Snapshot, _arms[arm].Vertex, out at);
    }

    internal DivuvoKrakenArmPhase ArmPhase(int arm) => _arms[arm].Phase;
}
