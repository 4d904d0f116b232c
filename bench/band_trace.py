#!/usr/bin/env python3
"""Reads a trace of the row bands' rounds (the file PELWICK_BAND_TRACE names, see RowBandTrace) and prints, phase by
phase: the rounds, their mean time from opening to the caller going on, and per item its mean time, how long after
the round opened it started, and which threads ran it. Items run on the ticking thread alone (a fixed single lane)
are round -1. The substeps' graph (phase 50: its items wait on one another rather than meeting in rounds, see
BandGraph) is one round a tick; for it, the mean time each lane spent in its items.

    PELWICK_BAND_TRACE=/tmp/bands.csv DIVUVO_BENCH_SIM_LANES=4 \
        dotnet bench/Divuvo.Bench/bin/Release/net10.0/Divuvo.Bench.dll ticks r-m-s-titanic-faf3c6250a 1600 0 widest
    python3 bench/band_trace.py /tmp/bands.csv [share of the records to skip, 0.5 if not given]

The buffer is written once it is full, so run enough ticks to fill it (PELWICK_BAND_TRACE_ITEMS sets its size);
the first half of the records (the ship's launch and settling among them) is skipped unless told otherwise.
"""
import collections
import sys


def main():
    path = sys.argv[1]
    skip = float(sys.argv[2]) if len(sys.argv) > 2 else 0.5
    with open(path) as f:
        frequency = int(f.readline())
        records = [tuple(map(int, line.split(","))) for line in f]
    records = [r for r in records if r[4] != 0]
    records = records[int(len(records) * skip):]
    us = 1e6 / frequency

    walls = collections.defaultdict(list)
    opened = {}
    graphs = set()
    for rnd, phase, item, lane, start, end in records:
        if item == -1:
            walls[phase].append((end - start) * us)
            opened[rnd] = start
            if phase == GRAPH:
                graphs.add(rnd)

    durations = collections.defaultdict(lambda: collections.defaultdict(list))
    delays = collections.defaultdict(lambda: collections.defaultdict(list))
    lanes = collections.defaultdict(lambda: collections.defaultdict(collections.Counter))
    busy = collections.defaultdict(collections.Counter)
    for rnd, phase, item, lane, start, end in records:
        if item < 0:
            continue
        key = (phase, rnd < 0)
        durations[key][item].append((end - start) * us)
        lanes[key][item][lane] += 1
        if rnd in graphs:
            busy[rnd][lane] += (end - start) * us
        elif rnd in opened:
            delays[key][item].append((start - opened[rnd]) * us)

    for key in sorted(durations):
        phase, alone = key
        wall = walls.get(phase, []) if not alone else []
        head = f"phase {phase}" + (" (ticking thread alone)" if alone else "")
        if wall:
            head += f": {len(wall)} rounds, {sum(wall) / len(wall):.1f} us a round"
        print(head)
        for item in sorted(durations[key]):
            d = durations[key][item]
            s = delays[key][item]
            started = f", started {sum(s) / len(s):5.1f} us in" if s else ""
            print(f"  item {item}: {sum(d) / len(d):6.1f} us{started}, threads {dict(lanes[key][item].most_common())}")

    if graphs:
        wall = walls[GRAPH]
        print(f"phase {GRAPH} (the substeps' graph): {len(wall)} rounds, {sum(wall) / len(wall):.1f} us a round")
        for lane in sorted({lane for g in graphs for lane in busy[g]}):
            times = [busy[g][lane] for g in graphs]
            print(f"  lane {lane}: {sum(times) / len(times):6.1f} us in its items")


GRAPH = 50

if __name__ == "__main__":
    main()
