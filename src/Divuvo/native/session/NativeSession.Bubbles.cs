/*
 * Fetches the current snapshot's air bubbles from the native library and hands them out either
 * whole or thinned to a requested number per ship. TryReadAirBubblePresentationInfo reads and
 * checks the per-ship counts during a snapshot read; CopyAirBubblePresentation later uses the held
 * counts to ask for a selection. If the native selection call is missing, or the full stream is
 * already cached, SelectEvenly picks the records from that stream instead. Cached data is tied to
 * a snapshot id, so it goes stale by itself when SnapshotInfo moves on.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Air bubbles ("sea fizz"): per-ship metadata each read and only the selected bubbles on demand, or the whole stream
// when the library lacks the presentation calls, under deep validation, or for the view-only invariant.
public sealed partial class NativeSession
{
    public const float MostOpaqueAirBubble = 0.8f;
    private const int AirBubbleCapacity = 32768;

    private readonly bool _forceLegacyAirBubbleTransfer = ForceLegacyAirBubbleTransfer();
    private bool _airBubblePresentationUnavailable;
    private bool _hasAirBubblePresentationInfo;
    private bool _hasFullAirBubbleStream;
    /// <summary>
    /// The flag above is not enough alone: the stream counts as cached only while this id equals
    /// the current snapshot's.
    /// </summary>
    private ulong _fullAirBubbleSnapshotId;
    private AirBubbleRenderSpec[] _airBubbleRenderSpecs = [];
    private AirBubbleRenderSpec[] _selectedAirBubbleRenderSpecs = [];

    public AirBubblePresentationInfo AirBubblePresentationInfo { get; private set; } = new() { StructSize = 80 };

    public uint LastAirBubbleTransferCount { get; private set; }

    public ulong LastAirBubbleTransferBytes { get; private set; }

    public ulong AirBubbleTransferredCountTotal { get; private set; }

    public ulong AirBubbleTransferredBytesTotal { get; private set; }

    public ulong AirBubbleMetadataTransferredBytesTotal { get; private set; }

    public bool HasDeferredAirBubblePresentation =>
        _hasAirBubblePresentationInfo && !_airBubblePresentationUnavailable && !_forceLegacyAirBubbleTransfer
        && AirBubblePresentationInfo.SnapshotId == SnapshotInfo.Stamp.SnapshotId;

    public bool HasCachedFullAirBubbleStream => _hasFullAirBubbleStream && _fullAirBubbleSnapshotId == SnapshotInfo.Stamp.SnapshotId;

    public AirBubbleRenderSpec[] SelectedAirBubbleRenderSpecs => _selectedAirBubbleRenderSpecs;

    /// <summary>
    /// Reading this can trigger a native copy and can throw. The array is the working buffer itself
    /// and may be longer than the snapshot's AirBubbleCount, which bounds the entries in use.
    /// </summary>
    public AirBubbleRenderSpec[] AirBubbleRenderSpecs
    {
        get
        {
            EnsureFullAirBubbleStream();
            return _airBubbleRenderSpecs;
        }
    }

    private static bool ForceLegacyAirBubbleTransfer() => false;

    /// <summary>
    /// False means the presentation call cannot be used and the caller must take the whole stream.
    /// True means the call was made; result then tells whether it succeeded, and info has been
    /// validated only if it is Ok.
    /// </summary>
    internal unsafe bool TryReadAirBubblePresentationInfo(in SnapshotInfo snapshot, out AirBubblePresentationInfo info, out Result result)
    {
        info = default;
        info.StructSize = 80;
        result = Result.Ok;
        if (_forceLegacyAirBubbleTransfer || _airBubblePresentationUnavailable)
        {
            return false;
        }

        try
        {
            // The address of an out parameter cannot be taken without pinning, so the call writes
            // to a local that is copied back.
            AirBubblePresentationInfo read = info;
            result = SnapshotApiGetAirBubblePresentationInfo(_handle, snapshot.Stamp.SnapshotId, &read);
            info = read;
        }
        catch (EntryPointNotFoundException)
        {
            _airBubblePresentationUnavailable = true;
            return false;
        }

        if (result != Result.Ok)
        {
            return true;
        }

        AirBubbleMetadataTransferredBytesTotal += 80;
        // Widened to ulong before adding, because the per-ship limit is tested only further down
        // and two large uint counts could otherwise wrap to a matching sum.
        if (info.StructSize != 80 || info.Reserved0 != 0 || info.SnapshotId != snapshot.Stamp.SnapshotId
            || (ulong)info.Ship0.SourceCount + info.Ship1.SourceCount != snapshot.AirBubbleCount)
        {
            throw new InvalidOperationException("Native sea-fizz presentation metadata changed during coherent copy");
        }

        if (!ShipMetadataValid(info.Ship0) || !ShipMetadataValid(info.Ship1))
        {
            throw new InvalidOperationException("Native sea-fizz ship metadata is invalid");
        }

        return true;
    }

    /// <summary>
    /// An empty ship must not claim bounds: SourceCount 0 with HasBounds 1 fails, while SourceCount
    /// 5 with HasBounds 0 passes.
    /// </summary>
    private static bool ShipMetadataValid(in AirBubbleShipPresentationInfo ship) =>
        ship.SourceCount <= 16384 && ship.HasBounds <= 1 && ship.HasInvalidPlaneId == 0 && IsFinite(ship.MaxPlaneId)
        && (ship.SourceCount != 0 || ship.HasBounds == 0);

    public unsafe uint CopyAirBubblePresentation(uint ship0Count, uint ship1Count)
    {
        EnsureUsable(allowPendingWork: true);
        if (!HasDeferredAirBubblePresentation)
        {
            throw new InvalidOperationException("Sea-fizz presentation metadata is unavailable");
        }

        AirBubblePresentationInfo held = AirBubblePresentationInfo;
        if (ship0Count > held.Ship0.SourceCount)
        {
            throw new ArgumentOutOfRangeException(nameof(ship0Count));
        }

        if (ship1Count > held.Ship1.SourceCount)
        {
            throw new ArgumentOutOfRangeException(nameof(ship1Count));
        }

        GrowRecordBuffer(ref _selectedAirBubbleRenderSpecs, ship0Count + ship1Count, AirBubbleCapacity);
        if (HasCachedFullAirBubbleStream)
        {
            return SelectCachedFullAirBubbleStream(ship0Count, ship1Count);
        }

        EnsureAirBubbleReadBoundary();
        uint copied = 0;
        try
        {
            fixed (AirBubbleRenderSpec* output = _selectedAirBubbleRenderSpecs)
            {
                Check("copy selected sea-fizz snapshot", qzx_copy_air_bubble_presentation(_handle, SnapshotInfo.Stamp.SnapshotId, ship0Count,
                    ship1Count, output, (uint)_selectedAirBubbleRenderSpecs.Length, &copied));
            }

            RecordAirBubbleTransfer(copied);
        }
        catch (EntryPointNotFoundException)
        {
            // From here on HasDeferredAirBubblePresentation is false, so this fallback serves the
            // call in progress. The source counts it needs are still held in
            // AirBubblePresentationInfo.
            _airBubblePresentationUnavailable = true;
            EnsureFullAirBubbleStream();
            copied = SelectCachedFullAirBubbleStream(ship0Count, ship1Count);
        }

        if (copied != ship0Count + ship1Count)
        {
            throw new InvalidOperationException("Native selected sea-fizz count differs from requested source ordinals");
        }

        return copied;
    }

    public uint SelectCachedFullAirBubbleStream(uint ship0Count, uint ship1Count)
    {
        AirBubblePresentationInfo held = AirBubblePresentationInfo;
        GrowRecordBuffer(ref _selectedAirBubbleRenderSpecs, ship0Count + ship1Count, AirBubbleCapacity);
        SelectEvenly(held.Ship0.SourceCount, ship0Count, 0, 0);
        // Ship 1's records follow ship 0's in both arrays: with sources 100 and 40 and requests 10
        // and 4, this reads from index 100 and writes from index 10.
        SelectEvenly(held.Ship1.SourceCount, ship1Count, held.Ship0.SourceCount, ship0Count);
        return ship0Count + ship1Count;
    }

    private void SelectEvenly(uint source, uint requested, uint sourceBase, uint outputBase)
    {
        for (uint i = 0; i < requested; i++)
        {
            // Takes the middle of each of requested equal slices, so the picks spread over the
            // source and stay below its end. With source 10 and requested 4 the indices are 1, 3,
            // 6 and 8.
            ulong k = source == requested ? i : (ulong)source * (2 * i + 1) / (2UL * requested);
            _selectedAirBubbleRenderSpecs[outputBase + i] = _airBubbleRenderSpecs[sourceBase + k];
        }
    }

    public unsafe void EnsureFullAirBubbleStream()
    {
        if (HasCachedFullAirBubbleStream)
        {
            return;
        }

        EnsureAirBubbleReadBoundary();
        uint copied = 0;
        // The buffer is not grown here; its length is the capacity given to the library, so it
        // must already be large enough for the snapshot.
        fixed (AirBubbleRenderSpec* output = _airBubbleRenderSpecs)
        {
            Check("copy full sea-fizz snapshot", SnapshotApiCopyAirBubbleRenderSpecs(_handle, SnapshotInfo.Stamp.SnapshotId, output,
                (uint)_airBubbleRenderSpecs.Length, &copied));
        }

        RecordAirBubbleTransfer(copied);
        if (copied != SnapshotInfo.AirBubbleCount)
        {
            throw new InvalidOperationException("Full sea-fizz count changed after snapshot publication");
        }

        // Marked only after the count matched, so a throw above leaves the stream uncached.
        _hasFullAirBubbleStream = true;
        _fullAirBubbleSnapshotId = SnapshotInfo.Stamp.SnapshotId;
    }

    internal void EnsureAirBubbleReadBoundary()
    {
        EnsureUsable(allowPendingWork: true);
        if (HasAsyncWork)
        {
            throw new InvalidOperationException("Sea-fizz presentation cannot join outstanding native work");
        }
    }

    internal void RecordAirBubbleTransfer(uint count)
    {
        LastAirBubbleTransferCount += count;
        AirBubbleTransferredCountTotal += count;
        // 32 bytes per record, widened before multiplying so the product cannot wrap; 1000 records
        // add 32000 bytes.
        LastAirBubbleTransferBytes += (ulong)count * 32;
        AirBubbleTransferredBytesTotal += (ulong)count * 32;
    }

    internal static void ValidateAirBubbles(AirBubbleRenderSpec[] bubbles, uint count)
    {
        if (bubbles is null || bubbles.Length < count)
        {
            throw new InvalidOperationException("Native sea-fizz count exceeds the fixed managed buffer");
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly AirBubbleRenderSpec b = ref bubbles[i];
            // Scale must be above zero, but Alpha may be 0 and may reach MostOpaqueAirBubble
            // exactly. Only the first count entries are looked at, since the buffer may be longer
            // than the stream.
            bool valid = IsFinite(b.PlaneId) && IsFinite(b.PositionX) && IsFinite(b.PositionY) && IsFinite(b.Scale) && IsFinite(b.Alpha)
                && IsFinite(b.Angle) && b.Scale > 0 && b.Alpha >= 0 && b.Alpha <= MostOpaqueAirBubble && b.ShipId <= 1 && b.Reserved1 == 0;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native sea fizz {0} contains an invalid source render field", i));
            }
        }
    }
}
