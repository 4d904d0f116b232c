using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.AttachedBombs;

/// <summary>
/// Attached bombs: the bomb tools stick their bombs to the hull point under the tap (the library keeps them among the
/// ship's attachments); fuse bombs go off when their fuse runs out, contact bombs when the hull under them is knocked
/// hard, and the remote bombs (trigger and foam) and the anti-matter bombs when the player detonates them from the
/// tool strip. This keeps the count of each kind waiting on the ship and the detonations sent.
/// </summary>
internal sealed class DivuvoAttachedBombs
{
    private readonly Func<IDivuvoAttachedBombSession?> _session;
    private readonly Func<bool> _detonationAllowed;
    private readonly Action _finishBatch;
    private readonly Func<bool, bool> _stageRuntimeDetonation;
    private readonly Func<string, string> _logToken;
    private uint _remoteBombsAlive;
    private uint _antiMatterBombsAlive;
    private int _attachmentToolDeviceCount;
    private uint _detonatableTrigger;
    private uint _detonatableFoam;
    private uint _detonatableVoid;
    private int _remoteDetonations;
    private int _antiMatterDetonations;
    private int _detonationsRefused;

    /// <param name="session">The running session, none between sessions.</param>
    /// <param name="detonationAllowed">The game takes input and runs, not suspended.</param>
    /// <param name="finishBatch">Ends a batch still running so a device press answers at once.</param>
    /// <param name="stageRuntimeDetonation">Queues a detonation for the owned runtime (true: anti-matter); false when
    /// one of that kind is already on its way.</param>
    /// <param name="logToken">Makes a message one log token.</param>
    public DivuvoAttachedBombs(Func<IDivuvoAttachedBombSession?> session, Func<bool> detonationAllowed,
        Action finishBatch, Func<bool, bool> stageRuntimeDetonation, Func<string, string> logToken)
    {
        _session = session;
        _detonationAllowed = detonationAllowed;
        _finishBatch = finishBatch;
        _stageRuntimeDetonation = stageRuntimeDetonation;
        _logToken = logToken;
    }

    /// <summary>A player's press on a device is read and answered against the ship on screen: a simulation batch still
    /// running on the worker is finished first, as for a detonate key.</summary>
    public void FinishDevicePressBatch() => _finishBatch();

    /// <summary>Remote-triggered bombs waiting on the ship, from the last attachment table read.</summary>
    public uint RemoteBombsAlive => _remoteBombsAlive;

    public uint AntiMatterBombsAlive => _antiMatterBombsAlive;

    /// <summary>Trigger bombs on the ship the player can set off from afar, from the last read.</summary>
    public uint DetonatableTriggerBombs => _detonatableTrigger;

    /// <summary>Foam (fire) bombs on the ship the player can set off from afar, from the last read.</summary>
    public uint DetonatableFoamBombs => _detonatableFoam;

    /// <summary>Void bombs on the ship the player can set off from afar, from the last read.</summary>
    public uint DetonatableVoidBombs => _detonatableVoid;

    /// <summary>Devices on the ship the player can pick (bombs, pins, meters), from the last read.</summary>
    public int DeviceCount => _attachmentToolDeviceCount;

    public int RemoteDetonations => _remoteDetonations;

    public int AntiMatterDetonations => _antiMatterDetonations;

    public int DetonationsRefused => _detonationsRefused;

    /// <summary>The tools whose devices stick to the ship.</summary>
    public static bool IsAttachmentTool(DivuvoToolSelection selection) => selection is DivuvoToolSelection.FuseBomb
        or DivuvoToolSelection.ContactBomb or DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.VoidBomb or DivuvoToolSelection.FoamBomb
        or DivuvoToolSelection.Pin or DivuvoToolSelection.StressMeter;

    /// <summary>The ship the counts were of is gone (its session failed): nothing placed can be set off.</summary>
    public void ClearCounts()
    {
        _remoteBombsAlive = 0;
        _antiMatterBombsAlive = 0;
        _attachmentToolDeviceCount = 0;
        _detonatableTrigger = 0;
        _detonatableFoam = 0;
        _detonatableVoid = 0;
    }

    /// <summary>Counts the remote and anti-matter bombs on the ship; the last counts stand while a batch runs.</summary>
    public void RefreshCounts()
    {
        if (_session() is not { } native || native.HasAsyncWork)
        {
            return;
        }

        // The list is read afresh for each new snapshot; without this the counts kept the bombs of the first read.
        native.RefreshAttachments();
        uint remote = 0, antiMatter = 0, trigger = 0, foam = 0, voids = 0;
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
            if ((a.Flags & AttachmentFlags.ExternallyDetonatable) != 0)
            {
                trigger += a.GadgetType == AttachmentGadgetType.TriggerBomb ? 1u : 0u;
                foam += a.GadgetType == AttachmentGadgetType.FoamBomb ? 1u : 0u;
                voids += a.GadgetType == AttachmentGadgetType.VoidBomb ? 1u : 0u;
            }
        }

        _remoteBombsAlive = remote;
        _antiMatterBombsAlive = antiMatter;
        _attachmentToolDeviceCount = devices;
        _detonatableTrigger = trigger;
        _detonatableFoam = foam;
        _detonatableVoid = voids;
    }

    /// <summary>Sets off every remote bomb on the ship, while the game runs.</summary>
    public bool DetonateRcBombs() => Detonate(antiMatter: false);

    /// <summary>Sets off every anti-matter bomb on the ship, while the game runs.</summary>
    public bool DetonateAntiMatterBombs() => Detonate(antiMatter: true);

    private bool Detonate(bool antiMatter)
    {
        if (!_detonationAllowed() || _session() is not { } native)
        {
            return false;
        }

        try
        {
            // The detonate key answers at once: a batch still running finishes first instead of the press being lost.
            _finishBatch();
            if (native.RuntimeTransportEnabled && !_stageRuntimeDetonation(antiMatter))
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

            RefreshCounts();
            return true;
        }
        catch (InvalidOperationException exception)
        {
            // A refused detonation leaves the bombs where they are; the key is pressed again later.
            _detonationsRefused++;
            Log.Warning("DIVUVO_HUD_DETONATE_REFUSED error=" + _logToken(exception.Message));
            return false;
        }
    }
}
