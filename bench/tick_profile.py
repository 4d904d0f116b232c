#!/usr/bin/env python3
"""Where a tick of the shipped library goes, function by function.

Runs the `ticks` command of bench/Divuvo.Bench (the published library driven through its exports, as the game
drives it) under `perf record`, then names the samples in the library by the symbols of the NativeAOT build
(PelwickNative.so.dbg beside the published library in artifacts/) and prints each function's share, per thread:
the ticking thread first, then the row-band workers. Spinning workers show as RhSpinWait.

    python3 bench/tick_profile.py r-m-s-titanic-faf3c6250a [ticks] [baseline|avx2]
    BURNING=1 python3 bench/tick_profile.py grid-16k    (the ship set on fire first, as `ticks <ship> <n> 1`)

Build first (dotnet build Divuvo.slnx -c Release). Needs perf (kernel.perf_event_paranoid at most 2).
"""
import bisect
import collections
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BENCH = os.path.join(ROOT, "bench", "Divuvo.Bench", "bin", "Release", "net10.0")


def symbols(debug_file):
    out = subprocess.run(["nm", "--defined-only", debug_file], capture_output=True, text=True, check=True).stdout
    table = []
    for line in out.splitlines():
        parts = line.split(" ", 2)
        if len(parts) == 3 and parts[1] in "tTwW":
            table.append((int(parts[0], 16), parts[2].strip()))
    table.sort()
    return [a for a, _ in table], [n for _, n in table]


def short(name):
    # NativeAOT names: PelwickNative_PelwickNative_Simulation_ShipBody__ProjectSprings
    return re.sub(r"^PelwickNative_PelwickNative_(Simulation_)?", "", name).replace("__", ".")


def main():
    if len(sys.argv) < 2:
        print(__doc__)
        return 2
    ship = sys.argv[1]
    ticks = sys.argv[2] if len(sys.argv) > 2 else "400"
    build = sys.argv[3] if len(sys.argv) > 3 and sys.argv[3] in ("baseline", "avx2") else None
    data = os.path.join(tempfile.mkdtemp(prefix="tick_profile_"), "perf.data")
    args = ["dotnet", "Divuvo.Bench.dll", "ticks", ship, ticks, os.environ.get("BURNING", "0")] + ([build] if build else [])
    run = subprocess.run(["perf", "record", "-F", "1999", "-o", data, "--"] + args, cwd=BENCH, capture_output=True, text=True)
    # The build the game's loader took (the widest the processor runs, unless one was asked for).
    loaded = re.search(r"DIVUVO_SIMULATION_LIBRARY variant=(\w+)", run.stdout)
    variant = loaded.group(1) if loaded else (build or "avx2")
    for line in run.stdout.splitlines():
        if line.startswith("DIVUVO_BENCH"):
            print(line)
    folder = "pelwick" if variant == "baseline" else "pelwick-" + variant
    library = "PelwickNative.so" if variant == "baseline" else "PelwickNative-" + variant + ".so"
    candidates = [os.path.join(ROOT, "artifacts", folder, "linux-x64", "build", "PelwickNative.so.dbg"),
                  os.path.join(ROOT, "artifacts", folder, "linux-x64", "PelwickNative.so.dbg")]
    debug_file = next((c for c in candidates if os.path.exists(c)), None)
    if debug_file is None:
        print("no symbols of the library: build first (" + candidates[0] + ")")
        return 1
    print("library " + library)
    addresses, names = symbols(debug_file)
    report = subprocess.run(["perf", "report", "-i", data, "--no-children", "--sort", "pid,dso,sym", "-F", "overhead,pid,dso,sym",
                             "--percent-limit", "0"], capture_output=True, text=True).stdout
    threads = collections.defaultdict(collections.Counter)
    for line in report.splitlines():
        m = re.match(r"\s*([\d.]+)%\s+(\d+):(\S+)\s+(\S+)\s+\[(.)\]\s+(\S+)", line)
        if not m:
            continue
        share, tid, comm, dso, _, sym = float(m.group(1)), m.group(2), m.group(3), m.group(4), m.group(5), m.group(6)
        if dso.endswith(library) and sym.startswith("0x"):
            i = bisect.bisect_right(addresses, int(sym, 16)) - 1
            sym = short(names[i]) if i >= 0 else sym
        elif not dso.endswith(library):
            sym = dso
        threads[(tid, comm)][sym] += share
    order = sorted(threads.items(), key=lambda kv: -sum(kv[1].values()))
    for (tid, comm), counter in order[:5]:
        total = sum(counter.values())
        print(f"thread {tid} {comm}: {total:.1f} % of the samples")
        for sym, share in counter.most_common(int(os.environ.get("TOP", "18"))):
            print(f"  {share:6.2f} %  {sym}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
