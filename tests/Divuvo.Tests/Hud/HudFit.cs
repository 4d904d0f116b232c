using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Divuvo.Tests.Host;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Hud;

/// <summary>What a player would see cut off in the HUD as it is laid out now: a visible text that does not fit its
/// box at the size it is drawn (cut, ellipsised or spilling), and a visible text or control that reaches past the
/// window's edges (inside a scrolling list, only the list's own viewport counts).</summary>
internal static class HudFit
{
    /// <summary>Where every text and control of the HUD and of the ship dock stands on the screen, and how faded it
    /// is: what <see cref="Collect"/> measures, read so that a frame in which none of it moved reads the same.</summary>
    public static string Pose(DivuvoHost host)
    {
        var text = new System.Text.StringBuilder();
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (GameObject? root in (ReadOnlySpan<GameObject?>)[host.TemplateHud?.GameObject, host.ShipSelectView?.GameObject])
        {
            if (root is null)
            {
                continue;
            }

            var parts = new List<Engine.Scene.Component>();
            root.GetComponentsInChildren(false, parts);
            foreach (Engine.Scene.Component part in parts)
            {
                if (part is not (TextLabel or Selectable) || part.Transform is not RectTransform rect || !part.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                rect.GetWorldCorners(c);
                float alpha = part.GameObject.GetComponentInParent<CanvasGroup>()?.EffectiveAlpha ?? 1f;
                text.Append(System.Globalization.CultureInfo.InvariantCulture,
                    $"{part.GameObject.Name} {c[0].X:0.0},{c[0].Y:0.0},{c[2].X:0.0},{c[2].Y:0.0} {alpha:0.00};");
            }
        }

        return text.ToString();
    }

    /// <summary>Runs frames until the HUD's <see cref="Pose"/> differs from <paramref name="before"/> (read before a
    /// press that opens or closes a sheet or a dock) and stands as the frame before left it: the slide that the press
    /// began has come to rest. With no <paramref name="before"/>, until it stands.</summary>
    public static void RunUntilSlideRests(HostHarness harness, string? before, string what)
    {
        bool moved = before is null;
        string? last = null;
        harness.RunUntil(() =>
        {
            string now = Pose(harness.Host);
            moved |= now != before;
            bool still = moved && now == last;
            last = now;
            return still;
        }, () => what + (moved ? " coming to rest" : " beginning to move"));
    }

    /// <summary>Opens, as a player would, every surface of the HUD one after the other and collects what is cut off
    /// in each: the bar, the settings sheet and its two choice pages, the tools and ships pages, ship control, the
    /// environment panel and its physical settings, the tool strip, the world picker and a status notice.</summary>
    public static void CollectEverySurface(HudWindow window, string where, List<string> problems)
    {
        DivuvoHudView hud = window.Hud;
        HudPointer pointer = window.Pointer;
        void Check(string surface) =>
            Collect(hud.GameObject, window.Harness.App.Input.ScreenWidth, window.Harness.App.Input.ScreenHeight, where + " " + surface, problems);
        string pose = string.Empty;
        void Changing() => pose = Pose(window.Host);
        void Rests(string what) => RunUntilSlideRests(window.Harness, pose, where + " " + what);
        void Open(string surface, Engine.Scene.Component opener)
        {
            Changing();
            pointer.Click(opener);
            Rests(surface);
            Check(surface);
            window.ShotIfKept(where + "-" + surface);
            Changing();
            pointer.PressKey(KeyboardKey.Escape);
            Rests(surface + " closed");
        }

        DivuvoHudSettingsView settings = hud.Settings!;
        Changing();
        settings.OpenImmediately(DivuvoHudSettingsView.MainPage);
        Rests("settings");
        Check("settings");
        window.ShotIfKept(where + "-settings");
        Changing();
        settings.Activate("language");
        Rests("language page");
        Check("language page");
        settings.Back();
        Changing();
        settings.Activate("quality");
        Rests("quality page");
        Check("quality page");
        Changing();
        settings.Close();
        Rests("settings closed");
        Check("bar");
        window.ShotIfKept(where + "-bar");

        Open("tools", hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        // The Ships key slides the ship dock up, and Escape slides it away.
        Open("ships", hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!);
        Open("ship control", hud.SpeedScale!);
        // The world panel slides in from the right edge: measured once it is in.
        Changing();
        pointer.Click(hud.WorldButton!);
        Rests("environment");
        Check("environment");
        Changing();
        pointer.Click(hud.EnvironmentView!.PhysicalSettingsButton!);
        Rests("physical settings");
        Check("physical settings");
        window.ShotIfKept(where + "-physical");
        Changing();
        pointer.PressKey(KeyboardKey.Escape);
        pointer.PressKey(KeyboardKey.Escape);
        // And slides out again before the next surface is measured.
        Rests("environment closed");
        Open("tool strip", hud.Shell!.QuickLower!.Button!);
        Changing();
        pointer.ClickRowKey(hud.Shell.WorldsButton!.Button!);
        Rests("worlds");
        Check("worlds");
        window.ShotIfKept(where + "-worlds");
        Changing();
        pointer.PressKey(KeyboardKey.Escape);
        Rests("worlds closed");

        // The tile opens the yard over the HUD: its own texts fit the window, and Escape takes the player back.
        pointer.ClickRowKey(hud.Shell.ShipyardTile!.Button!);
        window.Harness.WaitForShipyardCover();
        if (window.Host.ShipyardFlow.View?.Root is { } yard)
        {
            Collect(yard.GameObject, window.Harness.App.Input.ScreenWidth, window.Harness.App.Input.ScreenHeight, where + " shipyard", problems);
        }

        // Escape closes the yard back to the ship dock's saved ships: they fit too, and a second Escape slides the
        // dock away, so the next shape starts from the bare bar.
        pointer.PressKey(KeyboardKey.Escape);
        window.Harness.RunUntil(() => window.Host.ShipyardFlow.View is not { Visible: true }
            && window.Host.ShipSelectView is not { IsOpen: true, Shown: < 1f }, where + " the yard closed");
        RunUntilSlideRests(window.Harness, null, where + " the way back from the yard");
        if (window.Host.ShipSelectView is { IsOpen: true })
        {
            Check("saved ships");
            window.ShotIfKept(where + "-saved-ships");
            Changing();
            pointer.PressKey(KeyboardKey.Escape);
            Rests("saved ships closed");
        }
    }

    /// <summary>The smallest text size, in the HUD's units at 1280 × 720, that still reads: the size of the bar's
    /// small captions under their icons.</summary>
    public const float MinimumReadableSize = 9f;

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
            UiRect r = label.RectTransform.Rect;
            if (label.IsClipped)
            {
                problems.Add($"{where}: \"{label.Text}\" does not fit {PathOf(label.Transform)} ({r.Width:0}×{r.Height:0} at {label.RenderedFontSize:0.#})");
            }
            else if (label.EnableWordWrapping && !label.TextSpan.Contains('<')
                && label.WidestWordWidth(label.RenderedFontSize) > r.Width - label.Margins.X - label.Margins.Z + 0.5f)
            {
                // A word wider than its box is cut in two by the wrap, which reads as two words.
                problems.Add($"{where}: \"{label.Text}\" breaks inside a word in {PathOf(label.Transform)} ({r.Width:0} wide at {label.RenderedFontSize:0.#})");
            }

            if (label.EnableAutoSizing && label.RenderedFontSize < MinimumReadableSize - 0.01f)
            {
                problems.Add($"{where}: \"{label.Text}\" is shrunk to {label.RenderedFontSize:0.#} in {PathOf(label.Transform)}, below the readable {MinimumReadableSize}");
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
