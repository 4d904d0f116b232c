using System.Numerics;
using Divuvo.Helicopter.Ufo;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

/// <summary>The saucer's beam field and its tractor: the helicopter owns both, takes the field down first thing in a
/// frame when nobody held it, and lends the tractor to the saucer's beam.</summary>
internal sealed partial class DivuvoHelicopter
{
    private sealed class BeamWorld(DivuvoHelicopter heli) : IDivuvoBeamFieldWorld
    {
        public bool Usable => heli._host is { Running: true } && heli._beamSnapshot is { SessionId: not 0 };

        public ulong SessionId => heli._beamSnapshot?.SessionId ?? 0;

        public double OriginX => heli._beamSnapshot?.WorldOriginX ?? 0;

        public bool Busy => heli._host is { RuntimeTransport: false } && heli._beamSnapshot is { HasAsyncWork: true };

        public uint ShipId => heli._host?.SelectedShipId ?? 0;

        public ulong NextGesture() => heli._host?.NextGesture() ?? 0;

        public bool Submit(in ToolCommand command) => heli._host?.SubmitTool(command) == true;

        public ReadOnlySpan<LiftFieldRenderSpec> Fields => heli._beamSnapshot is { } s
            ? s.LiftFieldRenderSpecs.AsSpan(0, (int)Math.Min(s.LiftFieldRenderCount, (uint)s.LiftFieldRenderSpecs.Length))
            : [];
    }

    private IDivuvoSnapshotView? _beamSnapshot;
    private DivuvoBeamField? _beamField;
    private DivuvoBeamTractor? _tractor;

    /// <summary>The saucer's beam field.</summary>
    internal DivuvoBeamField BeamField => _beamField ??= new DivuvoBeamField(new BeamWorld(this));

    internal DivuvoBeamTractor Tractor => _tractor ??= new DivuvoBeamTractor(BeamField);

    /// <summary>First of every frame with a session: a field nobody wanted since the last frame comes down.</summary>
    private void UpdateBeamFieldFrame(IDivuvoSnapshotView snapshot)
    {
        _beamSnapshot = snapshot;
        if (_beamField is { } field)
        {
            field.Frame();
        }
    }

    /// <summary>The saucer's beam holds the ship towards <paramref name="target"/> this frame; false without a ship.</summary>
    internal bool StepBeamTractor(Vector2 target, float maxSpeed, bool away)
    {
        if (_beamSnapshot is not { SessionId: not 0 } snapshot)
        {
            return false;
        }

        ReadOnlySpan<ShipRenderVertex> mesh = snapshot.ShipPoints(0);
        var bounds = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (ref readonly ShipRenderVertex v in mesh)
        {
            if (float.IsFinite(v.X) && float.IsFinite(v.Y))
            {
                bounds = new Vector4(MathF.Min(bounds.X, v.X), MathF.Min(bounds.Y, v.Y), MathF.Max(bounds.Z, v.X), MathF.Max(bounds.W, v.Y));
            }
        }

        Vector4? known = bounds.X <= bounds.Z ? bounds : null;
        return Tractor.Step(target, maxSpeed, away, known, mesh, snapshot.SessionId, snapshot.SnapshotInfo.Stamp.CompletedTick);
    }
}
