using Divuvo.Engine.Logging;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Attached bombs: the bomb tools stick their bombs to the hull point under the tap (the library keeps them among the
// ship's attachments); fuse bombs go off when their fuse runs out, contact bombs when the hull under them is knocked
// hard, and the remote bombs (trigger and foam) and the anti-matter bombs when the player detonates them from the
// tool strip. The host keeps the count of each kind waiting on the ship.
public sealed partial class DivuvoHost
{
    internal bool _attachmentSelectionEnabled;
    internal bool _attachmentSelectionHasTarget;
    internal int _attachmentToolDeviceCount;
    /// <summary>Remote-triggered bombs waiting on the ship, from the last attachment table read.</summary>
    internal uint _remoteBombsAlive;
    internal uint _antiMatterBombsAlive;
    internal int _remoteDetonations, _antiMatterDetonations, _detonationsRefused;

    /// <summary>The tools whose devices stick to the ship.</summary>
    internal static bool IsAttachmentTool(DivuvoToolSelection selection) => selection is DivuvoToolSelection.FuseBomb
        or DivuvoToolSelection.ContactBomb or DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.VoidBomb or DivuvoToolSelection.FoamBomb
        or DivuvoToolSelection.Pin or DivuvoToolSelection.StressMeter;

    /// <summary>Counts the remote and anti-matter bombs on the ship; the last counts stand while a batch runs.</summary>
    internal void RefreshAttachedBombCounts()
    {
        if (_ports.Library is not { } native || native.HasAsyncWork)
        {
            return;
        }

        // The list is read afresh for each new snapshot; without this the counts kept the bombs of the first read.
        native.RefreshAttachments();
        uint remote = 0, antiMatter = 0;
        int devices = 0;
        for (int i = 0; i < native.AttachmentCount; i++)
        {
            AttachmentState a = native.GetAttachment(i);
            // Pins and meters count as devices the player can pick; only gadgets are bombs.
            devices++;
            if (a.Kind != AttachmentKind.Gadget)
            {
                continue;
            }

            remote += a.GadgetType is AttachmentGadgetType.TriggerBomb or AttachmentGadgetType.FoamBomb ? 1u : 0u;
            antiMatter += a.GadgetType == AttachmentGadgetType.VoidBomb ? 1u : 0u;
        }

        _remoteBombsAlive = remote;
        _antiMatterBombsAlive = antiMatter;
        _attachmentToolDeviceCount = devices;
    }

    /// <summary>Sets off every remote bomb on the ship, while the game runs.</summary>
    internal bool DetonateRcBombs() => Detonate(antiMatter: false);

    /// <summary>Sets off every anti-matter bomb on the ship, while the game runs.</summary>
    internal bool DetonateAntiMatterBombs() => Detonate(antiMatter: true);

    private bool Detonate(bool antiMatter)
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _ports.Library is not { } native)
        {
            return false;
        }

        try
        {
            // The detonate key answers at once: a batch still running finishes first instead of the press being lost.
            FinishBatchForDevicePress(native);
            if (native.RuntimeTransportEnabled && !StageRuntimeDetonation(antiMatter))
            {
                // One detonation of a kind at a time is on its way to the runtime.
                return false;
            }

            if (antiMatter)
            {
                if (!native.RuntimeTransportEnabled)
                {
                    native.DetonateAntiMatterBombs();
                }

                _antiMatterDetonations++;
                Log.Info("DIVUVO_HUD_DETONATE kind=anti_matter_bombs");
            }
            else
            {
                if (!native.RuntimeTransportEnabled)
                {
                    native.DetonateRcBombs();
                }

                _remoteDetonations++;
                Log.Info("DIVUVO_HUD_DETONATE kind=trigger_bombs");
            }

            RefreshAttachedBombCounts();
            return true;
        }
        catch (InvalidOperationException exception)
        {
            // A refused detonation leaves the bombs where they are; the key is pressed again later.
            _detonationsRefused++;
            Log.Warning("DIVUVO_HUD_DETONATE_REFUSED error=" + LogToken(exception.Message));
            return false;
        }
    }

    internal void CancelAttachmentSelection()
    {
        _attachmentSelectionEnabled = false;
        _attachmentSelectionHasTarget = false;
        ShowAttachmentSelectionPreview(false);
        InvalidateAttachmentConfiguration();
    }

    /// <summary>The tool strip's detonate key for the remote bombs.</summary>
    internal void DetonateRemoteFromAttachmentContext()
    {
        CancelAttachmentSelection();
        DetonateRcBombs();
        RefreshAttachedBombCounts();
    }

    /// <summary>The tool strip's detonate key for the anti-matter bombs.</summary>
    internal void DetonateAntiMatterFromAttachmentContext()
    {
        CancelAttachmentSelection();
        DetonateAntiMatterBombs();
        RefreshAttachedBombCounts();
    }
}
