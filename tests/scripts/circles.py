#!/usr/bin/env python3
"""Writes circles.txt: one whole game steered by a pointer that goes round and round a circle.

The pointer visits twelve points of a circle, 30 degrees apart, so every move turns the school (a drag that
deviates by more than 25 degrees snaps the heading to it). The school swims at the map's speed, so how long the
pointer rests before each move sets how far the school swims on that heading, and so the shape of its path:

1. A few laps of an oval, 840 x 1560 units, that takes the school just over one screen each way from its start.
   A lap recycles the map in all four directions and changes the depth, while the school keeps clear of the
   creatures the recycled tiles bring (they land 1.5 screens ahead). It does not keep clear of those the game
   opens with on the tiles round the start, so only some seeded games live long enough to show all that.
2. Then wide laps at an even pace, about 2200 units across, through the creatures the recycled tiles brought:
   fish join, coins are picked up and big fish bite until the school is eaten.

Run: python3 tests/scripts/circles.py (writes tests/scripts/circles.txt beside it).
"""
import math
import os

SPEED = 230.0          # the map's Speed: canvas units a second
OVAL = (420.0, 780.0)  # half-width and half-height of the oval the first laps follow
OVAL_LAPS = 6
WIDE_WAIT = 2.5        # seconds on each heading in the wide laps
WIDE_LAPS = 60
CENTRE, RADIUS = (0.0, -100.0), 250.0  # the pointer's circle on the screen, canvas units


def oval_edges(a, b):
    """Lengths of the 12 edges (headings 0, 30, ... 330 degrees) of the polygon drawn round the ellipse."""
    heads = [math.radians(30 * k) for k in range(12)]

    def touch(t):  # where the ellipse's tangent has heading t
        s, c = -math.cos(t) / a, math.sin(t) / b
        k = 1 / math.hypot(s, c)
        return a * c * k, b * s * k

    def meet(p, t1, q, t2):
        d1, d2 = (math.cos(t1), math.sin(t1)), (math.cos(t2), math.sin(t2))
        u = ((q[0] - p[0]) * d2[1] - (q[1] - p[1]) * d2[0]) / (d1[0] * d2[1] - d1[1] * d2[0])
        return p[0] + u * d1[0], p[1] + u * d1[1]

    pts = [touch(t) for t in heads]
    corners = [meet(pts[k - 1], heads[k - 1], pts[k], heads[k]) for k in range(12)]
    return [math.dist(corners[k], corners[(k + 1) % 12]) for k in range(12)]


def point(degrees):
    t = math.radians(degrees)
    return f"{CENTRE[0] + RADIUS * math.cos(t):.1f} {CENTRE[1] + RADIUS * math.sin(t):.1f}"


def main():
    lines = [
        "# One whole game, headless and seeded: sign up, start, and steer in circles until the school is eaten.",
        "#   dotnet run --project src/Shoal -- --headless --seed 1 --script tests/scripts/circles.txt",
        "# Written by circles.py (which says how the laps are shaped). Positions are canvas units, y up.",
        "wait 1",
        "# Sign up: the button, then the confirm button. A player who signed up before has neither, and these",
        "# presses land on empty spots (the confirm press is clear of the menu buttons behind the sign-up panel).",
        "press 0 -130",
        "release",
        "wait 0.5",
        "press 110 -390",
        "release",
        "wait 1.5",
        "click Canvas/Main_Panel/Star_Btn",
        # The school swims off at once: the first turn comes in the next frame, or the oval would start off course.
    ]
    # A move to the point at angle p + 30 makes a chord heading p + 105 degrees.
    start_edge, start_part = 8, 0.7  # the school starts 70% along the edge heading 240 degrees
    edges = oval_edges(*OVAL)
    lines.append("# The oval laps.")
    lines.append(f"press {point(30 * start_edge - 105)}")
    lines.append("wait 0.1")
    for lap in range(OVAL_LAPS):
        lines.append(f"# oval lap {lap + 1}")
        for i in range(12):
            k = (start_edge + i) % 12
            lines.append(f"move {point(30 * k - 75)}")
            share = 1 - start_part if lap == 0 and i == 0 else 1
            lines.append(f"wait {edges[k] / SPEED * share:.2f}")
    k = (start_edge + 11) % 12  # the heading of the last oval edge
    for lap in range(WIDE_LAPS):
        lines.append(f"# wide lap {lap + 1}")
        for i in range(12):
            k = (k + 1) % 12
            lines.append(f"move {point(30 * k - 75)}")
            lines.append(f"wait {WIDE_WAIT}")
    lines += ["release", "wait 3", "quit"]
    with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "circles.txt"), "w") as f:
        f.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    main()
