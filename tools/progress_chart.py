#!/usr/bin/env python3
"""Draws the autopilot's progression (depth and bank per run) from its CSV as an SVG chart.

    drillborne --headless --autoplay --runs 50 --seed 1 --data-dir D --progress-csv docs/progress-50.csv
    python3 tools/progress_chart.py docs/progress-50.csv docs/progress-50.svg

Only the standard library: two lines on one chart, depth on the left axis, bank on the right, with a dot
on every run after which something was bought.
"""
import csv
import sys

W, H = 900, 480
LEFT, RIGHT, TOP, BOTTOM = 80, 90, 50, 60


def nice_top(v):
    """A round axis top at or above v."""
    if v <= 0:
        return 1
    step = 10 ** (len(str(int(v))) - 1)
    for m in (1, 2, 2.5, 5, 10):
        if m * step >= v:
            return m * step
    return 10 * step


def main(src, dst):
    with open(src, newline="") as f:
        rows = list(csv.DictReader(f))
    if not rows:
        sys.exit(f"{src}: no rows")
    runs = [int(r["run"]) for r in rows]
    depth = [int(r["depth"]) for r in rows]
    bank = [int(r["bank"]) for r in rows]
    bought = [bool(r["bought"].strip()) for r in rows]
    dtop, btop = nice_top(max(depth)), nice_top(max(bank))
    pw, ph = W - LEFT - RIGHT, H - TOP - BOTTOM

    def x(run):
        return LEFT + (run - runs[0]) / max(1, runs[-1] - runs[0]) * pw

    def y(v, top):
        return TOP + ph - v / top * ph

    out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" font-family="DejaVu Sans, sans-serif" font-size="13">',
           f'<rect width="{W}" height="{H}" fill="#1b1410"/>',
           f'<text x="{W / 2}" y="28" fill="#f4efe6" font-size="17" text-anchor="middle">Autopilot over {len(rows)} runs: depth and bank</text>']
    for i in range(6):
        gy = TOP + ph * i / 5
        out.append(f'<line x1="{LEFT}" y1="{gy:.1f}" x2="{LEFT + pw}" y2="{gy:.1f}" stroke="#3a2f28"/>')
        out.append(f'<text x="{LEFT - 8}" y="{gy + 4:.1f}" fill="#f2a03d" text-anchor="end">{int(dtop * (5 - i) / 5)}</text>')
        out.append(f'<text x="{LEFT + pw + 8}" y="{gy + 4:.1f}" fill="#8fd16a">{int(btop * (5 - i) / 5)}</text>')
    for r in runs:
        if r == runs[0] or r % 10 == 0:
            out.append(f'<text x="{x(r):.1f}" y="{TOP + ph + 20}" fill="#a9a39a" text-anchor="middle">{r}</text>')
    out.append(f'<text x="{LEFT + pw / 2}" y="{H - 14}" fill="#a9a39a" text-anchor="middle">run</text>')
    out.append(f'<text x="20" y="{TOP + ph / 2}" fill="#f2a03d" transform="rotate(-90 20 {TOP + ph / 2})" text-anchor="middle">depth (m)</text>')
    out.append(f'<text x="{W - 18}" y="{TOP + ph / 2}" fill="#8fd16a" transform="rotate(90 {W - 18} {TOP + ph / 2})" text-anchor="middle">bank after the run (coins)</text>')
    for values, top, colour in ((depth, dtop, "#f2a03d"), (bank, btop, "#8fd16a")):
        pts = " ".join(f"{x(r):.1f},{y(v, top):.1f}" for r, v in zip(runs, values))
        out.append(f'<polyline points="{pts}" fill="none" stroke="{colour}" stroke-width="2.5"/>')
    for r, d, b in zip(runs, depth, bought):
        if b:
            out.append(f'<circle cx="{x(r):.1f}" cy="{y(d, dtop):.1f}" r="4" fill="#f4efe6"/>')
    out.append(f'<circle cx="{LEFT + 10}" cy="{TOP + 10}" r="4" fill="#f4efe6"/>'
               f'<text x="{LEFT + 20}" y="{TOP + 14}" fill="#a9a39a">a purchase after that run</text>')
    out.append("</svg>")
    with open(dst, "w") as f:
        f.write("\n".join(out) + "\n")


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit("usage: progress_chart.py PROGRESS.csv CHART.svg")
    main(sys.argv[1], sys.argv[2])
