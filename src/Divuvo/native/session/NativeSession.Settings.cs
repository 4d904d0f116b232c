/*
 * Keeps a managed copy of the library's setting descriptors, indexed by setting ID minus one, and
 * sends change requests to the library. LoadSettings fills the whole cache; after that a request
 * stores the answer it gets back, and RefreshPendingSettings re-reads just the entries whose
 * requested and effective values still differed. An environment control can raise a flag that
 * turns the next pending refresh into a full reload. With a published reader, RefreshSettings
 * loads nothing, and storing an answer also records the latest publication sequence for that
 * setting.
 */
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession : IDivuvoPhysicalSettingsSession
{
    private SettingDescriptor[] _settings = [];
    private readonly bool[] _settingRefreshPending = new bool[NativeSettingValidation.SettingCount];
    private readonly ulong[] _publishedSettingReceiptFence = new ulong[NativeSettingValidation.SettingCount];
    private bool _settingsRequireFullRefresh;

    /// <summary>
    /// These results count as answers: RequestSettingForQa returns them with a descriptor, while
    /// other results become exceptions.
    /// </summary>
    public static bool IsTypedSettingResult(Result result) => result is Result.Ok or Result.SettingNotAvailable
        or Result.SettingTypeMismatch or Result.SettingValueOutOfRange or Result.SettingCapacityExceeded
        or Result.SettingRestartRequired or Result.SettingRevisionMismatch or Result.EnvironmentCommandPending;

    internal unsafe void LoadSettings(bool requireInitialState)
    {
        uint count = 0;
        Check("get setting count", qzx_get_setting_count(_handle, &count));
        // The count must match exactly, because the pending and fence arrays have this fixed
        // length and share the descriptor index.
        if (count != NativeSettingValidation.SettingCount)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "Native setting count mismatch: expected {0}, got {1}", NativeSettingValidation.SettingCount, count));
        }

        // The first load fills a new array that is stored only after each descriptor has
        // validated; later loads overwrite the current array in place.
        SettingDescriptor[] settings = _settings.Length == NativeSettingValidation.SettingCount
            ? _settings
            : new SettingDescriptor[NativeSettingValidation.SettingCount];
        for (int i = 0; i < settings.Length; i++)
        {
            SettingDescriptor descriptor = default;
            descriptor.StructSize = (uint)sizeof(SettingDescriptor);
            Check("get setting descriptor", qzx_get_setting_descriptor(_handle, (uint)i, &descriptor));
            NativeSettingValidation.ValidateSettingDescriptor(descriptor, i, requireInitialState);
            settings[i] = descriptor;
            _settingRefreshPending[i] = descriptor.RequestedValue != descriptor.EffectiveValue;
        }

        _settings = settings;
    }

    public SettingDescriptor GetSettingDescriptor(SettingId settingId)
    {
        EnsureUsable(allowPendingWork: HasPublishedReader);
        return LookUpSetting(settingId);
    }

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        // An unknown ID throws here, before the library is called. The cached type and revision go
        // out with the request, so the library can answer with a revision mismatch.
        SettingDescriptor stored = LookUpSetting(settingId);

        // Automatic world events are the host's to schedule; the library never runs its own.
        if (settingId is SettingId.RogueWaveInterval or SettingId.TsunamiInterval or SettingId.StormInterval)
        {
            value = 0;
        }

        return RequestSettingForQa(settingId, (SettingValueType)stored.ValueType, value, stored.Revision, out descriptor);
    }

    /// <summary>
    /// Sends the caller's type, value and revision unchanged, so the three event intervals are not
    /// forced to 0 on this path.
    /// </summary>
    public unsafe Result RequestSettingForQa(
        SettingId settingId, SettingValueType valueType, double value, ulong expectedRevision, out SettingDescriptor descriptor)
    {
        EnsureUsable(allowPendingWork: false);
        SettingDescriptor answer = default;
        answer.StructSize = (uint)sizeof(SettingDescriptor);
        SettingRequest request = new()
        {
            StructSize = (uint)sizeof(SettingRequest),
            SettingId = (uint)settingId,
            ValueType = (uint)valueType,
            Value = value,
            ExpectedRevision = expectedRevision,
        };

        Result result = qzx_request_setting(_handle, &request, &answer);
        descriptor = answer;
        if (!IsTypedSettingResult(result))
        {
            throw MakeException("request setting", result, _handle);
        }

        uint id = (uint)settingId;
        // An answer for an ID outside the catalog, or one that arrives before the first load, is
        // returned but not cached.
        if (id is >= 1 and <= NativeSettingValidation.SettingCount && _settings.Length == NativeSettingValidation.SettingCount)
        {
            int index = (int)id - 1;
            NativeSettingValidation.ValidateSettingDescriptor(answer, index, requireInitialState: false);
            // With revision 7 cached, an answer of revision 6 is not stored, while 7 or 8 replaces
            // the entry and moves its fence.
            if (answer.Revision >= _settings[index].Revision)
            {
                _settings[index] = answer;
                RecordPublishedSettingReceipt(index);
            }

            // A refusal leaves the flag alone, so an earlier change still being applied keeps
            // being re-read.
            if (result == Result.Ok)
            {
                _settingRefreshPending[index] = answer.RequestedValue != answer.EffectiveValue;
            }
        }

        return result;
    }

    public void RefreshSettings()
    {
        EnsureUsable(allowPendingWork: HasPublishedReader);
        // The full-refresh flag stays set on this path, since nothing was reloaded.
        if (HasPublishedReader)
        {
            RequirePublishedAuxiliaryCache();
            return;
        }

        LoadSettings(requireInitialState: false);
        _settingsRequireFullRefresh = false;
    }

    /// <summary>Re-reads the settings still being applied; called after every direct snapshot read.</summary>
    internal unsafe void RefreshPendingSettings()
    {
        // The flag is cleared only after the load succeeds; if it throws, the next call reloads
        // again.
        if (_settingsRequireFullRefresh)
        {
            LoadSettings(requireInitialState: false);
            _settingsRequireFullRefresh = false;
            return;
        }

        for (int i = 0; i < _settings.Length; i++)
        {
            if (!_settingRefreshPending[i])
            {
                continue;
            }

            SettingDescriptor descriptor = default;
            descriptor.StructSize = (uint)sizeof(SettingDescriptor);
            Check("refresh pending setting descriptor", qzx_get_setting_descriptor(_handle, (uint)i, &descriptor));
            NativeSettingValidation.ValidateSettingDescriptor(descriptor, i, requireInitialState: false);
            _settings[i] = descriptor;
            _settingRefreshPending[i] = descriptor.RequestedValue != descriptor.EffectiveValue;
        }
    }

    /// <summary>An environment control changes wind and swell settings too: the next pending refresh reads all.</summary>
    internal void MarkSettingsForFullRefresh() => _settingsRequireFullRefresh = true;

    internal unsafe void RecordPublishedSettingReceipt(int index)
    {
        // Without a published reader there is no sequence to read, and the fence keeps its old
        // value.
        if (!HasPublishedReader)
        {
            return;
        }

        _publishedSettingReceiptFence[index] = ReadPublishedLatestSequence();
    }

    private unsafe ulong ReadPublishedLatestSequence()
    {
        PublishedReaderStatus status = default;
        status.StructSize = (uint)sizeof(PublishedReaderStatus);
        Check("get published reader status", qzx_get_published_ship_reader_status(_publishedSnapshotReader, &status));
        return status.LatestPublicationSequence;
    }

    private SettingDescriptor LookUpSetting(SettingId settingId)
    {
        uint id = (uint)settingId;
        // ID 0 must fail first, as subtracting 1 would wrap around; before the first load the
        // length is 0 and each ID is rejected.
        if (id >= 1 && id <= (uint)_settings.Length && _settings[id - 1].SettingId == id)
        {
            return _settings[id - 1];
        }

        throw new ArgumentOutOfRangeException(nameof(settingId), settingId, "Setting ID is outside the API44 physical-settings catalog");
    }
}
