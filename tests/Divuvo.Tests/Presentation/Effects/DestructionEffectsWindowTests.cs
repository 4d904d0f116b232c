/*
 * Drives real native sessions through a windowed scene and compares what is drawn with the stream
 * records of the same frame. A test builds an EffectsRun, submits commands with Tool, and lets
 * Frames or FramesUntil carry them out, since a command has no visible effect until a frame is
 * stepped. Stream counts are then compared with the vertex or texel counts of the passes, and
 * Render gives a picture whose pixels are looked up at the records' world positions. Render does
 * not step the session, so records read just before or after it describe the same moment. A frame
 * is 1/64 s, so a limit such as 64 * 20 means twenty seconds.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The damage effects of a real session drawn in a window, each picture checked against the records behind it: a fuse
/// bomb's flash and flying debris, a burning galleon's flames and smoke drifting downwind, the bubbles of a holed
/// hull under water and the sparks of a saw cut. Every frame is read with the full stream checks and drained through
/// the outcome presentation, as the host's frame does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DestructionEffectsWindowTests
{
    private const string Galleon = "galleon-675ff062ff";
    /// <summary>
    /// Last gesture id given out. Tool raises it before use, so the first gesture gets 7001 and no
    /// new gesture gets 0, which Tool takes as a request for a new id.
    /// </summary>
    private ulong _gesture = 7000;

    /// <summary>
    /// Covers the path on which the effects are built as quads on the CPU, because EffectsRun
    /// leaves gpuEffects off by default. The flash is checked first and the debris later in the
    /// same run.
    /// </summary>
    [WindowFact]
    public void AFuseBombFlashesAndThrowsDebrisWhereItGoesOff()
    {
        using var run = new EffectsRun(Galleon, this);
        Vector2 at = run.ShipPointNear(run.Centre + new Vector2(0f, 2f));
        run.Tool(ToolId.FuseBomb, at);
        // The fuse gets up to 1280 frames. The wait ends on the drained outcome event, so the test
        // does not depend on the exact length of the fuse.
        Assert.True(run.FramesUntil(() => run.Outcome.OutcomesOfKind(OutcomeEventKind.BombWentOff) > 0, 64 * 20), "the fuse bomb never went off");
        run.Frames(2);

        DivuvoSourceVfxP0B vfx = run.Scene.World.SourceVfx!;
        Assert.Equal(1, vfx.SourceExplosionCount);
        Assert.Equal(1, vfx.PresentedExplosionCount);
        ExplosionRenderSpec blast = run.Session.ExplosionRenderSpecs[0];
        Assert.True(Vector2.Distance(new Vector2(blast.CenterX, blast.CenterY), at) < 2f, $"the fireball is at ({blast.CenterX}, {blast.CenterY}), the bomb at {at}");
        // One fireball is one quad, hence four vertices.
        Assert.Equal(4, vfx.PassSet(0).Explosions.ActiveVertexCount);
        Assert.True(run.Session.VfxStreamInfo.DebrisCount > 0 && vfx.PresentedDebrisCount > 0, "the blast threw no debris");
        CpuImage flash = run.Render("fuse-bomb-flash");
        Color32 centre = run.Scene.At(flash, blast.CenterX, blast.CenterY);
        // Fire must be strongly red, fairly green and less blue than green. A pure white pixel
        // (255, 255, 255) fails on the last condition, and so does a blue sky or sea.
        Assert.True(centre.R > 200 && centre.G > 120 && centre.B < centre.G, $"the fireball's centre is {centre}");

        // About 0.3 s after the flash there must still be debris in the air.
        run.Frames(20);
        Assert.True(vfx.PresentedDebrisCount > 0);
        DivuvoSourceVfxP0B.BoundedPass debris = vfx.PassSet(0).Debris;
        // The vertices are compared with the presented pieces and not with the stream's count,
        // because a debris budget may leave some pieces undrawn.
        Assert.Equal(vfx.PresentedDebrisCount * 4, debris.ActiveVertexCount);
        run.Render("fuse-bomb-debris");
    }

    /// <summary>
    /// Sets off the same bomb with GPU effects on. The fireball must move from the vertex pass to
    /// the data texture, so both places are checked along with the final pixel colour.
    /// </summary>
    [WindowFact]
    public void OnTheGpuPathTheFireballIsDrawnFromItsDataTextureThroughTheHalfResolutionPass()
    {
        using var run = new EffectsRun(Galleon, this, gpuEffects: true);
        DivuvoGpuExplosions gpu = run.Scene.World.GpuExplosions!;
        Assert.True(run.Scene.World.SourceVfx!.UsesGpuExplosions);
        Vector2 at = run.ShipPointNear(run.Centre + new Vector2(0f, 2f));
        run.Tool(ToolId.FuseBomb, at);
        Assert.True(run.FramesUntil(() => run.Outcome.OutcomesOfKind(OutcomeEventKind.BombWentOff) > 0, 64 * 20), "the fuse bomb never went off");
        run.Frames(2);

        ExplosionRenderSpec blast = run.Session.ExplosionRenderSpecs[0];
        Assert.Equal(1, gpu.Count(0));
        // The CPU pass has to stay empty here, or the same fireball would be drawn twice.
        Assert.Equal(0, run.Scene.World.SourceVfx!.PassSet(0).Explosions.ActiveVertexCount);
        Vector4 placed = gpu.Texels(0)[0];
        // The first texel carries the record's centre unchanged in X and Y, so exact equality is
        // expected where the aim itself is not compared.
        Assert.Equal(new Vector2(blast.CenterX, blast.CenterY), new Vector2(placed.X, placed.Y));
        CpuImage flash = run.Render("gpu-fuse-bomb-flash");
        // The colour check below would also pass for a fireball drawn straight at full resolution,
        // so the half-resolution pass is asked separately whether it took part.
        Assert.True(run.Scene.HalfResEffects!.IsComposing(0), "the half-resolution pass did not compose the fireball");
        Color32 centre = run.Scene.At(flash, blast.CenterX, blast.CenterY);
        Assert.True(centre.R > 200 && centre.G > 120 && centre.B < centre.G, $"the fireball's centre is {centre}");
    }

    [WindowFact]
    public void OnTheGpuPathABurningGalleonsFlamesAreDrawnFromTheirDataTextures()
    {
        using var run = new EffectsRun(Galleon, this, gpuEffects: true);
        // Strikes land near 4 m left of the centre, at it and 4 m right of it, each aimed 6 m
        // above, with eight frames between them.
        for (int k = -1; k <= 1; k++)
        {
            run.Tool(ToolId.Thunderbolt, run.ShipPointNear(run.Centre + new Vector2(4f * k, 6f)));
            run.Frames(8);
        }

        // Four seconds let the fire spread before the flames are counted.
        run.Frames(64 * 4);
        VfxStreamInfo info = run.Session.VfxStreamInfo;
        Assert.True(info.ShipFlameCount > 10, $"only {info.ShipFlameCount} flames after the strikes");
        DivuvoGpuFlames gpu = run.Scene.World.GpuFlames!;
        DivuvoGpuFlames.Set behind = gpu.GetSet(0, background: true), front = gpu.GetSet(0, background: false);
        // The count is compared only when the set is not dense. The value -1 marks the dense case,
        // in which the two slots need not add up to the stream's count.
        int expected = gpu.IsDense(0) ? -1 : (int)info.ShipFlameCount;
        if (expected >= 0)
        {
            Assert.Equal(expected, behind.Slot.Count + front.Slot.Count);
        }

        // The flames in front of the hull must exist and have both their flame and ember renderers
        // on. The set behind the hull may be empty, so nothing is asked of it.
        Assert.True(front.Slot.Count > 0 && front.Renderer.Enabled && front.EmberRenderer!.Enabled, "no flame in front of the hull is drawn");
        DivuvoSourceVfxP0B.ShipPassSet passes = run.Scene.World.SourceVfx!.PassSet(0);
        Assert.Equal(0, passes.BackgroundFlames.ActiveVertexCount + passes.ForegroundFlames.ActiveVertexCount);

        CpuImage burning = run.Render("gpu-burning-galleon");
        int fiery = 0;
        for (int i = 0; i < info.ShipFlameCount; i++)
        {
            ShipFlameRenderSpec f = run.Session.ShipFlameRenderSpecs[i];
            // Each flame is sampled halfway along its plume. A base at (10, 2) with a plume of (0,
            // 4) is looked up at (10, 4).
            Color32 c = run.Scene.At(burning, f.BaseCenterX + f.PlumeX * 0.5f, f.BaseCenterY + f.PlumeY * 0.5f);
            // Red must exceed 180 and lead blue by more than 60, which keeps grey smoke and white
            // highlights from counting as fire.
            fiery += c.R > 180 && c.R > c.B + 60 ? 1 : 0;
        }

        // A majority is enough, since some flames belong to the set behind the hull and can be
        // covered. With 11 flames, 6 must look like fire: 6 * 2 = 12 passes and 5 * 2 = 10 does
        // not.
        Assert.True(fiery * 2 > (int)info.ShipFlameCount, $"only {fiery} of {info.ShipFlameCount} flames look like fire");
    }

    /// <summary>
    /// Compares the average place of the smoke with that of the flames, because single puffs
    /// scatter too much to show a drift. The smoke must lie higher than the fire and on its
    /// downwind side.
    /// </summary>
    [WindowFact]
    public void ABurningGalleonShowsFlamesAndItsSmokeDriftsWithTheWind()
    {
        using var run = new EffectsRun(Galleon, this);
        float wind = run.Session.WindRenderState.CurrentX;
        for (int k = -1; k <= 1; k++)
        {
            run.Tool(ToolId.Thunderbolt, run.ShipPointNear(run.Centre + new Vector2(4f * k, 6f)));
            run.Frames(8);
        }

        run.Frames(64 * 4);
        VfxStreamInfo info = run.Session.VfxStreamInfo;
        Assert.True(info.ShipFlameCount > 10, $"only {info.ShipFlameCount} flames after the strikes");
        Assert.True(info.GenericTextureCount > 10, $"only {info.GenericTextureCount} smoke puffs");
        DivuvoSourceVfxP0B.ShipPassSet passes = run.Scene.World.SourceVfx!.PassSet(0);
        // A flame goes to the background or the foreground pass as one quad, so the two passes
        // together hold four vertices a flame: 12 flames give 48.
        Assert.Equal((int)info.ShipFlameCount * 4, passes.BackgroundFlames.ActiveVertexCount + passes.ForegroundFlames.ActiveVertexCount);

        // The means are built by adding each position already divided by the count. The checks
        // above have made sure that neither count is zero.
        float flameX = 0f, flameY = 0f;
        for (int i = 0; i < info.ShipFlameCount; i++)
        {
            flameX += run.Session.ShipFlameRenderSpecs[i].BaseCenterX / info.ShipFlameCount;
            flameY += run.Session.ShipFlameRenderSpecs[i].BaseCenterY / info.ShipFlameCount;
        }

        float smokeX = 0f, smokeY = 0f;
        for (int i = 0; i < info.GenericTextureCount; i++)
        {
            GenericTextureRenderSpec s = run.Session.GenericTextureRenderSpecs[i];
            // A record of another texture group would pull the smoke's mean away, so it fails the
            // test at once.
            Assert.True(s.TextureGroup is 14 or 15);
            smokeX += s.PositionX / info.GenericTextureCount;
            smokeY += s.PositionY / info.GenericTextureCount;
        }

        // Without a clear wind the drift below would prove nothing, so the test insists on more
        // than 1 m/s.
        Assert.True(MathF.Abs(wind) > 1f, $"the default sea has a wind of {wind} m/s");
        Assert.True(smokeY > flameY, $"the smoke hangs at {smokeY}, the fire at {flameY}");
        // Multiplying by the wind's sign makes downwind positive in either direction. With a wind
        // of -3 and smoke 2 m left of the fire the product is (-2) * (-1) = 2, which passes.
        Assert.True((smokeX - flameX) * MathF.Sign(wind) > 0.5f, $"in a wind of {wind} m/s the smoke is at x {smokeX}, the fire at {flameX}");
        Assert.True(run.Scene.World.SourceEffects.QuadCount > 0, "the smoke sprites were not drawn");
        run.Render("burning-galleon");
    }

    [WindowFact]
    public void AHoledHullUnderWaterLetsOutBubblesThatRiseToTheSurface()
    {
        using var run = new EffectsRun(Galleon, this);
        Vector2 low = run.ShipPointNear(run.Centre + new Vector2(0f, -7f));
        // The destruction is only queued here; the 64 frames that follow carry it out and give the
        // water a second to enter.
        Assert.True(run.Session.TryQueueDestroyAt(low.X, low.Y, 2.5f));
        run.Frames(64);
        uint bubbles = run.Session.SnapshotInfo.AirBubbleCount;
        Assert.True(bubbles > 0, "the holed hull lets out no bubbles");
        DivuvoOutcomeDrawing drawing = run.Scene.World.OutcomeDrawing!;
        Assert.True(drawing.ActiveAirBubbleCount > 0, "no bubble was drawn");
        // The drawing shows the whole stream up to its budget and no more, so the smaller of the
        // two numbers is expected.
        Assert.Equal((int)Math.Min(bubbles, (uint)drawing.EffectiveAirBubblePresentationBudget), drawing.ActiveAirBubbleCount);
        run.Render("flooding-bubbles");
        // Surfacing is counted by the outcome presentation, so up to six more seconds are stepped
        // until that total rises.
        Assert.True(run.FramesUntil(() => run.Outcome.QaBubblesSurfacedTotal > 0, 64 * 6), "no bubble reached the surface");
    }

    [WindowFact]
    public void AtNightTheBubblesAndTheirRingsTakeTheLightOfTheObjects()
    {
        using var run = new EffectsRun(Galleon, this);
        Material bubbles = run.Scene.World.OutcomeDrawing!.AirBubbleMaterial!;
        // The lamp is set on the scene's world and lasts, whereas the sky values belong to the
        // frame and are written in the callback, between the step and Present.
        run.Scene.World.LampSpot = new Vector4(run.Centre.X, run.Centre.Y, 80f, 1f);
        run.Frames(1, frame =>
        {
            frame.Sky.LiveAmbientGlow = 0.2f;
            frame.Sky.EffectiveMoonlightR = 0.1f;
            frame.Sky.EffectiveMoonlightG = 0.2f;
            frame.Sky.EffectiveMoonlightB = 0.4f;
        });

        // The glow of 0.2 must arrive unchanged as daylight, and the three moonlight parts as the
        // night tint with 1 as its fourth component.
        Assert.Equal(0.2f, bubbles.GetFloat("_PelwickDaylight"), 4);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.4f, 1f), bubbles.GetVector("_PelwickNightTint"));
        Assert.Equal(new Vector4(run.Centre.X, run.Centre.Y, 80f, 1f), bubbles.GetVector("_PelwickLampSpot"));
        // The surface rings have a material of their own, which must get the same light as the
        // bubbles.
        Assert.Equal(0.2f, run.Scene.World.OutcomeDrawing!.Ripples.Material!.GetFloat("_PelwickDaylight"), 4);
    }

    /// <summary>
    /// Plays one saw gesture from Begin through six Updates to End. The id returned by the first
    /// call is passed on each time; without it Tool would start a new gesture for each point.
    /// </summary>
    [WindowFact]
    public void ASawCutThrowsSparksWhereItCuts()
    {
        using var run = new EffectsRun(Galleon, this);
        Vector2 from = run.ShipPointNear(run.Centre + new Vector2(2f, 3f));
        Vector2 to = from + new Vector2(0f, -5f);
        ulong saw = run.Tool(ToolId.Saw, from, ToolPhase.Begin);
        // The saw moves down 5 m in six steps of about 0.83 m, with one frame for each so that the
        // session handles each point separately.
        for (int i = 1; i <= 6; i++)
        {
            run.Tool(ToolId.Saw, Vector2.Lerp(from, to, i / 6f), ToolPhase.Update, saw);
            run.Frames(1);
        }

        run.Tool(ToolId.Saw, to, ToolPhase.End, saw);
        // The End command needs a frame of its own before its events are drained and the spark
        // records are read.
        run.Frames(1);
        Assert.True(run.Outcome.OutcomesOfKind(OutcomeEventKind.Cut) > 0, "the saw cut nothing");
        uint sparks = run.Session.SnapshotInfo.SparkleCount;
        Assert.True(sparks > 0, "the cut threw no sparks");
        DivuvoOutcomeDrawing drawing = run.Scene.World.OutcomeDrawing!;
        Assert.Equal((int)sparks, drawing.ActiveSparkleCount);
        // Each drawn spark uploads 112 bytes, so 3 sparks make 336.
        Assert.Equal(112 * (int)sparks, drawing.SparkleDynamicUploadBytes);
        for (int i = 0; i < sparks; i++)
        {
            SparkleRenderSpec s = run.Session.SparkleRenderSpecs[i];
            // Sparks must stay near the cut: within 5 m to either side and 6 m beyond its ends.
            // For a cut from y 10 to y 5 that allows heights between -1 and 16.
            Assert.True(MathF.Abs(s.PositionX - from.X) < 5f && s.PositionY < from.Y + 6f && s.PositionY > to.Y - 6f, $"spark {i} flew to ({s.PositionX}, {s.PositionY})");
        }

        run.Render("saw-sparks");
    }

    [WindowFact]
    public void AHeldZapperDrawsItsArcsToTheHull()
    {
        using var run = new EffectsRun(Galleon, this);
        Vector2 at = run.ShipPointNear(run.Centre + new Vector2(0f, 2f));
        // Tool does not end a zapper gesture by itself, so the zapper stays held over the next
        // frames until the End below.
        ulong zap = run.Tool(ToolId.Zapper, at, ToolPhase.Begin);
        run.Frames(3);
        uint segments = run.Session.VfxStreamInfo.ZapperSegmentCount;
        Assert.True(segments > 0, "the zapper arcs nowhere");
        DivuvoSourceVfxP0B.BoundedPass arcs = run.Scene.World.SourceVfx!.PassSet(0).ElectricSparks;
        Assert.Equal((int)segments * 4, arcs.ActiveVertexCount);
        CpuImage shot = run.Render("zapper-arcs");
        ZapperRenderSpec first = run.Session.ZapperRenderSpecs[0];
        // The first segment has to start exactly at the tool, which also makes its start a known
        // place to sample the arc's colour.
        Assert.Equal(at, new Vector2(first.StartX, first.StartY));
        Color32 c = run.Scene.At(shot, first.StartX, first.StartY);
        Assert.True(c.B > 180 && c.G > 150, $"the arc at the tool is {c}");
        run.Tool(ToolId.Zapper, at, ToolPhase.End, zap);
        // Eight frames after the release no segment may be left in the stream.
        run.Frames(8);
        Assert.Equal(0u, run.Session.VfxStreamInfo.ZapperSegmentCount);
    }

    [WindowFact]
    public void TenBombsAtOnceOnTheLargestShipStayWithinEveryBudgetAndLogWhatWasLeftOut()
    {
        using Divuvo.Engine.Logging.LogCapture lines = Divuvo.Engine.Logging.Log.Capture();
        using var run = new EffectsRun("r-m-s-titanic-faf3c6250a", this, orthographicSize: 70f);
        // Takes 0.4 of the ship's length, so the ten bombs cover its middle four fifths. A ship
        // 100 m long gets them from -40 to 40 m, about 8.9 m apart.
        float half = (run.Session.ShipInstanceInfos[0].BoundsMaxX - run.Session.ShipInstanceInfos[0].BoundsMinX) * 0.4f;
        for (int k = 0; k < 10; k++)
        {
            run.Tool(ToolId.FuseBomb, run.ShipPointNear(run.Centre + new Vector2(-half + 2f * half * k / 9f, 3f)));
        }

        // A low graphics tier's debris budget, so the ten blasts overrun it and the thinning shows.
        DivuvoSourceVfxP0B vfx = run.Scene.World.SourceVfx!;
        vfx.DebrisPresentationBudget = 512;
        Assert.True(run.FramesUntil(() => run.Outcome.OutcomesOfKind(OutcomeEventKind.BombWentOff) >= 10, 64 * 20), "not all ten bombs went off");
        int mostDebris = 0, mostShown = 0, mostExplosions = 0;
        // Watches about 1.4 s of frames. The peaks are kept separately because the most debris,
        // the most pieces shown and the most fireballs need not fall in one frame.
        for (int i = 0; i < 90; i++)
        {
            run.Frames(1);
            mostDebris = Math.Max(mostDebris, (int)run.Session.VfxStreamInfo.DebrisCount);
            mostShown = Math.Max(mostShown, vfx.PresentedDebrisCount);
            mostExplosions = Math.Max(mostExplosions, vfx.PresentedExplosionCount);
            Assert.InRange(vfx.PresentedExplosionCount, 0, DivuvoSourceVfxP0B.MobileExplosionPresentationBudget);
            Assert.InRange(run.Session.SnapshotInfo.SparkleCount, 0u, (uint)DivuvoOutcomeDrawing.SparkleCapacity);
            Assert.InRange(run.Scene.World.OutcomeDrawing!.ActiveAirBubbleCount, 0, DivuvoOutcomeDrawing.AirBubblePresentationBudget);
        }

        Assert.True(mostExplosions >= 1);
        Assert.True(mostDebris > 512, $"ten bombs tore off only {mostDebris} pieces at once, within the budget: the test shows nothing");
        // Thinning keeps pieces by a share and not by an exact count, so up to a quarter over the
        // budget is allowed: 640 pieces for 512.
        Assert.InRange(mostShown, 1, (int)(512 * 1.25));
        Assert.True(vfx.ThinnedDebris > 0);
        // The overrun has to be absorbed by thinning beforehand; no quad may be turned away for
        // lack of room.
        Assert.Equal(0, vfx.RefusedQuads);
        // Some budget line must report a dropped count other than zero. The search text ends in a
        // space, so it relies on another field following the number.
        Assert.Contains(lines.Lines, l => l.Text.StartsWith("DIVUVO_EFFECTS_BUDGET ", StringComparison.Ordinal) && !l.Text.Contains("debris_dropped=0 "));
        run.Render("ten-bombs-largest-ship");
    }

    /// <summary>A galleon at sea in a window, stepped, read, drained and presented frame by frame.</summary>
    private sealed class EffectsRun : IDisposable
    {
        private readonly PresentationNativeWorld _native;
        private readonly DestructionEffectsWindowTests _owner;
        /// <summary>
        /// Presentation time in seconds. It grows by 1/64 before each Present, in step with the
        /// simulation.
        /// </summary>
        private double _now = 1.0;

        /// <summary>
        /// The order matters. The session is stepped first so that its telemetry gives the centre
        /// for the view and camera, and the outcome is reset and joined to the drawing before the
        /// last line drains and presents the first frame.
        /// </summary>
        public EffectsRun(string ship, DestructionEffectsWindowTests owner, float orthographicSize = 22f, bool gpuEffects = false)
        {
            _owner = owner;
            _native = new PresentationNativeWorld(ship);
            _native.Step(16);
            Centre = new Vector2(Session.Telemetry.ShipCenterX, Session.Telemetry.ShipCenterY);
            // The visible world is twice the orthographic size high and 2.7 times wide: 59.4 by 44
            // m for the default of 22.
            _native.SetVisibleWorld(Centre.X, Centre.Y, orthographicSize * 2.7f, orthographicSize * 2f);
            Scene = new PresentationScene(_native.ExteriorPng, Centre, orthographicSize, effects: true, gpuEffects: gpuEffects);
            // With interpolation on, the ship could be drawn between two steps, and pixels looked
            // up at the records' positions would miss.
            Scene.World.EnableShipMotionInterpolation = false;
            Outcome.Reset(Session.SessionId);
            Outcome.Drawing = Scene.World.OutcomeDrawing;
            Scene.World.Outcome = Outcome;
            Frames(1);
        }

        public NativeSession Session => _native.Session;

        public PresentationScene Scene { get; }

        public DivuvoOutcomePresentation Outcome { get; } = new();

        /// <summary>
        /// The ship's centre after the first 16 steps. It is not updated later, so aims made from
        /// it do not follow the ship.
        /// </summary>
        public Vector2 Centre { get; }

        /// <summary>
        /// Looks among the session's present positions, so the answer depends on when it is called:
        /// after damage or movement the same point can give another result.
        /// </summary>
        public Vector2 ShipPointNear(Vector2 at)
        {
            Vec2 p = Native.Events.NativeToolRun.PointNear(Session.Positions, at.X, at.Y);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// Submits one command and returns its gesture id. A fuse bomb or thunderbolt is ended at
        /// once with the same id, while a saw or zapper stays open until the caller sends End.
        /// </summary>
        public ulong Tool(ToolId tool, Vector2 at, ToolPhase phase = ToolPhase.Begin, ulong gesture = 0)
        {
            gesture = gesture == 0 ? ++_owner._gesture : gesture;
            var command = new ToolCommand
            {
                ToolId = (uint)tool, Phase = (uint)phase, GestureId = gesture, WorldX = at.X, WorldY = at.Y, PreviousWorldX = at.X, PreviousWorldY = at.Y,
                Radius = tool == ToolId.Zapper ? 2f : 0f,
            };
            Assert.Equal(Result.Ok, Session.SubmitToolCommand(ref command));
            // The two tools form one pattern, so the phase condition applies to both of them.
            if (tool is ToolId.FuseBomb or ToolId.Thunderbolt && phase == ToolPhase.Begin)
            {
                command.Phase = (uint)ToolPhase.End;
                Assert.Equal(Result.Ok, Session.SubmitToolCommand(ref command));
            }

            return gesture;
        }

        /// <summary>
        /// Each frame is stepped, then drained, then dressed, then presented. Draining before
        /// Present lets the new events show in the same frame, and dressing after the step keeps
        /// the caller's values from being overwritten by it.
        /// </summary>
        public void Frames(int count, Action<DivuvoPresentationFrame>? dress = null)
        {
            for (int i = 0; i < count; i++)
            {
                _native.Step(1);
                Session.DrainNativeEvents(Outcome);
                dress?.Invoke(_native.Frame);
                Scene.World.Present(_native.Frame, Scene.Camera, _now += 1.0 / 64.0, session: Session);
            }
        }

        /// <summary>
        /// Tests the condition before each step, so nothing is stepped when it already holds, and
        /// once more at the end so that the last frame counts. The condition is called repeatedly
        /// and must not change anything.
        /// </summary>
        public bool FramesUntil(Func<bool> done, int most)
        {
            for (int i = 0; i < most && !done(); i++)
            {
                Frames(1);
            }

            return done();
        }

        /// <summary>
        /// Keeps the picture under its name before the caller checks it, so it is there to look at
        /// when a check fails.
        /// </summary>
        public CpuImage Render(string name)
        {
            CpuImage image = Scene.Render();
            PresentationScene.Keep(image, name);
            return image;
        }

        /// <summary>
        /// The scene goes first, as it was built on top of the native world.
        /// </summary>
        public void Dispose()
        {
            Scene.Dispose();
            _native.Dispose();
        }
    }
}
