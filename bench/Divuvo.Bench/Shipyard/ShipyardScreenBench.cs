using Divuvo.Bench.Support;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;

namespace Divuvo.Bench.Shipyard;

/// <summary>What the yard screen's benches stand on: a hidden 1080p window with the game's resources, its UI context
/// and renderer, a host object and the yard's store in the bench's own folder; and one presented frame.</summary>
public abstract class ShipyardScreenBench
{
    private BenchApp? _bench;
    private UiRenderer? _renderer;
    private UiContext? _context;

    /// <summary>Opens the window; the host object and the store a screen is made with.</summary>
    protected (Transform Owner, ShipyardStore Store) Open(string window)
    {
        var bench = new BenchApp(gameResources: true, window: window);
        _bench = bench;
        bench.App.RunFrame();
        _context = UiContext.For(bench.App.Scene);
        _context.SetScreenSize(BenchApp.Width, BenchApp.Height);
        _renderer = new UiRenderer(_context);
        return (new GameObject("Bench Host").Transform, new ShipyardStore(() => bench.Folder));
    }

    /// <summary>One presented frame of the screen: its update, the canvas update and the draw.</summary>
    protected void Present(DivuvoShipyardView view)
    {
        view.Update();
        _context!.UpdateCanvases();
        BenchUiDraw.Present(_renderer!);
    }

    protected void Close(DivuvoShipyardView? view)
    {
        view?.Dispose();
        _renderer?.Dispose();
        _bench?.Dispose();
    }
}
