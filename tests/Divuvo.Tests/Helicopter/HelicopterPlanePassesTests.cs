using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>The helicopter's drawing of plane mode, without a window: while the plane game is on, its draw step fills
/// the plane game's view from scratch with plane mode's passes in their order (soot, the engines' haze, the birds
/// only while any are left, then the char glow, the engines' glows and the sky events' lights) and closes it; with
/// the plane game off it draws nothing.</summary>
public sealed class HelicopterPlanePassesTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Each pass notes its turn and lays one mark on the layer it draws in.</summary>
    private sealed class Passes : IDivuvoPlanePasses, IDisposable
    {
        private readonly DivuvoHelicopterView _view = new(DivuvoHelicopterKind.Delivery, shaders: null);

        public bool PlaneGame { get; set; } = true;

        public bool Paint { get; set; } = true;

        public DivuvoHelicopterView? PassView => _view;

        public Material? LightSource => null;

        public bool PlaneFlockHasDrawing { get; set; }

        public List<string> Calls { get; } = [];

        public void DrawSkyEventSoot(DivuvoHelicopterView view) => Turn("soot", view, v => v.AddDot(Vector2.Zero, Vector2.One, White));

        public void DrawPlaneNationsSoft(DivuvoHelicopterView view) => Turn("haze", view, v => v.AddLine(Vector2.Zero, Vector2.UnitX, 0.1f, White));

        public void DrawPlaneBirds(DivuvoHelicopterView view) => Turn("birds", view, _ => { });

        public void DrawPlaneCharGlow(DivuvoHelicopterView view) => Turn("char", view, v => v.AddGlow(Vector2.Zero, Vector2.One, White, 0f));

        public void DrawPlaneNationsGlow(DivuvoHelicopterView view) =>
            Turn("engines", view, v => v.AddGlowQuad(Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, White, 0.5f));

        public void DrawSkyEventGlow(DivuvoHelicopterView view) => Turn("sky", view, v => v.AddGlowLine(Vector2.Zero, Vector2.UnitY, 0.2f, White, 0.3f));

        private void Turn(string name, DivuvoHelicopterView view, Action<DivuvoHelicopterView> mark)
        {
            Assert.Same(_view, view);
            Calls.Add(name);
            if (Paint)
            {
                mark(view);
            }
        }

        public void Dispose() => _view.Dispose();
    }

    private static void DrawStep(DivuvoHelicopter heli) => ((IDivuvoFeature)heli).Draw(default);

    [Theory]
    [InlineData(true, true, "soot haze birds char engines sky")]
    [InlineData(true, false, "soot haze char engines sky")]
    [InlineData(false, true, "")]
    public void ThePlanePassesRunInTheirOrderOnlyWhileThePlaneGameIsOn(bool game, bool birds, string order)
    {
        var host = new FakeHelicopterHost();
        using var passes = new Passes { PlaneGame = game, PlaneFlockHasDrawing = birds };
        host.PlanePasses = passes;
        var heli = new DivuvoHelicopter(host, host, host, host);

        DrawStep(heli);

        Assert.Equal(order, string.Join(' ', passes.Calls));
        DivuvoHelicopterView view = passes.PassView!;
        // Closed once: what the passes laid is this frame's drawing, the soot and haze in the main layer and the
        // lights (one glow, one untapered quad, one line) in the glow layer.
        Assert.Equal(game ? 2 : 0, view.Main.Drawn);
        Assert.Equal(game ? 3 : 0, view.Glow.Drawn);
    }

    [Fact]
    public void EachFrameStartsTheViewAfreshSoNothingOfTheLastStays()
    {
        var host = new FakeHelicopterHost();
        using var passes = new Passes();
        host.PlanePasses = passes;
        var heli = new DivuvoHelicopter(host, host, host, host);
        DrawStep(heli);
        Assert.True(passes.PassView!.Drawing);

        passes.Paint = false;
        DrawStep(heli);

        Assert.Equal(0, passes.PassView.Main.Drawn);
        Assert.Equal(0, passes.PassView.Glow.Drawn);
        Assert.False(passes.PassView.Drawing);

        // Without plane mode at all the step draws nothing and needs nothing.
        var alone = new DivuvoHelicopter(new FakeHelicopterHost(), new FakeHelicopterHost(), null, null);
        DrawStep(alone);
        Assert.Null(alone.View);
    }
}
