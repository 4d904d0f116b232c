#:project ../../src/Divuvo/Divuvo.csproj
// Writes each plane's gold picture beside its exterior picture in assets/Resources/Plane, painted from it:
//   dotnet run tools/PlaneGoldArt/PlaneGoldArt.cs [repo folder]
using Divuvo.Engine.Graphics;
using Divuvo.Plane.Tools.Gold;

string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string planes = Path.Combine(repo, "assets", "Resources", "Plane");
foreach (string exterior in Directory.GetFiles(planes, "*_exterior.png").Order(StringComparer.Ordinal))
{
    CpuImage picture = CpuImage.DecodePng(File.ReadAllBytes(exterior), exterior);
    string gold = exterior[..^".png".Length] + "_gold.png";
    DivuvoPlaneGoldArt.Paint(picture).SavePng(gold);
    Console.WriteLine("wrote " + gold);
}
