#:project ../../src/Divuvo/Divuvo.csproj
// Writes each fighter's cockpit pictures beside its exterior picture in assets/Resources/Plane, painted from it: the
// plane with its pilot (_exterior_pilot) and with its cockpit empty (_exterior_empty):
//   dotnet run tools/PlanePilotArt/PlanePilotArt.cs [repo folder]
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string planes = Path.Combine(repo, "assets", "Resources", "Plane");
foreach (PilotSeat seat in DivuvoPlanePilotArt.Seats)
{
    string exterior = Path.Combine(planes, seat.Plane + "_exterior.png");
    CpuImage picture = CpuImage.DecodePng(File.ReadAllBytes(exterior), exterior);
    foreach ((string suffix, bool pilot) in new[] { ("_pilot", true), ("_empty", false) })
    {
        string file = exterior[..^".png".Length] + suffix + ".png";
        DivuvoPlanePilotArt.Paint(picture, seat, pilot).SavePng(file);
        Console.WriteLine("wrote " + file);
    }
}
