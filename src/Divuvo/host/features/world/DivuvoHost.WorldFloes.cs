/*
 * Runs ice-floe simulation for a non-sea world that has a floe field. UpdateWorldFloes makes or
 * drops the floe object, then resets it for a new session or shifts it after a world rebase, and
 * only then gathers ship boxes and blasts, so all positions share one origin when Step runs. The
 * gather methods fill fixed arrays and return how many entries count this frame. Two rings of
 * recent points, one for explosions and one for lightning, keep a blast from being taken again on
 * the following frames, and they must move with the floes.
 */
using System.Numerics;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The polar world's ice floes: made and seeded for each session, shifted with world rebases, and fed every frame the
// ships' boxes and the fresh explosions and lightning strikes, each of which breaks floes once however long it stays in
// the snapshot.
public sealed partial class DivuvoHost
{
    /// <summary>
    /// Null while there is no floe field or no native library; UpdateWorldFloes makes it anew when
    /// both are back.
    /// </summary>
    internal DivuvoWorldFloes? _worldFloes;
    /// <summary>
    /// Session the floes were last seeded for; 0 stands for none, so setting it to 0 makes the next
    /// comparison with a nonzero session id reset them.
    /// </summary>
    internal ulong _worldFloesSession;
    internal ulong _worldFloesRebaseCount;
    /// <summary>
    /// World origin the floe positions are relative to; NaN until known, which makes the shift
    /// non-finite and so skips the rebase.
    /// </summary>
    internal double _worldFloesOrigin = double.NaN;
    internal double _worldFloeClock;

    /// <summary>The floes of the current polar world, or none.</summary>
    internal DivuvoWorldFloes? WorldFloes => _worldFloes;

    /// <summary>The floes' seed for a session: its low 32 bits mixed.</summary>
    internal static uint WorldFloeSeed(ulong session) => unchecked((uint)session * 0x9E3779B1u) ^ 0x000F10E5u;

    internal void UpdateWorldFloes()
    {
        if (_world is not { IsSea: false, Floes: { } field } || _ports.Library is not { } library)
        {
            RemoveWorldFloes();
            return;
        }
        _worldFloes ??= new DivuvoWorldFloes(field, WorldSeaHeightAt);
        // A different field record means different floes, so they are rebuilt, and clearing the
        // session forces a seeding even in mid-session.
        if (!ReferenceEquals(_worldFloes.Field, field))
        {
            _worldFloes = new DivuvoWorldFloes(field, WorldSeaHeightAt);
            _worldFloesSession = 0;
        }
        ulong session = library.SessionId;
        double origin = library.WorldOriginX;
        // A new session takes the current rebase count and origin as its base, so earlier rebases
        // are not applied to fresh floes; the rings are emptied because their points belong to the
        // previous session.
        if (session != _worldFloesSession)
        {
            _worldFloesSession = session;
            _worldFloes.Reset(WorldFloeSeed(session));
            _worldFloesRebaseCount = library.WorldRebaseCount;
            _worldFloesOrigin = origin;
            Array.Clear(_worldFloeRecentBlasts);
            Array.Clear(_worldFloeRecentBolts);
        }
        else if (library.WorldRebaseCount != _worldFloesRebaseCount)
        {
            // Old origin minus new: when the origin moves from 0 to 1000 the shift is -1000, and a
            // floe at x 1200 lands at 200, the same place in the world.
            double shift = _worldFloesOrigin - origin;
            if (double.IsFinite(shift) && shift != 0)
            {
                _worldFloes.Rebase((float)shift);
                // The remembered points move too, or a blast still in the snapshot would no longer
                // match its entry and would break ice twice. Unset entries shift harmlessly, since
                // their W stays 0.
                for (int i = 0; i < _worldFloeRecentBlasts.Length; i++)
                {
                    _worldFloeRecentBlasts[i].X += (float)shift;
                }
                for (int i = 0; i < _worldFloeRecentBolts.Length; i++)
                {
                    _worldFloeRecentBolts[i].X += (float)shift;
                }
            }
            _worldFloesRebaseCount = library.WorldRebaseCount;
            _worldFloesOrigin = origin;
        }
        _worldFloeClock = RealTime;
        int hulls = GatherWorldFloeHulls(library);
        int blasts = GatherWorldFloeBlasts(library, _worldFloeClock);
        var frame = new DivuvoWorldFloes.Frame
        {
            Clock = _worldFloeClock,
            View = SkyView(),
            WindX = _session?.EnvironmentState.SteadyWind ?? 0f,
            Length = WorldFloeLength(),
        };
        // Only the filled part of each array is passed; the entries behind it are left over from
        // earlier frames.
        _worldFloes.Step(frame, _worldFloeHulls.AsSpan(0, hulls), _worldFloeBlasts.AsSpan(0, blasts));
        if (_worldPresentation?.WorldFeatures is { } features)
        {
            // The features get the same frame the step used, so clock, view and length agree
            // between the two.
            features.FloeFrame = frame;
            features.Floes = _worldFloes;
        }
    }

    /// <summary>The length the floes' widths are shares of: the ship's, at least the shortest iceberg ship's 89 m.</summary>
    private float WorldFloeLength() => MathF.Max(TryGetShipAutoFocusBounds(out Divuvo.Engine.Graphics.Bounds box) ? 2f * box.Extents.X : 89f, 89f);

    /// <summary>
    /// The count, origin and rings can stay as they are, because the cleared session leads the next
    /// update through the reset, which sets them all.
    /// </summary>
    internal void RemoveWorldFloes()
    {
        _worldFloes = null;
        _worldFloesSession = 0;
    }

    private int GatherWorldFloeHulls(NativeSession library)
    {
        int n = 0;
        ShipInstanceInfo[] infos = library.ShipInstanceInfos;
        for (int i = 0; i < infos.Length && n < _worldFloeHulls.Length; i++)
        {
            ShipInstanceInfo info = infos[i];
            if (info.Status != ShipInstanceStatus.Active || info.PositionCount == 0)
            {
                continue;
            }
            // Ship 1 has its own telemetry; any other id takes the main one.
            float velocity = info.ShipId == 1 ? library.SecondaryTelemetry.ShipMeanVelocityX : library.Telemetry.ShipMeanVelocityX;
            _worldFloeHulls[n++] = new DivuvoWorldFloes.Hull
            {
                MinX = info.BoundsMinX, MaxX = info.BoundsMaxX, MinY = info.BoundsMinY, MaxY = info.BoundsMaxY, VelocityX = velocity,
            };
        }
        return n;
    }

    /// <summary>
    /// Explosions come first and lightning gets the slots that remain. A blast that finds the array
    /// full is not remembered, so a later frame can still take it.
    /// </summary>
    private int GatherWorldFloeBlasts(NativeSession library, double now)
    {
        int n = 0;
        ExplosionRenderSpec[] explosions = library.ExplosionRenderSpecs;
        int count = (int)Math.Min(library.VfxStreamInfo.ExplosionCount, (uint)explosions.Length);
        for (int i = 0; i < count && n < _worldFloeBlasts.Length; i++)
        {
            ExplosionRenderSpec e = explosions[i];
            // The ring entry keeps the time of the first sighting, so a new explosion on the same
            // spot counts again after more than 1.5 s. Within that time, one less than 1.2 away
            // passes for the same.
            if (e.Progress > 0.4f || WorldSeenRecently(_worldFloeRecentBlasts, e.CenterX, e.CenterY, 1.2f, 1.5, now))
            {
                continue;
            }
            WorldRemember(_worldFloeRecentBlasts, e.CenterX, e.CenterY, now);
            // A quad radius of 10 gives 22; 3 would give 6.6 and is raised to 8, and 30 would give
            // 66 and is cut to 60.
            _worldFloeBlasts[n++] = new DivuvoWorldFloes.Blast { X = e.CenterX, Y = e.CenterY, Radius = Math.Clamp(e.QuadRadius * 2.2f, 8f, 60f) };
        }
        LightningRenderSpec[] bolts = library.LightningRenderSpecs;
        int boltCount = (int)Math.Min(library.SnapshotInfo.LightningCount, (uint)bolts.Length);
        for (int i = 0; i < boltCount && n < _worldFloeBlasts.Length; i++)
        {
            LightningRenderSpec b = bolts[i];
            if (b.Type == 1 || WorldSeenRecently(_worldFloeRecentBolts, b.PositionX, b.PositionY, 2f, 3.0, now))
            {
                continue;
            }
            WorldRemember(_worldFloeRecentBolts, b.PositionX, b.PositionY, now);
            // A strike below the surface is lifted to it; where no sea height is known the bolt's
            // own height stands.
            float sea = TryGetToolSeaY(b.PositionX, out float y) ? y : b.PositionY;
            _worldFloeBlasts[n++] = new DivuvoWorldFloes.Blast { X = b.PositionX, Y = MathF.Max(b.PositionY, sea), Radius = 18f };
        }
        return n;
    }

    /// <summary>A ring entry (x, y, time, set) within <paramref name="reach"/> noted in the last <paramref name="seconds"/>.</summary>
    internal static bool WorldSeenRecently(Vector4[] ring, float x, float y, float reach, double seconds, double now)
    {
        foreach (Vector4 e in ring)
        {
            if (e.W > 0f && now - e.Z <= seconds && Vector2.DistanceSquared(new Vector2(e.X, e.Y), new Vector2(x, y)) <= reach * reach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Notes a point in the ring, over its oldest entry.</summary>
    internal static void WorldRemember(Vector4[] ring, float x, float y, double now)
    {
        int oldest = 0;
        for (int i = 0; i < ring.Length; i++)
        {
            // An unset entry is taken at once, so nothing is overwritten until the ring is full.
            // The ring must have at least one entry.
            if (ring[i].W <= 0f)
            {
                oldest = i;
                break;
            }
            if (ring[i].Z < ring[oldest].Z)
            {
                oldest = i;
            }
        }
        ring[oldest] = new Vector4(x, y, (float)now, 1f);
    }
}
