#!/usr/bin/env python3
"""Runs every vehicle's handling scenarios headless, in parallel, and checks each figure against the ranges
docs/HANDLING.md gives: one line per check, a non-zero exit when any check is out of range or any run fails."""
import concurrent.futures
import json
import os
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src", "Haulmark", "bin", "Release", "net10.0", "haulmark.dll")
# The built program directly when it is there (many runs at once, no build step each); dotnet run otherwise.
GAME = ["dotnet", DLL] if os.path.exists(DLL) else \
    ["dotnet", "run", "--project", os.path.join(ROOT, "src", "Haulmark"), "-c", "Release", "--no-build", "--"]

VEHICLES = ["pickup", "pickup-trailer", "sand", "brick", "sweeper"]
SCENARIOS = ["launch", "brake", "skidpad", "slope", "coast", "shift", "straight", "stepsteer", "circle"]
TRUCKS = ["sand", "brick", "sweeper"]

# A check is (description, key, test); test takes the figure (never None) and says whether it is in range.
# A figure the run did not produce (null) is out of range.


def between(lo, hi):
    return lambda x: lo <= x <= hi


def at_most(hi):
    return lambda x: x <= hi


def at_least(lo):
    return lambda x: x >= lo


def below(hi):
    return lambda x: x < hi


def above(lo):
    return lambda x: x > lo


def every_forward_gear(d):
    n = d.get("forward_gears") or 0
    used = set(d.get("gears_used") or [])
    return n > 0 and all(g in used for g in range(1, n + 1))


def coast_error(d):
    """Relative difference of the clutch-held coast from what drag and rolling resistance give."""
    got, expected = d.get("coast_neutral_30s_kmh"), d.get("coast_neutral_30s_expected_kmh")
    if got is None or not expected:
        return None
    return abs(got - expected) / expected


SHIFTS = ("no two shifts within 0.75 s", "min_shift_interval_s", at_least(0.75))
HOLDS = ("holds on the 10 degree slope within 50 mm", "slope_drift_m", at_most(0.05))
COAST = ("clutch-held coast within 5 % of drag and rolling resistance", coast_error, at_most(0.05))

PICKUP = {
    "launch": [
        ("0-100 km/h in 8-13 s", "time_0_100_s", between(8, 13)),
        ("top speed in 60 s below the top-gear limit (283 km/h)", "top_speed_60s_kmh", below(283)),
        ("every forward gear used", every_forward_gear, None),
        SHIFTS,
    ],
    "brake": [("100-0 km/h with ABS in 36-50 m", "braking_distance_100_0_m", between(36, 50))],
    "skidpad": [("steady lateral acceleration <= 0.95 g", "max_lateral_g", at_most(0.95))],
    "slope": [HOLDS],
    "coast": [COAST],
    "shift": [SHIFTS],
}

PICKUP_TRAILER = {
    "launch": [
        ("0-100 km/h in 8-18 s", "time_0_100_s", between(8, 18)),
        ("every forward gear used", every_forward_gear, None),
        SHIFTS,
    ],
    "brake": [
        ("80-0 km/h in <= 50 m", "braking_distance_m", at_most(50)),
        ("mean deceleration 0.5-1.0 g", "mean_decel_g", between(0.5, 1.0)),
    ],
    "slope": [HOLDS],
    "coast": [COAST],
    "shift": [SHIFTS],
    "straight": [("zero steering holds a straight line at top speed (yaw < 0.01 rad/s)", "max_yaw_rate_rad_s", below(0.01))],
    "stepsteer": [("the steer step at 60 km/h settles within 5 s", "settle_time_s", at_most(5))],
}

TRUCK = {
    "launch": [
        ("0-60 km/h in 12-25 s", "time_0_60_s", between(12, 25)),
        ("top speed on the flat 80-110 km/h", "top_speed_kmh", between(80, 110)),
        ("every forward gear used", every_forward_gear, None),
        SHIFTS,
    ],
    "brake": [
        ("60-0 km/h in <= 35 m", "braking_distance_m", at_most(35)),
        ("mean deceleration <= 0.8 g", "mean_decel_g", at_most(0.8)),
    ],
    "circle": [("understeer on a steady circle (gradient > 0)", "understeer_gradient_deg_per_g", above(0))],
    "straight": [("zero steering holds a straight line at top speed (yaw < 0.01 rad/s)", "max_yaw_rate_rad_s", below(0.01))],
    "stepsteer": [("the steer step at 60 km/h settles within 5 s", "settle_time_s", at_most(5))],
    "slope": [HOLDS],
    "coast": [COAST],
    "shift": [SHIFTS],
}

CHECKS = {"pickup": PICKUP, "pickup-trailer": PICKUP_TRAILER, **{t: TRUCK for t in TRUCKS}}


def run(job):
    vehicle, scenario = job
    cmd = GAME + ["sim", "--vehicle", vehicle, "--scenario", scenario, "--json"]
    p = subprocess.run(cmd, cwd=ROOT, capture_output=True, text=True)
    if p.returncode != 0:
        tail = (p.stderr.strip().splitlines() or ["no output"])[-1]
        return vehicle, scenario, None, f"exit {p.returncode}: {tail}"
    try:
        return vehicle, scenario, json.loads(p.stdout), None
    except json.JSONDecodeError as e:
        return vehicle, scenario, None, f"bad JSON: {e}"


def evaluate(figures, check):
    name, key, test = check
    value = key(figures) if callable(key) else figures.get(key)
    if test is None:
        ok = bool(value)
        shown = " ".join(str(g) for g in figures.get("gears_used") or []) or "none"
    else:
        ok = value is not None and test(value)
        shown = "not measured" if value is None else (f"{value:.1%}" if callable(key) else str(value))
    return name, ok, shown


def main():
    jobs = [(v, s) for v in VEHICLES for s in SCENARIOS]
    with concurrent.futures.ProcessPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
        results = {(v, s): (figures, error) for v, s, figures, error in pool.map(run, jobs)}

    failed = 0
    for vehicle, scenario in jobs:
        figures, error = results[(vehicle, scenario)]
        prefix = f"handling {vehicle} {scenario}"
        if error is not None:
            print(f"{prefix}: run: FAILED ({error})")
            failed += 1
            continue
        lines = [evaluate(figures, c) for c in CHECKS[vehicle].get(scenario, [])]
        lines.append(("no NaN", figures.get("nan_count") == 0, str(figures.get("nan_count"))))
        for name, ok, shown in lines:
            print(f"{prefix}: {name}: {'ok' if ok else 'OUT OF RANGE'} ({shown})")
            failed += 0 if ok else 1
    print(f"handling: {failed} check(s) out of range" if failed else "handling: every check in range")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
