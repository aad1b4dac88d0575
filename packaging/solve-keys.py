"""Prints the keys that solve a level by keyboard: a piece taken with Tab starts over the middle of the
board (rounded down), and the arrows step it to its solved place, Enter drops it.

    python3 packaging/solve-keys.py assets/levels/first-steps/level_1.json
"""
import json, math, sys

level = json.load(open(sys.argv[1]))
g = level["grid_size"]
out = []
for p in level["polygons"]:
    x, y, w, h = p["bounds"]
    dx, dy = int(x - math.floor((g - w) / 2)), int(y - math.floor((g - h) / 2))
    out += ["Tab"] + ["Right" if dx > 0 else "Left"] * abs(dx) + ["Up" if dy > 0 else "Down"] * abs(dy) + ["Return"]
print(" ".join(out))
