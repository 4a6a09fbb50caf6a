# The pentagram's burn map, at half size (360x360, scaled up by the generator): an ASCII PGM per
# output. "ign" holds when each point of the grooves catches (0..254 over 12 s; 255 never): the
# fire runs along the star's five lines in one stroke, then round both rings from the top.
# "groove" holds how near a point lies to a groove's middle; the grooves wander and swell
# like lines gouged by hand.
#   awk -v what=ign|groove -f pentagram-map.awk
function seg(px, py, ax, ay, bx, by,   dx, dy, l2, s) {
    dx = bx - ax; dy = by - ay; l2 = dx * dx + dy * dy
    s = ((px - ax) * dx + (py - ay) * dy) / l2
    if (s < 0) s = 0; if (s > 1) s = 1
    segS = s
    return sqrt((px - ax - s * dx) ^ 2 + (py - ay - s * dy) ^ 2)
}
BEGIN {
    N = 360; C = 180; PI = 3.14159265
    for (k = 0; k < 5; k++) { a = -PI / 2 + k * 2 * PI / 5; X[k] = C + 141 * cos(a); Y[k] = C + 141 * sin(a) }
    order[0] = 0; order[1] = 2; order[2] = 4; order[3] = 1; order[4] = 3; order[5] = 0
    printf "P2\n%d %d\n255\n", N, N
    for (y = 0; y < N; y++) {
        row = ""
        for (x = 0; x < N; x++) {
            # A hand's unsteadiness: the grooves wander off the true lines.
            qx = x + 1.6 * sin(y * 0.11 + 1.3) + 0.9 * sin(y * 0.37 + x * 0.05)
            qy = y + 1.6 * sin(x * 0.13 + 0.4) + 0.9 * sin(x * 0.29 - y * 0.07)
            best = 1e9; t = 255; w = 3
            for (k = 0; k < 5; k++) {
                d = seg(qx, qy, X[order[k]], Y[order[k]], X[order[k + 1]], Y[order[k + 1]])
                if (d < best) { best = d; t = 1 + 1.5 * (k + segS); w = 2.6 + 1.1 * sin(segS * 19 + k * 2.1) + 0.6 * sin(segS * 47 + k) }
            }
            r = sqrt((qx - C) ^ 2 + (qy - C) ^ 2); ang = atan2(qx - C, C - qy); if (ang < 0) ang = -ang
            for (j = 0; j < 2; j++) {
                d = r - (j == 0 ? 150 : 127); if (d < 0) d = -d
                if (d < best) { best = d; t = 8.6 + 1.3 * ang / PI + 0.3 * j; w = 2.1 + 0.8 * sin(ang * 13 + j * 3) + 0.5 * sin(ang * 31) }
            }
            if (what == "ign") v = (best < w + 6) ? int(t / 12 * 254) : 255
            else { v = 1 - best / (w + 1.5); v = v < 0 ? 0 : int(v * 255) }
            row = row v " "
        }
        print row
    }
}
