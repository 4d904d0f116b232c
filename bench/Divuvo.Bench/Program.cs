/*
 * Picks what the bench executable does from its first argument: a known word runs that command and
 * its result becomes the exit code, while anything else goes to BenchmarkDotNet. Every command
 * receives the full argument array, its own name still at index 0.
 */
using BenchmarkDotNet.Running;
using Divuvo.Bench.Native;
using Divuvo.Bench.Simulation;

// The length test comes first, so an empty command line doesn't index the array. The match is
// exact and case-sensitive: "Soak" or "soak-x" falls through to the end.
if (args.Length > 0 && args[0] == "soak")
{
    return NativeSessionSoakCommand.Run(args);
}

if (args.Length > 0 && args[0] == "load")
{
    return Divuvo.Bench.Host.ShipLoadRunCommand.Run(args);
}

if (args.Length > 0 && args[0] == "runtime-soak")
{
    return Divuvo.Bench.Native.Runtime.RuntimeSoakCommand.Run(args);
}

if (args.Length > 0 && args[0] == "game-soak")
{
    return Divuvo.Bench.Host.GameSoakCommand.Run(args);
}

if (args.Length > 0 && args[0] == "roads")
{
    return Divuvo.Bench.Host.RoadFrameCommand.Run(args);
}

if (args.Length > 0 && args[0] == "frames")
{
    return Divuvo.Bench.Host.HostFrameRunCommand.Run(args);
}

if (args.Length > 0 && args[0] == "frame-cpu")
{
    return Divuvo.Bench.Host.FrameCpuCommand.Run(args);
}

if (args.Length > 0 && args[0] == "graphics-frames")
{
    return Divuvo.Bench.Presentation.GraphicsTierFrameCommand.Run(args);
}

if (args.Length > 0 && args[0] == "snow-frames")
{
    return Divuvo.Bench.World.WorldSnowFrameCommand.Run(args);
}

if (args.Length > 0 && args[0] == "world-frames")
{
    return Divuvo.Bench.World.WorldWindowFrameCommand.Run(args);
}

if (args.Length > 0 && args[0] == "plane-frames")
{
    return Divuvo.Bench.Plane.PlaneWindowFrameCommand.Run(args);
}

if (args.Length > 0 && args[0] == "plane-first-flight")
{
    return Divuvo.Bench.Plane.PlaneFirstFlightCommand.Run(args);
}

if (args.Length > 0 && args[0] == "tutorial")
{
    return Divuvo.Bench.Tutorial.TutorialFrameCommand.Run(args);
}

if (args.Length > 0 && args[0] == "prompts")
{
    return Divuvo.Bench.Prompts.PromptsFrameCommand.Run(args);
}

if (args.Length > 0 && args[0] == "session-restarts")
{
    return SessionRestartMemoryCommand.Run(args);
}

if (args.Length > 0 && args[0] == "texture-blocks")
{
    return Divuvo.Bench.Engine.Graphics.TextureBlocksCommand.Run(args);
}

if (args.Length > 0 && args[0] == "ticks")
{
    return NativeTickRunCommand.Run(args);
}

// Gets the arguments unchanged, such as a --filter; with none, the switcher asks which benchmarks
// to run.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
// The summaries that Run returns are ignored, so a benchmark's outcome doesn't change this exit
// code.
return 0;
