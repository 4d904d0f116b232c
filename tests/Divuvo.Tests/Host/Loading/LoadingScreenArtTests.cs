using Divuvo.Engine.Logging;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>The drawn loading screen is made from its art in the resources; without that art the game warns and
/// starts behind the plain loading line instead of stopping.</summary>
[Collection("ShipDataStatics")]
public sealed class LoadingScreenArtTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_starts_with_or_without_the_loading_screens_art(bool art)
    {
        string resources = Path.Combine(Path.GetTempPath(), "divuvo-loading-art", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(resources);
        try
        {
            // Every resource folder of the build, the loading screen's own only when the case has its art.
            foreach (string folder in Directory.GetDirectories(Path.Combine(AppContext.BaseDirectory, "Resources")))
            {
                if (art || Path.GetFileName(folder) != "LoadingScreen")
                {
                    Directory.CreateSymbolicLink(Path.Combine(resources, Path.GetFileName(folder)), folder);
                }
            }

            using LogCapture capture = Log.Capture();
            using var harness = new HostHarness(drawnLoadingScreen: true, resources: resources);
            harness.RunUntil(() => harness.Host.LoadingScreen is not null
                || capture.Lines.Any(l => l.Text.StartsWith("Loading screen unavailable: ", StringComparison.Ordinal)), "the loading screen made or given up");
            string[] warnings = capture.Lines.Where(l => l.Text.StartsWith("Loading screen unavailable: ", StringComparison.Ordinal))
                .Select(l => l.Level + " " + l.Text).ToArray();
            if (art)
            {
                Assert.Empty(warnings);
                Assert.NotNull(harness.Host.LoadingScreen);
            }
            else
            {
                Assert.Equal(["Warning Loading screen unavailable: Loading screen art is missing from Resources: LoadingScreen/"], warnings);
                Assert.Null(harness.Host.LoadingScreen);
                Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
                Assert.Null(harness.Host.LoadingScreen);
            }
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }
}
