#!/usr/bin/env python3
"""How far each enemy's silhouette stands out from what is behind it, in a screenshot.

Reads the `silhouettes` lines of a run's log (feet and head in window pixels) and the run's screenshot; for each
enemy compares the mean brightness (Rec. 601 luma, 0-255) of a narrow column through its body with a ring of
pixels just outside its outline. Prints the luma of both and their difference per enemy.
Usage: tools/contrast.py LOG PNG
"""
import re, subprocess, sys

def pixels(png):
    out = subprocess.run(["convert", png, "-depth", "8", "rgb:-"], capture_output=True, check=True).stdout
    w, h = map(int, subprocess.run(["identify", "-format", "%w %h", png], capture_output=True, check=True, text=True).stdout.split())
    return w, h, out

def luma(buf, w, x, y):
    i = (y * w + x) * 3
    return 0.299 * buf[i] + 0.587 * buf[i + 1] + 0.114 * buf[i + 2]

def main(log, png):
    w, h, buf = pixels(png)
    rows = []
    for line in open(log, encoding="utf-8", errors="replace"):
        m = re.search(r"silhouette (\w+) ([\d.]+) m: feet (-?\d+) (-?\d+) head (-?\d+) (-?\d+)", line)
        if m: rows.append((m.group(1), float(m.group(2)), *map(int, m.groups()[2:])))
    for kind, dist, fx, fy, hx, hy in rows:
        height = max(fy - hy, 4)
        half = max(int(height * 0.09), 1)   # a column a fifth of the height wide: inside the torso and legs
        ring = max(int(height * 0.35), 3)   # a body is about a quarter as wide as it is tall; outside that
        cx = (fx + hx) // 2
        inside, around = [], []
        for y in range(max(hy + height // 6, 0), min(fy, h)):
            for x in range(cx - half, cx + half + 1):
                if 0 <= x < w: inside.append(luma(buf, w, x, y))
            for x in (cx - ring - 2, cx - ring, cx + ring, cx + ring + 2):
                if 0 <= x < w: around.append(luma(buf, w, x, y))
        if not inside or not around: continue
        a, b = sum(inside) / len(inside), sum(around) / len(around)
        print(f"{kind:8s} {dist:5.1f} m  {height:4d} px tall  body {a:6.1f}  behind {b:6.1f}  difference {abs(a - b):5.1f}")

if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
