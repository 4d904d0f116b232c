/*
 * Presses each tool on a real ship in a real window and checks the effect in three ways: the state
 * of the host's DivuvoToolVfx, the sparks in the outcome drawing and the pixels of a captured
 * frame. The order matters: the ship must stand still before a point on it is chosen, and the
 * picture must be taken while the button is still down. After the release the test runs on until
 * the press ring has expired too.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Tools.Vfx;

namespace Divuvo.Tests.Tools.Vfx;

/// <summary>A tool held with the mouse on the galleon shows its effect under the pointer while the button is down
/// (the laser's beam drawn from the sky to the hull, sparking there), and a release takes it away.</summary>
[Collection(WindowCollection.Name)]
public sealed class ToolVfxWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowTheory]
    [InlineData(DivuvoToolSelection.BeamCutter, DivuvoToolVfxKind.Laser)]
    [InlineData(DivuvoToolSelection.WaterJet, DivuvoToolVfxKind.Stream)]
    [InlineData(DivuvoToolSelection.Lamp, DivuvoToolVfxKind.Glow)]
    [InlineData(DivuvoToolSelection.Blower, DivuvoToolVfxKind.Gust)]
    [InlineData(DivuvoToolSelection.Smash, DivuvoToolVfxKind.None)]
    public void AToolHeldOnTheShipShowsItsEffectUnderThePointerUntilTheRelease(DivuvoToolSelection tool, DivuvoToolVfxKind kind)
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView _, HudPointer _) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        host.SelectTool(tool);
        Assert.Equal(tool, host.SelectedToolDefinition.Selection);
        DivuvoToolVfx vfx = host.ToolVfx;

        // Only the first count entries of the arrays are used, and of those only the points
        // flagged as members.
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        // Takes the point with the greatest Y within 1 m of the hull's middle, then moves 2 m
        // sideways and 6 m down in Y, off the outline. With no point that near the middle, First
        // throws and the test fails here.
        Vector2 target = hull.Where(p => MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First() + new Vector2(2f, -6f);

        WorldToolWindowTests.Press(harness, target);
        Assert.True(vfx.Visible, tool + " shows nothing under the pointer");
        Assert.Equal(kind, vfx.Kind);
        Assert.True(Vector2.Distance(target, vfx.Target) < 1.5f, $"the effect sits at {vfx.Target}, the press was at {target}");
        Assert.Equal(kind == DivuvoToolVfxKind.Laser, vfx.LaserActive);
        // Keeps the highest count over 30 frames, so sparks that are gone by the last frame still
        // register. A frame without a drawing counts as zero.
        int sparks = 0;
        for (int i = 0; i < 30; i++)
        {
            harness.App.RunFrame();
            sparks = Math.Max(sparks, host.OutcomePresentation.Drawing?.ToolSparks.Count ?? 0);
        }

        CpuImage shot = HudWindow.Capture(harness.App);
        window.ShotIfKept("tool effect " + tool);
        if (kind == DivuvoToolVfxKind.Laser)
        {
            float lit = BeamShare(shot, vfx.WindowLine.Source, vfx.WindowLine.Tip);
            Assert.True(lit > 0.7f, $"the beam is drawn along {lit:0.00} of its line");
            Assert.True(sparks > 0, "the beam's focus never sparked on the hull");
        }

        WorldToolWindowTests.Release(harness);
        Assert.False(vfx.Visible || vfx.LaserActive, "the effect outlived the release");
        // Counts 60 frames to the second; the two extra make up for the fraction lost in the cast,
        // so the ring's whole life has passed.
        harness.App.RunFrames((int)(DivuvoToolVfx.PulseSeconds * 60) + 2);
        Assert.Equal(0, vfx.ActivePulseCount);
        Assert.Equal(AppState.Running, host.State);
    }

    /// <summary>The share of points along the beam (away from its ends) that are drawn in the beam's hot red.</summary>
    private static float BeamShare(CpuImage shot, Vector2 source, Vector2 tip)
    {
        // Samples the middle 70 percent of the line in steps of 0.02, about 35 points, of which
        // the caller needs some 25 lit.
        int lit = 0, samples = 0;
        for (float t = 0.15f; t <= 0.85f; t += 0.02f)
        {
            Vector2 at = Vector2.Lerp(source, tip, t);
            // Points outside the picture are left out of both counts, so a beam that starts beyond
            // the edge is judged by its visible part.
            if (at.Y < 0f || at.X < 0f || at.X >= shot.Width || at.Y >= shot.Height)
            {
                continue;
            }

            samples++;
            Color32 c = shot.GetPixel((int)at.X, (int)at.Y);
            // Red must be strong and also exceed blue by 50: white (255, 255, 255) fails because
            // the difference is 0.
            lit += c.R >= 200 && c.R - c.B >= 50 ? 1 : 0;
        }

        // With the whole line off the picture the share is 0, which fails the caller's check and
        // avoids a division by zero.
        return samples == 0 ? 0f : lit / (float)samples;
    }
}
