/*
 * Answers native queries about a session's visual effects, and also holds two settings and the
 * packed ship buffers. Info calls report counts, stamps and hashes, copy calls hand over the
 * records behind them, and both read what the session's link has published. A call that takes an
 * expected snapshot id passes it to Copy or Value or tests it with IsCurrent, which ties counts
 * and records to one snapshot. The two setters change state on the link and refuse while an
 * asynchronous batch runs. Refusals come back as a Result, with their text given to owner.Fail.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The ships' effect streams come from the published snapshot's effect frame (debris, flames, smoke as effect sprites,
// fireballs, sparkles, bubbles). Highlights, jets and zapper arcs are not made yet: those streams are published
// empty, with the stamps, capacities and empty-stream hashes a coherent snapshot carries.
internal static unsafe partial class SessionBridge
{
    /// <summary>
    /// Stands in the info structs for streams that carry no records here: jet flames, visible wake
    /// particles and highlights.
    /// </summary>
    private const ulong EmptyHash = SessionLink.EmptyHash;

    /// <summary>
    /// A session without a link gives null instead of an exception. The copy methods must test for
    /// it and then pass Copy an empty span, which leaves the choice of result to Copy.
    /// </summary>
    private static Simulation.Effects.EffectFrame? EffectsOf(ExportSession owner) => owner.Link?.Published.Effects;

    /// <summary>
    /// The slice is cut by SparkleCount and not by the array's length, so entries behind the count
    /// are not handed out. The other copy methods that read the effect frame follow the same
    /// pattern.
    /// </summary>
    public static Result CopySparkleRenderSpecs(ExportSession owner, ulong expectedSnapshotId, SparkleRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_sparkle_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<SparkleRenderSpec>.Empty : fx.Sparkles.AsSpan(0, fx.SparkleCount), output, capacity, required);
    }

    /// <summary>
    /// Both ships' bubbles form one stream: the first PrimaryBubbleCount records belong to ship 0
    /// and the rest to ship 1.
    /// </summary>
    public static Result CopyAirBubbleRenderSpecs(ExportSession owner, ulong expectedSnapshotId, AirBubbleRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_air_bubble_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<AirBubbleRenderSpec>.Empty : fx.Bubbles.AsSpan(0, fx.BubbleCount), output, capacity, required);
    }

    /// <summary>
    /// Gives each ship's bubble count and bounds. The SourceCount of a ship is also the largest
    /// count that CopyAirBubblePresentation accepts for it from the same snapshot.
    /// </summary>
    public static Result GetAirBubblePresentationInfo(ExportSession owner, ulong expectedSnapshotId, AirBubblePresentationInfo* info)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        // The id stored here is the caller's own, and the same id goes to Value below. Without a
        // link both ship parts stay zero.
        var value = new AirBubblePresentationInfo { StructSize = 80, SnapshotId = expectedSnapshotId };
        if (fx is not null)
        {
            ReadOnlySpan<AirBubbleRenderSpec> all = fx.Bubbles.AsSpan(0, fx.BubbleCount);
            // Splitting by range needs PrimaryBubbleCount to lie between 0 and BubbleCount, or the
            // slice throws. With 10 bubbles and a primary count of 6, ship 0 gets records 0 to 5
            // and ship 1 gets 6 to 9.
            value.Ship0 = ShipBubbles(all[..fx.PrimaryBubbleCount]);
            value.Ship1 = ShipBubbles(all[fx.PrimaryBubbleCount..]);
        }

        return Value(owner, nameof(NativeExports.qzx_get_air_bubble_presentation_info), expectedSnapshotId, value, info);
    }

    /// <summary>
    /// Folds one ship's bubbles into a box in a single pass. Bubbles at (1, 5) and (3, 2) give a
    /// minimum of (1, 2) and a maximum of (3, 5).
    /// </summary>
    private static AirBubbleShipPresentationInfo ShipBubbles(ReadOnlySpan<AirBubbleRenderSpec> bubbles)
    {
        var info = new AirBubbleShipPresentationInfo { SourceCount = (uint)bubbles.Length };
        // Returning here keeps HasBounds at 0 and the bounds at zero. Going on would publish the
        // extreme start values of the fold as if they were positions.
        if (bubbles.IsEmpty)
        {
            return info;
        }

        // The minima start at the largest float and the maxima at the smallest, so the first
        // bubble replaces them. The plane starts at 0, so MaxPlaneId does not come out below 0
        // even if the plane ids do.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, plane = 0f;
        foreach (ref readonly AirBubbleRenderSpec b in bubbles)
        {
            minX = MathF.Min(minX, b.PositionX);
            minY = MathF.Min(minY, b.PositionY);
            maxX = MathF.Max(maxX, b.PositionX);
            maxY = MathF.Max(maxY, b.PositionY);
            plane = MathF.Max(plane, b.PlaneId);
        }

        info.HasBounds = 1;
        info.MinX = minX;
        info.MinY = minY;
        info.MaxX = maxX;
        info.MaxY = maxY;
        info.MaxPlaneId = plane;
        return info;
    }

    /// <summary>The bubbles the game asked for: of each ship an evenly spaced choice of that many, the middle of each
    /// of as many equal runs, in stream order.</summary>
    public static Result CopyAirBubblePresentation(ExportSession owner, ulong expectedSnapshotId, uint ship0Count, uint ship1Count,
        AirBubbleRenderSpec* output, uint capacity, uint* required)
    {
        // The result is cleared before any check, so required must be a valid pointer, and a
        // refusal for the link, the snapshot or the counts leaves it at 0.
        const string Function = nameof(NativeExports.qzx_copy_air_bubble_presentation);
        *required = 0;
        if (!TryLink(owner, Function, out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The id is tested before the counts, because counts chosen from an older snapshot say
        // nothing about the bubbles now published.
        if (!link.IsCurrent(expectedSnapshotId))
        {
            return Stale(owner, Function, expectedSnapshotId, link);
        }

        Simulation.Effects.EffectFrame fx = link.Published.Effects;
        int primary = fx.PrimaryBubbleCount, secondary = fx.BubbleCount - primary;
        // Asking for more than a ship has is refused, not cut down. The limit also keeps
        // EvenlySpaced inside the ship's run, and since the two limits add up to BubbleCount, the
        // sum below cannot overflow.
        if (ship0Count > primary || ship1Count > secondary)
        {
            return owner.Fail(Result.InvalidArgument, Function + ": asked for " + ship0Count + " and " + ship1Count + " of " + primary + " and "
                + secondary + " bubbles");
        }

        uint total = ship0Count + ship1Count;
        *required = total;
        // A null output makes this a size query: the caller reads the total from required and
        // calls again with a buffer.
        if (output == null)
        {
            return Result.Ok;
        }

        // By now required holds the total, so a caller refused here learns how much room to make.
        // Nothing has been written to output.
        if (capacity < total)
        {
            return owner.Fail(Result.BufferTooSmall, Function + ": " + total + " records do not fit a capacity of " + capacity);
        }

        // One index runs through both loops, so ship 1's choice follows directly after ship 0's
        // and the caller can split the output at ship0Count.
        int n = 0;
        for (int k = 0; k < ship0Count; k++)
        {
            output[n++] = fx.Bubbles[EvenlySpaced(primary, (int)ship0Count, k)];
        }

        for (int k = 0; k < ship1Count; k++)
        {
            // EvenlySpaced counts from the start of a ship's own run, so ship 1's picks are
            // shifted past the primary bubbles.
            output[n++] = fx.Bubbles[primary + EvenlySpaced(secondary, (int)ship1Count, k)];
        }

        return Result.Ok;
    }

    /// <summary>
    /// Takes floor(source * (2k + 1) / (2 * samples)), the middle of run k. For 10 bubbles and 4
    /// samples that gives 1, 3, 6 and 8. With k below samples the result stays below source, and
    /// with samples no larger than source no index repeats. The product is formed in 64 bits so
    /// that large counts do not overflow. Zero samples would divide by zero, but the callers' loops
    /// do not run then.
    /// </summary>
    private static int EvenlySpaced(int source, int samples, int k) =>
        samples == source ? k : (int)((ulong)source * (ulong)(2 * k + 1) / (ulong)(2 * samples));

    /// <summary>
    /// Counts and hashes come from the effect frame, except those of the generic textures, which
    /// the link keeps itself as sprites.
    /// </summary>
    public static Result GetVfxStreamInfo(ExportSession owner, ulong expectedSnapshotId, VfxStreamInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_vfx_stream_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        Simulation.Effects.EffectFrame fx = link.Published.Effects;
        // Fields not named here stay zero, so jet flames have no records to go with their empty
        // hash. The frame's hashes pass through NonZero before they are published.
        var vfx = new VfxStreamInfo
        {
            StructSize = 120,
            SchemaVersion = 1,
            Stamp = link.Stamp,
            DebrisCount = (uint)fx.DebrisCount,
            GenericTextureCount = (uint)link.Sprites.Length,
            EphemeralGenericCount = (uint)link.EphemeralSpriteCount,
            ShipFlameCount = (uint)fx.FlameCount,
            ExplosionCount = (uint)fx.ExplosionCount,
            ZapperSegmentCount = (uint)fx.ZapperCount,
            DebrisHash = SessionLink.NonZero(fx.DebrisHash),
            GenericTextureHash = SessionLink.NonZero(link.SpriteHash),
            ShipFlameHash = SessionLink.NonZero(fx.FlameHash),
            JetFlameHash = EmptyHash,
            ZapperHash = SessionLink.NonZero(fx.ZapperHash),
            ExplosionHash = SessionLink.NonZero(fx.ExplosionHash),
        };
        return Value(owner, nameof(NativeExports.qzx_get_vfx_stream_info), expectedSnapshotId, vfx, info);
    }

    /// <summary>
    /// Hands over as many records as GetVfxStreamInfo reports in DebrisCount, since both read the
    /// same field of the frame.
    /// </summary>
    public static Result CopyDebrisRenderSpecs(ExportSession owner, ulong expectedSnapshotId, DebrisRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_debris_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<DebrisRenderSpec>.Empty : fx.Debris.AsSpan(0, fx.DebrisCount), output, capacity, required);
    }

    /// <summary>
    /// Reads the link's sprites and not the effect frame, so it tests the link directly instead of
    /// going through EffectsOf.
    /// </summary>
    public static Result CopyGenericTextureRenderSpecs(ExportSession owner, ulong expectedSnapshotId, GenericTextureRenderSpec* output, uint capacity, uint* required)
    {
        return Copy(owner, nameof(NativeExports.qzx_copy_generic_texture_render_specs), expectedSnapshotId,
            owner.Link is { } link ? link.Sprites : ReadOnlySpan<GenericTextureRenderSpec>.Empty, output, capacity, required);
    }

    public static Result CopyShipFlameRenderSpecs(ExportSession owner, ulong expectedSnapshotId, ShipFlameRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_ship_flame_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<ShipFlameRenderSpec>.Empty : fx.Flames.AsSpan(0, fx.FlameCount), output, capacity, required);
    }

    /// <summary>
    /// The stream has no records, but the call still goes through Copy, so the expected id and the
    /// buffer arguments are handled as for the filled streams.
    /// </summary>
    public static Result CopyJetFlameRenderSpecs(ExportSession owner, ulong expectedSnapshotId, JetFlameRenderSpec* output, uint capacity, uint* required) =>
        Copy(owner, nameof(NativeExports.qzx_copy_jet_flame_render_specs), expectedSnapshotId, ReadOnlySpan<JetFlameRenderSpec>.Empty, output, capacity, required);

    /// <summary>
    /// Zapper segments are read from the effect frame like debris and flames, and their number
    /// matches ZapperSegmentCount in GetVfxStreamInfo.
    /// </summary>
    public static Result CopyZapperRenderSpecs(ExportSession owner, ulong expectedSnapshotId, ZapperRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_zapper_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<ZapperRenderSpec>.Empty : fx.Zappers.AsSpan(0, fx.ZapperCount), output, capacity, required);
    }

    public static Result CopyExplosionRenderSpecs(ExportSession owner, ulong expectedSnapshotId, ExplosionRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_explosion_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<ExplosionRenderSpec>.Empty : fx.Explosions.AsSpan(0, fx.ExplosionCount), output, capacity, required);
    }

    /// <summary>
    /// Reports the wake mode held on the link together with fixed low-budget limits of 12 particles
    /// per second and 32 live particles per ship. No particle records are published, hence the
    /// empty hash.
    /// </summary>
    public static Result GetEngineWakeInfo(ExportSession owner, ulong expectedSnapshotId, EngineWakeInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_engine_wake_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        var wake = new EngineWakeInfo
        {
            StructSize = 120,
            SchemaVersion = 1,
            Stamp = link.Stamp,
            Mode = link.WakeMode,
            LowBudgetParticlesPerSecond = 12,
            LowBudgetMaxLivePerShip = 32,
            VisibleHash = EmptyHash,
        };
        return Value(owner, nameof(NativeExports.qzx_get_engine_wake_info), expectedSnapshotId, wake, info);
    }

    /// <summary>
    /// Takes no snapshot id, as it changes a setting and reads no stream. GetEngineWakeInfo reads
    /// the new mode from the link at once, without waiting for another snapshot.
    /// </summary>
    public static Result SetEngineWakeMode(ExportSession owner, EngineWakeMode mode)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_set_engine_wake_mode), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The cast makes the test cover values outside the enum, which a native caller can pass: 3
        // is refused here. This comes before the batch test, so a bad mode is reported as such
        // even while a batch runs.
        if ((uint)mode > 2)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_set_engine_wake_mode) + ": mode " + (uint)mode + " is not 0, 1 or 2");
        }

        // The link's state must not change under a running batch, so the caller has to finish it
        // first and then try again.
        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_set_engine_wake_mode) + ": an asynchronous batch is running");
        }

        link.WakeMode = mode;
        return Result.Ok;
    }

    public static Result GetHighlightStreamInfo(ExportSession owner, ulong expectedSnapshotId, HighlightStreamInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_highlight_stream_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // No count is set, so it stays zero and agrees with the empty span that
        // CopyHighlightRenderSpecs passes on.
        var highlights = new HighlightStreamInfo { StructSize = 56, SchemaVersion = 1, Stamp = link.Stamp, HighlightHash = EmptyHash };
        return Value(owner, nameof(NativeExports.qzx_get_highlight_stream_info), expectedSnapshotId, highlights, info);
    }

    public static Result CopyHighlightRenderSpecs(ExportSession owner, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required) =>
        Copy(owner, nameof(NativeExports.qzx_copy_highlight_render_specs), expectedSnapshotId, ReadOnlySpan<HighlightRenderSpec>.Empty, output, capacity, required);

    public static Result GetMotionHistoryInfo(ExportSession owner, ulong expectedSnapshotId, MotionHistoryInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_motion_history_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The history is built before Value runs, so the work is done on every call that finds a
        // link, whatever becomes of the expected id.
        return Value(owner, nameof(NativeExports.qzx_get_motion_history_info), expectedSnapshotId, link.BuildMotionHistory(), info);
    }

    public static Result CopyMotionHistoryPositions(ExportSession owner, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_motion_history_positions), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *required = 0;
        // Previous positions are kept for ship 0 alone. Another ship id is not refused but gives
        // an empty stream, unlike CopyPositionsForShip, which answers ShipNotFound.
        return Copy(owner, nameof(NativeExports.qzx_copy_motion_history_positions), expectedSnapshotId,
            shipId == 0 ? link.PreviousPositions : ReadOnlySpan<Vec2>.Empty, output, capacity, required);
    }

    public static Result CopyMotionHistoryHighlights(ExportSession owner, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required) =>
        Copy(owner, nameof(NativeExports.qzx_copy_motion_history_highlights), expectedSnapshotId, ReadOnlySpan<HighlightRenderSpec>.Empty, output, capacity, required);

    public static Result SetMotionHistoryEnabled(ExportSession owner, uint enabled)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_set_motion_history_enabled), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The flag arrives as a plain number, and only 0 and 1 are accepted: 2 is an error and
        // does not count as true.
        if (enabled > 1)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_set_motion_history_enabled) + ": enabled must be 0 or 1");
        }

        // The link decides by itself whether the switch is possible and returns false if not, so
        // there is no separate test for a pending batch as in SetEngineWakeMode.
        return link.SetMotionHistoryEnabled(enabled != 0)
            ? Result.Ok
            : owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_set_motion_history_enabled) + ": an asynchronous batch is running");
    }

    /// <summary>
    /// Covers the void bomb inrushes and void flashes, which are counted and hashed apart from the
    /// streams in GetVfxStreamInfo.
    /// </summary>
    public static Result GetWorldVfxStreamInfo(ExportSession owner, ulong expectedSnapshotId, WorldVfxStreamInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_world_vfx_stream_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        Simulation.Effects.EffectFrame fx = link.Published.Effects;
        var world = new WorldVfxStreamInfo
        {
            StructSize = 64,
            SchemaVersion = 1,
            Stamp = link.Stamp,
            VoidBombInrushCount = (uint)fx.InrushCount,
            VoidFlashCount = (uint)fx.VoidFlashCount,
            VoidBombInrushHash = SessionLink.NonZero(fx.InrushHash),
            VoidFlashHash = SessionLink.NonZero(fx.VoidFlashHash),
        };
        return Value(owner, nameof(NativeExports.qzx_get_world_vfx_stream_info), expectedSnapshotId, world, info);
    }

    public static Result CopyVoidBombInrushRenderSpecs(ExportSession owner, ulong expectedSnapshotId, VoidBombInrushRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_void_bomb_inrush_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<VoidBombInrushRenderSpec>.Empty : fx.Inrushes.AsSpan(0, fx.InrushCount), output, capacity, required);
    }

    public static Result CopyVoidFlashRenderSpecs(ExportSession owner, ulong expectedSnapshotId, VoidFlashRenderSpec* output, uint capacity, uint* required)
    {
        Simulation.Effects.EffectFrame? fx = EffectsOf(owner);
        return Copy(owner, nameof(NativeExports.qzx_copy_void_flash_render_specs), expectedSnapshotId,
            fx is null ? ReadOnlySpan<VoidFlashRenderSpec>.Empty : fx.VoidFlashes.AsSpan(0, fx.VoidFlashCount), output, capacity, required);
    }

    /// <summary>
    /// Takes no snapshot id and writes the counters straight to info, so the answer is not tied to
    /// a particular snapshot.
    /// </summary>
    public static Result GetPresentationBridgeInfo(ExportSession owner, PresentationBridgeInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_presentation_bridge_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *info = link.BridgeCounters();
        return Result.Ok;
    }

    /// <summary>
    /// Fills position and attribute buffers for ship 0 in one call. Each refusal after the link
    /// test is counted on the link first, so a new check added here needs its own
    /// CountPackedFailure. The header is written only on success.
    /// </summary>
    public static Result FillPackedShipPresentation(ExportSession owner, ulong expectedSnapshotId, uint shipId, float depthMultiplier, float depthOffset,
        PackedShipPosition* positions, uint positionCapacity, PackedShipAttributes* attributes, uint attributeCapacity, PackedShipPresentationHeader* header)
    {
        const string Function = nameof(NativeExports.qzx_fill_packed_ship_presentation);
        if (!TryLink(owner, Function, out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (!link.IsCurrent(expectedSnapshotId))
        {
            link.CountPackedFailure();
            return Stale(owner, Function, expectedSnapshotId, link);
        }

        if (shipId != 0)
        {
            link.CountPackedFailure();
            return owner.Fail(Result.ShipNotFound, Function + ": ship " + shipId + " is not in the world");
        }

        // NaN or an infinity would spread into the packed output. Zero and negative values are
        // finite and pass.
        if (!float.IsFinite(depthMultiplier) || !float.IsFinite(depthOffset))
        {
            link.CountPackedFailure();
            return owner.Fail(Result.InvalidArgument, Function + ": the depth mapping must be finite");
        }

        int n = link.VertexCount(0);
        // There is no size query here: a null buffer is refused just like one that is too small.
        // Both buffers must hold all n points, so with n at 100, capacities of 100 and 99 fail.
        if (positions == null || attributes == null || positionCapacity < n || attributeCapacity < n)
        {
            link.CountPackedFailure();
            return owner.Fail(Result.BufferTooSmall, Function + ": " + n + " points do not fit the buffers");
        }

        *header = link.FillPacked(depthMultiplier, depthOffset, new Span<PackedShipPosition>(positions, n), new Span<PackedShipAttributes>(attributes, n));
        return Result.Ok;
    }
}
