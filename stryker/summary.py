#!/usr/bin/env python3
"""Sums up a mutation-report.json per folder: killed, survived, no coverage, timeout, score.

usage: stryker/summary.py REPORT.json [--depth N] [--survivors]
The score is (killed + timeout) / (killed + timeout + survived + no coverage), as the tool counts it.
"""
import json
import sys
from collections import defaultdict


def main():
    args = sys.argv[1:]
    if not args:
        print(__doc__)
        sys.exit(2)
    depth = 1
    if "--depth" in args:
        depth = int(args[args.index("--depth") + 1])
    survivors = "--survivors" in args
    with open(args[0], encoding="utf-8") as f:
        report = json.load(f)
    counts = defaultdict(lambda: defaultdict(int))
    listed = []
    for path, entry in report["files"].items():
        lines = entry.get("source", "").splitlines()
        parts = path.replace("\\", "/").split("/")
        folder = "/".join(parts[:-1][-depth:]) if len(parts) > 1 else "."
        for m in entry["mutants"]:
            status = m["status"]
            if status == "Ignored":
                continue
            counts[folder][status] += 1
            counts["(all)"][status] += 1
            if survivors and status in ("Survived", "NoCoverage"):
                line = m["location"]["start"]["line"]
                code = lines[line - 1].strip() if 0 < line <= len(lines) else ""
                listed.append(f"{status:10} {parts[-1]}:{line}  {m['mutatorName']}: {m.get('replacement', '')!r}\n           {code}")
    print(f"{'folder':32} {'killed':>7} {'survived':>9} {'no cov':>7} {'timeout':>8} {'score':>7}")
    for folder in sorted(counts, key=lambda k: (k == "(all)", k)):
        c = counts[folder]
        k, s, n, t = c["Killed"], c["Survived"], c["NoCoverage"], c["Timeout"]
        total = k + s + n + t
        score = f"{100 * (k + t) / total:.1f}%" if total else "n/a"
        print(f"{folder:32} {k:7} {s:9} {n:7} {t:8} {score:>7}")
    for line in listed:
        print(line)


if __name__ == "__main__":
    main()
