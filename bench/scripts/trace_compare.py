#!/usr/bin/env python3
"""Compares the --trace files of two Polo windows on one machine, the host's and a member's, at the
same wall time: the member's ball jumps of 4 m or more (resets apart), the host-member gap, and how
long a hit took from one to the other (each host hit against the nearest member hit; later: the
host's hit reached the member, earlier: the member's reached the host).

    trace_compare.py HOST.csv MEMBER.csv"""
import bisect
import csv
import math
import sys

SNAP = 4.0          # m in one frame
RESET_RADIUS = 1.5  # m from the starting pose: the ball was put back
RESET_WINDOW = 2.0  # s around the host's own reset
GAP_RESET_WINDOW = 0.5  # s around a reset left out of the gap "away from resets"
MATCH_WINDOW = 1.5  # s: a hit further apart than this on the two games is not the same hit


def read(path):
    rows = []
    with open(path) as f:
        for r in csv.DictReader(f):
            if r["ball_x"] == "":
                continue
            rows.append((float(r["wall_ms"]) / 1000.0, (float(r["ball_x"]), float(r["ball_y"]), float(r["ball_z"])), int(r["hits"])))
    return rows


def pct(values, p):
    s = sorted(values)
    return s[min(len(s) - 1, int(p / 100.0 * len(s)))] if s else float("nan")


def jumps(rows):
    return [(b[0], b[1]) for a, b in zip(rows, rows[1:]) if math.dist(a[1], b[1]) >= SNAP]


def hit_times(rows):
    return [b[0] for a, b in zip(rows, rows[1:]) for _ in range(b[2] - a[2])]


def main():
    host, member = read(sys.argv[1]), read(sys.argv[2])
    times = [r[0] for r in host]
    resets = [t for t, to in jumps(host) if math.dist(to, (0, 0, 0)) < RESET_RADIUS]
    member_jumps = jumps(member)
    snaps = [j for j in member_jumps
             if not (math.dist(j[1], (0, 0, 0)) < RESET_RADIUS and any(abs(j[0] - r) < RESET_WINDOW for r in resets))]
    once = sum(1 for r in resets if sum(1 for t, _ in member_jumps if r - 1 <= t <= r + 2) == 1)
    gaps, away = [], []
    for t, p, _ in member:
        i = bisect.bisect_left(times, t)
        if 0 < i < len(host):
            (t0, a, _), (t1, b, _) = host[i - 1], host[i]
            k = (t - t0) / (t1 - t0) if t1 > t0 else 0.0
            gaps.append(math.dist(p, tuple(a[j] + (b[j] - a[j]) * k for j in range(3))))
            if not any(abs(t - r) <= GAP_RESET_WINDOW for r in resets):
                away.append(gaps[-1])
    # Each hit on the host against the nearest one on the member not yet taken: later, the host's
    # hit reached the member; earlier, the member's reached the host.
    left = hit_times(member)
    delays = []
    for h in hit_times(host):
        near = min(left, key=lambda m: abs(m - h), default=None)
        if near is not None and abs(near - h) <= MATCH_WINDOW:
            delays.append((near - h) * 1000)
            left.remove(near)
    to_member = [d for d in delays if d >= 0]
    to_host = [-d for d in delays if d < 0]
    seconds = member[-1][0] - member[0][0] if member else 0
    print(f"{seconds:.0f} s of play: member ball snaps >= 4 m {len(snaps)} ({len(resets)} resets, {once} shown once); "
          f"gap p50/p90/p99 {pct(gaps, 50):.2f}/{pct(gaps, 90):.2f}/{pct(gaps, 99):.2f} m (away from resets {pct(away, 99):.2f} m at p99); "
          f"hits to member p50 {pct(to_member, 50):.0f} ms max {max(to_member, default=float('nan')):.0f} ms ({len(to_member)}); "
          f"to host p50 {pct(to_host, 50):.0f} ms max {max(to_host, default=float('nan')):.0f} ms ({len(to_host)}); "
          f"hits {host[-1][2] if host else 0} on the host, {member[-1][2] if member else 0} on the member")
    for t, to in snaps:
        print(f"  snap at {t - member[0][0]:.2f} s to ({to[0]:.1f}, {to[1]:.1f}, {to[2]:.1f})")


if __name__ == "__main__":
    main()
