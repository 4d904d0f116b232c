/*
 * Runs one galleon game from a settled crew to a switched-off one, advancing frames until each
 * awaited state appears. The counter and crew world are fetched only once the crew is on deck, and
 * the same two objects serve the later checks. Layout is compared in screen coordinates through
 * Corners, then the night drawing is checked. Switching the crew off comes last because the steps
 * before it need a live crew and a shown counter.
 */
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Crew;

/// <summary>The HUD's crew counter in the running game: beside the world key, on screen, it says how many dolls live,
/// follows the crowd as it changes, and goes away with the crew switch.</summary>
[Collection(WindowCollection.Name)]
public sealed class CrewDollCounterWindowTests
{
    [HostWindowFact]
    public void TheCounterBesideTheWorldKeySaysHowManyLiveAndLeavesWithTheSwitch()
    {
        using var window = new HudWindow(ship: "galleon-675ff062ff");
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer _) = window;
        // The count must be above zero because an empty crew would also satisfy OnDeck == Count,
        // as 0 == 0.
        harness.RunUntil(() => host.CrewDolls.Counter is { Shown: true } && host.CrewDollWorld is { Count: > 0 } crew && crew.OnDeck == crew.Count, "the crew on deck and its counter up");
        DivuvoCrewDollCounterView counter = Assert.IsType<DivuvoCrewDollCounterView>(host.CrewDolls.Counter);
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        Assert.True(counter.Shown);
        Assert.Equal(world.Living.ToString(), counter.CountText);
        Assert.Same(counter.Capsule, host.CrewDollCounterCapsule);

        (Vector2 min, Vector2 max) = Corners(counter.Capsule!);
        (Vector2 keyMin, Vector2 keyMax) = Corners((RectTransform)hud.WorldButton!.Transform);
        int width = harness.App.Input.ScreenWidth, height = harness.App.Input.ScreenHeight;
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"{min}–{max} of {width}×{height}");
        Assert.True(max.X <= keyMin.X, $"the counter {min}–{max} stands left of the world key {keyMin}–{keyMax}");
        // Each sum is twice a centre's height, so the centres may differ by less than 1: spans
        // 20–60 and 25–56 give 80 and 81, which passes.
        Assert.True(MathF.Abs((min.Y + max.Y) - (keyMin.Y + keyMax.Y)) < 2f, "centred on the key's height");

        // At night the crew is drawn in the night's light.
        host.SetManualSkyTimeOfDay(0f);
        harness.RunUntilWithinGameSeconds(4, () => ((IDivuvoCrewHost)host).CrewLight.Ambient < 0.5f, "night fallen");

        Assert.True(((IDivuvoCrewHost)host).CrewLight.Ambient < 0.5f, "night fell");
        harness.RunUntil(() => host.CrewDolls.Renderer!.Quads >= world.Count, "the crew drawn at night");
        Assert.True(host.CrewDolls.Renderer!.Quads >= world.Count, "the crew is drawn at night");
        window.ShotIfKept("galleon crew at night");

        host.CrewDolls.SetEnabled(false);
        // The reference kept from earlier still answers Shown, while the host's capsule must
        // become null.
        harness.RunUntil(() => !counter.Shown, "the counter gone with the switch");
        Assert.False(counter.Shown);
        Assert.Null(host.CrewDollCounterCapsule);
        Assert.Equal(AppState.Running, host.State);
    }

    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rect)
    {
        // Corners 0 and 2 are diagonally opposite, so they bound an unrotated rectangle; Min and
        // Max keep the result ordered whichever way the axes run.
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }
}
