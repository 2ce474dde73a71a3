#!/usr/bin/env python3
"""Compares two traces of one seed from the first OnLevelStart on, frame and time counted from that line (the
start-up before it waits on real time). Exit 0 when they are the same, else 1 with the first line that differs.

    python3 tools/Balance/same-trace.py A.jsonl B.jsonl
"""
import json
import sys


def played(path):
    lines, first = [], None
    with open(path, encoding="utf-8") as f:
        for text in f:
            row = json.loads(text)
            if first is None:
                if row["event"] != "OnLevelStart":
                    continue
                first = (row["frame"], row["time"])
            row["frame"] -= first[0]
            row["time"] = round(row["time"] - first[1], 4)
            lines.append(row)
    return lines


def main():
    a, b = played(sys.argv[1]), played(sys.argv[2])
    for i, (x, y) in enumerate(zip(a, b)):
        if x != y:
            print(f"line {i} after the first level's start differs:\n  {x}\n  {y}")
            return 1
    if len(a) != len(b):
        print(f"one trace is longer: {len(a)} lines against {len(b)}")
        return 1
    print(f"same: {len(a)} lines from the first level's start")
    return 0


if __name__ == "__main__":
    sys.exit(main())
