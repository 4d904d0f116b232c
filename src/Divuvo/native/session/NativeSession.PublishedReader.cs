/*
 * Moves a complete published snapshot from the native library into the session without mixing two
 * generations. TryAdoptPublishedSnapshot drives it: it acquires a lease, skips a sequence already
 * adopted, stages and validates the auxiliary data, runs the coherent read, commits, and releases
 * the lease on each way out. Section reads go through CopyPublished, which needs a held lease and
 * checks the record layout. The lease, the reader handle and the adopted sequence are shared
 * state, and staged buffers count only after the commit. Environment and setting values observed
 * through controls can outrank an older publication, which the fences decide.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The published-snapshot reader: the library publishes complete snapshots into slots; the session leases the newest,
// reads its coherent snapshot out of it section by section (the routing), stages the auxiliary caches from it and
// commits them only once the whole publication was read, then releases the lease.
public sealed unsafe partial class NativeSession
{
    /// <summary>
    /// 16 MiB, passed to the library when the reader is created and used again as the upper limit
    /// for the payload of an acquired lease.
    /// </summary>
    public const uint PublishedSlotCapacityBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Serves both as the array size and as the exclusive limit for NpcId, so valid ids are 0 to
    /// 15.
    /// </summary>
    private const int NpcIdentityCapacity = 16;

    /// <summary>
    /// Staging target. After a failed adoption it may already hold data of the refused publication,
    /// so the commit is the point from which its content counts.
    /// </summary>
    private EnvironmentState _publishedEnvironmentState;
    /// <summary>
    /// Index 0 is the active configuration and index 1 the pending one; a pending entry with
    /// StructSize 0 means there is none.
    /// </summary>
    private readonly EnvironmentConfig[] _publishedEnvironmentConfigs = new EnvironmentConfig[2];
    private AttachmentInfo _publishedAttachmentInfo;
    private readonly AttachmentState[] _publishedAttachments = new AttachmentState[AttachmentCapacity];
    /// <summary>
    /// Parallel to _publishedAttachments: entry i configures attachment i, which staging checks by
    /// handle.
    /// </summary>
    private readonly AttachmentConfigurationState[] _stagedAttachmentConfigs = new AttachmentConfigurationState[AttachmentCapacity];
    private FishDebrisResponseInfo _publishedFishDebrisInfo;
    private readonly PublishedNpcIdentity[] _stagedNpcIdentities = new PublishedNpcIdentity[NpcIdentityCapacity];
    private uint _stagedNpcIdentityCount;
    /// <summary>
    /// Only the first _adoptedNpcIdentityCount entries are valid; a smaller adoption leaves older
    /// ones behind them.
    /// </summary>
    private readonly PublishedNpcIdentity[] _adoptedNpcIdentities = new PublishedNpcIdentity[NpcIdentityCapacity];
    private uint _adoptedNpcIdentityCount;
    /// <summary>
    /// Shares its index with _settings, _settingRefreshPending and _publishedSettingReceiptFence.
    /// </summary>
    private readonly SettingDescriptor[] _publishedSettings = new SettingDescriptor[NativeSettingValidation.SettingCount];

    /// <summary>
    /// A lease id of 0 stands for no lease, which is why release resets the whole struct to its
    /// default.
    /// </summary>
    public bool HasPublishedSnapshotLease => _publishedSnapshotLease.LeaseId != 0;

    /// <summary>Sequence of the adopted publication; 0 before the first adoption.</summary>
    public ulong PublishedSnapshotSequence { get; private set; }

    /// <summary>
    /// Running total of the bytes in section copies that returned Ok. Size queries add nothing, but
    /// copies made for an adoption that later failed stay counted.
    /// </summary>
    public ulong PublishedSnapshotCopiedBytes { get; private set; }

    /// <summary>
    /// Counts acquisitions that returned the publication already adopted.
    /// </summary>
    public ulong PublishedSnapshotSkippedUnchangedCount { get; private set; }

    /// <summary>
    /// Rises only after the commit, so failed adoptions are not included.
    /// </summary>
    public ulong PublishedSnapshotAdoptedCount { get; private set; }

    /// <summary>World recentrings the adopted publication has seen.</summary>
    public ulong PublishedOriginRevision { get; private set; }

    /// <summary>NPC identities of the adopted publication.</summary>
    public ReadOnlySpan<PublishedNpcIdentity> AdoptedNpcIdentities => _adoptedNpcIdentities.AsSpan(0, (int)_adoptedNpcIdentityCount);

    /// <summary>
    /// Reads 0 while no lease is held.
    /// </summary>
    internal ulong LeasedSnapshotId => _publishedSnapshotLease.Stamp.SnapshotId;

    /// <summary>Switches the reader; only before the owned runtime starts.</summary>
    public void SetPublishedSnapshotReaderEnabled(bool enabled)
    {
        // Pending work is not allowed here, so the call is refused under runtime transport
        // ownership, and a running asynchronous batch is finished first.
        EnsureUsable(allowPendingWork: false);
        if (enabled == PublishedSnapshotReaderEnabled)
        {
            return;
        }

        if (!enabled)
        {
            DisposePublishedSnapshotReader();
            return;
        }

        PublishedReaderConfig config = new()
        {
            StructSize = (uint)sizeof(PublishedReaderConfig),
            SchemaVersion = 1,
            SlotCapacityBytes = PublishedSlotCapacityBytes,
            Flags = 1,
        };
        // Kept in a local until the result is checked, so a failed creation leaves the session
        // without a reader.
        nint reader = 0;
        CheckPublishedResult("create reader", qzx_create_published_ship_reader(_handle, &config, &reader));
        // Zero means no reader throughout the session, so a zero handle returned with Ok has to
        // count as a failure.
        if (reader == 0)
        {
            throw new InvalidOperationException("Native publication reader returned a null owner");
        }

        _publishedSnapshotReader = reader;
    }

    public void DisposePublishedSnapshotReader()
    {
        // The lease goes first, because releasing it needs the reader handle that is destroyed
        // next.
        ReleasePublishedSnapshot();
        if (_publishedSnapshotReader != 0)
        {
            nint reader = _publishedSnapshotReader;
            // Cleared before the native call, so a destroy that throws cannot be repeated on the
            // same handle by a second call.
            _publishedSnapshotReader = 0;
            CheckPublishedResult("destroy reader", qzx_destroy_published_ship_reader(reader));
        }

        // Sequence 0 lets a later reader's first publication be adopted whatever its number, and a
        // zero auxiliary id makes RequirePublishedAuxiliaryCache refuse the old caches. The fences
        // are publication sequences as well, so they go with the reader that numbered them.
        PublishedSnapshotSequence = 0;
        _publishedAuxiliarySnapshotId = 0;
        _hasEnvironmentControlObservation = false;
        _environmentControlPublicationFence = 0;
        Array.Clear(_publishedSettingReceiptFence);
    }

    /// <summary>
    /// Runs while the session handle is still alive. It forgets the reader without a destroy call
    /// of its own and leaves the adopted values and counters as they are.
    /// </summary>
    partial void DisposePublishedSnapshotReaderBeforeDispose()
    {
        if (_publishedSnapshotReader == 0 || _handle == 0)
        {
            return;
        }

        // The session's destroy takes the reader with it; releasing the lease first keeps the library's slots sane.
        ReleasePublishedSnapshot();
        _publishedSnapshotReader = 0;
    }

    /// <summary>
    /// Also works while the runtime owns the transport, but only on the owner thread and with a
    /// reader present.
    /// </summary>
    public PublishedReaderStatus ReadPublishedSnapshotStatus()
    {
        EnsureUsable(allowPendingWork: true);
        if (_publishedSnapshotReader == 0)
        {
            throw new InvalidOperationException("Publication reader is disabled");
        }

        PublishedReaderStatus status = new() { StructSize = (uint)sizeof(PublishedReaderStatus) };
        CheckPublishedResult("read status", qzx_get_published_ship_reader_status(_publishedSnapshotReader, &status));
        return status;
    }

    /// <summary>
    /// Takes the newest publication under a lease that the caller must give back with
    /// ReleasePublishedSnapshot. InvalidState is the ordinary answer for nothing to lease and
    /// returns false; any other failure throws.
    /// </summary>
    public bool TryAcquirePublishedSnapshot()
    {
        // A second lease would overwrite the id of the first, which could then no longer be
        // released.
        if (HasPublishedSnapshotLease)
        {
            throw new InvalidOperationException("A publication lease cannot be acquired recursively");
        }

        PublishedSnapshotInfo lease = new() { StructSize = (uint)sizeof(PublishedSnapshotInfo) };
        Result result = qzx_acquire_published_ship_snapshot(_publishedSnapshotReader, &lease);
        if (result == Result.InvalidState)
        {
            return false;
        }

        CheckPublishedResult("acquire snapshot", result);
        // Stored before the envelope is checked, so the rejection below can hand it back through
        // the normal release.
        _publishedSnapshotLease = lease;
        // A lease of another session, with a zero id or sequence, or with an unknown schema or
        // size is refused before any section is read. A payload of exactly the slot capacity still
        // passes.
        if (lease.SchemaVersion != 1 || lease.StructSize != (uint)sizeof(PublishedSnapshotInfo) || lease.LeaseId == 0
            || lease.PublicationSequence == 0 || lease.Stamp.SessionId != SessionId || lease.PayloadBytes > PublishedSlotCapacityBytes)
        {
            ReleasePublishedSnapshot();
            throw new InvalidOperationException("Native publication envelope is incompatible");
        }

        return true;
    }

    /// <summary>
    /// May be called without a lease, when it does nothing.
    /// </summary>
    public void ReleasePublishedSnapshot()
    {
        ulong leaseId = _publishedSnapshotLease.LeaseId;
        // Cleared before the native call, so the session stops using the lease even if the release
        // fails.
        _publishedSnapshotLease = default;
        if (leaseId != 0)
        {
            CheckPublishedResult("release snapshot", qzx_release_published_ship_snapshot(_publishedSnapshotReader, leaseId));
        }
    }

    /// <summary>
    /// Callers pass the id of the snapshot they are assembling. A mismatch means the lease belongs
    /// to another generation, and combining the two would give a state that never existed.
    /// </summary>
    public void ValidatePublishedSnapshotId(ulong expectedSnapshotId)
    {
        if (expectedSnapshotId != _publishedSnapshotLease.Stamp.SnapshotId)
        {
            throw new InvalidOperationException("A read attempted to mix publication generations");
        }
    }

    /// <summary>Copies one section of the leased publication; BufferTooSmall reports the records needed.</summary>
    public Result CopyPublishedSection<T>(PublishedSection section, uint shipId, Span<T> buffer, uint capacity, out uint required)
        where T : unmanaged
    {
        fixed (T* output = buffer)
        {
            uint n;
            // The smaller of the capacity and the span length counts, so a capacity of 10 with a
            // span of 4 offers room for 4 records. If that minimum is 0, the call is a pure size
            // query.
            Result result = CopyPublished(section, shipId, capacity == 0 ? null : output, Math.Min(capacity, (uint)buffer.Length), &n);
            required = n;
            return result;
        }
    }

    /// <summary>
    /// For sections that hold exactly one record; any other count throws instead of returning a
    /// result.
    /// </summary>
    public Result ReadPublishedValue<T>(PublishedSection section, uint shipId, out T value)
        where T : unmanaged
    {
        T read = default;
        Result result = ReadPublished(section, shipId, &read);
        value = read;
        return result;
    }

    public Result ReadPublishedCount<T>(PublishedSection section, uint shipId, out uint count)
        where T : unmanaged
    {
        uint n;
        // With no room offered, BufferTooSmall is the expected reply of a section that has
        // records, so it is turned into Ok below; the count is already filled in.
        Result result = CopyPublished<T>(section, shipId, null, 0, &n);
        count = n;
        return result == Result.BufferTooSmall ? Result.Ok : result;
    }

    /// <summary>Adopts the newest publication: the coherent snapshot is read out of it, the auxiliary caches are
    /// staged from it and committed only once the whole read succeeded. False when nothing new was published.</summary>
    public bool TryAdoptPublishedSnapshot()
    {
        // Pending work is allowed because adoption is a read of owned data and must keep working
        // while the runtime owns the transport.
        EnsureUsable(allowPendingWork: true);
        if (_publishedSnapshotReader == 0)
        {
            throw new InvalidOperationException("Owned publication reader is disabled");
        }

        if (!TryAcquirePublishedSnapshot())
        {
            return false;
        }

        // From here each exit, including the unchanged and the failing ones, passes through the
        // release in the finally block.
        try
        {
            // With sequence 7 adopted, a lease of 7 is skipped, 6 is an error and 9 is adopted:
            // gaps are normal, since only the newest publication is leased.
            if (_publishedSnapshotLease.PublicationSequence == PublishedSnapshotSequence)
            {
                PublishedSnapshotSkippedUnchangedCount++;
                return false;
            }

            if (_publishedSnapshotLease.PublicationSequence < PublishedSnapshotSequence)
            {
                throw new InvalidOperationException("Owned publication sequence moved backwards");
            }

            StagePublishedAuxiliaryCaches();
            // Set only around the coherent read and cleared in the finally block, so a failed read
            // does not leave the static pointing at a session whose lease is about to end.
            s_leaseHolder = this;
            try
            {
                ReadCoherentSnapshotCore();
            }
            finally
            {
                s_leaseHolder = null;
            }

            // Reached only when both staging and the coherent read succeeded. The sequence is
            // recorded after the commit, so a publication that failed earlier is not mistaken for
            // an adopted one and can be tried again.
            CommitPublishedAuxiliaryCaches();
            PublishedSnapshotSequence = _publishedSnapshotLease.PublicationSequence;
            PublishedSnapshotAdoptedCount++;
            return true;
        }
        finally
        {
            ReleasePublishedSnapshot();
        }
    }

    /// <summary>
    /// Copies and validates the auxiliary sections while the lease is held. It writes only staging
    /// fields, so a throw at any step leaves the adopted caches as they were.
    /// </summary>
    internal void StagePublishedAuxiliaryCaches()
    {
        ref readonly PublishedSnapshotInfo lease = ref _publishedSnapshotLease;
        // The origin revision may stay equal to the adopted rebase count or grow, but a lower one
        // would move the world back to an earlier origin.
        if (!double.IsFinite(lease.WorldOriginX) || lease.OriginRevision < WorldRebaseCount)
        {
            throw new InvalidOperationException("Owned world origin is invalid or moved backwards");
        }

        EnvironmentState state;
        CheckPublishedResult("environment state", ReadPublished(PublishedSection.EnvironmentState, PublishedAllShips, &state));
        _publishedEnvironmentState = state;
        uint configs;
        fixed (EnvironmentConfig* output = _publishedEnvironmentConfigs)
        {
            CheckPublishedResult("environment configs", CopyPublished(PublishedSection.EnvironmentConfigs, PublishedAllShips, output, 2, &configs));
        }

        // Catches a section with fewer than two configurations; one with more has already failed
        // the copy above with BufferTooSmall.
        if (configs != 2)
        {
            throw new InvalidOperationException("Owned environment config pair has an invalid count");
        }

        NativeEnvironmentValidation.ValidateEnvironmentState(_publishedEnvironmentState);
        // The last argument tells the validator whether a pending configuration exists, read from
        // the StructSize of the second entry.
        NativeEnvironmentValidation.ValidateEnvironmentConfigs(_publishedEnvironmentState, _publishedEnvironmentConfigs[0], _publishedEnvironmentConfigs[1],
            _publishedEnvironmentConfigs[1].StructSize != 0 ? 1u : 0u);

        AttachmentInfo info;
        CheckPublishedResult("attachment info", ReadPublished(PublishedSection.AttachmentInfo, PublishedAllShips, &info));
        _publishedAttachmentInfo = info;
        uint attachments;
        fixed (AttachmentState* output = _publishedAttachments)
        {
            CheckPublishedResult("attachments", CopyPublished(PublishedSection.AttachmentStates, PublishedAllShips, output, AttachmentCapacity, &attachments));
        }

        // Validated before the count serves as the bound for pairing the configurations below.
        ValidateAttachmentSnapshot(_publishedAttachmentInfo, _publishedAttachments, attachments, lease.Stamp);
        uint attachmentConfigs;
        fixed (AttachmentConfigurationState* output = _stagedAttachmentConfigs)
        {
            CheckPublishedResult("attachment configs", CopyPublished(PublishedSection.AttachmentConfigs, PublishedAllShips, output, AttachmentCapacity, &attachmentConfigs));
        }

        // The two arrays are paired by index and committed with one count, so a difference would
        // leave attachments without a configuration or attach a stale one.
        if (attachmentConfigs != attachments)
        {
            throw new InvalidOperationException("Owned attachment configuration count differs from attachments");
        }

        for (int i = 0; i < attachments; i++)
        {
            ValidateAttachmentConfiguration(_stagedAttachmentConfigs[i], _publishedAttachments[i].Handle, lease.Stamp);
        }

        FishDebrisResponseInfo fish;
        CheckPublishedResult("fish debris info", ReadPublished(PublishedSection.FishDebrisResponseInfo, PublishedAllShips, &fish));
        // Checked in the local first, so the staging field only receives a record that passed.
        ValidateFishDebrisResponseInfo(fish, lease.Stamp);
        _publishedFishDebrisInfo = fish;
        StagePublishedNpcIdentities();
        StagePublishedSettings();
    }

    internal void StagePublishedNpcIdentities()
    {
        uint count;
        fixed (PublishedNpcIdentity* output = _stagedNpcIdentities)
        {
            CheckPublishedResult("NPC identities", CopyPublished(PublishedSection.NpcIdentities, PublishedAllShips, output, NpcIdentityCapacity, &count));
        }

        if (count > NpcIdentityCapacity)
        {
            throw new InvalidOperationException("Owned NPC identity count exceeds storage");
        }

        // Ids must rise strictly, which also makes them unique: 0, 3, 7 passes and 3, 3 fails. A
        // zero incarnation is refused.
        for (int i = 0; i < count; i++)
        {
            ref readonly PublishedNpcIdentity identity = ref _stagedNpcIdentities[i];
            if (identity.NpcId >= NpcIdentityCapacity || identity.ShipId > 1 || identity.Incarnation == 0
                || (i > 0 && identity.NpcId <= _stagedNpcIdentities[i - 1].NpcId))
            {
                throw new InvalidOperationException("Owned NPC lifetime identity is malformed");
            }
        }

        // Written last, so the staged count covers only identities that passed the loop.
        _stagedNpcIdentityCount = count;
    }

    internal void StagePublishedSettings()
    {
        uint count;
        fixed (SettingDescriptor* output = _publishedSettings)
        {
            CheckPublishedResult("copy settings", CopyPublished(PublishedSection.Settings, PublishedAllShips, output, (uint)_publishedSettings.Length, &count));
        }

        // The catalogue has a fixed size and settings are addressed by position, so even one entry
        // fewer would leave a stale descriptor in its place.
        if (count != NativeSettingValidation.SettingCount)
        {
            throw new InvalidOperationException("Publication setting catalog changed size");
        }

        for (int i = 0; i < count; i++)
        {
            NativeSettingValidation.ValidateSettingDescriptor(_publishedSettings[i], i, requireInitialState: false);
        }
    }

    /// <summary>
    /// Makes the staged data visible together. It must run after ReadCoherentSnapshotCore and
    /// before the release, because it still reads origin, stamp and sequence from the lease.
    /// </summary>
    internal void CommitPublishedAuxiliaryCaches()
    {
        ref readonly PublishedSnapshotInfo lease = ref _publishedSnapshotLease;
        WorldOriginX = lease.WorldOriginX;
        WorldRebaseCount = lease.OriginRevision;
        PublishedOriginRevision = lease.OriginRevision;

        _attachmentCount = (int)_publishedAttachmentInfo.Count;
        // States and configurations are copied with the same count; entries beyond it are
        // leftovers of earlier adoptions and are not cleared.
        Array.Copy(_publishedAttachments, _attachments, _attachmentCount);
        Array.Copy(_stagedAttachmentConfigs, _adoptedAttachmentConfigs, _attachmentCount);
        _attachmentsSnapshotId = lease.Stamp.SnapshotId;

        Array.Copy(_stagedNpcIdentities, _adoptedNpcIdentities, (int)_stagedNpcIdentityCount);
        _adoptedNpcIdentityCount = _stagedNpcIdentityCount;
        FishDebrisResponseInfo = _publishedFishDebrisInfo;

        // Decides between the publication and a state observed through a control. With fence 12
        // and observed revision 5, sequence 12 keeps the observation, sequence 13 with revision 5
        // replaces it, and sequence 13 with revision 4 still keeps it. Without this, a publication
        // made before the control took effect would undo it on the host side.
        if (!_hasEnvironmentControlObservation
            || (_environmentControlPublicationFence < lease.PublicationSequence && _publishedEnvironmentState.Revision >= _environmentControlState.Revision))
        {
            // The publication has caught up, so the observation is dropped and later publications
            // win without the comparison.
            _hasEnvironmentControlObservation = false;
            EnvironmentState = _publishedEnvironmentState;
            ActiveEnvironmentConfig = _publishedEnvironmentConfigs[0];
            PendingEnvironmentConfig = _publishedEnvironmentConfigs[1];
            HasPendingEnvironmentConfig = _publishedEnvironmentConfigs[1].StructSize != 0;
        }
        else
        {
            EnvironmentState = _environmentControlState;
            ActiveEnvironmentConfig = _environmentControlActive;
            PendingEnvironmentConfig = _environmentControlPending;
            HasPendingEnvironmentConfig = _environmentControlHasPending != 0;
        }

        CommitPublishedSettings();
        // Marks the auxiliary caches as belonging to this snapshot. RequirePublishedAuxiliaryCache
        // compares it with the coherent snapshot's id, so it is set only after the caches are
        // filled.
        _publishedAuxiliarySnapshotId = lease.Stamp.SnapshotId;
    }

    /// <summary>
    /// Merges setting by setting instead of replacing the table, since a receipt may already have
    /// brought a newer value for some of them.
    /// </summary>
    internal void CommitPublishedSettings()
    {
        if (_settings.Length != _publishedSettings.Length)
        {
            _settings = new SettingDescriptor[_publishedSettings.Length];
        }

        ulong sequence = _publishedSnapshotLease.PublicationSequence;
        for (int i = 0; i < _publishedSettings.Length; i++)
        {
            ref readonly SettingDescriptor staged = ref _publishedSettings[i];
            ulong fence = _publishedSettingReceiptFence[i];
            // A higher revision wins and a lower one is ignored; on a tie the publication must be
            // later than the fence. Holding revision 4 with fence 20, revision 4 at sequence 20 is
            // skipped, at sequence 21 it is taken, and revision 5 is taken at either.
            if (staged.Revision > _settings[i].Revision || (staged.Revision == _settings[i].Revision && (fence == 0 || fence < sequence)))
            {
                _settings[i] = staged;
                // A requested value that is not yet effective keeps the setting marked for another
                // refresh.
                _settingRefreshPending[i] = staged.RequestedValue != staged.EffectiveValue;
            }
        }

        _settingsRequireFullRefresh = false;
    }

    /// <summary>
    /// Reports the result code alone and, unlike MakeException, does not ask the library for its
    /// last-error text.
    /// </summary>
    public static void CheckPublishedResult(string operation, Result result)
    {
        if (result != Result.Ok)
        {
            throw new InvalidOperationException("Native publication " + operation + " failed: " + result);
        }
    }

    // The section copies behind the routing.

    private Result CopyPublished<T>(PublishedSection section, uint shipId, T* output, uint capacity, uint* required)
        where T : unmanaged
    {
        // The lease pins the slot being read; without it the library could have no fixed
        // generation to copy from.
        if (_publishedSnapshotLease.LeaseId == 0)
        {
            throw new InvalidOperationException("Publication copy requires a held lease");
        }

        // An overflow throws here rather than passing the library a wrapped, too small byte count.
        uint bytes = checked(capacity * (uint)sizeof(T));
        PublishedSectionInfo info = new() { StructSize = (uint)sizeof(PublishedSectionInfo) };
        Result result = qzx_copy_published_ship_section(_publishedSnapshotReader, _publishedSnapshotLease.LeaseId, (uint)section, shipId,
            capacity == 0 ? null : (byte*)output, bytes, &info);
        // BufferTooSmall is let through because the section information still carries the record
        // count the caller asks for.
        if (result is not (Result.Ok or Result.BufferTooSmall))
        {
            CheckPublishedResult("copy " + section, result);
        }

        *required = info.RecordCount;
        // Checked for size queries too, so a layout difference shows before a buffer is sized from
        // it. Three records of 24 bytes must report a record size of 24 and 72 bytes in total.
        if (info.StructSize != (uint)sizeof(PublishedSectionInfo) || info.SectionKind != (uint)section || info.ShipId != shipId
            || info.RecordSize != (uint)sizeof(T) || info.ByteCount != checked(info.RecordCount * (uint)sizeof(T)))
        {
            throw new InvalidOperationException("Publication section layout mismatch: " + section);
        }

        if (result == Result.Ok)
        {
            PublishedSnapshotCopiedBytes += info.ByteCount;
        }

        return result;
    }

    /// <summary>
    /// Offers room for one record and insists on a count of one, so an empty section and one with
    /// three records both throw.
    /// </summary>
    private Result ReadPublished<T>(PublishedSection section, uint shipId, T* output)
        where T : unmanaged
    {
        uint count;
        Result result = CopyPublished(section, shipId, output, 1, &count);
        if (count != 1)
        {
            throw new InvalidOperationException("Publication scalar count mismatch: " + section);
        }

        return result;
    }

    internal Result CopyLeasedRecords<T>(PublishedSection section, uint shipId, ulong expectedSnapshotId, T* output, uint capacity, uint* required)
        where T : unmanaged
    {
        ValidatePublishedSnapshotId(expectedSnapshotId);
        // A null output turns the call into a size query whatever capacity was passed, so a
        // positive capacity never goes along with a null pointer.
        return CopyPublished(section, shipId, output, output == null ? 0 : capacity, required);
    }

    internal Result ReadLeasedValue<T>(PublishedSection section, uint shipId, ulong expectedSnapshotId, T* output)
        where T : unmanaged
    {
        ValidatePublishedSnapshotId(expectedSnapshotId);
        return ReadPublished(section, shipId, output);
    }

    /// <summary>
    /// Counts the records over all ships. An expected id of 0 skips the generation check, while the
    /// copy still requires a held lease.
    /// </summary>
    internal Result CountLeased<T>(PublishedSection section, uint* count, ulong expectedSnapshotId = 0)
        where T : unmanaged
    {
        if (expectedSnapshotId != 0)
        {
            ValidatePublishedSnapshotId(expectedSnapshotId);
        }

        Result result = CopyPublished<T>(section, PublishedAllShips, null, 0, count);
        return result == Result.BufferTooSmall ? Result.Ok : result;
    }

    /// <summary>
    /// Answers from the envelope received with the lease, so no section is copied and the byte
    /// counter does not move; a wrong generation throws rather than returning a code.
    /// </summary>
    internal Result ReadLeasedStructuralInfo(ulong expectedSnapshotId, StructuralStreamInfo* info)
    {
        ValidatePublishedSnapshotId(expectedSnapshotId);
        *info = _publishedSnapshotLease.StructuralInfo;
        return Result.Ok;
    }

    internal Result ReadLeasedMotionInfo(ulong expectedSnapshotId, MotionHistoryInfo* info)
    {
        // The id check comes before the write, so on a mismatch the caller's struct stays
        // untouched.
        ValidatePublishedSnapshotId(expectedSnapshotId);
        *info = _publishedSnapshotLease.MotionInfo;
        return Result.Ok;
    }

    internal Result ReadLeasedHighlightInfo(ulong expectedSnapshotId, HighlightStreamInfo* info)
    {
        ValidatePublishedSnapshotId(expectedSnapshotId);
        *info = _publishedSnapshotLease.HighlightInfo;
        return Result.Ok;
    }
}
