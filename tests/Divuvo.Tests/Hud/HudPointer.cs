using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Tests.Hud;

/// <summary>Drives the HUD as a player's mouse would: moves to a control's centre, presses, releases, a frame
/// each, through the engine's input and the UI event system.</summary>
internal sealed class HudPointer(EngineApp app)
{
    private InjectedInputSource Mouse => (InjectedInputSource)app.Input.Source;

    /// <summary>The control's centre in window pixels, y up.</summary>
    public static Vector2 Centre(Component control)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)control.Transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    public void MoveTo(Vector2 screenYUp)
    {
        Mouse.MoveMouseTopLeft(screenYUp.X, app.Input.ScreenHeight - screenYUp.Y);
        app.RunFrame();
    }

    /// <summary>Clicks the control's centre as a player would: once any card it lies on takes presses (a card new on
    /// screen or still coming in holds them back), waiting at most a minute of real time for that.</summary>
    public void Click(Component control)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (Held(control))
        {
            Assert.True(wall.Elapsed.TotalSeconds < 60, "waited 60 s for the card under " + control.Name + " to take presses");
            app.RunFrame();
        }

        Click(Centre(control));
    }

    public void Click(Vector2 screenYUp)
    {
        MoveTo(screenYUp);
        Mouse.PressMouse();
        app.RunFrame();
        Mouse.ReleaseMouse();
        app.RunFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over twelve frames held down and lets go
    /// there, as a player drags with the mouse; with <paramref name="still"/>, holds the button at the end until it
    /// holds (a minute of real time at most), as a player who stops before letting go so that nothing glides on.</summary>
    public void Drag(Vector2 from, Vector2 to, Func<bool>? still = null)
    {
        MoveTo(from);
        Mouse.PressMouse();
        for (int i = 1; i <= 12; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / 12f));
        }

        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (still is not null && !still())
        {
            Assert.True(wall.Elapsed.TotalSeconds < 60, "waited 60 s for the held drag to come to rest");
            app.RunFrame();
        }

        Mouse.ReleaseMouse();
        app.RunFrame();
    }

    /// <summary>A card the control lies on still holds presses back.</summary>
    public bool Held(Component control)
    {
        var context = UiContext.For(app.Scene);
        return control.GameObject.GetComponentInParent<SettleGuard>() is { } guard && guard.HoldsPresses(context, context.UnscaledTime);
    }

    /// <summary>Turns the mouse wheel over <paramref name="screenYUp"/> by <paramref name="notches"/> (down is
    /// negative), a frame for it.</summary>
    public void Wheel(Vector2 screenYUp, float notches)
    {
        MoveTo(screenYUp);
        Mouse.Scroll(notches);
        app.RunFrame();
    }

    /// <summary>Turns the mouse wheel over a scrolling list until <paramref name="row"/> stands inside its viewport
    /// and holds still, as a player scrolls a long sheet to a row below its fold. Fails after a minute of real time.</summary>
    public void ScrollIntoView(RectTransform viewport, Component row)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        float notches = -1f;
        float outside = Outside(viewport, row);
        while (outside > 0f)
        {
            Assert.True(wall.Elapsed.TotalSeconds < 60, "waited 60 s scrolling " + row.Name + " into view");
            Wheel(Centre(viewport), notches);
            for (int i = 0; i < 4; i++)
            {
                app.RunFrame();
            }

            float now = Outside(viewport, row);
            if (now > outside)
            {
                // The list went the other way: the wheel's sense is the other.
                notches = -notches;
            }

            outside = now;
        }

        RunUntilStill(row, row.Name + " scrolled into view");
    }

    /// <summary>How far the control's centre lies above or below the viewport, in window pixels; 0 inside.</summary>
    private static float Outside(RectTransform viewport, Component control)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        viewport.GetWorldCorners(corners);
        float bottom = MathF.Min(corners[0].Y, corners[2].Y), top = MathF.Max(corners[0].Y, corners[2].Y);
        float y = Centre(control).Y;
        return y < bottom ? bottom - y : y > top ? y - top : 0f;
    }

    public void Type(string text)
    {
        Mouse.Type(text);
        app.RunFrame();
    }

    public void PressKey(Raylib_cs.KeyboardKey key)
    {
        Mouse.Press(key);
        app.RunFrame();
        Mouse.Release(key);
        app.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="control"/> is shown and holds still, its centre where the frame
    /// before drew it, and any card it lies on takes presses again: a click aims at where the screen shows a control,
    /// never at a place a slide is passing. Fails naming <paramref name="what"/> after a minute of real time.</summary>
    /// <summary>Clicks a key of the row right of the Ships key once it stands still: the row's keys follow the bar,
    /// which makes room for each key that comes, so a key that just came may still be moving to its place.</summary>
    public void ClickRowKey(Component key)
    {
        RunUntilStill(key, key.Name + " in its place of the row");
        Click(key);
    }

    public void RunUntilStill(Component control, string what)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        Vector2 last = new(float.NaN);
        while (true)
        {
            app.RunFrame();
            Vector2 now = Centre(control);
            if (control.GameObject.ActiveInHierarchy && now == last && !Held(control))
            {
                return;
            }

            Assert.True(wall.Elapsed.TotalSeconds < 60, "waited 60 s for " + what + " to hold still");
            last = now;
        }
    }
}
