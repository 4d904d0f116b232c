/*
 * Copies the live simulation into the back snapshot and makes it the published one. Publish does
 * both steps on the calling thread, while an asynchronous batch runs only FillBack on the worker
 * and leaves the swap to PollAsync. Two snapshots take turns, so each buffer remembers which
 * floor, stars and secondary ship it holds and copies them again only when they differ.
 */
using System.Numerics;
using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{

    /// <summary>Fills the back snapshot from the current state and swaps it in; every publish gets the
    /// next snapshot id, a zero-tick publish included.</summary>
    private void Publish()
    {
        // The fill must come before the swap, because FillPreviousPose reads _published as the
        // snapshot before this one. The snapshot swapped out is overwritten by the next fill.
        FillBack();
        (_published, _back) = (_back, _published);
    }

    private void FillBack()
    {
        // SetVisibleWorld may run on another thread during a batch, so the pending view is taken
        // under the lock. It is adopted first because the view fields and FillOcean below read
        // _visible.
        lock (_commandLock)
        {
            if (_pendingVisible is { } v)
            {
                _visible = v;
                _visibleRevision++;
                _pendingVisible = null;
            }
        }
        var s = _back;
        s.SessionId = SessionId;
        s.CompletedTick = _completedTick;
        s.SnapshotId = ++_snapshotId;
        s.Primary.Fill(_primary, _completedTick);
        // Follows the tick, not the snapshot id: a publish without a tick raises SnapshotId but
        // leaves this unchanged.
        s.Primary.StateRevision = _completedTick + 1;
        s.TopologyRevision = _primary.TopologyRevision;
        // Both ships raise the same structural revision, so a change in either one's topology
        // moves it on.
        if (_primary.TopologyRevision != _lastStructuralTopology)
        {
            _lastStructuralTopology = _primary.TopologyRevision;
            _structuralRevision++;
        }
        if (_secondary is { } second)
        {
            // A buffer gets its own copy of a new secondary ship's columns the first time it carries it.
            if (s.SecondarySlot is null || !ReferenceEquals(s.SecondarySource, second))
            {
                s.SecondarySlot = new ShipSnapshot(second);
                s.SecondarySource = second;
                s.BothShips = [s.Primary, s.SecondarySlot];
            }
            s.SecondarySlot.Fill(second, _completedTick);
            s.SecondarySlot.StateRevision = _completedTick + 1;
            s.Ships = s.BothShips!;
            if (second.TopologyRevision != _lastSecondaryTopology)
            {
                _lastSecondaryTopology = second.TopologyRevision;
                _structuralRevision++;
            }
        }
        else
        {
            s.Ships = s.PrimaryOnly;
        }
        FillPreviousPose(s);
        s.SecondaryStatus = _secondaryStatus;
        s.StructuralStreamRevision = _structuralRevision;
        s.ShipRegistryRevision = _registryRevision;

        s.VisibleWorldRequestId = _visible.RequestId;
        s.VisibleWorldRevision = _visibleRevision;
        s.VisibleCentreX = _visible.CentreX;
        s.VisibleCentreY = _visible.CentreY;
        s.VisibleWidth = _visible.Width;
        s.VisibleHeight = _visible.Height;
        FillOcean(s);

        // Compared with this buffer's own revision, so after one change of the floor each of the
        // two buffers copies it once, on its next fill.
        if (s.FloorRevision != _floor.Revision)
        {
            _floor.Slices.CopyTo(s.FloorSlices);
            s.FloorRevision = _floor.Revision;
            s.FloorHash = _floor.Hash;
        }

        var w = _world;
        w.Clouds.CopyTo(s.CloudBuffer);
        s.CloudCount = w.Clouds.Length;
        w.CloudShadows.CopyTo(s.CloudShadows);
        s.CloudShadowHash = w.CloudShadowHash;
        if (s.StarHash != w.StarHash)
        {
            w.Stars.CopyTo(s.Stars);
            s.StarHash = w.StarHash;
        }
        w.Plants.CopyTo(s.Plants);
        s.PlantStaticRevision = w.PlantStaticRevision;
        s.PlantState = w.PlantState;
        s.Sky = w.Sky;
        s.Wind = w.Wind;
        s.Storm = w.Storm;
        w.Lightning.CopyTo(s.LightningBuffer);
        s.LightningCount = w.Lightning.Length;
        PublishToolWorld(s);
        s.Tow = _tow.State(default);
        _npcs.Publish(s);
        _effects.Publish(s.Effects, _primary, _secondary, _world.Wind.CurrentX);
        s.Environment = w.Environment;
        s.DaylightRising = w.Rising;
        _ocean.TravellingWaves.CopyTo(s.TravellingWaves);
    }

    /// <summary>How far on from its slice a detailed slice's back line takes the sea, m.</summary>
    private const float BackLineReach = 2.5f;

    private void FillOcean(SimulationSnapshot s)
    {
        float left = _visible.CentreX - _visible.Width * 0.5f;
        float right = _visible.CentreX + _visible.Width * 0.5f;
        // The slices' back lines look a little further on than the view's right edge.
        _ocean.Ensure(left - Ocean.SampleSpacing, right + BackLineReach + Ocean.SampleSpacing);
        // Needs the sea ensured above, and must run before FillBack copies the plants.
        _world.UpdatePlantSurfaces(_ocean, left, right);

        // Surface samples: the table entries over the visible world.
        float half = WorldSpanX * 0.5f;
        // Entry 0 lies at the world's left edge. Rounding outwards makes the samples cover the
        // whole view, and i1 is included in the loop, so a view as wide as the world gives 8193
        // samples.
        int i0 = Math.Clamp((int)MathF.Floor((left + half) / Ocean.SampleSpacing), 0, SurfacePointCount);
        int i1 = Math.Clamp((int)MathF.Ceiling((right + half) / Ocean.SampleSpacing), 0, SurfacePointCount);
        int n = 0;
        for (int i = i0; i <= i1; i++)
        {
            s.OceanSampleBuffer[n++] = new Vector2(-half + i * Ocean.SampleSpacing, _ocean.Entry(i));
        }

        s.OceanSampleCount = n;

        // Detailed slices span the visible world exactly, about one per surface sample.
        int count = Math.Clamp((int)MathF.Ceiling(_visible.Width / Ocean.SampleSpacing) + 1, 2, MaxDetailedSliceCount);
        float step = _visible.Width / (count - 1);
        for (int i = 0; i < count; i++)
        {
            // The last slice takes the right edge itself, so rounding in i * step can't leave a
            // gap there.
            float x = i == count - 1 ? right : left + i * step;
            float mid = _ocean.Sample(x);
            // Flattens the sea further on and lifts it slightly: a height of 2 m gives 2 * 0.7 +
            // 0.15 = 1.55 m.
            float back = _ocean.Sample(MathF.Min(x + BackLineReach, half)) * 0.7f + 0.15f;
            // The two samples lie 1 m apart, so their difference is already the slope; at the
            // world's edge one of them is held at the edge.
            float slope = (_ocean.Sample(MathF.Min(x + 0.5f, half)) - _ocean.Sample(MathF.Max(x - 0.5f, -half)));
            s.DetailedSliceBuffer[i] = new DetailedSlice { X = x, BackLine = back, MidLine = mid, FrontLine = mid - 0.1f, FrontBend = Math.Clamp(slope, -1f, 1f) };
        }
        s.DetailedSliceCount = count;
        s.DetailedSliceHash = Fnv1a.Hash<DetailedSlice>(s.DetailedSlices);
    }
}
