/*
 * Brings one native snapshot into managed arrays, deciding stream by stream whether a copy is
 * needed. The whole read travels in the CoherentAttempt passed by ref: the snapshot id,
 * descriptors and change flags go in, and results per slot, copied counts, timings and skip
 * counters come out. A failed result does not stop a step; it stays in its slot while the next
 * stream is tried. Where a change flag can skip a copy, the count is usually preset from the
 * descriptor, so the final check treats skipped and copied streams alike. Steps also pass
 * timestamps on to one another, so their order matters.
 */
using System.Diagnostics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The copy steps of one coherent snapshot read, in the order ReadCoherentSnapshotCore runs them: the ships', the
// ocean's, the effects', the world's and the structural streams into the attempt's arrays, then the check that every
// copied count still matches what the descriptors said.
public sealed partial class NativeSession
{
    /// <summary>Primary and secondary ship positions, render vertices, secondary topology and telemetry.</summary>
    private unsafe void CopyShipStreams(ref CoherentAttempt a)
    {
        ulong id = a.Id;
        // A ship has one render vertex per position, so both counts start from PositionCount. If a
        // copy below is skipped, the preset value stands and CheckCopiedCounts finds it equal to
        // the descriptor.
        a.NPositions = a.Info.PositionCount;
        a.NVertices = a.Info.PositionCount;
        // Positions are fetched only for deep validation and land in a scratch kept for that;
        // otherwise the call is just counted as skipped.
        if (_deepSnapshotValidationEnabled)
        {
            a.Results[SlotPositions] = CopyStream(&SnapshotApiCopyPositions, id, _positionValidationScratch, out a.NPositions, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedRedundantPositionNativeCopyCallCount++;
        }

        // One true condition is enough to force the copy. It is skipped only with packed
        // presentation on, no published lease, no deep validation, no secondary ship and unchanged
        // topology; _shipRenderVertices then keeps whatever it held before.
        bool copyVertices = _publishedSnapshotLease.LeaseId != 0 || !_nativePackedPresentationEnabled || _deepSnapshotValidationEnabled
            || a.HasSecondary || a.TopologyChanged;
        if (copyVertices)
        {
            a.Results[SlotVertices] = CopyStream(&SnapshotApiCopyShipRenderVertices, id, _shipRenderVertices, out a.NVertices, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedUnchangedCopyCallCount++;
        }

        if (a.HasSecondary)
        {
            // Preset for the same reason as the primary counts. Without a secondary ship they are
            // left alone, and CheckCopiedCounts passes over its three secondary comparisons.
            a.NSecPositions = a.Secondary.PositionCount;
            a.NSecVertices = a.Secondary.PositionCount;
            a.NSecTriangles = a.Secondary.TriangleIndexCount;
            if (_deepSnapshotValidationEnabled)
            {
                a.Results[SlotSecondaryPositions] = CopyShipStream(&SnapshotApiCopyPositionsForShip, id, 1, _secondaryPositionValidationScratch, out a.NSecPositions, ref a.Perf);
            }
            else
            {
                a.Perf.SkippedRedundantPositionNativeCopyCallCount++;
            }

            // Tests fewer conditions than the primary vertices: a published lease has no say here,
            // and it is the secondary ship's own triangles that count as a change of topology.
            if (!_nativePackedPresentationEnabled || _deepSnapshotValidationEnabled || a.SecondaryTrianglesChanged)
            {
                a.Results[SlotSecondaryVertices] = CopyShipStream(&SnapshotApiCopyShipRenderVerticesForShip, id, 1, _secondaryShipRenderVertices, out a.NSecVertices, ref a.Perf);
            }
            else
            {
                a.Perf.SkippedUnchangedCopyCallCount++;
            }

            if (a.SecondaryTrianglesChanged)
            {
                // Written straight into _secondaryTriangleIndices, whereas primary topology goes
                // through _triangleScratch in CopyStructuralStreams.
                a.Results[SlotSecondaryTopology] = CopyShipStream(&SnapshotApiCopyActiveTrianglesForShip, id, 1, _secondaryTriangleIndices, out a.NSecTriangles, ref a.Perf);
            }
            else
            {
                a.Perf.SkippedUnchangedCopyCallCount++;
            }

            // A local is used because the address of a field behind a ref parameter cannot be
            // taken without pinning. StructSize is set before the call, and the struct is stored
            // even if the result is a failure, so read it only after checking its slot.
            Telemetry secondaryTelemetry = default;
            secondaryTelemetry.StructSize = 144;
            a.Results[SlotSecondaryTelemetry] = SnapshotApiGetTelemetryForShip(_handle, id, 1, &secondaryTelemetry);
            a.SecondaryTelemetry = secondaryTelemetry;
        }

        // One timestamp ends the ship span and starts the ocean span. CopyOceanStreams measures
        // from it, so that step has to run after this one.
        a.OceanStart = Stopwatch.GetTimestamp();
        a.Perf.ShipCopyTicks += a.OceanStart - a.CopyStart;
    }

    /// <summary>Ocean samples, the detailed slices when they changed, and ocean particles.</summary>
    private unsafe void CopyOceanStreams(ref CoherentAttempt a)
    {
        // Has no skip path, so NOcean needs no preset: the call itself fills it.
        a.Results[SlotOcean] = CopyStream(&SnapshotApiCopyOceanSamples, a.Id, _oceanSamples, out a.NOcean, ref a.Perf);
        a.NDetailed = a.Info.OceanDetailedSliceCount;
        if (a.DetailedChanged)
        {
            a.Perf.OceanDetailedCopyCallCount++;
            a.Results[SlotDetailed] = CopyStream(&SnapshotApiCopyOceanDetailedSlices, a.Id, _oceanDetailedScratch, out a.NDetailed, ref a.Perf);
            if (a.Results[SlotDetailed] == Result.Ok)
            {
                // The call count above covers attempts, the bytes only successful copies, at 20
                // bytes a slice: 769 slices add 15380.
                a.Perf.OceanDetailedCopiedBytes += (ulong)a.NDetailed * 20;
            }
        }
        else
        {
            a.Perf.OceanDetailedSkipCount++;
            a.Perf.SkippedUnchangedCopyCallCount++;
        }

        // NOceanFx is not preset, unlike NDetailed: the skip happens only at a descriptor count of
        // 0, and relies on the attempt starting with a zero count. Sparkles, fish, plants, clouds,
        // lightning and the NPC streams work the same way.
        if (a.Info.OceanFxCount != 0)
        {
            a.Results[SlotOceanFx] = CopyStream(&SnapshotApiCopyOceanFxParticles, a.Id, _oceanFxParticles, out a.NOceanFx, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        a.VfxStart = Stopwatch.GetTimestamp();
        a.Perf.OceanCopyTicks += a.VfxStart - a.OceanStart;
    }

    /// <summary>Sparkles, sea fizz and the effect streams that changed, each into its scratch.</summary>
    private unsafe void CopyEffectStreams(ref CoherentAttempt a)
    {
        ulong id = a.Id;
        ref readonly SnapshotInfo info = ref a.Info;
        if (info.SparkleCount != 0)
        {
            a.Results[SlotSparkles] = CopyStream(&SnapshotApiCopySparkleRenderSpecs, id, _sparkleRenderSpecs, out a.NSparkles, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        // Three cases follow. If the metadata call worked and nothing else asks for the stream, no
        // bubble is copied now and CopyAirBubblePresentation can fetch a selection later; if it
        // failed, its result goes into the slot; otherwise the whole stream is copied.
        a.AirAvailable = TryReadAirBubblePresentationInfo(info, out a.AirInfo, out Result airResult);
        a.NBubbles = info.AirBubbleCount;
        if (a.AirAvailable && airResult != Result.Ok)
        {
            a.Results[SlotSeaFizz] = airResult;
        }
        else if (!a.AirAvailable || _deepSnapshotValidationEnabled || _publishedSnapshotLease.LeaseId != 0)
        {
            if (info.AirBubbleCount != 0)
            {
                a.Results[SlotSeaFizz] = CopyStream(&SnapshotApiCopyAirBubbleRenderSpecs, id, _airBubbleRenderSpecs, out a.NBubbles, ref a.Perf);
                if (a.Results[SlotSeaFizz] == Result.Ok)
                {
                    RecordAirBubbleTransfer(a.NBubbles);
                }
            }
            else
            {
                a.Perf.SkippedZeroCopyCallCount++;
            }

            // An empty stream counts as taken without a call, since there is nothing to fetch.
            // With 200 bubbles it is true only after an Ok copy.
            a.FullAirTaken = info.AirBubbleCount == 0 || a.Results[SlotSeaFizz] == Result.Ok;
        }

        ref readonly VfxStreamInfo vfx = ref a.Vfx;
        // Preset to the announced counts because the copies below depend on flags decided before
        // this step. With 300 debris announced and CopyDebris false, NDebris stays 300 and
        // matches.
        a.NDebris = vfx.DebrisCount;
        a.NGeneric = vfx.GenericTextureCount;
        a.NShipFlames = vfx.ShipFlameCount;
        a.NJetFlames = vfx.JetFlameCount;
        a.NZappers = vfx.ZapperSegmentCount;
        a.NExplosions = vfx.ExplosionCount;
        a.NInrush = a.WorldVfx.VoidBombInrushCount;
        a.NFlash = a.WorldVfx.VoidFlashCount;
        if (a.CopyDebris)
        {
            a.Results[SlotDebris] = CopyStream(&SnapshotApiCopyDebrisRenderSpecs, id, _debrisRenderScratch, out a.NDebris, ref a.Perf);
        }

        if (a.CopyGeneric)
        {
            a.Results[SlotGeneric] = CopyStream(&SnapshotApiCopyGenericTextureRenderSpecs, id, _genericTextureRenderScratch, out a.NGeneric, ref a.Perf);
        }

        if (a.CopyShipFlames)
        {
            a.Results[SlotShipFlames] = CopyStream(&SnapshotApiCopyShipFlameRenderSpecs, id, _shipFlameRenderScratch, out a.NShipFlames, ref a.Perf);
        }

        if (a.CopyJetFlames)
        {
            a.Results[SlotJetFlames] = CopyStream(&SnapshotApiCopyJetFlameRenderSpecs, id, _jetFlameRenderScratch, out a.NJetFlames, ref a.Perf);
        }

        if (a.CopyZappers)
        {
            a.Results[SlotZappers] = CopyStream(&SnapshotApiCopyZapperRenderSpecs, id, _zapperRenderScratch, out a.NZappers, ref a.Perf);
        }

        if (a.CopyExplosions)
        {
            a.Results[SlotExplosions] = CopyStream(&SnapshotApiCopyExplosionRenderSpecs, id, _explosionRenderScratch, out a.NExplosions, ref a.Perf);
        }

        if (a.CopyInrush)
        {
            a.Results[SlotInrush] = CopyStream(&SnapshotApiCopyVoidBombInrushRenderSpecs, id, _voidBombInrushRenderScratch, out a.NInrush, ref a.Perf);
        }

        if (a.CopyFlash)
        {
            a.Results[SlotFlash] = CopyStream(&SnapshotApiCopyVoidFlashRenderSpecs, id, _voidFlashRenderScratch, out a.NFlash, ref a.Perf);
        }

        a.FishStart = Stopwatch.GetTimestamp();
        a.Perf.VfxCopyTicks += a.FishStart - a.VfxStart;
    }

    /// <summary>Fish, sea plants, clouds, shadows and stars when they changed, sky, wind, storm, tow, lightning,
    /// lift fields, tornadoes, NPCs and the electrical states.</summary>
    private unsafe void CopyWorldStreams(ref CoherentAttempt a)
    {
        ulong id = a.Id;
        ref readonly SnapshotInfo info = ref a.Info;
        if (info.FishCount != 0)
        {
            a.Results[SlotFish] = CopyStream(&SnapshotApiCopyFishRenderSpecs, id, _fishRenderSpecs, out a.NFish, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        long environmentStart = Stopwatch.GetTimestamp();
        // Closes the fish span only; FishStart stays as it is because the environment span at the
        // end uses it again.
        a.Perf.FishCopyTicks += environmentStart - a.FishStart;

        // Built outside the test so that a snapshot with no plants gets a cleared state with
        // StructSize 32, and not one left from before.
        UnderwaterPlantRenderState plantState = default;
        plantState.StructSize = 32;
        if (info.UnderwaterPlantCount != 0)
        {
            a.Results[SlotPlants] = CopyStream(&SnapshotApiCopyUnderwaterPlantRenderSpecs, id, _underwaterPlantRenderSpecs, out a.NPlants, ref a.Perf);
            a.Results[SlotPlantState] = SnapshotApiGetUnderwaterPlantRenderState(_handle, id, &plantState);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        a.PlantState = plantState;
        if (info.CloudCount != 0)
        {
            a.Results[SlotClouds] = CopyStream(&SnapshotApiCopyCloudRenderSpecs, id, _cloudRenderSpecs, out a.NClouds, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        a.NShadows = info.CloudShadowSampleCount;
        a.NStars = info.StarCount;
        if (a.ShadowsChanged)
        {
            a.Results[SlotCloudShadows] = CopyStream(&SnapshotApiCopyCloudShadowSamples, id, _cloudShadowScratch, out a.NShadows, ref a.Perf);
        }
        else
        {
            // One skip raises two counters: the general one for unchanged streams and the one for
            // the static environment, which cloud shadows and stars share.
            a.Perf.SkippedUnchangedCopyCallCount++;
            a.Perf.SkippedStaticEnvironmentCopyCallCount++;
        }

        if (a.StarsChanged)
        {
            a.Results[SlotStars] = CopyStream(&SnapshotApiCopyStarRenderSpecs, id, _starRenderScratch, out a.NStars, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedUnchangedCopyCallCount++;
            a.Perf.SkippedStaticEnvironmentCopyCallCount++;
        }

        // Sky, wind, storm and tow are single fixed-size records read whenever this step runs,
        // with no skip. As with the secondary telemetry, each goes through a local with StructSize
        // set first.
        SkyRenderState sky = default;
        sky.StructSize = 64;
        a.Results[SlotSky] = SnapshotApiGetSkyRenderState(_handle, id, &sky);
        a.Sky = sky;
        WindRenderState wind = default;
        wind.StructSize = 48;
        a.Results[SlotWind] = SnapshotApiGetWindRenderState(_handle, id, &wind);
        a.Wind = wind;
        StormRenderState storm = default;
        storm.StructSize = 136;
        a.Results[SlotStorm] = SnapshotApiGetStormRenderState(_handle, id, &storm);
        a.Storm = storm;
        TowState tow = default;
        tow.StructSize = 144;
        // The tow result goes into a field of its own and not into a slot, so code that scans
        // Results alone does not see a tow failure.
        a.TowResult = SnapshotApiGetTowState(_handle, id, &tow);
        a.Tow = tow;

        if (info.LightningCount != 0)
        {
            a.Results[SlotLightning] = CopyStream(&SnapshotApiCopyLightningRenderSpecs, id, _lightningRenderSpecs, out a.NLightning, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        // Lift fields and tornadoes are copied without a zero test, and CheckCopiedCounts has no
        // comparison for them; the returned counts are taken as they are.
        a.Results[SlotLiftFields] = CopyStream(&SnapshotApiCopyLiftFieldRenderSpecs, id, _liftFieldRenderSpecs, out a.NLift, ref a.Perf);
        a.Results[SlotTornadoes] = CopyStream(&SnapshotApiCopyTornadoRenderSpecs, id, _tornadoRenderSpecs, out a.NTornado, ref a.Perf);

        if (info.NpcBodyQuadCount != 0)
        {
            a.Results[SlotNpcBody] = CopyStream(&SnapshotApiCopyNpcRenderQuads, id, _npcRenderQuads, out a.NNpcQuads, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        if (info.NpcFlameCount != 0)
        {
            a.Results[SlotNpcFlames] = CopyStream(&SnapshotApiCopyNpcFlameRenderSpecs, id, _npcFlameRenderSpecs, out a.NNpcFlames, ref a.Perf);
        }
        else
        {
            a.Perf.SkippedZeroCopyCallCount++;
        }

        Result electricalResult = Result.Ok;
        bool electricalCountChanged = false;
        CopyElectricalStatesForRead(id, ref electricalResult, ref electricalCountChanged);
        a.Results[SlotElectrical] = electricalResult;
        // A changed count throws only after a successful copy; after a failed one the result in
        // the slot is what matters.
        if (electricalResult == Result.Ok && electricalCountChanged)
        {
            throw new InvalidOperationException("Native electrical-state count changed during coherent copy");
        }

        a.StructuralStart = Stopwatch.GetTimestamp();
        // Runs from FishStart, so the span includes the fish: with 2 ticks of fish and 8 of the
        // rest it adds 10, of which 2 are also in FishCopyTicks.
        a.Perf.EnvironmentCopyTicks += a.StructuralStart - a.FishStart;
    }

    /// <summary>Topology, structural lines and the ocean floor, each only when its revision moved, into scratches.</summary>
    private unsafe void CopyStructuralStreams(ref CoherentAttempt a)
    {
        ulong id = a.Id;
        if (a.TopologyChanged)
        {
            // The scratch is filled only when the topology flag is set. The count is compared on
            // the spot, as it lives in a local that CheckCopiedCounts cannot see.
            a.Results[SlotTopology] = CopyStream(&SnapshotApiCopyActiveTriangles, id, _triangleScratch, out uint nTriangles, ref a.Perf);
            if (a.Results[SlotTopology] == Result.Ok && nTriangles != a.Info.TriangleIndexCount)
            {
                throw new InvalidOperationException("Native triangle count changed during coherent copy");
            }
        }

        // The three streams share one flag, so they are copied together even if only the ropes
        // changed.
        if (a.StructureChanged)
        {
            a.Results[SlotOrphans] = CopyStream(&SnapshotApiCopyOrphanPointElements, id, _orphanPointScratch, out uint nOrphans, ref a.Perf);
            a.Results[SlotRopes] = CopyStream(&SnapshotApiCopyRopeElements, id, _ropeScratch, out uint nRopes, ref a.Perf);
            a.Results[SlotSprings] = CopyStream(&SnapshotApiCopySpringElements, id, _springScratch, out uint nSprings, ref a.Perf);
            // A count is compared only where its own copy returned Ok. If ropes fail while orphans
            // and springs match, nothing is thrown here and the error stays in SlotRopes.
            if ((a.Results[SlotOrphans] == Result.Ok && nOrphans != a.Structural.OrphanPointCount)
                || (a.Results[SlotRopes] == Result.Ok && nRopes != a.Structural.RopeCount)
                || (a.Results[SlotSprings] == Result.Ok && nSprings != a.Structural.SpringCount))
            {
                throw new InvalidOperationException("Native structural count changed during coherent copy");
            }
        }

        // Follows the same pattern as topology: unchanged means no call, a failure stays in the
        // slot, and a wrong count after an Ok copy throws at once.
        if (a.FloorChanged)
        {
            a.Results[SlotFloor] = CopyStream(&SnapshotApiCopyOceanFloorSlices, id, _oceanFloorScratch, out uint nFloor, ref a.Perf);
            if (a.Results[SlotFloor] == Result.Ok && nFloor != a.Info.OceanFloorSliceCount)
            {
                throw new InvalidOperationException("Native ocean-floor count changed during coherent copy");
            }
        }

        long checkStart = Stopwatch.GetTimestamp();
        a.Perf.StructuralCopyTicks += checkStart - a.StructuralStart;
    }

    /// <summary>Every copied count against the count its descriptor announced.</summary>
    private static void CheckCopiedCounts(ref CoherentAttempt a)
    {
        Span<Result> results = a.Results;
        ref readonly SnapshotInfo info = ref a.Info;
        // Passing the slot result along with the counts lets a failed copy be told apart from a
        // changed count. With positions skipped, NPositions still holds the preset PositionCount,
        // so the two compare equal.
        CountMatches(results[SlotPositions], a.NPositions, info.PositionCount, "Native position count changed during coherent copy");
        CountMatches(results[SlotVertices], a.NVertices, info.PositionCount, "Native render-vertex count changed during coherent copy");
        if (a.HasSecondary)
        {
            CountMatches(results[SlotSecondaryPositions], a.NSecPositions, a.Secondary.PositionCount, "Native secondary position count changed during coherent copy");
            CountMatches(results[SlotSecondaryVertices], a.NSecVertices, a.Secondary.PositionCount, "Native secondary render-vertex count changed during coherent copy");
            CountMatches(results[SlotSecondaryTopology], a.NSecTriangles, a.Secondary.TriangleIndexCount, "Native secondary topology changed during coherent copy");
        }

        CountMatches(results[SlotOcean], a.NOcean, info.OceanSampleCount, "Native ocean count changed during coherent copy");
        CountMatches(results[SlotDetailed], a.NDetailed, info.OceanDetailedSliceCount, "Native detailed-ocean count changed during coherent copy");
        CountMatches(results[SlotOceanFx], a.NOceanFx, info.OceanFxCount, "Native ocean FX count changed during coherent copy");
        CountMatches(results[SlotSparkles], a.NSparkles, info.SparkleCount, "Native sparkle count changed during coherent copy");
        // NBubbles is a copied count only when the whole stream was fetched. In the deferred case
        // no bubble has been copied, and an empty stream made no call, so both are left out.
        if (a.FullAirTaken && info.AirBubbleCount != 0)
        {
            CountMatches(results[SlotSeaFizz], a.NBubbles, info.AirBubbleCount, "Native sea-fizz count changed during coherent copy");
        }

        CountMatches(results[SlotDebris], a.NDebris, a.Vfx.DebrisCount, "Native debris count changed during coherent copy");
        CountMatches(results[SlotGeneric], a.NGeneric, a.Vfx.GenericTextureCount, "Native generic-texture count changed during coherent copy");
        CountMatches(results[SlotShipFlames], a.NShipFlames, a.Vfx.ShipFlameCount, "Native ship-flame count changed during coherent copy");
        CountMatches(results[SlotJetFlames], a.NJetFlames, a.Vfx.JetFlameCount, "Native jet-flame count changed during coherent copy");
        CountMatches(results[SlotZappers], a.NZappers, a.Vfx.ZapperSegmentCount, "Native zapper count changed during coherent copy");
        CountMatches(results[SlotExplosions], a.NExplosions, a.Vfx.ExplosionCount, "Native explosion count changed during coherent copy");
        CountMatches(results[SlotInrush], a.NInrush, a.WorldVfx.VoidBombInrushCount, "Native void-bomb inrush count changed during coherent copy");
        CountMatches(results[SlotFlash], a.NFlash, a.WorldVfx.VoidFlashCount, "Native void-flash count changed during coherent copy");
        CountMatches(results[SlotFish], a.NFish, info.FishCount, "Native fish count changed during coherent copy");
        CountMatches(results[SlotPlants], a.NPlants, info.UnderwaterPlantCount, "Native underwater-plant count changed during coherent copy");
        CountMatches(results[SlotClouds], a.NClouds, info.CloudCount, "Native cloud count changed during coherent copy");
        CountMatches(results[SlotCloudShadows], a.NShadows, info.CloudShadowSampleCount, "Native cloud-shadow count changed during coherent copy");
        CountMatches(results[SlotStars], a.NStars, info.StarCount, "Native star count changed during coherent copy");
        CountMatches(results[SlotLightning], a.NLightning, info.LightningCount, "Native lightning count changed during coherent copy");
        CountMatches(results[SlotNpcBody], a.NNpcQuads, info.NpcBodyQuadCount, "Native NPC body count changed during coherent copy");
        // Topology, structural lines, the ocean floor and electrical states have no line here
        // because the steps that copy them deal with a changed count themselves.
        CountMatches(results[SlotNpcFlames], a.NNpcFlames, info.NpcFlameCount, "Native NPC flame count changed during coherent copy");
    }
}
