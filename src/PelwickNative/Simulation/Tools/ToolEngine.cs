using PelwickNative.Catalogues;
using PelwickNative.Simulation.Events;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

/// <summary>Runs the tools the game submits against the simulated world. Samples are kept as they arrive and acted on
/// at the next tick boundary, where every effect is counted and reported as outcomes and, for the tools that report
/// them, tool results. A tool whose reports would not fit in the streams waits for the next boundary, so the streams
/// never drop anything.</summary>
internal sealed partial class ToolEngine
{
    /// <summary>Most outcomes one sample or one held tick may report.</summary>
    private const int OutcomesPerAction = 4;

    private readonly SimulationCore _core;
    private readonly ToolCapability[] _byCommand = new ToolCapability[34];
    private readonly HeldTool[] _held = new HeldTool[34];
    private readonly List<ToolSample> _samples = [];
    private readonly List<BlastRequest> _blasts = [];
    private readonly List<GadgetNotice> _placed = [];
    private readonly List<GadgetNotice> _removed = [];
    private HeldTool? _abandonedJet;
    // Quick clicks of the smash let go before a tick saw them, waiting for their one strike: a click that ends in the
    // same tick as the one before it must not take that one's strike away.
    private readonly List<HeldTool> _clicks = [];
    private int _nextSample;
    private ulong _tick;

    public ToolEngine(SimulationCore core, ToolEventStreams events, float worldSpanX)
    {
        _core = core;
        Events = events;
        foreach (ToolCapability c in ToolCapabilityCatalog.Create(worldSpanX))
        {
            if (c.Availability == (uint)ToolAvailability.GenericCommand)
            {
                _byCommand[c.CommandToolId] = c;
            }
        }
    }

    public ToolEventStreams Events { get; }

    /// <summary>Samples waiting for a boundary (more than one only while the streams are full or no tick has run).</summary>
    public int WaitingSamples => _samples.Count - _nextSample + _blasts.Count + _placed.Count + _removed.Count + _clicks.Count;

    private uint _shipId;

    /// <summary>The ship the action in hand works on.</summary>
    private ShipBody Ship => _core.ShipById(_shipId) ?? _core.PrimaryShip;

    /// <summary>Whether the tool acts once for every sample it takes (a stroke), rather than on every tick it is held.</summary>
    public bool ActsPerSample(uint toolId) =>
        toolId is > 0 and <= 33 && _byCommand[toolId].CommandToolId == toolId
        && (ToolInteractionKind)_byCommand[toolId].AdapterInteractionKind == ToolInteractionKind.Stroke;

    /// <summary>Accepts one sample or says why not, with the answer the capability catalogue announces.</summary>
    public Result Submit(in ToolCommand c, out string refusal)
    {
        refusal = string.Empty;
        if (c.ToolId is 0 or > 33 || _byCommand[c.ToolId].CommandToolId != c.ToolId)
        {
            refusal = "tool " + c.ToolId + " is not available in this build";
            return Result.ToolNotAvailable;
        }

        ToolCapability capability = _byCommand[c.ToolId];
        if (c.Phase > (uint)ToolPhase.Cancel || (capability.SupportedPhases & (1u << (int)c.Phase)) == 0)
        {
            refusal = "tool " + c.ToolId + " takes no phase " + c.Phase;
            return Result.ToolPhaseNotSupported;
        }

        if ((c.Modifiers & ~capability.SupportedModifiers) != 0)
        {
            refusal = "tool " + c.ToolId + " takes no modifiers " + c.Modifiers;
            return Result.ToolModifierNotSupported;
        }

        if (c.GestureId == 0 || !float.IsFinite(c.WorldX) || !float.IsFinite(c.WorldY) || !float.IsFinite(c.PreviousWorldX)
            || !float.IsFinite(c.PreviousWorldY) || !float.IsFinite(c.Radius) || !float.IsFinite(c.Strength))
        {
            refusal = "the sample has no gesture or a position that is not finite";
            return Result.InvalidArgument;
        }

        float radius = capability.RadiusMax > 0 ? Math.Clamp(c.Radius > 0 ? c.Radius : capability.RadiusDefault, capability.RadiusMin, capability.RadiusMax) : 0;
        float strength = capability.StrengthMax > 0 ? Math.Clamp(c.Strength > 0 ? c.Strength : capability.StrengthDefault, capability.StrengthMin, capability.StrengthMax) : 1;
        var sample = new ToolSample((ToolId)c.ToolId, c.Phase, c.Modifiers, c.GestureId, c.WorldX, c.WorldY, c.PreviousWorldX, c.PreviousWorldY, radius, strength, c.TargetShipId);
        switch ((ToolInteractionKind)capability.AdapterInteractionKind)
        {
            case ToolInteractionKind.Stroke:
                _samples.Add(sample);
                break;
            case ToolInteractionKind.PressOneShot when IsHeldOneShot(sample.Tool):
                Hold(sample);
                break;
            case ToolInteractionKind.PressOneShot:
                if (c.Phase == (uint)ToolPhase.Begin)
                {
                    _samples.Add(sample);
                }

                break;
            case ToolInteractionKind.Toggle:
                if (c.Phase == (uint)ToolPhase.Begin)
                {
                    _samples.Add(sample);
                }

                break;
            case ToolInteractionKind.ReleaseOneShot:
                if (c.Phase == (uint)ToolPhase.End)
                {
                    _samples.Add(sample);
                }

                break;
            default:
                Hold(sample);
                break;
        }

        return Result.Ok;
    }

    /// <summary>A bomb went off at a point (fuse, contact, remote or void trigger); it blows at the next boundary.</summary>
    public void QueueBlast(in BlastRequest blast) => _blasts.Add(blast);

    /// <summary>A gadget was stuck to a point; it is reported at the next boundary.</summary>
    public void QueuePlaced(in GadgetNotice notice) => _placed.Add(notice);

    /// <summary>A gadget was taken off the ship without going off; it is reported at the next boundary.</summary>
    public void QueueRemoved(in GadgetNotice notice) => _removed.Add(notice);

    /// <summary>The world was recentred by <paramref name="offsetX"/>: every held tool and waiting sample moves with it,
    /// so a gesture held across the recentring keeps acting on the same spot.</summary>
    public void Rebase(float offsetX)
    {
        for (int tool = 0; tool < _held.Length; tool++)
        {
            _held[tool].X += offsetX;
            _held[tool].PreviousX += offsetX;
            _held[tool].StartX += offsetX;
        }

        _circleX += offsetX;
        _landformStartX += offsetX;
        for (int i = _nextSample; i < _samples.Count; i++)
        {
            ToolSample s = _samples[i];
            _samples[i] = s with { X = s.X + offsetX, PreviousX = s.PreviousX + offsetX };
        }

        for (int i = 0; i < _blasts.Count; i++)
        {
            _blasts[i] = _blasts[i] with { X = _blasts[i].X + offsetX };
        }

        for (int i = 0; i < _clicks.Count; i++)
        {
            HeldTool click = _clicks[i];
            click.X += offsetX;
            click.PreviousX += offsetX;
            click.StartX += offsetX;
            _clicks[i] = click;
        }

        for (int i = 0; i < _placed.Count; i++)
        {
            _placed[i] = _placed[i] with { X = _placed[i].X + offsetX };
        }
    }

    /// <summary>Acts on everything waiting, at the boundary before the next ticks. Nothing is reported before the
    /// first tick has completed, since every report names a completed tick.</summary>
    public void RunTick()
    {
        if (_core.AsyncPending || _core.CompletedTick == 0)
        {
            return;
        }

        _tick = _core.CompletedTick;
        _core.LetGoOfTornado();
        RunWeather();
        RunPlaced();
        RunBlasts();
        RunRemoved();
        RunSurfacedBubbles();
        RunSamples();
        if (_abandonedJet is HeldTool abandoned && Events.HasRoom(1, 0))
        {
            UseShip(abandoned.ShipId);
            RunWaterJet(ref abandoned);
            _abandonedJet = null;
        }

        int struck = 0;
        while (struck < _clicks.Count && Events.HasRoom(OutcomesPerAction, 1))
        {
            HeldTool click = _clicks[struck++];
            RunHeld(ToolId.Smash, ref click);
        }

        _clicks.RemoveRange(0, struck);
        for (int tool = 1; tool < _held.Length; tool++)
        {
            if (_held[tool].Active && Events.HasRoom(OutcomesPerAction, 1))
            {
                RunHeld((ToolId)tool, ref _held[tool]);
            }
        }
    }

    private static bool IsHeldOneShot(ToolId tool) => tool == ToolId.Smash;

    private void Hold(in ToolSample s)
    {
        ref HeldTool h = ref _held[(int)s.Tool];
        if (s.Phase == (uint)ToolPhase.Begin || !h.Active || h.GestureId != s.GestureId)
        {
            if (s.Phase is (uint)ToolPhase.End or (uint)ToolPhase.Cancel && !(h.Active && h.GestureId == s.GestureId))
            {
                if (s.Tool == ToolId.DragHeld && s.Phase == (uint)ToolPhase.Cancel)
                {
                    ForgetDragHeldCircle(s.GestureId);
                }

                return;
            }

            if (s.Tool == ToolId.LiftField && h.Active && h.Ending)
            {
                // A field gesture let go in this tick is laid (or takes its field away) before the next gesture takes
                // its slot; otherwise a removal followed by a new field within one tick would lose the removal.
                RunLiftField(ref h);
            }

            if (s.Tool == ToolId.Smash && h.Active && h.Ending && h.Ordinal == 0)
            {
                // The click before this one ended before any tick saw it: it still strikes once, at the next boundary.
                _clicks.Add(h);
            }

            if (s.Tool == ToolId.WaterJet && h.Active && h.Engaged)
            {
                // A new jet gesture without the old one's end: the old loop sound still has to stop.
                _abandonedJet = h with { Ending = true };
            }

            h = new HeldTool
            {
                Active = true, GestureId = s.GestureId, StartTick = _core.CompletedTick, X = s.X, Y = s.Y, PreviousX = s.X, PreviousY = s.Y,
                StartX = s.X, StartY = s.Y, TargetShipId = s.TargetShipId,
            };
        }

        h.X = s.X;
        h.Y = s.Y;
        h.Radius = s.Radius;
        h.Strength = s.Strength;
        h.Modifiers = s.Modifiers;
        if (s.Phase is (uint)ToolPhase.End or (uint)ToolPhase.Cancel)
        {
            h.Ending = true;
            h.Cancelled = s.Phase == (uint)ToolPhase.Cancel;
        }
        else
        {
            h.LastPhase = s.Phase;
        }
    }

    private void RunSamples()
    {
        while (_nextSample < _samples.Count && Events.HasRoom(OutcomesPerAction, 1))
        {
            RunSample(_samples[_nextSample++]);
        }

        if (_nextSample == _samples.Count)
        {
            _samples.Clear();
            _nextSample = 0;
        }
    }

    private void RunHeld(ToolId tool, ref HeldTool h)
    {
        if (!h.ShipChosen)
        {
            h.ShipId = PickShip(h.X, h.Y, h.TargetShipId);
            h.ShipChosen = true;
        }

        UseShip(h.ShipId);
        switch (tool)
        {
            case ToolId.Smash:
                RunSmash(ref h);
                break;
            case ToolId.WaterJet:
                RunWaterJet(ref h);
                break;
            case ToolId.Hauler:
                RunHauler(ref h);
                break;
            case ToolId.WaveDriver:
                RunWaveDriver(ref h);
                break;
            case ToolId.Restorer:
                RunRestorer(ref h);
                break;
            case ToolId.DragHeld:
                if (!h.Ending)
                {
                    RunDragHeld(ref h);
                }

                break;
            case ToolId.Move or ToolId.DragAll:
                RunMove(tool, ref h);
                break;
            case ToolId.LiftField:
                RunLiftField(ref h);
                break;
            default:
                // A field tool keeps no hold on a ship: dragged from one ship to the other, it works on the one now under it.
                UseShip(PickShip(h.X, h.Y, h.TargetShipId));
                RunField(tool, ref h);
                break;
        }

        h.PreviousX = h.X;
        h.PreviousY = h.Y;
        if (h.Ending)
        {
            h.Active = false;
        }
    }

    private void RunSample(in ToolSample s)
    {
        UseShip(PickShip(s.X, s.Y, s.TargetShipId));
        switch (s.Tool)
        {
            case ToolId.Saw:
                RunSaw(s);
                break;
            case ToolId.BeamCutter:
                // The beam burns what it touches: enough heat at its point sets wood and cloth alight, even from a
                // touch too thin to cut (a radius of 0).
                if (s.Phase is (uint)ToolPhase.Begin or (uint)ToolPhase.Update or (uint)ToolPhase.End)
                {
                    Ship.Heat(s.X, s.Y, MathF.Max(LaserHeatReach, s.Radius), LaserHeat);
                }

                if (s.Phase is (uint)ToolPhase.Update or (uint)ToolPhase.End && s.Radius > 0f)
                {
                    ShipReach.DestroyAlong(Ship, s.PreviousX, s.PreviousY, s.X, s.Y, s.Radius);
                }

                break;
            case ToolId.Scrub:
                RunScrub(s);
                break;
            case ToolId.Landform:
                RunLandform(s);
                break;
            case ToolId.Thunderbolt:
                RunThunderbolt(s);
                break;
            case ToolId.Lamp:
                _core.ToggleLamp(s.X, s.Y);
                break;
            default:
                RunOneShot(s);
                break;
        }
    }

    private bool Underwater(float x, float y) => y < _core.Ocean.Height(x);

    /// <summary>Degrees a laser sample adds at its point, and the least reach of that heat (m).</summary>
    private const float LaserHeat = 700f, LaserHeatReach = 0.9f;
}
