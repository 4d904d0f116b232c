using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.AttachedBombs;

/// <summary>
/// Picking one of the devices stuck on the ship (a bomb, a pin, a stress meter) to set its blast power or take it off.
/// The tool strip's remove key turns selection on (with a device tool in hand and a device on the ship); while it is
/// on, a tap on the main view picks the nearest device within reach instead of placing another, and the strip's
/// slider sets the picked device's power. Its configuration is read once and kept until something changes it. The
/// power and the removal go straight to the library, or under the owned runtime through the world queue (keys 16 and
/// 17), where a power changed while one is on its way is sent after it.
/// </summary>
internal sealed class DivuvoAttachmentSelection
{
    private readonly IDivuvoToolWorld _world;
    private readonly DivuvoAttachedBombs _bombs;
    private readonly IDivuvoAttachmentSelectionHost _host;

    public DivuvoAttachmentSelection(IDivuvoToolWorld world, DivuvoAttachedBombs bombs, IDivuvoAttachmentSelectionHost host)
    {
        _world = world;
        _bombs = bombs;
        _host = host;
    }

    /// <summary>Selection is on: a tap picks a device instead of placing one.</summary>
    internal bool Enabled => _attachmentSelectionEnabled;

    /// <summary>A device is picked.</summary>
    internal bool HasTarget => _attachmentSelectionHasTarget;

    /// <summary>The picked device as last read.</summary>
    internal AttachmentState Selected => _selectedAttachment;

    /// <summary>The picked device's blast power as last read (valid when <see cref="RefreshAttachmentConfiguration"/>
    /// answers true).</summary>
    internal AttachmentConfiguration Configuration => _attachmentConfiguration;

    /// <summary>A power waits to be sent through the owned runtime.</summary>
    internal bool RuntimePowerQueued => _runtimeAttachmentPowerQueued;

    /// <summary>How far from a device a pick still takes it (m).</summary>
    internal const float AttachmentPickReach = 1.5f;

    /// <summary>A selected device's blast power: in effect, its range, and whose it is.</summary>
    internal readonly record struct AttachmentConfiguration(float BlastForceScale, float MinimumBlastForceScale, float MaximumBlastForceScale,
        AttachmentHandle Handle);

    private bool _attachmentSelectionEnabled;
    private bool _attachmentSelectionHasTarget;
    private AttachmentState _selectedAttachment;
    private AttachmentConfiguration _attachmentConfiguration;
    private bool _attachmentConfigurationRead;
    private bool _attachmentConfigurationValid;
    private ulong _attachmentConfigurationSnapshot;
    private AttachmentHandle _runtimeAttachmentPowerHandle;
    private float _runtimeAttachmentPowerDesired;
    private bool _runtimeAttachmentPowerQueued;
    private uint _runtimeAttachmentPowerVersion;

    /// <summary>Whether the selection preview shows (a device is picked while selection is on).</summary>
    internal bool AttachmentSelectionPreviewShown { get; private set; }

    /// <summary>How often the attachment controls were refreshed.</summary>
    internal int AttachmentControlRefreshes { get; private set; }

    internal static bool SameAttachmentHandle(in AttachmentHandle a, in AttachmentHandle b) =>
        a.SessionId == b.SessionId && a.Slot == b.Slot && a.Generation == b.Generation;

    /// <summary>Selection stays on only while a tool whose devices stick to the ship is in hand and the ship carries some;
    /// otherwise it goes off and nothing stays picked. A pick follows its device (the device's latest state).</summary>
    internal void RefreshAttachmentContext(DivuvoToolSelection selection)
    {
        _bombs.RefreshCounts();
        if (!DivuvoAttachedBombs.IsAttachmentTool(selection) || _bombs.DeviceCount == 0)
        {
            CancelAttachmentSelection();
            return;
        }
        if (!_attachmentSelectionEnabled || !_attachmentSelectionHasTarget)
        {
            return;
        }
        // The handle is copied first: the search writes the pick it finds over the one it is looking for.
        AttachmentHandle picked = _selectedAttachment.Handle;
        if (TryFindAttachment(picked, out AttachmentState found))
        {
            _selectedAttachment = found;
        }
        else
        {
            // The picked device went off or was taken away.
            _attachmentSelectionHasTarget = false;
            InvalidateAttachmentConfiguration();
        }
    }

    /// <summary>Each frame while selection is on: the context follows the tool in hand and the preview shows the pick.</summary>
    internal void RefreshAttachmentSelectionPreview()
    {
        if (!_attachmentSelectionEnabled)
        {
            ShowAttachmentSelectionPreview(false);
            return;
        }
        try
        {
            if (_world.Input is { } input)
            {
                RefreshAttachmentContext(input.SelectedToolDefinition.Selection);
            }
            ShowAttachmentSelectionPreview(_attachmentSelectionEnabled && _attachmentSelectionHasTarget);
        }
        catch (Exception exception)
        {
            _host.EnterError(exception);
        }
    }

    /// <summary>The preview is a ring round the picked device, as far out as a press picks it, on the device's latest
    /// point so that it rides with the ship.</summary>
    private void ShowAttachmentSelectionPreview(bool shown)
    {
        AttachmentSelectionPreviewShown = shown;
        if (shown)
        {
            _host.ShowPick(new Vector2(_selectedAttachment.Position.X, _selectedAttachment.Position.Y), AttachmentPickReach);
        }
        else
        {
            _host.HidePick();
        }
    }

    /// <summary>Picks the device nearest the screen point while selection is on; false when there is none within reach.</summary>
    internal bool SelectAttachmentAtScreen(Vector2 screen) =>
        _attachmentSelectionEnabled && _world.Ready && _world.ScreenToWorld(screen, out Vector2 world) && SelectAttachmentAt(world);

    /// <summary>Picks the device nearest the world point within <see cref="AttachmentPickReach"/> (the later of two at the
    /// same distance); picking nothing keeps the last pick.</summary>
    internal bool SelectAttachmentAt(Vector2 world)
    {
        if (!_attachmentSelectionEnabled || _host.Session is not { } native)
        {
            return false;
        }
        _bombs.FinishDevicePressBatch();
        native.RefreshAttachments();
        int best = -1;
        float bestDistance = AttachmentPickReach;
        for (int i = 0; i < native.AttachmentCount; i++)
        {
            AttachmentState a = native.GetAttachment(i);
            float d = Vector2.Distance(world, new Vector2(a.Position.X, a.Position.Y));
            if (d <= bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        if (best < 0)
        {
            return false;
        }
        _selectedAttachment = native.GetAttachment(best);
        _attachmentSelectionHasTarget = true;
        InvalidateAttachmentConfiguration();
        RefreshAttachmentConfigurationControls();
        return true;
    }

    /// <summary>Forgets the read configuration; the next ask reads it again.</summary>
    internal void InvalidateAttachmentConfiguration()
    {
        _attachmentConfigurationRead = false;
        _attachmentConfigurationValid = false;
    }

    /// <summary>True when the picked device has a blast power that can be set; <see cref="_attachmentConfiguration"/> then
    /// holds it. Read once per pick, change or snapshot: under the owned runtime a power's answer can come before the
    /// snapshot that carries the power, so a read kept past its snapshot would show the old power for good.</summary>
    internal bool RefreshAttachmentConfiguration()
    {
        if (!_attachmentSelectionHasTarget || _host.Session is not { } native || _world.Snapshot is not { } view)
        {
            return false;
        }
        if (native.HasAsyncWork)
        {
            // While a batch runs the last read stands.
            return _attachmentConfigurationRead && _attachmentConfigurationValid;
        }
        ulong snapshot = view.SnapshotInfo.Stamp.SnapshotId;
        if (_attachmentConfigurationRead && _attachmentConfigurationSnapshot == snapshot)
        {
            return _attachmentConfigurationValid;
        }
        _attachmentConfigurationRead = true;
        _attachmentConfigurationSnapshot = snapshot;
        _attachmentConfigurationValid = view.TryReadAttachmentConfiguration(_selectedAttachment.Handle, out AttachmentConfigurationState state)
            && (state.Capabilities & AttachmentConfigurationCapabilities.BlastForceScale) != 0 && state.State != AttachmentConfigurationStatus.Unsupported;
        if (_attachmentConfigurationValid)
        {
            _attachmentConfiguration = new AttachmentConfiguration(state.BlastForceScale, state.MinimumBlastForceScale, state.MaximumBlastForceScale,
                state.Handle);
        }
        return _attachmentConfigurationValid;
    }

    /// <summary>The controls that show the picked device follow a change: the counts are read again and the configuration
    /// with them.</summary>
    internal void RefreshAttachmentConfigurationControls()
    {
        _bombs.RefreshCounts();
        RefreshAttachmentConfiguration();
        AttachmentControlRefreshes++;
    }

    /// <summary>Sets the picked device's blast power (kept within its range) when the handle is still the picked one; under
    /// the owned runtime it is staged instead.</summary>
    internal bool SetSelectedAttachmentPower(ulong sessionId, uint slot, uint generation, float value)
    {
        var handle = new AttachmentHandle { SessionId = sessionId, Slot = slot, Generation = generation };
        _bombs.FinishDevicePressBatch();
        if (!_attachmentSelectionHasTarget || !SameAttachmentHandle(handle, _selectedAttachment.Handle) || !float.IsFinite(value)
            || _host.Session is not { } native || !RefreshAttachmentConfiguration())
        {
            return false;
        }
        float power = Math.Clamp(value, _attachmentConfiguration.MinimumBlastForceScale, _attachmentConfiguration.MaximumBlastForceScale);
        if (native.RuntimeTransportEnabled)
        {
            return StageRuntimeAttachmentPower(handle, power);
        }
        bool set = _world.Commands.TryConfigureAttachmentBlastForce(handle, power);
        InvalidateAttachmentConfiguration();
        RefreshAttachmentConfigurationControls();
        return set;
    }

    /// <summary>Under the owned runtime: remembers the wanted power (a new version) and sends it when no power is on its way.</summary>
    internal bool StageRuntimeAttachmentPower(in AttachmentHandle handle, float power)
    {
        _runtimeAttachmentPowerHandle = handle;
        _runtimeAttachmentPowerDesired = power;
        _runtimeAttachmentPowerQueued = true;
        _runtimeAttachmentPowerVersion++;
        FlushRuntimeAttachmentPower();
        return true;
    }

    /// <summary>Sends the wanted power of the picked device (key 16) unless one is already on its way; its answer sends a
    /// power changed meanwhile.</summary>
    internal void FlushRuntimeAttachmentPower()
    {
        if (!_runtimeAttachmentPowerQueued || _host.RuntimePowerInFlight)
        {
            return;
        }
        if (!_attachmentSelectionHasTarget || !SameAttachmentHandle(_selectedAttachment.Handle, _runtimeAttachmentPowerHandle))
        {
            _runtimeAttachmentPowerQueued = false;
            return;
        }
        uint version = _runtimeAttachmentPowerVersion;
        var command = new AttachmentConfigureCommand
        {
            StructSize = 32, SchemaVersion = 1, Handle = _runtimeAttachmentPowerHandle, BlastForceScale = _runtimeAttachmentPowerDesired, Reserved = 0,
        };
        _host.StageRuntimeWorld(RuntimeWorldIntent.AttachmentPower, RuntimeCommandKind.AttachmentConfigure, command, _selectedAttachment.ShipId, receipt =>
        {
            if (version == _runtimeAttachmentPowerVersion)
            {
                _runtimeAttachmentPowerQueued = false;
            }
            if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            }
            InvalidateAttachmentConfiguration();
            RefreshAttachmentConfigurationControls();
            FlushRuntimeAttachmentPower();
        });
    }

    /// <summary>The strip's remove key: with a device picked, takes it off the ship; with selection on and nothing picked,
    /// cancels the selection; otherwise turns selection on when a device tool is in hand and the ship carries a device.</summary>
    internal bool SelectOrRemoveAttachment()
    {
        if (!_attachmentSelectionHasTarget)
        {
            if (_attachmentSelectionEnabled)
            {
                CancelAttachmentSelection();
                return false;
            }
            _bombs.RefreshCounts();
            _attachmentSelectionEnabled = _world.Input is { } input && DivuvoAttachedBombs.IsAttachmentTool(input.SelectedTool) && _bombs.DeviceCount > 0;
            return false;
        }
        if (_host.Session is not { } native)
        {
            return false;
        }
        _bombs.FinishDevicePressBatch();
        if (native.RuntimeTransportEnabled)
        {
            return StageRuntimeAttachmentRemove(_selectedAttachment);
        }
        bool removed = _world.Commands.TryRemoveAttachment(_selectedAttachment.Handle);
        if (removed)
        {
            Log.Info("DIVUVO_ATTACHMENT_REMOVED slot=" + _selectedAttachment.Handle.Slot);
            _attachmentSelectionHasTarget = false;
            InvalidateAttachmentConfiguration();
        }
        RefreshAttachmentConfigurationControls();
        return removed;
    }

    /// <summary>Under the owned runtime: stages the removal of that device (key 17); when the runtime has taken it off,
    /// the pick goes and the controls follow.</summary>
    internal bool StageRuntimeAttachmentRemove(AttachmentState state)
    {
        var command = new AttachmentRemoveCommand { StructSize = 24, SchemaVersion = 2, Handle = state.Handle };
        return _host.StageRuntimeWorld(RuntimeWorldIntent.AttachmentRemove, RuntimeCommandKind.AttachmentRemove, command, state.ShipId, receipt =>
        {
            if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
            {
                DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            }
            else if (_attachmentSelectionHasTarget && SameAttachmentHandle(_selectedAttachment.Handle, state.Handle))
            {
                _attachmentSelectionHasTarget = false;
                InvalidateAttachmentConfiguration();
            }
            RefreshAttachmentConfigurationControls();
        });
    }

    /// <summary>A player's press on a device is read and answered against the ship on screen: a simulation batch still
    /// running on the worker is finished first (as a tool press does), rather than the press being dropped.</summary>
    internal void CancelAttachmentSelection()
    {
        _attachmentSelectionEnabled = false;
        _attachmentSelectionHasTarget = false;
        ShowAttachmentSelectionPreview(false);
        InvalidateAttachmentConfiguration();
    }

    private bool TryFindAttachment(in AttachmentHandle handle, out AttachmentState found)
    {
        found = default;
        if (_host.Session is not { } native || native.HasAsyncWork)
        {
            // While a batch runs the last pick stands.
            found = _selectedAttachment;
            return true;
        }
        for (int i = 0; i < native.AttachmentCount; i++)
        {
            AttachmentState a = native.GetAttachment(i);
            if (SameAttachmentHandle(a.Handle, handle))
            {
                found = a;
                return true;
            }
        }
        return false;
    }
}
