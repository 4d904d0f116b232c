using Divuvo.Bench.Native;
using Divuvo.Native;
using Divuvo.Shipyard;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Simulation;

/// <summary>The ships the simulation benchmarks run: solid grids of pine planking (1k to 64k points, combustible so
/// they can burn) and every catalogue ship, launched as the game launches them, optionally set on fire.</summary>
public static class SimulationBenchShips
{
    public static readonly string[] Grids = ["grid-1k", "grid-4k", "grid-16k", "grid-64k"];

    /// <summary>The grid names, then the catalogue ship ids.</summary>
    public static IEnumerable<string> All => Grids.Concat(NativeBenchData.CatalogueShipIds);

    public static byte[] Definition(string name)
    {
        (int width, int height) = name switch
        {
            "grid-1k" => (64, 16),
            "grid-4k" => (128, 32),
            "grid-16k" => (256, 64),
            "grid-20k" => (320, 64),
            "grid-64k" => (512, 128),
            _ => (0, 0),
        };
        if (width == 0)
        {
            return NativeBenchData.ShipDefinition(name);
        }

        return ShipyardWriter.WriteDefinition(new ShipyardWriterInput
        {
            Width = width,
            Height = height,
            CellSize = 0.5f,
            Palette = [0xA8804E],
            Cells = new ushort[width * height],
            Id = name,
            Name = name,
        });
    }

    /// <summary>A session with the ship settled as at launch (128 preparation ticks) and one second at sea; with
    /// <paramref name="burning"/>, a heat ray held at full strength swept along the ship for four seconds.</summary>
    public static NativeSession Launch(string name, bool burning)
    {
        NativeSession session = NativeSession.Create(NativeBenchData.StructuralJson, NativeBenchData.ElectricalJson,
            Definition(name), NativeBenchData.HeightMap);
        session.StepPreparationTicks(128, finish: true);
        session.StepTicks(64);
        session.ReadCoherentSnapshot();
        if (burning)
        {
            Ignite(session);
        }

        return session;
    }

    private static void Ignite(NativeSession session)
    {
        NativeSession.ShipPositionView positions = session.Positions;
        int count = positions.Count;
        const int Spots = 16, TicksPerSpot = 16;
        Vec2 previous = positions[count / 2];
        for (int spot = 0; spot < Spots; spot++)
        {
            // Spots spread over the point order (rows from the keel up), so every deck and hold gets its turn.
            Vec2 at = session.Positions[(int)((spot + 0.5) * count / Spots)];
            var command = new ToolCommand
            {
                ToolId = (uint)ToolId.HeatRay,
                Phase = (uint)(spot == 0 ? ToolPhase.Begin : ToolPhase.Update),
                GestureId = 0xF12E,
                WorldX = at.X,
                WorldY = at.Y,
                PreviousWorldX = previous.X,
                PreviousWorldY = previous.Y,
                Radius = 1.5f,
                Strength = 10f,
            };
            session.SubmitToolCommand(ref command);
            previous = at;
            for (int t = 0; t < TicksPerSpot; t++)
            {
                session.StepTicks(1);
                session.ReadCoherentSnapshot();
            }
        }

        var end = new ToolCommand
        {
            ToolId = (uint)ToolId.HeatRay,
            Phase = (uint)ToolPhase.End,
            GestureId = 0xF12E,
            WorldX = previous.X,
            WorldY = previous.Y,
            PreviousWorldX = previous.X,
            PreviousWorldY = previous.Y,
            Radius = 1.5f,
            Strength = 10f,
        };
        session.SubmitToolCommand(ref end);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
    }
}
