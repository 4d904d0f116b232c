using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Screens.Pause;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The error card in a 1280 × 720 window: its title is shown whole and nothing of the HUD lies over it.</summary>
[Collection("ShipDataStatics")]
public sealed class ErrorCardWindowTests
{
    [HostWindowFact]
    public void TheErrorCardsTitleIsWholeAndTheEnvironmentKeyKeepsOffTheCard()
    {
        using var window = new HudWindow();
        DivuvoHost host = window.Host;
        // A second error inside two minutes: no automatic restart, the card stays up.
        host.EnterError(new InvalidOperationException("first"));
        window.Harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
        Assert.True(window.Harness.RunUntilRunning() > 0, host.ErrorText);
        host.EnterError(new InvalidOperationException("second"));
        window.Harness.RunUntilThroughErrors(() => host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true } shown && shown.Motion.At == 1f, "the error card up");
        window.ShotIfKept("error card");
        DivuvoPauseScreen card = host.PauseScreen!;
        Assert.Equal(DivuvoStateLayerMode.Error, card.Mode);
        Assert.False(card.StateTitle!.IsClipped, "the title is cut: " + card.StateTitle.Text);
        if (window.Hud.WorldButton?.GameObject is { ActiveInHierarchy: true } key)
        {
            (float x0, float y0, float x1, float y1) a = WorldBox(card.StatePanel!);
            (float x0, float y0, float x1, float y1) b = WorldBox((RectTransform)key.Transform);
            bool overlap = a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;
            Assert.False(overlap, "the environment key " + b + " lies over the error card " + a);
        }
    }

    [HostWindowFact]
    public void TheErrorCardIsAskedForInTheCallThatEntersTheErrorState()
    {
        using var window = new HudWindow();
        DivuvoHost host = window.Host;
        // The first failure restarts by itself (the card stays down for it); a second inside two minutes does not.
        host.EnterError(new InvalidOperationException("first"));
        window.Harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
        Assert.True(window.Harness.RunUntilRunning() > 0, host.ErrorText);

        // No frame runs between the failure and the check: the panel must not wait for the next HUD refresh.
        host.EnterError(new InvalidOperationException("the world failed"));

        Assert.Equal(AppState.Error, host.State);
        Assert.True(host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true },
            "the error card was not asked for: " + host.PauseScreen?.Mode);
    }

    private static (float, float, float, float) WorldBox(RectTransform rect)
    {
        System.Numerics.Vector2 p = rect.LocalToWorld(rect.Rect.Min), q = rect.LocalToWorld(rect.Rect.Max);
        return (MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
    }
}
