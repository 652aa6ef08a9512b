"""Summarises bench/scripts/frame_ratio.sh's runs: per build and size, the median menu and match frame,
the ratio of those medians and the median of the per-round ratios, with each round's parts."""
import re
import statistics
import sys

PARTS = re.compile(r'frame ms: ([\d.]+), world ms: ([\d.]+), widgets ms: ([\d.]+), present ms: ([\d.]+), draw calls: ([\d.]+)')

rows = []
for line in open(sys.argv[1]):
    row = dict(re.findall(r'(\w+)=(\S+)', line))
    parts = PARTS.search(line)
    if not parts:
        continue
    row.update(zip(['frame', 'world', 'widgets', 'present', 'calls'], map(float, parts.groups())))
    rows.append(row)
if not rows:
    sys.exit('no runs with a frame profile')
loads = [float(r['load']) for r in rows]
print(f"{len({r['round'] for r in rows})} rounds, load (1 min) {min(loads):.1f}-{max(loads):.1f}")
for size in ['1280x720', '1920x1080']:
    for build in sorted({r['build'] for r in rows}):
        runs = [r for r in rows if r['size'] == size and r['build'] == build]
        menu = {r['round']: r for r in runs if r['scene'] == 'menu'}
        match = {r['round']: r for r in runs if r['scene'] == 'match'}
        rounds = sorted(set(menu) & set(match), key=int)
        if not rounds:
            continue
        ratios = [match[k]['frame'] / menu[k]['frame'] for k in rounds]
        menu_ms = statistics.median(menu[k]['frame'] for k in rounds)
        match_ms = statistics.median(match[k]['frame'] for k in rounds)
        print(f"{size} {build}: menu {menu_ms:.2f} ms, match {match_ms:.2f} ms (medians), ratio {match_ms / menu_ms:.2f}; "
              f"per round {' '.join(f'{x:.2f}' for x in ratios)}, median {statistics.median(ratios):.2f}")
        for part in ['frame', 'world', 'present', 'calls']:
            print(f"    {part}: menu {' '.join(f'{menu[k][part]:g}' for k in rounds)} | match {' '.join(f'{match[k][part]:g}' for k in rounds)}")
