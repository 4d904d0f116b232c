using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.World;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.Ads;

namespace Divuvo.Plane;

// Every change of plane session (entry, a new round, another plane, the way back) happens behind the cloud veil: the
// veil covers, is drawn once, and the load runs in the next frame; the veil lifts when the new session runs.
internal sealed partial class DivuvoPlaneMode
{
    /// <summary>The colour the veil last covered with (its sheet's light).</summary>
    public (float R, float G, float B) VeilLight { get; private set; } = VeilColour(1f, null);

    /// <summary>The veil's colour: the present light through the clouds. b = daylight × 0.58 + 0.42 (so the night
    /// veil is still a grey cloud, not black); under the plane's sky each channel is that sky's cloud light drawn a
    /// fifth of the way towards b; elsewhere a plain grey of b.</summary>
    public static (float R, float G, float B) VeilColour(float daylight, Vector3? cloudLight)
    {
        float b = Math.Clamp(float.IsFinite(daylight) ? daylight : 1f, 0f, 1f) * 0.58f + 0.42f;
        if (cloudLight is not { } c)
        {
            return (b, b, b);
        }

        return (c.X + (b - c.X) * 0.2f, c.Y + (b - c.Y) * 0.2f, c.Z + (b - c.Z) * 0.2f);
    }

    private (float R, float G, float B) VeilLightNow()
    {
        Material? light = _world.ShipMaterial;
        float daylight = light is not null && light.HasProperty(DivuvoSceneLight.DaylightId) ? light.GetFloat(DivuvoSceneLight.DaylightId) : 1f;
        return VeilColour(daylight, _flight.Game ? _cloudLight : null);
    }

    /// <summary>Frames the covered veil is drawn before the load runs under it.</summary>
    public const int VeilDrawnFrames = 1;

    private DivuvoPlaneVeil? _veil;
    private bool _veilFaulted;
    private DivuvoShipCatalogEntry? _pendingEntry;
    private DivuvoWorldDefinition? _pendingWorld;
    private bool _pendingChosen;
    private string? _pendingReason;
    private string _restartSource = "";
    private int _pendingFrames;
    private int _veilLoads;
    // The light of the plane sky's clouds as the last plane frame saw it; none before the first.
    private Vector3? _cloudLight;

    public DivuvoPlaneVeil? Veil => _veil;

    /// <summary>A load waits behind the veil for its frame.</summary>
    public bool LoadPending => _pendingReason is not null;

    /// <summary>Loads run behind the veil (a count for tests).</summary>
    public int VeilLoads => _veilLoads;

    /// <summary>The verdict of the last restart's advert decision, empty before the first.</summary>
    public string LastAdVerdict => _flight.LastAdVerdict;

    /// <summary>Decides the restart's interstitial and shows it when one may run; a fault in the analytics row or in
    /// showing the advert is reported and the restart goes on.</summary>
    private void RestartAd()
    {
        DivuvoPlaneRestartAd facts = _world.RestartAdFacts(_round, _flight.LastAdAt);
        string verdict = _flight.LastAdVerdict = facts.Verdict();
        string round = _round.ToString(CultureInfo.InvariantCulture);
        if (!facts.AdsInBuild)
        {
            Log.Info("DIVUVO_MVP_PLANE_AD round=" + round + " verdict=" + verdict);
            return;
        }

        Log.Info("DIVUVO_MVP_PLANE_AD round=" + round + " verdict=" + verdict + " policy=" + facts.PolicyId);
        try
        {
            if (facts.Reported)
            {
                _world.RestartAdOpportunity(facts, verdict);
            }

            if (verdict == "none" && _world.ShowRestartInterstitial())
            {
                _flight.LastAdAt = facts.Now;
            }
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("plane_restart", exception);
        }
    }

    /// <summary>Covers the screen and arms the load for the frame after the veil was drawn; with no veil to show, the
    /// load runs at once.</summary>
    private void BehindVeil(DivuvoShipCatalogEntry? entry, string reason, DivuvoWorldDefinition? world, bool chosen = true)
    {
        _world.CancelGestures();
        // The way back to the ship tells its own veil's fault; the restarts and the switches of plane theirs.
        if (!TryCover(reason == "plane_exit" ? "DIVUVO_MVP_PLANE_EXIT_VEIL" : "DIVUVO_MVP_PLANE_RESTART_VEIL", reason == "plane_exit" && ExitLook == 1))
        {
            Load(entry, chosen, reason, world);
            return;
        }

        _pendingEntry = entry;
        _pendingChosen = chosen;
        _pendingWorld = world;
        _pendingReason = reason;
        _pendingFrames = 0;
    }

    /// <summary>The frame's look at an armed load: it runs once the veil has been drawn; a game that can no longer
    /// load drops it and lets the veil go.</summary>
    public void UpdatePendingLoad()
    {
        if (_pendingReason is not { } reason)
        {
            return;
        }

        if (_pendingFrames++ < VeilDrawnFrames)
        {
            return;
        }

        _pendingReason = null;
        if (!_host.CanLoad)
        {
            Log.Info("DIVUVO_MVP_PLANE_VEIL dropped reason=" + reason);
            _exiting = false;
            _veil?.Release();
            return;
        }

        _veilLoads++;
        Load(_pendingEntry, _pendingChosen, reason, _pendingWorld);
        _pendingEntry = null;
        _pendingWorld = null;
    }

    private void Load(DivuvoShipCatalogEntry? entry, bool chosen, string reason, DivuvoWorldDefinition? world)
    {
        if (reason == "plane_exit")
        {
            // The way back starts now, behind the drawn veil: the visit ends here, not when the key was pressed.
            _visit.Exit();
        }

        if (world is not null)
        {
            _host.RequestedWorld = world;
        }

        _host.LoadShip(entry, chosen, reason);
        if (reason == "plane_exit")
        {
            Log.Info("DIVUVO_MVP_PLANE_EXIT rounds=" + _round.ToString(CultureInfo.InvariantCulture));
        }

        if (reason == "plane_restart")
        {
            Log.Info("DIVUVO_MVP_PLANE_ROUND n=" + _round.ToString(CultureInfo.InvariantCulture) + " source=" + _restartSource);
        }
    }

    /// <summary>The way back's look: 1 covers it with the dark night sheet, any other value with the veil's light.</summary>
    public int ExitLook { get; set; } = -1;

    /// <summary>The dark night sheet of the way back.</summary>
    public static readonly (float R, float G, float B) ExitDark = (0.03f, 0.045f, 0.07f);

    private bool TryCover(string tag, bool dark = false)
    {
        if (_veilFaulted)
        {
            return false;
        }

        try
        {
            _veil ??= DivuvoPlaneVeil.TryCreate(_world.VeilParent);
            if (_veil is null)
            {
                _veilFaulted = true;
                Log.Warning(tag + " fault unavailable: the veil could not be made");
                return false;
            }

            VeilLight = VeilLightNow();
            if (dark)
            {
                _veil.Cover(ExitDark.R, ExitDark.G, ExitDark.B, 1f, dark: true);
            }
            else
            {
                _veil.Cover(VeilLight.R, VeilLight.G, VeilLight.B, 1f);
            }
            return true;
        }
        catch (Exception exception) when (exception is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            _veilFaulted = true;
            Log.Warning(tag + " fault " + exception.GetType().Name + ": " + exception.Message);
            try
            {
                _veil?.Hide();
            }
            catch (InvalidOperationException)
            {
                // A veil that failed to cover may fail to hide as well; the loads go on without it.
            }

            return false;
        }
    }
}
