#:project ../../src/Divuvo/Divuvo.csproj
// Writes the sky's, the sea's and the rain's pictures into assets/Resources/Weather and Vfx from the code that paints them:
//   dotnet run tools/WeatherTextures/WeatherTextures.cs [repo folder]
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string folder = Path.Combine(repo, "assets", "Resources", "Weather");
Directory.CreateDirectory(folder);
Write(DivuvoWeatherTextures.SkyRampWidth, DivuvoWeatherTextures.SkyRampHeight, DivuvoWeatherTextures.SkyGradientRampPixels(), "sky_gradient_ramp.png");
Write(DivuvoWeatherTextures.SeaGrainSize, DivuvoWeatherTextures.SeaGrainSize, DivuvoWeatherTextures.SeaGrainPixels(), "noise_fine.png");
folder = Path.Combine(repo, "assets", "Resources", "Vfx");
Write(DivuvoWeatherTextures.RainStreaksWidth, DivuvoWeatherTextures.RainStreaksHeight, DivuvoWeatherTextures.RainStreakPixels(), "pelwick_rain_streaks.png");

void Write(int width, int height, byte[] pixels, string name)
{
    var image = new CpuImage(width, height);
    pixels.CopyTo(image.Pixels, 0);
    image.SavePng(Path.Combine(folder, name));
    Console.WriteLine("wrote " + Path.Combine(folder, name));
}
