#!/usr/bin/env python3
"""Prints the score of a Stryker run per file and in all, (killed + timeout) / (killed + timeout + survived),
then every survivor and uncovered mutant as file:line with its mutation and the line's code.
Usage, from this folder: python3 mutation-score.py [path/to/mutation-report.json]  (default: the newest run)."""
import glob
import json
import os
import signal
import sys

signal.signal(signal.SIGPIPE, signal.SIG_DFL)
paths = sys.argv[1:] or sorted(glob.glob("StrykerOutput/*/reports/mutation-report.json"))[-1:]
if not paths:
    sys.exit("No StrykerOutput/*/reports/mutation-report.json here; pass the report's path.")
report = json.load(open(paths[0], encoding="utf-8"))
rows, left = [], []
for name, entry in sorted(report["files"].items()):
    source = entry.get("source", "").splitlines()
    counts = {"Killed": 0, "Timeout": 0, "Survived": 0, "NoCoverage": 0}
    for mutant in entry["mutants"]:
        status = mutant["status"]
        if status not in counts:
            continue
        counts[status] += 1
        if status in ("Survived", "NoCoverage"):
            line = mutant["location"]["start"]["line"]
            code = source[line - 1].strip() if line <= len(source) else ""
            left.append((os.path.basename(name), line, status, mutant["mutatorName"], mutant.get("replacement", ""), code))
    rows.append((os.path.basename(name), counts["Killed"] + counts["Timeout"], counts["Survived"], counts["NoCoverage"]))

print(f"{'file':36} {'score':>7} {'killed':>6} {'survived':>8} {'uncovered':>9}")
for name, killed, survived, uncovered in rows + [("all", *map(sum, zip(*[r[1:] for r in rows])))]:
    if killed + survived + uncovered:
        score = f"{100 * killed / (killed + survived):6.1f}%" if killed + survived else "      -"
        print(f"{name:36} {score} {killed:6} {survived:8} {uncovered:9}")
for name, line, status, mutator, replacement, code in left:
    print(f"{status:10} {name}:{line}  {mutator}: {replacement!r:.70}  | {code:.90}")
