/*
 * Keeps a charge key and a detonate key standing on the world's current HUD. UpdateKeys refreshes
 * the pair while both live on that HUD; otherwise it waits out any retry delay, clears what
 * remains and builds both again. RemoveKeys resets the keys and their remembered HUD together, so
 * the next update sees nothing to refresh.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Hud;

namespace Divuvo.Plane;

// The dynamite keys beside the plane's own and the weather pad's: DYNAMITE (BUNDLE once the small charges are used) and DETONATE.
internal sealed partial class DivuvoPlaneLooks
{
    /// <summary>The keys' UI texts: the small charges, the bundle once they are used, and the bundle's detonation.</summary>
    public const string DynamiteText = "plane_dynamite", BundleText = "plane_bundle", DetonateText = "detonate";

    private DivuvoPlaneHudButton? _dynamiteKey, _detonateKey;
    private DivuvoHudView? _keysHud;
    private int _keysWait;

    public DivuvoPlaneHudButton? DynamiteKey => _dynamiteKey;

    public DivuvoPlaneHudButton? DetonateKey => _detonateKey;

    private void UpdateKeys()
    {
        DivuvoHudView? hud = _world.TemplateHud;
        if (hud is null || hud.IsDestroyed)
        {
            return;
        }

        // A replaced HUD or the loss of either key fails this test, so the pair is rebuilt as a
        // whole.
        if (ReferenceEquals(hud, _keysHud) && _dynamiteKey is { IsDestroyed: false } dynamite && _detonateKey is { IsDestroyed: false } detonate)
        {
            dynamite.Refresh();
            detonate.Refresh();
            return;
        }

        // After a failed build, a wait of 3 skips three calls and the fourth tries again; calls
        // without a live HUD do not count down.
        if (_keysWait > 0)
        {
            _keysWait--;
            return;
        }

        RemoveKeys();
        try
        {
            _dynamiteKey = DivuvoPlaneHudButton.Create(hud, "Plane Dynamite Key", _tools.ChargesLeft > 0 ? DynamiteText : BundleText, 4,
                icon: _tools.ChargesLeft > 0 ? DivuvoPlaneKeyIcons.Dynamite : DivuvoPlaneKeyIcons.Bundle);
            _dynamiteKey.Bind(() => ChargeWanted, AskCharge);
            _detonateKey = DivuvoPlaneHudButton.Create(hud, "Plane Detonate Key", DetonateText, 5, icon: DivuvoPlaneKeyIcons.Detonate);
            _detonateKey.Bind(() => DetonateWanted, AskDetonate);
            _keysHud = hud;
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning("DIVUVO_MVP_PLANE_DYNAMITE_KEYS_UNAVAILABLE " + exception.Message);
            // The first key may already exist when the second fails, so it is destroyed here
            // rather than left alone on the HUD.
            RemoveKeys();
            _keysWait = DivuvoPlaneMode.KeyRetryFrames;
        }
    }

    private void RemoveKeys()
    {
        foreach (DivuvoPlaneHudButton? key in new[] { _dynamiteKey, _detonateKey })
        {
            if (key is { IsDestroyed: false })
            {
                EngineObject.Destroy(key.GameObject);
            }
        }

        _dynamiteKey = _detonateKey = null;
        _keysHud = null;
    }
}
