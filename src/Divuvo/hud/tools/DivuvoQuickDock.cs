using Divuvo.Localisation;
using Divuvo.Tools;
using Divuvo.UI;
using Divuvo.Features;

namespace Divuvo.Hud.Tools;

/// <summary>Which two tools sit in the HUD's quick slots: the near tool (lower slot) and the far tool (upper slot),
/// one pair for ships at sea and one for plane mode, each in its own stored pair. This is the one owner of the
/// quick-slot keys and their validity: anything that puts a tool into a slot goes through <see cref="Pin"/>, so the
/// slots never show a stale tool and never keep one that a later load would throw away.</summary>
public sealed class DivuvoQuickDock
{
    public const string ShipNearKey = "DivuvoMvp.Ui.QuickLower.v2";
    public const string ShipFarKey = "DivuvoMvp.Ui.QuickUpper.v2";
    public const string PlaneNearKey = "DivuvoMvp.Plane.QuickNear.v1";
    public const string PlaneFarKey = "DivuvoMvp.Plane.QuickFar.v1";
    public const int ShipNearDefault = (int)DivuvoToolSelection.FuseBomb;
    public const int ShipFarDefault = (int)DivuvoToolSelection.WaveDriver;
    public const int PlaneNearDefault = (int)DivuvoToolSelection.Thunderbolt;
    public const int HighestToolId = 50;

    private static readonly Dictionary<int, string> ShortKeys = new()
    {
        [(int)DivuvoToolSelection.Move] = "quick_move",
        [(int)DivuvoToolSelection.DragAll] = "quick_drag_all",
        [(int)DivuvoToolSelection.DragHeld] = "quick_move_grip",
        [(int)DivuvoToolSelection.FuseBomb] = "quick_bomb",
        [(int)DivuvoToolSelection.FoamBomb] = "quick_water_bomb",
        [(int)DivuvoToolSelection.LiftField] = "quick_antigravity",
        [(int)DivuvoToolSelection.DustWave] = "quick_snap",
        [(int)DivuvoToolSelection.AcidCloud] = "quick_acid_cloud",
        [(int)DivuvoToolSelection.Flamethrower] = "quick_flamethrower",
        [(int)DivuvoToolSelection.BlackHole] = "quick_black_hole",
        [(int)DivuvoToolSelection.SkyBombs] = "quick_sky_bombs",
    };

    private readonly IDivuvoIntPreferences _preferences;
    private readonly Func<int> _planeFarDefault;
    private bool _plane;
    private bool _loaded;
    private int _near = ShipNearDefault;
    private int _far = ShipFarDefault;
    private int _farDefaultLoaded = -1;
    private int _nearOverride = -1;

    public DivuvoQuickDock(IDivuvoIntPreferences preferences, Func<int>? planeFarDefault = null)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _planeFarDefault = planeFarDefault ?? (() => (int)DivuvoToolSelection.Anchor);
    }

    /// <summary>After a save or a change of profile.</summary>
    public event Action? Changed;

    public bool PlaneProfile => _plane;

    /// <summary>A tool shown in the near slot for a while without being stored (the first-run lesson's laser), or −1.</summary>
    public int NearOverride => _nearOverride;

    /// <summary>Shows a tool in the near slot until cleared (−1), leaving the player's own choice stored as it was.</summary>
    public void SetNearOverride(int toolId)
    {
        _nearOverride = toolId;
        Changed?.Invoke();
    }

    /// <summary>Reads the stored slots again (another screen wrote them).</summary>
    public void Reload()
    {
        _loaded = false;
        Changed?.Invoke();
    }

    public void UsePlaneProfile(bool plane)
    {
        if (plane == _plane)
        {
            return;
        }

        _plane = plane;
        _loaded = false;
        Changed?.Invoke();
    }

    private int NearDefault => _plane ? PlaneNearDefault : ShipNearDefault;

    /// <summary>The plane pair's far default: the plane configuration's third quick tool (the anchor, or the balloons).</summary>
    public int PlaneFarDefaultToolId => _planeFarDefault();

    private int FarDefault => _plane ? PlaneFarDefaultToolId : ShipFarDefault;

    /// <summary>A tool the dock may hold: a player catalogue tool other than the hammer, and one the caller offers.</summary>
    public static bool Usable(int toolId, Func<int, bool>? available) =>
        toolId is >= 0 and <= HighestToolId && toolId != (int)DivuvoToolSelection.Smash
        && DivuvoToolCatalog.IsPlayerCatalogVisible((DivuvoToolSelection)toolId) && (available?.Invoke(toolId) ?? true);

    /// <summary>The two docked tools, always two different ones; the defaults fill a gap.</summary>
    public void Resolve(out int near, out int far, Func<int, bool>? available = null)
    {
        if (_plane && _loaded && _farDefaultLoaded != FarDefault)
        {
            _loaded = false;
        }

        Load();
        near = _nearOverride >= 0 && !_plane && Usable(_nearOverride, available) ? _nearOverride : Usable(_near, available) ? _near : -1;
        far = Usable(_far, available) && _far != near ? _far : -1;
        if (near < 0)
        {
            near = far == NearDefault ? FarDefault : NearDefault;
            if (far >= 0)
            {
                return;
            }
        }
        else if (far >= 0)
        {
            return;
        }

        far = near == FarDefault ? NearDefault : FarDefault;
    }

    public bool Contains(int toolId, Func<int, bool>? available = null)
    {
        if (toolId == (int)DivuvoToolSelection.Smash)
        {
            return true;
        }

        Resolve(out int near, out int far, available);
        return toolId == near || toolId == far;
    }

    /// <summary>The tool becomes the near one and the old near one moves up; the old far one leaves the dock.</summary>
    public bool Pin(int toolId, Func<int, bool>? available = null)
    {
        if (!Usable(toolId, available))
        {
            return false;
        }

        Resolve(out int near, out int far, available);
        if (toolId == near || toolId == far)
        {
            return false;
        }

        Save(toolId, near);
        return true;
    }

    public bool Unpin(int toolId, Func<int, bool>? available = null)
    {
        Resolve(out int near, out int far, available);
        if (toolId != near && toolId != far)
        {
            return false;
        }

        int kept = toolId == near ? far : near;
        int refill;
        if (kept != NearDefault && toolId != NearDefault)
        {
            refill = NearDefault;
        }
        else if (kept != FarDefault && toolId != FarDefault)
        {
            refill = FarDefault;
        }
        else
        {
            return false;
        }

        Save(kept, refill);
        return true;
    }

    /// <summary>The slot's text: the short name where the tool has one, else its name in the language in force.</summary>
    public static string Label(int toolId) =>
        ShortKeys.TryGetValue(toolId, out string? key) ? ReferenceUiText.T(key) : ReferenceControlText.ToolName((DivuvoUiToolIconId)toolId, string.Empty);

    public static string? ShortLabelKey(int toolId) => ShortKeys.TryGetValue(toolId, out string? key) ? key : null;

    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        _farDefaultLoaded = FarDefault;
        _near = _preferences.GetInt(_plane ? PlaneNearKey : ShipNearKey, NearDefault);
        _far = _preferences.GetInt(_plane ? PlaneFarKey : ShipFarKey, FarDefault);
    }

    private void Save(int near, int far)
    {
        _near = near;
        _far = far;
        _loaded = true;
        _preferences.SetInt(_plane ? PlaneNearKey : ShipNearKey, near);
        _preferences.SetInt(_plane ? PlaneFarKey : ShipFarKey, far);
        _preferences.Save();
        Changed?.Invoke();
    }
}
