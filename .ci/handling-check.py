#!/usr/bin/env python3
"""Runs the pickup's handling scenarios headless and fails when a figure leaves the range docs/HANDLING.md gives."""
import json
import subprocess
import sys

GAME = ["dotnet", "run", "--project", "src/Haulmark", "-c", "Release", "--no-build", "--", "sim", "--json", "--scenario"]


def run(scenario):
    out = subprocess.run(GAME + [scenario], check=True, capture_output=True, text=True).stdout
    return json.loads(out)


checks = {
    "launch": lambda d: [
        ("0-100 km/h in 8-13 s", 8 <= d["time_0_100_s"] <= 13),
        ("top speed below the top-gear limit (283 km/h)", d["top_speed_60s_kmh"] < 283),
        ("every forward gear used", d["gears_used"][:6] == [1, 2, 3, 4, 5, 6]),
        ("no two shifts within 0.75 s", d["min_shift_interval_s"] >= 0.75),
    ],
    "brake": lambda d: [("100-0 km/h with ABS in 36-50 m", 36 <= d["braking_distance_100_0_m"] <= 50)],
    "skidpad": lambda d: [("steady lateral acceleration <= 0.95 g", d["max_lateral_g"] <= 0.95)],
    "slope": lambda d: [("holds on the 10 degree slope", d["holds_on_slope"] is True)],
    "shift": lambda d: [("no two shifts within 0.75 s", d["min_shift_interval_s"] >= 0.75)],
}

failed = 0
for scenario, check in checks.items():
    figures = run(scenario)
    for name, ok in check(figures) + [("no NaN", figures["nan_count"] == 0)]:
        print(f"handling {scenario}: {name}: {'ok' if ok else 'OUT OF RANGE'}")
        failed += 0 if ok else 1
sys.exit(1 if failed else 0)
