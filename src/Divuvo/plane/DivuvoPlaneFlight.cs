using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Plane flight and plane mode: whether the plane game is on, its engines, the settings it changes on the world and
/// restores afterwards, and its entry and exit. Construction only stores the starting values; the feature resets its
/// own fields when its episode, session or mode ends.
/// </summary>
internal sealed class DivuvoPlaneFlight
{
    private bool _planeEnginesOn = true;
    private readonly List<DivuvoPlaneSetting> _planeSettings = new();

    /// <summary>A plane setting refused as busy is retried this many times before it is given up.</summary>
    public const int PlaneSettingRetryLimit = 6;

    private bool _planeGame;
    private bool _planeEngineDead;
    private bool _planeEngineDamaged;
    private bool _planeBundlePlaced;
    private bool _planeImpacted;
    private bool _planeSettingStaged;
    private int _planeSettingRetries;

    // When plane mode last showed its restart interstitial (analytics clock, NaN: never), and the last verdict.
    private double _planeLastAdAt = double.NaN;
    private string _planeLastAdVerdict = string.Empty;

    internal double LastAdAt
    {
        get => _planeLastAdAt;
        set => _planeLastAdAt = value;
    }

    internal string LastAdVerdict
    {
        get => _planeLastAdVerdict;
        set => _planeLastAdVerdict = value;
    }

    /// <summary>The world's drag takes a fling as a finger on a view of 5 cm a unit, y down.</summary>
    public const float FlingUnit = 0.05f;

    private uint _planeFlingRevision;

    /// <summary>Flings begun (the throw's lift and fling, the tools' kicks); each sample of one carries its count as
    /// the view revision.</summary>
    internal uint FlingRevision => _planeFlingRevision;

    /// <summary>A new fling begins: the revision its samples carry.</summary>
    internal uint BeginFling() => ++_planeFlingRevision;

    /// <summary>One sample of a fling of the plane by the world's drag, on the drag's grid: the point snaps to it (the
    /// gesture's anchor) and stays inside the world's span.</summary>
    internal ToolCommand FlingSample(ToolPhase phase, ulong gesture, Vector2 at, in BuildInfo build, uint ship) =>
        Divuvo.Native.ToolCommands.Finger(ToolId.DragAll, phase, gesture, at, 0f, FlingUnit, _planeFlingRevision, build, ship);

    /// <summary>The plane game is on.</summary>
    internal bool Game
    {
        get => _planeGame;
        set => _planeGame = value;
    }

    internal bool EnginesOn
    {
        get => _planeEnginesOn;
        set => _planeEnginesOn = value;
    }

    internal bool EngineDead
    {
        get => _planeEngineDead;
        set => _planeEngineDead = value;
    }

    internal bool EngineDamaged
    {
        get => _planeEngineDamaged;
        set
        {
            _planeEngineDamaged = value;
            // A mended engine owes no cough.
            _planeEngineCough &= value;
        }
    }

    /// <summary>The engine was damaged while it ran: the next start only coughs. True once, and the flag is spent.</summary>
    internal bool TakeEngineCough()
    {
        bool cough = _planeEngineCough;
        _planeEngineCough = false;
        return cough;
    }

    private bool _planeEngineCough;

    /// <summary>One hit on the engine, whatever dealt it: the first damages it (it coughs and smokes), the next kills
    /// it, and a dead engine takes no more. Answers what the hit did: "damaged", "dead" or null.</summary>
    internal string? EngineHit()
    {
        if (_planeEngineDead)
        {
            return null;
        }

        if (_planeEngineDamaged)
        {
            // A dead engine is switched off for the rest of the round: the pilot flies without it, so the law glides
            // and the engine order falls to nothing. Left on, the law went on asking it for thrust and the native
            // engine gave it, and a dead engine held its height.
            _planeEngineDead = true;
            _planeEnginesOn = false;
            return "dead";
        }

        _planeEngineDamaged = true;
        _planeEngineCough = true;
        return "damaged";
    }

    /// <summary>The engine is lost at once (torn off the airframe, or drowned): dead and switched off, once. True when
    /// it was still alive.</summary>
    internal bool EngineKill()
    {
        if (_planeEngineDead)
        {
            return false;
        }

        _planeEngineDead = true;
        _planeEnginesOn = false;
        return true;
    }

    /// <summary>The last dynamite bundle is placed.</summary>
    internal bool BundlePlaced
    {
        get => _planeBundlePlaced;
        set => _planeBundlePlaced = value;
    }

    internal bool Impacted
    {
        get => _planeImpacted;
        set => _planeImpacted = value;
    }

    /// <summary>The first setting of the queue is staged for the owned runtime and waits for its answer.</summary>
    internal bool SettingStaged
    {
        get => _planeSettingStaged;
        set => _planeSettingStaged = value;
    }

    internal int SettingRetries => _planeSettingRetries;

    /// <summary>The settings plane mode changes and restores, first to be sent first.</summary>
    internal IReadOnlyList<DivuvoPlaneSetting> PendingSettings => _planeSettings;

    internal void QueueSetting(DivuvoPlaneSetting setting) => _planeSettings.Add(setting);

    /// <summary>A new plane session starts with an empty queue.</summary>
    internal void ClearSettings()
    {
        _planeSettings.Clear();
        _planeSettingStaged = false;
        _planeSettingRetries = 0;
    }

    /// <summary>Sends the queued settings in order on the session's road. One the world cannot take yet (busy, or its
    /// revision moved on) stays first and is tried again next frame, up to the retry limit; a refusal, or the last
    /// retry, warns and drops it, so one bad setting never holds the others back.</summary>
    internal void PumpSettings(IDivuvoCommandPort? commands)
    {
        if (commands is null || _planeSettingStaged)
        {
            return;
        }

        while (_planeSettings.Count > 0)
        {
            DivuvoPlaneSetting head = _planeSettings[0];
            Result result = commands.RequestSetting(head.Id, head.Value, out SettingDescriptor descriptor);
            if (result == Result.SettingValueOutOfRange && ClampToRange(head.Value, descriptor) is { } near)
            {
                // The aircraft asks for more than this library's range gives (none at all, where it only goes down
                // to a small share): the nearest value it takes does what was meant.
                Log.Info("DIVUVO_MVP_PLANE_SETTING_CLAMPED setting=" + head.Id + " asked=" + head.Value.ToString("0.###", CultureInfo.InvariantCulture)
                    + " sent=" + near.ToString("0.###", CultureInfo.InvariantCulture));
                result = commands.RequestSetting(head.Id, near, out _);
            }
            if (!TakeSettingAnswer(head.Id, result == Result.Ok, (uint)result))
            {
                return;
            }
        }
    }

    /// <summary>The world's answer to the first queued setting. A busy refusal (the world's environment change is
    /// pending, or its revision moved on) keeps the setting first for another try, up to the retry limit, and says
    /// false; anything else, or the last retry, warns, and the setting leaves the queue.</summary>
    private bool TakeSettingAnswer(SettingId setting, bool accepted, uint nativeResult)
    {
        if (!accepted)
        {
            if ((Result)(int)nativeResult is Result.EnvironmentCommandPending or Result.SettingRevisionMismatch
                && ++_planeSettingRetries < PlaneSettingRetryLimit)
            {
                return false;
            }

            Log.Warning("DIVUVO_MVP_PLANE_SETTING_REJECTED setting=" + setting + " result=" + DivuvoRuntimeReceipts.ResultName(nativeResult));
        }

        _planeSettingRetries = 0;
        if (_planeSettings.Count > 0)
        {
            _planeSettings.RemoveAt(0);
        }

        return true;
    }

    /// <summary>The value of the setting's range nearest to <paramref name="value"/>; null when the range is unknown
    /// or already holds the value.</summary>
    internal static double? ClampToRange(double value, in SettingDescriptor descriptor)
    {
        double lo = descriptor.MinimumValue, hi = descriptor.MaximumValue;
        if (!double.IsFinite(lo) || !double.IsFinite(hi) || lo > hi || (value >= lo && value <= hi))
        {
            return null;
        }

        return Math.Clamp(value, lo, hi);
    }

    /// <summary>The engine lamp of the plane pad: 3 dead, 2 running damaged, 0 running sound, 1 switched off.</summary>
    internal int EngineLampState()
    {
        if (_planeEngineDead)
        {
            return 3;
        }

        if (_planeEnginesOn)
        {
            return _planeEngineDamaged ? 2 : 0;
        }

        return 1;
    }

    /// <summary>The dynamite tile shows in the plane game until the last charge is placed or the plane hits.</summary>
    internal bool DynamiteTileWanted(int chargesLeft) => _planeGame && !(chargesLeft < 1 && _planeBundlePlaced) && !_planeImpacted;

    /// <summary>The answer to one plane setting staged for the owned runtime. A busy refusal is retried (the setting
    /// stays first in the queue) up to the limit; anything else, or the last retry, warns and drops it. The receipt
    /// counts only while <paramref name="sessionId"/> is still the running session and the runtime still owns it.</summary>
    internal Action<RuntimeCommandReceipt> SettingReceiptHandler(ulong sessionId, SettingId setting, Func<ulong?> runningSessionId,
        Func<RuntimeCommandReceipt, bool> stillOwned, Func<RuntimeCommandReceipt, bool> coreAccepted) =>
        receipt =>
        {
            if (runningSessionId() != sessionId || !_planeSettingStaged)
            {
                return;
            }

            _planeSettingStaged = false;
            if (!stillOwned(receipt))
            {
                return;
            }

            TakeSettingAnswer(setting, coreAccepted(receipt), receipt.NativeResult);
        };
}
