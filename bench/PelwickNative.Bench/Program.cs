using BenchmarkDotNet.Running;
using PelwickNative.Bench;

if (args.Length > 0 && args[0] == "--fleet-soak")
{
    // The full sea trial of the catalogue: ten minutes in a calm and ten in the game's default sea, each then at full telegraph.
    return FleetSoak.Run(args.Skip(1).ToArray());
}

if (args.Length > 0 && args[0] == "--water-force-costs")
{
    // The cost a tick of the hull's water pressure and of the pieces' internal friction, against the whole tick.
    return WaterForceCosts.Run(args.Skip(1).ToArray());
}

if (args.Length > 0 && args[0] == "--session-memory")
{
    // What one ship's session keeps on the library's heap.
    return SessionMemory.Run(args.Skip(1).ToArray());
}

if (args.Length > 0 && args[0] == "--world-digest")
{
    // The world some ships come to after a blast, a fire and a shove, as digests: the same before and after a change
    // meant to leave the world as it is.
    return WorldDigest.Run(args.Skip(1).ToArray());
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
