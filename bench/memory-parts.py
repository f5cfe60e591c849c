#!/usr/bin/env python3
"""Splits a running process's resident memory into parts, from /proc/PID/smaps, in MB.

The managed heap is the runtime's reserved range (the largest inaccessible anonymous mapping) and the anonymous
mappings that touch it; C-library heaps are the main heap and the 64 MB-aligned heaps of other threads; large
anonymous blocks that are almost wholly resident are the C library's separate allocations, where the software GL
driver keeps texture and frame storage; files are sorted by what loaded them.

Usage: bench/memory-parts.py PID [--line]   (--line prints one line of part=MB pairs)
"""
import re
import sys
from collections import Counter

ARENA = 64 << 20

LIBRARY_PARTS = [
    ("gl", re.compile(r"(libLLVM|swrast_dri|libgallium|libGL|libglapi|libz3|libdrm|libexpat|libxcb|libX)")),
    ("skia", re.compile(r"libSkiaSharp|libHarfBuzz")),
    ("server-files", re.compile(r"AspNetCore|Kestrel|Extensions\.|QuilloFarm\.Server|e_sqlite3|SQLite|Npgsql|Redis|Pipelines"
                                r"|libcrypto|libssl|Security")),
]


def read_maps(pid):
    maps, current = [], None
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            head = re.match(r"^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \d+\s*(.*)$", line)
            if head:
                current = {"start": int(head[1], 16), "end": int(head[2], 16), "perms": head[3], "name": head[4].strip(), "rss": 0}
                maps.append(current)
            elif line.startswith("Rss:"):
                current["rss"] = int(line.split()[1])
    return maps


def managed_heap(maps):
    anon = [m["name"] == "" for m in maps]
    sizes = [m["end"] - m["start"] if anon[i] and m["perms"].startswith("---") else 0 for i, m in enumerate(maps)]
    if not any(sizes):
        return set()
    first = last = sizes.index(max(sizes))
    while first > 0 and anon[first - 1] and maps[first - 1]["end"] == maps[first]["start"]:
        first -= 1
    while last + 1 < len(maps) and anon[last + 1] and maps[last + 1]["start"] == maps[last]["end"]:
        last += 1
    return set(range(first, last + 1))


def part_of(i, m, maps, heap):
    name, size = m["name"], m["end"] - m["start"]
    if i in heap:
        return "managed-heap"
    if name == "[heap]":
        return "c-heap"
    if name == "":
        before = maps[i - 1] if i > 0 else None
        if m["start"] % ARENA == 0 and size <= ARENA:
            return "c-heap"
        if before and before["name"] == "" and before["end"] == m["start"] and before["perms"].startswith("---") \
                and before["start"] % ARENA == 0:
            return "c-heap"
        if size >= (1 << 20) and m["rss"] * 1024 >= size * 0.9:
            return "large-blocks"
        return "other-anon"
    if "doublemapper" in name:
        return "jit-code"
    if name.startswith("["):
        return "other-anon"
    for part, pattern in LIBRARY_PARTS:
        if pattern.search(name):
            return part
    if name.endswith(".dll"):
        return "assemblies"
    if name.endswith(".so") or ".so." in name:
        return "native-libs"
    return "other-files"


def main():
    maps = read_maps(sys.argv[1])
    heap = managed_heap(maps)
    parts = Counter()
    for i, m in enumerate(maps):
        parts[part_of(i, m, maps, heap)] += m["rss"]
    total = sum(parts.values())
    if "--line" in sys.argv:
        print(" ".join([f"total={total / 1024:.0f}"] + [f"{k}={v / 1024:.1f}" for k, v in parts.most_common()]))
        return
    print(f"{'total':14} {total / 1024:7.1f} MB")
    for k, v in parts.most_common():
        print(f"  {k:12} {v / 1024:7.1f}")


if __name__ == "__main__":
    main()
