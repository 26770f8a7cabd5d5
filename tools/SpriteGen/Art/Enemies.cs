namespace SpriteGen.Art;

/// <summary>The bat (front view, centred pivot) and the blue armoured worm (side view, facing left).</summary>
static class Enemies
{
    public static IEnumerable<SpriteSheet> Sheets()
    {
        yield return Bat();
        yield return Worm();
    }

    // ───────────────────────── bat ─────────────────────────

    const int BatW = 26, BatH = 18;

    static readonly string[] BatBody =
    [
        ".e......e.",
        ".ee....ee.",
        ".eebbbbee.",
        "bblbbbbbbb",
        "blwkbbwkbb",
        "bbkkbbkkbb",
        "bbkkbbkkbb",
        "bbbbkkbbbb",
        ".bbbwwbbb.",
        "..bbbbbb..",
    ];

    // Left wing, three beats. The rightmost column meets the body; 'r' is a finger bone.
    static readonly string[][] BatWings =
    [
        [
            "r.......",
            "wr......",
            "wwr.....",
            ".wwrr...",
            ".wwwwrr.",
            "..wrwwww",
            "..r.rwww",
            ".....r.w",
        ],
        [
            "........",
            "........",
            "........",
            "r.....rw",
            "wrrrrrww",
            ".wwwwwww",
            ".r.wr.ww",
            "...r..rw",
        ],
        [
            "........",
            "........",
            "........",
            "........",
            ".....rww",
            "...rrwww",
            ".rrwwwww",
            "wwwrwwww",
            "w.wr.rw.",
            "..r..r..",
        ],
    ];

    static Canvas BatFrame(int beat, int bob)
    {
        var keysBody = Draw.Keys(('b', Pal.Purple[2]), ('l', Pal.Purple[3]), ('e', Pal.Purple[3]),
            ('w', Pal.White), ('k', Pal.Ink));
        var keysWing = Draw.Keys(('w', Pal.Purple[1]), ('r', Pal.Purple[3]));
        var wing = BatWings[beat];
        int bodyX = 8, bodyY = 4 + bob;
        int wingY = bodyY + 4 - (wing.Length - 8) - 3 + (beat == 2 ? 3 : 0);
        var frame = new Canvas(BatW, BatH);
        frame.Blit(Draw.Layer(BatW, BatH, c =>
        {
            c.Template(bodyX - 7, wingY, wing, keysWing);
            c.Template(bodyX + 9, wingY, wing, keysWing, flipX: true);
        }));
        frame.Blit(Draw.Layer(BatW, BatH, c =>
        {
            c.Template(bodyX, bodyY, BatBody, keysBody);
            // Inner ears and a soft belly make the round body read at a glance.
            c.Set(bodyX + 1, bodyY + 1, Pal.Pink[3]); c.Set(bodyX + 8, bodyY + 1, Pal.Pink[3]);
            c.Set(bodyX + 4, bodyY + 9, Pal.Purple[3]); c.Set(bodyX + 5, bodyY + 9, Pal.Purple[3]);
        }));
        // Cheeks, and two small fangs under the mouth.
        frame.Set(bodyX + 1, bodyY + 7, Pal.Pink[2]); frame.Set(bodyX + 8, bodyY + 7, Pal.Pink[2]);
        return frame;
    }

    static SpriteSheet Bat()
    {
        var sheet = new SpriteSheet("Enemies", "Bat", 128);
        sheet.AddAnimation("fly", [BatFrame(0, 0), BatFrame(1, 1), BatFrame(2, 1), BatFrame(1, 0)], 10, true, 0.5, 0.5);
        return sheet;
    }

    // ───────────────────────── worm ─────────────────────────

    const int WormW = 26, WormH = 17;

    static Canvas WormFrame(int phase)
    {
        var frame = new Canvas(WormW, WormH);
        var shell = Pal.Blue;
        int ground = WormH - 1; // bottom row holds the feet's rim
        // Segments from tail (right) to head (left); each bobs on its own beat so a ripple runs along the body.
        int[] segX = [18, 13, 8];
        int[] segW = [6, 7, 7];
        int[] segH = [6, 7, 8];
        var feet = new Canvas(WormW, WormH);
        var segments = new List<Canvas>();
        for (int i = 0; i < segX.Length; i++)
        {
            int lift = ((phase + i) % 4) switch { 0 => 0, 1 => -1, 2 => -1, _ => 0 };
            int sx = segX[i], sy = ground - 2 - segH[i] + lift;
            var seg = new Canvas(WormW, WormH);
            seg.EllipseWith(sx, sy, segW[i], segH[i], (x, y, nx, ny) =>
                ny < -0.35 + nx * 0.1 ? shell[3] : ny > 0.55 ? shell[1] : shell[2]);
            // A bright rim on the plate and a bolt: the armour that clanks shut.
            seg.Set(sx + segW[i] / 2 - 1, sy + 1, shell[4]);
            seg.Set(sx + segW[i] / 2, sy + segH[i] - 3, Pal.Stone[3]);
            seg.Outline(Pal.Ink);
            segments.Add(seg);
            int footShift = (phase + i) % 2;
            feet.Fill(sx + 1 + footShift, ground - 1, 2, 1, Pal.Cyan[1]);
            feet.Fill(sx + segW[i] - 3 + footShift, ground - 1, 2, 1, Pal.Cyan[1]);
        }
        // Head, round and a little larger, at the front.
        int headLift = (phase % 4) is 1 or 2 ? -1 : 0;
        int hx = 1, hy = ground - 11 + headLift;
        var head = new Canvas(WormW, WormH);
        head.EllipseWith(hx, hy, 9, 9, (x, y, nx, ny) => ny < -0.4 && nx < 0.3 ? Pal.Cyan[3] : ny > 0.5 ? Pal.Cyan[1] : Pal.Cyan[2]);
        // antenna
        head.Set(hx + 4, hy - 1, Pal.Cyan[1]); head.Set(hx + 3, hy - 2, Pal.Cyan[1]); head.Set(hx + 2, hy - 3, Pal.Yellow[3]);
        feet.Fill(hx + 2, ground - 1, 3, 1, Pal.Cyan[1]);
        feet.Outline(Pal.Ink);
        head.Outline(Pal.Ink);
        frame.Blit(feet);
        foreach (var seg in segments) frame.Blit(seg);
        frame.Blit(head);
        // face: big eye looking ahead, a cheek and a small smile
        frame.Fill(hx + 2, hy + 2, 2, 3, Pal.Ink);
        frame.Set(hx + 2, hy + 2, Pal.White);
        frame.Set(hx + 5, hy + 5, Pal.Blush);
        frame.Set(hx + 1, hy + 6, Pal.Ink); frame.Set(hx + 2, hy + 6, Pal.Ink);
        return frame;
    }

    static Canvas WormBall(int shine)
    {
        var frame = new Canvas(WormW, WormH);
        var ball = new Canvas(WormW, WormH);
        var s = Pal.Blue;
        int bx = 6, size = 13, by = WormH - 1 - size;
        int squash = shine == 1 ? 1 : 0;
        int ew = size + 2 * squash, eh = size - squash, ex = bx - squash, ey = WormH - 1 - eh;
        ball.EllipseWith(ex, ey, ew, eh, (x, y, nx, ny) =>
            nx * nx + ny * ny > 0.55 && ny > 0.2 ? s[1] : ny < -0.35 && nx < 0.25 ? s[3] : s[2]);
        // Plate seams: arcs that bow downward, as on a rolled-up shell seen from the side.
        for (int k = 1; k <= 3; k++)
        {
            for (int x = ex; x < ex + ew; x++)
            {
                double nx = (x + 0.5 - (ex + ew / 2.0)) / (ew / 2.0);
                int y = ey + k * eh / 4 + (int)Math.Round(1.6 * (1 - nx * nx)) - 1;
                if (ball.Opaque(x, y) && ball.Opaque(x, y - 1) && ball.Opaque(x, y + 1)) ball.Set(x, y, s[0]);
            }
        }
        ball.Outline(Pal.Ink);
        frame.Blit(ball);
        // Shine: two pixels that slide across as the shell rocks.
        int hx = bx + 3 + shine, hy = by + 3 + squash;
        frame.Set(hx, hy, Pal.White); frame.Set(hx + 1, hy, s[4]); frame.Set(hx, hy + 1, s[4]);
        // bolts on the plates
        frame.Set(bx + 6, by + 9, Pal.Stone[3]);
        frame.Set(bx + 9, by + 6, Pal.Stone[3]);
        return frame;
    }

    static SpriteSheet Worm()
    {
        var sheet = new SpriteSheet("Enemies", "BlueWorm", 128);
        sheet.AddAnimation("walk", [WormFrame(0), WormFrame(1), WormFrame(2), WormFrame(3)], 8, true, 0.5, 0);
        sheet.AddAnimation("defense", [WormBall(0), WormBall(1), WormBall(0), WormBall(2)], 6, true, 0.5, 0);
        return sheet;
    }
}
