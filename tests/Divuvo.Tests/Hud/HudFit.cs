using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Hud;

/// <summary>What a player would see cut off in the HUD as it is laid out now: a visible text that does not fit its
/// box at the size it is drawn (cut, ellipsised or spilling), and a visible text or control that reaches past the
/// window's edges (inside a scrolling list, only the list's own viewport counts).</summary>
internal static class HudFit
{
    /// <summary>Frames for a sheet or dock to slide fully in or out (a slide lasts at most 0.33 s).</summary>
    public const int SlideFrames = 24;

    /// <summary>Opens, as a player would, every surface of the HUD one after the other and collects what is cut off
    /// in each: the bar, the settings sheet and its two choice pages, the tools and ships pages, ship control, the
    /// environment panel and its physical settings, the tool strip, the world picker and a status notice.</summary>
    public static void CollectEverySurface(HudWindow window, string where, List<string> problems)
    {
        DivuvoHudView hud = window.Hud;
        HudPointer pointer = window.Pointer;
        void Check(string surface) =>
            Collect(hud.GameObject, window.Harness.App.Input.ScreenWidth, window.Harness.App.Input.ScreenHeight, where + " " + surface, problems);
        void Frames(int count) => window.Harness.App.RunFrames(count);
        void Open(string surface, Engine.Scene.Component opener, int openFrames = 3, int closeFrames = 1)
        {
            pointer.Click(opener);
            Frames(openFrames);
            Check(surface);
            window.ShotIfKept(where + "-" + surface);
            pointer.PressKey(KeyboardKey.Escape);
            Frames(closeFrames);
        }

        DivuvoHudSettingsView settings = hud.Settings!;
        settings.OpenImmediately(DivuvoHudSettingsView.MainPage);
        Frames(1);
        Check("settings");
        window.ShotIfKept(where + "-settings");
        settings.Activate("language");
        Frames(1);
        Check("language page");
        settings.Back();
        settings.Activate("quality");
        Frames(1);
        Check("quality page");
        settings.Close();
        Frames(SlideFrames);
        Check("bar");
        window.ShotIfKept(where + "-bar");

        Open("tools", hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        // The Ships key slides the ship dock up, and Escape slides it away: both take a slide's frames.
        Open("ships", hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!, SlideFrames, SlideFrames);
        Open("ship control", hud.SpeedScale!);
        // The world panel slides in from the right edge: measured once it is in.
        pointer.Click(hud.WorldButton!);
        Frames(SlideFrames);
        Check("environment");
        pointer.Click(hud.EnvironmentView!.PhysicalSettingsButton!);
        Frames(2);
        Check("physical settings");
        window.ShotIfKept(where + "-physical");
        pointer.PressKey(KeyboardKey.Escape);
        pointer.PressKey(KeyboardKey.Escape);
        // And slides out again before the next surface is measured.
        Frames(SlideFrames);
        Open("tool strip", hud.Shell!.QuickLower!.Button!);
        pointer.Click(hud.Shell.WorldsButton!.Button!);
        Frames(SlideFrames);
        Check("worlds");
        window.ShotIfKept(where + "-worlds");
        pointer.PressKey(KeyboardKey.Escape);
        Frames(SlideFrames);

        // The tile opens the yard over the HUD: its own texts fit the window, and Escape takes the player back.
        pointer.Click(hud.Shell.ShipyardTile!.Button!);
        window.Harness.WaitForShipyardCover();
        if (window.Host.ShipyardFlow.View?.Root is { } yard)
        {
            Collect(yard.GameObject, window.Harness.App.Input.ScreenWidth, window.Harness.App.Input.ScreenHeight, where + " shipyard", problems);
        }

        // Escape closes the yard back to the ship dock's saved ships: they fit too, and a second Escape slides the
        // dock away, so the next shape starts from the bare bar.
        pointer.PressKey(KeyboardKey.Escape);
        Frames(SlideFrames);
        if (window.Host.ShipSelectView is { IsOpen: true })
        {
            Check("saved ships");
            window.ShotIfKept(where + "-saved-ships");
            pointer.PressKey(KeyboardKey.Escape);
            Frames(SlideFrames);
        }
    }

    public static void Collect(GameObject root, int screenWidth, int screenHeight, string where, List<string> problems)
    {
        var labels = new List<TextLabel>();
        root.GetComponentsInChildren(false, labels);
        foreach (TextLabel label in labels)
        {
            if (!label.IsActiveAndEnabled || label.TextSpan.Trim().IsEmpty || label.Color.A < 0.05f || Faded(label) || !Sized(label.RectTransform))
            {
                continue;
            }

            label.ForceMeshUpdate();
            if (label.IsClipped)
            {
                UiRect r = label.RectTransform.Rect;
                problems.Add($"{where}: \"{label.Text}\" does not fit {PathOf(label.Transform)} ({r.Width:0}×{r.Height:0} at {label.RenderedFontSize:0.#})");
            }

            OffScreen(label.RectTransform, screenWidth, screenHeight, where, "\"" + label.Text + "\"", problems);
        }

        var controls = new List<Selectable>();
        root.GetComponentsInChildren(false, controls);
        foreach (Selectable control in controls)
        {
            if (control.IsActiveAndEnabled && !Faded(control) && control.Transform is RectTransform rect && Sized(rect))
            {
                OffScreen(rect, screenWidth, screenHeight, where, control.GameObject.Name, problems);
            }
        }
    }

    // A sheet parked by its group (a closed dock keeps its pose but is neither drawn nor hit) is not seen.
    private static bool Faded(Engine.Scene.Component part) => part.GameObject.GetComponentInParent<CanvasGroup>() is { } group && group.EffectiveAlpha < 0.05f;

    private static bool Sized(RectTransform rect) => rect.Rect.Width > 1f && rect.Rect.Height > 1f;

    private static void OffScreen(RectTransform rect, int screenWidth, int screenHeight, string where, string what, List<string> problems)
    {
        if (rect.GameObject.GetComponentInParent<RectMask>() is { } mask && mask.Transform is RectTransform viewport)
        {
            // A card scrolled out of its list is not cut off; the list itself must be on screen.
            rect = viewport;
        }

        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        const float slack = 1.5f;
        if (c[0].X < -slack || c[0].Y < -slack || c[2].X > screenWidth + slack || c[2].Y > screenHeight + slack)
        {
            problems.Add($"{where}: {what} at {PathOf(rect)} reaches past the window ({c[0].X:0},{c[0].Y:0})–({c[2].X:0},{c[2].Y:0}) of {screenWidth}×{screenHeight}");
        }
    }

    private static string PathOf(Transform transform)
    {
        var names = new List<string>();
        for (Transform? t = transform; t is not null && names.Count < 4; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
