using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;

namespace Divuvo.Docks;

/// <summary>
/// The rent window of the running game: one <see cref="DivuvoShipRentView"/> per HUD, built on first use, with the
/// rent art table and the ship pictures it shares with the docks. It veils the dock it opened over (the dock is not
/// drawn while the window shows) and lifts the veil when it goes.
/// </summary>
public sealed class DivuvoRentWindow
{
    private readonly DivuvoShipPictures _pictures;
    private DivuvoShipRentArt? _art;
    private DivuvoShipRentView? _view;
    private DivuvoHudView? _hud;
    private Action<bool>? _veil;

    public DivuvoRentWindow(DivuvoShipPictures pictures) => _pictures = pictures;

    /// <summary>What the window is open over: the ship dock, the world picker, or nothing (a restart's offer).</summary>
    public enum Dock
    {
        None,
        Ships,
        Worlds,
    }

    private Dock _under;

    /// <summary>The dock the open window was opened over; none once it closed.</summary>
    public Dock Under => IsOpen ? _under : Dock.None;

    public DivuvoShipPictures Pictures => _pictures;

    /// <summary>The window, once built.</summary>
    public DivuvoShipRentView? View => _view is { GameObject.IsDestroyed: false } view ? view : null;

    public bool IsOpen => View is { IsOpen: true };

    /// <summary>The rent art table, read once; a missing or broken table is logged and staged from the ships'
    /// thumbnails alone.</summary>
    public DivuvoShipRentArt Art
    {
        get
        {
            if (_art is not null)
            {
                return _art;
            }

            try
            {
                _art = DivuvoShipRentArt.Load();
            }
            catch (InvalidOperationException error)
            {
                Log.Warning("DIVUVO_MVP_SHIP_RENT_ART_MISSING reason=" + error.Message);
                _art = DivuvoShipRentArt.Parse("{\"stageWaterline\":0.64,\"stageHeight\":388,\"frontHeight\":140,\"ships\":[]}");
            }

            return _art;
        }
    }

    /// <summary>The window of <paramref name="hud"/>, built under <paramref name="parent"/> the first time.</summary>
    public DivuvoShipRentView Ensure(DivuvoHudView hud, Transform parent)
    {
        if (View is { } view && ReferenceEquals(_hud, hud))
        {
            return view;
        }

        // Another HUD's window goes with it, not only closed: a HUD built again (a new language) would leave one behind each time.
        Forget();
        _view = DivuvoShipRentView.Create(hud, parent, Art, _pictures);
        _hud = hud;
        return _view;
    }

    /// <summary>The window was built for <paramref name="hud"/>.</summary>
    public bool BuiltFor(DivuvoHudView hud) => View is not null && ReferenceEquals(_hud, hud);

    /// <summary>Lets the window go: it is closed and destroyed, and the next use builds it afresh.</summary>
    public void Forget()
    {
        if (View is { } view)
        {
            view.Close();
            Engine.Scene.EngineObject.Destroy(view.GameObject);
        }

        _view = null;
        _hud = null;
    }

    /// <summary>Remembers how to veil the dock the window opens over, and veils it.</summary>
    public void Over(Action<bool>? veil)
    {
        _veil?.Invoke(false);
        _veil = veil;
        _veil?.Invoke(true);
    }

    /// <summary>Closes the window (a grant, a new HUD) and lifts the veil.</summary>
    public void Close()
    {
        View?.Close();
        Unveil();
    }

    /// <summary>The window went on its own (Later, Escape): the dock shows again.</summary>
    public void Unveil()
    {
        _veil?.Invoke(false);
        _veil = null;
        _under = Dock.None;
    }

    public void OpenWorld(DivuvoHudView hud, Transform parent, UiSprite? picture, string pictureName, string name, long seconds, bool withAd,
        Action onRent, Action onLater, Action<bool>? veil)
    {
        DivuvoShipRentView view = Ensure(hud, parent);
        Over(veil);
        _under = veil is null ? Dock.None : Dock.Worlds;
        view.OpenWorld(picture, pictureName, name, seconds, withAd, onRent, onLater);
    }

    public void OpenShip(DivuvoHudView hud, Transform parent, DivuvoShipCatalogEntry ship, string name, long seconds, bool withAd,
        Action onRent, Action onLater, Action<bool>? veil)
    {
        DivuvoShipRentView view = Ensure(hud, parent);
        Over(veil);
        _under = veil is null ? Dock.None : Dock.Ships;
        view.OpenShip(ship, name, seconds, withAd, onRent, onLater);
    }

    public void OpenHelicopter(DivuvoHudView hud, Transform parent, string pictureResource, UiSprite? picture, string name, long seconds, bool withAd,
        Action onRent, Action onLater, string offerAdKey, string offerFreeKey)
    {
        DivuvoShipRentView view = Ensure(hud, parent);
        Over(null);
        _under = Dock.None;
        view.OpenHelicopter(pictureResource, name, seconds, withAd, onRent, onLater, offerAdKey, offerFreeKey, picture);
    }
}
