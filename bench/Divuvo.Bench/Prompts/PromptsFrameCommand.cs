using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Notices;
using Divuvo.World.Hints;

namespace Divuvo.Bench.Prompts;

/// <summary>
/// What the prompts cost: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Divuvo.Bench --
/// prompts [repeats]</c>. In a 1920 × 864 window it prints the screenshot's stall on the main thread (the longest frame
/// after the key, less the median frame before it, ms), the worker's encode of a 1920 × 864 picture as the JPEG it
/// writes and as the PNG it used to (ms, and their sizes), the per-frame cost of the rate-us and share asks with
/// nothing owed (µs and bytes a frame), and of a world hint's plaque on screen (µs and bytes a frame).
/// </summary>
public static class PromptsFrameCommand
{
    public const int Width = 1920, Height = 864;

    public static int Run(string[] args)
    {
        int repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20000;
        Log.ConsoleEnabled = false;
        (double jpegMs, int jpegBytes, double pngMs, int pngBytes) = Encodes(Math.Max(5, repeats / 2000));

        string root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        // Injected input reports its own screen size, which the game lays itself out by: it must be the window's.
        var input = new InjectedInputSource();
        input.SetScreenSize(Width, Height);
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = Width,
            WindowHeight = Height,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = input,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            TargetFrameRate = 0,
        });
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.enableConsentDialog = false;
        host.ConnectivityMayReachOut = static () => true;
        host.SetTutorialOffered(false);
        if (!RunUntil(app, () => host.State == AppState.Running && host.TemplateHud is not null, 90))
        {
            Console.WriteLine("DIVUVO_BENCH_PROMPTS no_game state=" + host.State);
            return 1;
        }

        app.RunFrames(120);
        double stallMs = ShotStall(app, host);

        // The asks with nothing owed, as the frame loop calls them.
        for (int i = 0; i < 100; i++)
        {
            host.RateUs.Update(true);
            host.ShareAsk.Update();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < repeats; i++)
        {
            host.RateUs.Update(true);
            host.ShareAsk.Update();
        }

        double idleUs = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / repeats;
        double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)repeats;

        (double plaqueUs, double plaqueBytes) = Plaque(app, host, repeats);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_PROMPTS window={0}x{1} shot_stall_ms={2:0.00} encode_jpeg_ms={3:0.0} jpeg_bytes={4} encode_png_ms={5:0.0} png_bytes={6} "
            + "idle_prompts_us={7:0.000} idle_prompts_bytes={8:0.00} plaque_us={9:0.00} plaque_bytes={10:0.00}",
            app.Input.ScreenWidth, app.Input.ScreenHeight, stallMs, jpegMs, jpegBytes, pngMs, pngBytes, idleUs, idleBytes, plaqueUs, plaqueBytes));
        return 0;
    }

    /// <summary>A sea-like picture (a sky gradient over rolling water with some grain), encoded both ways; the median
    /// of a few runs each.</summary>
    private static (double JpegMs, int JpegBytes, double PngMs, int PngBytes) Encodes(int runs)
    {
        var picture = new CpuImage(Width, Height);
        var random = new Random(7);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                bool sea = y > Height * 0.45 + 12 * Math.Sin(x * 0.02);
                int grain = random.Next(-6, 7);
                picture.Pixels[i] = (byte)Math.Clamp((sea ? 20 : 120) + grain, 0, 255);
                picture.Pixels[i + 1] = (byte)Math.Clamp((sea ? 70 + y / 20 : 170 - y / 8) + grain, 0, 255);
                picture.Pixels[i + 2] = (byte)Math.Clamp((sea ? 110 : 230) + grain, 0, 255);
                picture.Pixels[i + 3] = 255;
            }
        }

        var jpeg = new List<double>();
        var png = new List<double>();
        int jpegBytes = 0, pngBytes = 0;
        for (int r = 0; r < runs; r++)
        {
            long start = Stopwatch.GetTimestamp();
            jpegBytes = picture.EncodeJpeg(DivuvoShotPicture.JpegQuality).Length;
            jpeg.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            pngBytes = picture.EncodePng().Length;
            png.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return (Median(jpeg), jpegBytes, Median(png), pngBytes);
    }

    /// <summary>The longest frame from the key until the picture is handed to the worker, less the median of the 60
    /// frames before.</summary>
    private static double ShotStall(EngineApp app, DivuvoHost host)
    {
        var before = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            long start = Stopwatch.GetTimestamp();
            app.RunFrame();
            before.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        host.HandleShotPressed();
        double longest = 0;
        for (int i = 0; i < 10; i++)
        {
            long start = Stopwatch.GetTimestamp();
            app.RunFrame();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        RunUntil(app, () => !host.ShotBusy, 15);
        return Math.Max(0, longest - Median(before));
    }

    /// <summary>The plaque's own frame (its fade, layout and ring) with a hint held on it.</summary>
    private static (double Us, double Bytes) Plaque(EngineApp app, DivuvoHost host, int repeats)
    {
        if (!host.SwitchWorld("cape_horn") || !RunUntil(app, () => host.State == AppState.Running && host.WorldHintView is not null, 60))
        {
            return (double.NaN, double.NaN);
        }

        host.ShowWorldHint(DivuvoWorldHints.Find("cape_horn_ninth")!, 0f, rules: false);
        host.WorldHintView!.Hold(600f);
        app.RunFrames(30);
        MethodInfo late = typeof(DivuvoWorldHintView).GetMethod("LateUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var frame = late.CreateDelegate<Action>(host.WorldHintView);
        for (int i = 0; i < 100; i++)
        {
            frame();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < repeats; i++)
        {
            frame();
        }

        double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / repeats;
        return (host.WorldHintView.Shown ? us : double.NaN, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)repeats);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    private static bool RunUntil(EngineApp app, Func<bool> done, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            app.RunFrame();
            if (done())
            {
                return true;
            }
        }

        return false;
    }
}
