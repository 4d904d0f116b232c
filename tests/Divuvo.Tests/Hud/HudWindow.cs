using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The running game in a window with the HUD up, as the HUD's window tests start it: the mouse injected, the
/// first session running and the HUD's bar drawn where it stays. Screenshots go to DIVUVO_KEEP_HUD_SHOTS when it is
/// set, else into the run's own folder.</summary>
internal sealed class HudWindow : IDisposable
{
    private static readonly string ShotFolder = Environment.GetEnvironmentVariable("DIVUVO_KEEP_HUD_SHOTS") ?? string.Empty;

    public HudWindow(string? root = null, bool languagePreferences = false, string? ship = null, bool ownedRuntime = false, bool asyncForeground = false,
        Action<DivuvoHost>? beforeRun = null, string? resources = null, bool skyEvents = false, bool toolWarmup = false)
    {
        Harness = new HostHarness(headless: false, injectInput: true, root: root, languagePreferences: languagePreferences, asyncForeground: asyncForeground,
            resources: resources, skyEvents: skyEvents, toolWarmup: toolWarmup);
        if (ship is not null)
        {
            Harness.Host.SelectShip(ship);
        }

        if (ownedRuntime)
        {
            Harness.Host.RequestOwnedRuntime(true);
        }

        beforeRun?.Invoke(Harness.Host);

        Assert.True(Harness.RunUntilRunning() > 0, Harness.Host.ErrorText);
        Assert.True(!ownedRuntime || Harness.RunUntilRuntimeOwns() > 0, Harness.Host.ErrorText);
        Harness.RunUntil(() => Harness.Host.TemplateHud is { MainView: not null }, () => "the template HUD: " + Harness.Host.HudFallbackReason);
        Pointer = new HudPointer(Harness.App);
        // The bar laid out where the frame draws it, before a test aims at it.
        Pointer.RunUntilStill(Harness.Host.TemplateHud!.MainView!, "the HUD's bar");
    }

    public HostHarness Harness { get; }

    /// <summary>Runs frames until the ship dock, opened by the bar's Ships key, is open with its all-ships key held
    /// still where the frame draws it.</summary>
    public void RunUntilShipDockOpen()
    {
        Harness.RunUntil(() => Host.ShipSelectView is { IsOpen: true, AllShipsButton: not null }, "the ship dock open");
        Pointer.RunUntilStill(Host.ShipSelectView!.AllShipsButton!, "the opening ship dock");
    }

    /// <summary>Gives the window a new size, as a player dragging its edge does (the injected input reports it to the
    /// game as the window's resize would), and runs frames until the HUD stands laid out for it.</summary>
    public void Resize(int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        Mouse.SetScreenSize(width, height);
        Harness.RunUntilHudShows(() => Harness.App.Input.ScreenWidth == width && Harness.App.Input.ScreenHeight == height && Hud.IsLaidOutFor(width, height),
            "the HUD laid out for " + width + "x" + height);
    }

    /// <summary>DIVUVO_KEEP_HUD_SHOTS names a folder the screenshots are kept in.</summary>
    public static bool KeepsShots => ShotFolder.Length > 0;

    public DivuvoHost Host => Harness.Host;

    /// <summary>The HUD installed now (a new language builds a new one).</summary>
    public DivuvoHudView Hud => Harness.Host.TemplateHud!;

    public HudPointer Pointer { get; }

    public InjectedInputSource Mouse => (InjectedInputSource)Harness.App.Input.Source;

    public void Deconstruct(out HostHarness harness, out DivuvoHost host, out DivuvoHudView hud, out HudPointer pointer)
    {
        harness = Harness;
        host = Host;
        hud = Hud;
        pointer = Pointer;
    }

    /// <summary>Saves the window as <paramref name="name"/> and draws one more frame.</summary>
    public void Shot(string name)
    {
        string folder = ShotFolder.Length > 0 ? ShotFolder : Harness.Root;
        Directory.CreateDirectory(folder);
        Harness.App.TakeScreenshot(Path.Combine(folder, name));
        Harness.App.RunFrame();
    }

    /// <summary>A screenshot only when the run keeps them (for looking at, not for the test).</summary>
    public void ShotIfKept(string name)
    {
        if (KeepsShots)
        {
            Shot(name.Replace(' ', '-') + ".png");
        }
    }

    /// <summary>Draws one frame and returns its picture.</summary>
    public static CpuImage Capture(EngineApp app) => Support.WindowShot.Capture(app);

    /// <summary>A rectangle's corners in the picture's pixels: left, top, right, bottom (rows counted down).</summary>
    public static (int Left, int Top, int Right, int Bottom) PixelRect(CpuImage shot, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return ((int)MathF.Round(corners[0].X), (int)MathF.Round(shot.Height - corners[2].Y),
            (int)MathF.Round(corners[2].X) - 1, (int)MathF.Round(shot.Height - corners[0].Y) - 1);
    }

    /// <summary>Whether a pixel is the skin's yellow (or close to it, as a soft edge blends it).</summary>
    public static bool IsYellow(Color32 c) => c.R > 200 && c.G > 160 && c.G < 235 && c.B < 90;

    /// <summary>Yellow pixels within <paramref name="band"/> pixels of a rectangle's edge, where a frame round it
    /// is drawn and a key's picture or text never reaches.</summary>
    public static int YellowInEdgeBand(CpuImage shot, RectTransform rect, int band)
    {
        (int left, int top, int right, int bottom) = PixelRect(shot, rect);
        int yellow = 0;
        for (int y = Math.Max(0, top); y <= Math.Min(shot.Height - 1, bottom); y++)
        {
            for (int x = Math.Max(0, left); x <= Math.Min(shot.Width - 1, right); x++)
            {
                bool edge = x - left < band || right - x < band || y - top < band || bottom - y < band;
                yellow += edge && IsYellow(shot.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return yellow;
    }

    /// <summary>The share of a rectangle's pixels that are yellow.</summary>
    public static float YellowShare(CpuImage shot, RectTransform rect)
    {
        (int left, int top, int right, int bottom) = PixelRect(shot, rect);
        int yellow = 0, all = 0;
        for (int y = Math.Max(0, top); y <= Math.Min(shot.Height - 1, bottom); y++)
        {
            for (int x = Math.Max(0, left); x <= Math.Min(shot.Width - 1, right); x++)
            {
                all++;
                yellow += IsYellow(shot.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return all == 0 ? 0f : yellow / (float)all;
    }

    /// <summary>The share of a rectangle's pixels within <paramref name="tolerance"/> (per channel, 0..255) of a colour.</summary>
    public static float ShareNear(CpuImage shot, RectTransform rect, byte r, byte g, byte b, int tolerance)
    {
        (int left, int top, int right, int bottom) = PixelRect(shot, rect);
        int near = 0, all = 0;
        for (int y = Math.Max(0, top); y <= Math.Min(shot.Height - 1, bottom); y++)
        {
            for (int x = Math.Max(0, left); x <= Math.Min(shot.Width - 1, right); x++)
            {
                Color32 c = shot.GetPixel(x, y);
                all++;
                near += Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance ? 1 : 0;
            }
        }

        return all == 0 ? 0f : near / (float)all;
    }

    /// <summary>The share of a rectangle's pixels that show the HUD's charcoal glass (dark and grey, with at most the
    /// faint blue of the world through it) rather than the sky or the sea.</summary>
    public static float GlassShare(CpuImage shot, RectTransform rect)
    {
        (int left, int top, int right, int bottom) = PixelRect(shot, rect);
        int glass = 0, all = 0;
        for (int y = Math.Max(0, top); y <= Math.Min(shot.Height - 1, bottom); y++)
        {
            for (int x = Math.Max(0, left); x <= Math.Min(shot.Width - 1, right); x++)
            {
                Color32 c = shot.GetPixel(x, y);
                all++;
                glass += Math.Max(c.R, Math.Max(c.G, c.B)) < 130 && c.B - c.R < 40 && Math.Abs(c.G - c.R) < 30 ? 1 : 0;
            }
        }

        return all == 0 ? 0f : glass / (float)all;
    }

    public void Dispose() => Harness.Dispose();
}
