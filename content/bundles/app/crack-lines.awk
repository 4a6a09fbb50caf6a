# Draws one impact in a pane of glass as ImageMagick drawing commands (MVG) on standard output:
# jagged radial cracks that fork, the web of rings between them, and a crushed star at the impact.
#   awk -v cx=880 -v cy=260 -v size=1 -v seed=7 -v layer=main -f crack-lines.awk
# layer: "main" (the bright lines), "shade" (their dark refraction edge, drawn offset), "crush"
# (the milky crushed spot and the short splinters round the impact).
function jitter(a) { return (rand() * 2 - 1) * a }
function walk(x, y, ang, len, width, depth,    pts, step, done, nx, ny, f) {
    pts = sprintf("%.1f,%.1f", x, y)
    done = 0
    while (done < len) {
        step = 8 + rand() * 18
        # Glass breaks in nearly straight runs with sudden kinks.
        ang += jitter(0.05)
        if (rand() < 0.12) ang += jitter(0.45)
        nx = x + cos(ang) * step; ny = y + sin(ang) * step
        pts = pts sprintf(" %.1f,%.1f", nx, ny)
        # Forks, fewer as the crack runs out and the deeper it already is.
        if (depth < 2 && rand() < 0.035 * (1 - done / len)) {
            f = (rand() < 0.5 ? -1 : 1) * (0.35 + rand() * 0.4)
            walk(nx, ny, ang + f, (len - done) * (0.35 + rand() * 0.35), width * 0.7, depth + 1)
        }
        x = nx; y = ny; done += step
        if (x < -20 || y < -20 || x > 1300 || y > 740) break
    }
    printf "stroke-width %.2f\npolyline %s\n", width, pts
}
BEGIN {
    srand(seed)
    n = 8 + int(rand() * 5)
    # The radial cracks' angles and reach, kept so that the web can join neighbours.
    for (i = 0; i < n; i++) {
        ang[i] = (i + jitter(0.3)) * 2 * 3.14159265 / n
        # A few long runs to the edge of the glass, the rest short.
        reach[i] = size * (rand() < 0.35 ? 380 + rand() * 420 : 90 + rand() * 200)
    }
    if (layer == "main" || layer == "shade") {
        printf "fill none\nstroke-linecap round\nstroke-linejoin round\n"
        for (i = 0; i < n; i++) walk(cx + cos(ang[i]) * 4, cy + sin(ang[i]) * 4, ang[i], reach[i], 1.5 * (layer == "shade" ? 1.2 : 1), 0)
        # The web: bowed, broken arcs between neighbouring cracks, denser near the impact.
        split("16 34 58 92 135", rings, " ")
        for (k = 1; k <= 5; k++) {
            r = rings[k] * size
            for (i = 0; i < n; i++) {
                j = (i + 1) % n
                if (r > reach[i] * 0.9 || r > reach[j] * 0.9 || rand() > 0.9 - k * 0.1) continue
                a0 = ang[i]; a1 = ang[j]; if (a1 < a0) a1 += 2 * 3.14159265
                pts = ""
                m = 4 + int(rand() * 3)
                for (s = 0; s <= m; s++) {
                    a = a0 + (a1 - a0) * s / m
                    rr = r * (1 - 0.18 * sin(3.14159265 * s / m)) + jitter(3)
                    pts = pts sprintf(" %.1f,%.1f", cx + cos(a) * rr, cy + sin(a) * rr)
                }
                printf "stroke-width %.2f\npolyline%s\n", 1.2 + 0.4 * (5 - k) / 5, pts
            }
        }
    } else if (layer == "crush") {
        # A milky, uneven spot of crushed glass, then splinters round it.
        printf "stroke none\nfill rgba(215,222,230,0.42)\n"
        pts = ""
        for (s = 0; s < 14; s++) {
            a = s * 2 * 3.14159265 / 14
            rr = size * (7 + rand() * 11)
            pts = pts sprintf(" %.1f,%.1f", cx + cos(a) * rr, cy + sin(a) * rr)
        }
        printf "polygon%s\n", pts
        printf "fill none\nstroke rgba(240,244,248,0.9)\n"
        for (s = 0; s < 34; s++) {
            a = rand() * 2 * 3.14159265
            r0 = size * rand() * 8
            r1 = size * (14 + rand() * 30)
            printf "stroke-width %.2f\nline %.1f,%.1f %.1f,%.1f\n", 0.8 + rand(), cx + cos(a) * r0, cy + sin(a) * r0, cx + cos(a + jitter(0.2)) * r1, cy + sin(a + jitter(0.2)) * r1
        }
        # Chips: small bright flakes caught in the light.
        printf "stroke none\nfill rgba(255,255,255,0.75)\n"
        for (s = 0; s < 12; s++) {
            a = rand() * 2 * 3.14159265; rr = size * (10 + rand() * 40)
            x = cx + cos(a) * rr; y = cy + sin(a) * rr
            printf "polygon %.1f,%.1f %.1f,%.1f %.1f,%.1f\n", x, y, x + jitter(5), y + jitter(5), x + jitter(5), y + jitter(5)
        }
    }
}
