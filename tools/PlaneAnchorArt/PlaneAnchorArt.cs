#:project ../../src/Divuvo/Divuvo.csproj
// Writes the anchor's atlas to assets/Resources/Plane/plane_anchor.png:
//   dotnet run tools/PlaneAnchorArt/PlaneAnchorArt.cs [repo folder]
using Divuvo.Plane.Tools.Anchor;

string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string path = Path.Combine(repo, "assets", "Resources", "Plane", "plane_anchor.png");
DivuvoPlaneAnchorArt.Paint().SavePng(path);
Console.WriteLine("wrote " + path);
