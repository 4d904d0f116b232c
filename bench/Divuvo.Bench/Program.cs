using BenchmarkDotNet.Running;
using Divuvo.Bench.Native;

if (args.Length > 0 && args[0] == "soak")
{
    return NativeSessionSoakCommand.Run(args);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
