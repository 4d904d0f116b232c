using System.Runtime.CompilerServices;

namespace Divuvo.Tests.Shipyard;

/// <summary>Compares a picture with its committed golden PNG, kept beside this file. A picture that differs (or a golden
/// that is missing) is written to the test output folder for inspection; with the environment
/// variable DIVUVO_UPDATE_GOLDEN=1 it replaces the committed golden instead.</summary>
public static class Golden
{
    /// <summary>Largest allowed difference of one channel of one pixel.</summary>
    public const int ChannelTolerance = 3;

    /// <summary>Share of pixels allowed to exceed the channel tolerance.</summary>
    public const double PixelShare = 0.002;

    public static string GoldenDir([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;

    public static string OutputDir => Path.Combine(AppContext.BaseDirectory, "golden-out");

    public static void Check(string name, byte[] rgba, int w, int h)
    {
        string golden = Path.Combine(GoldenDir(), name + ".png");
        byte[] png = Png.Encode(rgba, w, h);
        if (Environment.GetEnvironmentVariable("DIVUVO_UPDATE_GOLDEN") == "1")
        {
            File.WriteAllBytes(golden, png);
            return;
        }
        string failure = Compare(golden, rgba, w, h);
        if (failure.Length == 0)
        {
            return;
        }

        Directory.CreateDirectory(OutputDir);
        string outPath = Path.Combine(OutputDir, name + ".png");
        File.WriteAllBytes(outPath, png);
        Assert.Fail("Golden picture " + name + ": " + failure + "; the new picture is at " + outPath);
    }

    private static string Compare(string golden, byte[] rgba, int w, int h)
    {
        if (!File.Exists(golden))
        {
            return "no committed golden at " + golden;
        }

        var (want, gw, gh) = Png.Decode(File.ReadAllBytes(golden));
        if (gw != w || gh != h)
        {
            return $"size {w}x{h}, golden {gw}x{gh}";
        }

        int bad = 0, worst = 0;
        for (int i = 0; i < w * h; i++)
        {
            int d = 0;
            for (int k = 0; k < 4; k++)
            {
                d = Math.Max(d, Math.Abs(rgba[4 * i + k] - want[4 * i + k]));
            }
            // Fully transparent pixels carry no colour worth comparing.
            if (rgba[4 * i + 3] == 0 && want[4 * i + 3] == 0)
            {
                d = 0;
            }

            worst = Math.Max(worst, d);
            if (d > ChannelTolerance)
            {
                bad++;
            }
        }
        return bad > PixelShare * w * h ? $"{bad} pixels differ by more than {ChannelTolerance} (worst {worst})" : "";
    }
}
