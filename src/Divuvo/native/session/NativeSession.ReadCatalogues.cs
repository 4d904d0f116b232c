/*
 * Fills in partial hooks by forwarding to the settings, environment and electrical code, so the
 * declaring side need not know how those catalogues are kept. Answers travel back through ref
 * parameters, because a partial void method cannot return a value. The electrical copy fills the
 * shared state array, and the validation hooks then check that array against the descriptors, so
 * the copy has to come before the validation.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Where creation, the coherent read and the commands meet the settings, environment and electrical catalogues.
public sealed partial class NativeSession
{
    /// <summary>
    /// Zero-based: receipts store setting ID n at index n - 1, so this is the setting with ID 4.
    /// </summary>
    private const int SeaweedScaleSettingIndex = 3;

    partial void LoadSettingsAtCreation() => LoadSettings(requireInitialState: true);

    partial void LoadElectricalDescriptorsAtCreation() => LoadElectricalControlDescriptors();

    partial void RefreshPendingSettingsBeforeRead() => RefreshPendingSettings();

    partial void RequireFullSettingsRefresh() => MarkSettingsForFullRefresh();

    partial void OnReadElectricalRegistry(ulong shipRegistryRevision) => EnsureElectricalControlRegistryCurrent(shipRegistryRevision);

    partial void CountElectricalDescriptors(ref int count) => count = _electricalControlDescriptors.Length;

    partial void CopyElectricalStatesForRead(ulong snapshotId, ref Result result, ref bool countChanged) =>
        result = CopyElectricalStates(snapshotId, ref countChanged);

    private unsafe Result CopyElectricalStates(ulong snapshotId, ref bool countChanged)
    {
        // With no controls there is nothing to copy, and countChanged keeps the value the caller
        // gave it.
        if (_electricalControlStates.Length == 0)
        {
            return Result.Ok;
        }

        uint copied = 0;
        Result result;
        fixed (ElectricalControlState* output = _electricalControlStates)
        {
            result = SnapshotApiCopyElectricalControlStates(_handle, snapshotId, output, (uint)_electricalControlStates.Length, &copied);
        }

        // Only a successful copy can report a changed count: 5 descriptors with 4 copied states
        // gives true, while a failed copy gives false and leaves its result to tell the story.
        countChanged = result == Result.Ok && copied != _electricalControlDescriptors.Length;
        return result;
    }

    partial void ValidateElectricalStatesForRead(in SnapshotInfo info) =>
        NativeElectricalValidation.ValidateStates(_electricalControlStates, _electricalControlDescriptors, info);

    partial void ValidateShipLightsForRead(ShipLightControlDescriptor[] descriptors, in SnapshotInfo info) =>
        NativeElectricalValidation.ValidateShipLights(descriptors, _electricalControlDescriptors, info);

    partial void ValidateEnvironmentStateForRead(in EnvironmentState state) => NativeEnvironmentValidation.ValidateEnvironmentState(state);

    partial void AdoptEnvironmentStateFromRead(in EnvironmentState state) => EnvironmentState = state;

    partial void ReadSeaweedScaleForRead(ref float scale)
    {
        // With three settings or fewer the caller's scale stays as it was.
        if (_settings.Length > SeaweedScaleSettingIndex)
        {
            scale = (float)_settings[SeaweedScaleSettingIndex].EffectiveValue;
        }
    }

    partial void RefreshEnvironmentStateAfterCommand() => RefreshEnvironmentState();

    partial void ReadCurrentEnvironmentRevision(ref ulong revision) => revision = EnvironmentState.Revision;
}
