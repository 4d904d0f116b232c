using System.Numerics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A galleon's temperatures from the library's columns to the game's vertex check, in one unit (kelvin): a
/// cold world, a fire put out and a fire still burning all reach the mesh as temperatures it can draw.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class ShipRenderTemperatureTests
{
    private const string Galleon = "galleon-675ff062ff";
    private const float Celsius0 = 273.15f;

    private sealed class Host : IDivuvoInputHost
    {
        public readonly List<Exception> Errors = new();

        public bool AcceptsWorldInput => true;

        public void EnterError(Exception error) => Errors.Add(error);
    }

    public enum Scene
    {
        /// <summary>A sea at 250 K (−23 °C), as cold as the worlds go: the hull in it freezes below 0 °C.</summary>
        ColdWorld,
        /// <summary>Heated for 8 s, then held under the extinguisher for 30 s in a 15 °C sea and air.</summary>
        Extinguished,
        /// <summary>Heated for 8 s and left burning.</summary>
        Burning,
    }

    [Theory]
    [InlineData(Scene.ColdWorld)]
    [InlineData(Scene.Extinguished)]
    [InlineData(Scene.Burning)]
    public void EveryPointReachesTheMeshAsATemperatureItCanDraw(Scene scene)
    {
        using NativeSession session = NativeSessionFactory.Create(Galleon);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        var host = new Host();
        var input = new DivuvoWorldToolInput(new NativeSessionToolPort(session), host, new DivuvoInputRouter());
        input.SetPlayerTools(DivuvoToolCatalog.CreateAvailablePlayerTools(session));
        // Aimed at a point of the lower hull (the points go row by row from the keel up): the middle of the ship's
        // bounds is air between the masts.
        ShipRenderVertex aim = session.ShipRenderVertices[session.ShipRenderVertices.Length / 4];
        input.SetCamera(ToolInputRig.Camera(new Vector2(aim.X, aim.Y), 400, 200, 25f));
        if (scene == Scene.ColdWorld)
        {
            Assert.Equal(Result.Ok, session.RequestSetting(SettingId.SeaWarmth, 250, out _));
        }

        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        bool holding = false;
        void Run(int ticks)
        {
            for (int tick = 1; tick <= ticks; tick++)
            {
                if (holding)
                {
                    input.ProcessWorldToolMouseInput(ToolInputRig.Hold(200, 100));
                }

                input.PrepareActiveAffineToolForNativeStep();
                session.StepTicks(1);
                session.ReadCoherentSnapshot();
                input.ObserveCompletedNativeTicks(1);
                if (tick % 16 != 0)
                {
                    continue;
                }

                ShipRenderVertex[] vertices = session.ShipRenderVertices;
                for (int i = 0; i < vertices.Length; i++)
                {
                    Assert.True(DivuvoShipSurfaceVertexCheck.IsShipSurfaceVertexValid(vertices[i], vertices.Length),
                        $"{scene}: " + DivuvoShipSurfaceVertexCheck.Describe(vertices[i], vertices.Length));
                    lowest = MathF.Min(lowest, vertices[i].Temperature);
                    highest = MathF.Max(highest, vertices[i].Temperature);
                }
            }
        }

        void Hold(DivuvoToolSelection tool, int seconds)
        {
            input.SelectTool(tool);
            input.ProcessWorldToolMouseInput(ToolInputRig.Press(200, 100));
            holding = true;
            Run(seconds * 64);
            holding = false;
            input.ProcessWorldToolMouseInput(ToolInputRig.Release(200, 100));
            Run(2);
        }

        if (scene == Scene.ColdWorld)
        {
            Run(10 * 64);
            Assert.True(lowest < Celsius0, $"the coldest point stood at {lowest} K in a sea of 250 K");
        }
        else
        {
            Hold(DivuvoToolSelection.HeatRay, 8);
            Assert.True(highest > 600f, $"the hottest point reached {highest} K; samples {input.AcceptedSamples}, errors {string.Join(";", host.Errors.Select(e => e.Message))}");
            if (scene == Scene.Extinguished)
            {
                lowest = float.PositiveInfinity;
                Hold(DivuvoToolSelection.Douser, 30);
                // Nothing cools below the 15 °C water and air that cool it.
                Assert.True(lowest >= Celsius0 + 15f - 0.01f, $"a doused point reached {lowest} K");
            }
        }

        Assert.Empty(host.Errors);
    }
}
