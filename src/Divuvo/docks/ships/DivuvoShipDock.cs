using Divuvo.Hud;

namespace Divuvo.Docks;

/// <summary>The ship dock of the running game: one <see cref="DivuvoShipSelectView"/> per HUD, built and bound on
/// first use, sharing its thumbnails with the rent stage.</summary>
public sealed class DivuvoShipDock
{
    private readonly DivuvoShipPictures _pictures;
    private DivuvoShipSelectView? _view;
    private DivuvoHudView? _hud;
    private bool _warm;

    public DivuvoShipDock(DivuvoShipPictures pictures) => _pictures = pictures;

    /// <summary>The dock, once built for the HUD in use.</summary>
    public DivuvoShipSelectView? View => _view is { GameObject.IsDestroyed: false } view ? view : null;

    public bool IsOpen => View is { IsOpen: true };

    /// <summary>The dock stands open over the error card to choose the ship the game starts again with.</summary>
    public bool Recovery { get; set; }

    /// <summary>The dock of <paramref name="hud"/>, built and bound through <paramref name="bind"/> the first time.</summary>
    public DivuvoShipSelectView Ensure(DivuvoHudView hud, Action<DivuvoShipSelectView> bind)
    {
        if (View is { } view && ReferenceEquals(_hud, hud))
        {
            return view;
        }

        _view = DivuvoShipSelectView.Create(hud, _pictures);
        _hud = hud;
        _warm = false;
        bind(_view);
        return _view;
    }

    /// <summary>Lets a dock that failed to bind go: what was built is destroyed, and the next use builds it afresh.</summary>
    public void Forget()
    {
        if (_view is { GameObject.IsDestroyed: false } view)
        {
            Engine.Scene.EngineObject.Destroy(view.GameObject);
        }

        _view = null;
        _hud = null;
        _warm = false;
    }

    /// <summary>The closed dock has built every card and asked for every thumbnail.</summary>
    public bool Warm => _warm && View is not null;

    /// <summary>One step of the closed dock's warm-up (one card a step); building the dock for <paramref name="hud"/>
    /// is a step of its own. The thumbnails come off the main thread, so the first opening has nothing left to build
    /// or read.</summary>
    public void WarmStep(DivuvoHudView hud, Action<DivuvoShipSelectView> bind)
    {
        if (Warm && ReferenceEquals(_hud, hud))
        {
            return;
        }

        if (View is null || !ReferenceEquals(_hud, hud))
        {
            Ensure(hud, bind);
            Warmup.DivuvoWarmParts.Part("build");
            return;
        }

        _warm = View.WarmStep();
    }
}
