using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The volcano's douse on a live session: the player's water bomb by a fire starts a douse that drops water
/// bombs of its own on the flames until they are out, keeps the place cool for the deck embers, and its own bombs
/// start no douse of their own.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldDouseTests
{
    private static NativeSession Library(DivuvoHost host) => Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;

    private static void Frames(HostHarness harness, int frames, Func<bool>? until = null)
    {
        for (int i = 0; i < frames && !(until?.Invoke() ?? false); i++)
        {
            harness.App.RunFrame();
        }
    }

    private static int FlamesWithin(NativeSession native, Vector2 at, float radius)
    {
        int n = 0;
        for (int i = 0; i < native.VfxStreamInfo.ShipFlameCount; i++)
        {
            ShipFlameRenderSpec f = native.ShipFlameRenderSpecs[i];
            n += Vector2.Distance(new Vector2(f.BaseCenterX, f.BaseCenterY), at) < radius ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void APlayersWaterBombByAFireStartsADouseThatPutsItOutAndKeepsThePlaceCool()
    {
        using var harness = new HostHarness(headless: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(host.SwitchWorld("volcano"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the volcano session did not start");
        harness.Clock.AutoStep = 1.0 / 20.0;
        Frames(harness, 20);
        NativeSession native = Library(host);

        // A fire on the hull, lit by the heat ray, a third of the way along the ship.
        ReadOnlySpan<ShipRenderVertex> points = native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount);
        float left = float.MaxValue, right = float.MinValue, height = 0f;
        foreach (ShipRenderVertex v in points)
        {
            left = MathF.Min(left, v.X);
            right = MathF.Max(right, v.X);
            height += v.Y / points.Length;
        }

        Vector2 aim = new(left + (right - left) / 3f, height), fire = aim;
        float best = float.MaxValue;
        foreach (ShipRenderVertex v in points)
        {
            if (Vector2.DistanceSquared(new Vector2(v.X, v.Y), aim) < best)
            {
                best = Vector2.DistanceSquared(new Vector2(v.X, v.Y), aim);
                fire = new Vector2(v.X, v.Y);
            }
        }

        var heat = new ToolCommand { ToolId = (uint)ToolId.HeatRay, Phase = (uint)ToolPhase.Begin, GestureId = 0x7E57_0001, WorldX = fire.X, WorldY = fire.Y, PreviousWorldX = fire.X, PreviousWorldY = fire.Y, Radius = 2f, Strength = 1f };
        Assert.True(host.TrySubmitWorldTool(heat));
        heat.Phase = (uint)ToolPhase.Update;
        Frames(harness, 80, () =>
        {
            host.TrySubmitWorldTool(heat);
            return FlamesWithin(native, fire, 6f) >= 3;
        });
        heat.Phase = (uint)ToolPhase.End;
        host.TrySubmitWorldTool(heat);
        Frames(harness, 4);
        int burning = FlamesWithin(native, fire, 18f);
        Assert.True(burning > 0, $"the heat ray lit nothing at {fire}: {native.VfxStreamInfo.ShipFlameCount} flames, {native.Telemetry.BurningPointCount} burning points, {host.ToolWorld.Refused} refused");

        using var log = Log.Capture();
        // The player's water bomb beside the fire, where no heat sets it off at once.
        var bomb = new ToolCommand { ToolId = (uint)ToolId.FoamBomb, Phase = (uint)ToolPhase.Begin, GestureId = 0x7E57_0002, WorldX = fire.X + 5f, WorldY = fire.Y, PreviousWorldX = fire.X + 5f, PreviousWorldY = fire.Y };
        Assert.True(host.TrySubmitWorldTool(bomb));
        bomb.Phase = (uint)ToolPhase.End;
        host.TrySubmitWorldTool(bomb);
        Frames(harness, 6, () => host.WorldDouse.Count > 0);
        // The tool strip counts the bomb waiting on the ship.
        host.RefreshAttachedBombCounts();
        Assert.Equal(1u, host.AttachedBombs.RemoteBombsAlive);
        Assert.True(host.WorldDouse.Count == 1, $"douses {host.WorldDouse.Count}, water bombs seen {host.WorldDouse.WaterBombsNowCount}, bombs {host.WorldDouse.BombPictureCount}, flames {host.WorldDouse.FlameCount}, attachments {native.AttachmentCount}, burning {burning}");
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_DOUSE world=volcano ship=galleon-675ff062ff", StringComparison.Ordinal)
            && l.Text.Contains(" why=placed ", StringComparison.Ordinal));
        Vector2 at = host.WorldDouse.DousePool.First(d => d.Live).At;
        Assert.True(host.WorldPlaceKeptCool(at.X, at.Y), "the douse's place is not kept cool");
        Assert.False(host.WorldPlaceKeptCool(at.X + 60f, at.Y));

        // It drops its bombs on the flames until they are out, within its four seconds.
        Frames(harness, 120, () => !host.WorldDouse.DousePool.Any(d => d.Live));
        Assert.False(host.WorldDouse.DousePool.Any(d => d.Live), "the douse never ended");
        Assert.True(host.WorldDouse.Bombs > 0, "the douse dropped no bomb");
        Frames(harness, 30);
        int left2 = FlamesWithin(native, at, 12f);
        Assert.True(left2 < burning, $"{left2} flames burn by the douse, {burning} before it");
        // Its own bombs, seen on the ship or bursting, started no second douse.
        Assert.Equal(1, host.WorldDouse.Count);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("WORLD_DOUSE", StringComparison.Ordinal) && l.Text.Contains("douses=2", StringComparison.Ordinal));
    }
}
