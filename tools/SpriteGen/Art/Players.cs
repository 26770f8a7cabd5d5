namespace SpriteGen.Art;

/// <summary>
/// The two playable characters. Each frame is put together from layers — feet, body, and the
/// character's extras — each rimmed with ink, so a foot in front of the body keeps its own line.
/// Frames are 16×20 with the feet on the bottom row; both face right.
/// </summary>
static class Players
{
    const int W = 16, H = 20;

    enum Face { Normal, Blink, Happy, Surprised, Hurt }

    /// <summary>Which beat of a movement a pose is, for the parts that trail behind (sprout, tuft, wing).</summary>
    enum Beat { Rest, Contact, Push, Pass, Rise, RiseHigh, FallA, FallB, Hurt, Proud }

    /// <summary>One pose: where the body sits and where each foot goes.</summary>
    readonly record struct Pose(int BodyDx, int BodyDy, (int X, int Y) FootA, (int X, int Y) FootB,
        int Stretch = 0, Face Face = Face.Normal, Beat Beat = Beat.Rest);

    static readonly Pose Idle0 = new(0, 0, (3, 17), (8, 17));
    static readonly Pose Idle1 = new(0, 1, (3, 17), (8, 17), Stretch: -1);
    static readonly Pose Idle2 = new(0, 0, (3, 17), (8, 17), Face: Face.Blink);

    // Six run frames: contact, push, pass, contact, push, pass — the lifted foot is drawn behind.
    static readonly Pose[] Run =
    [
        new(1, 1, (1, 17), (10, 17), Beat: Beat.Contact),
        new(1, 0, (3, 15), (9, 17), Beat: Beat.Push),
        new(1, -1, (6, 14), (7, 17), Beat: Beat.Pass),
        new(1, 1, (10, 17), (1, 17), Beat: Beat.Contact),
        new(1, 0, (9, 17), (3, 15), Beat: Beat.Push),
        new(1, -1, (7, 17), (6, 14), Beat: Beat.Pass),
    ];

    static readonly Pose[] Jump =
    [
        new(0, 0, (4, 16), (8, 16), Stretch: 1, Face: Face.Happy, Beat: Beat.Rise),
        new(0, 0, (3, 15), (9, 16), Stretch: 1, Face: Face.Happy, Beat: Beat.RiseHigh),
    ];

    static readonly Pose[] Fall =
    [
        new(0, 0, (2, 17), (10, 16), Face: Face.Surprised, Beat: Beat.FallA),
        new(0, 0, (2, 16), (10, 17), Face: Face.Surprised, Beat: Beat.FallB),
    ];

    static readonly Pose HurtPose = new(0, 0, (2, 17), (10, 17), Stretch: -1, Face: Face.Hurt, Beat: Beat.Hurt);

    /// <summary>What makes a character itself: its body, feet and the bits drawn on top.</summary>
    abstract class Character
    {
        public abstract string Name { get; }
        protected abstract string[] BodyRows { get; }
        protected abstract Dictionary<char, Rgba> BodyKeys { get; }
        protected abstract Rgba FootFill { get; }
        protected abstract Rgba FootLight { get; }
        public abstract Rgba[] BadgeRamp { get; }

        /// <summary>Parts joined to the body's rim, such as a sprout, a tuft or a wing.</summary>
        protected abstract void Attached(Canvas c, int bx, int by, Pose p);

        protected virtual void FaceOverlay(Canvas c, int bx, int by, Pose p) => DrawFace(c, bx, by, p.Face, BodyKeys['k']);

        protected virtual (int Eye1, int Eye2, int Row) EyePlace => (5, 9, 3);

        public Canvas Frame(Pose p)
        {
            var rows = Shape(BodyRows, p.Stretch);
            int bx = 2 + p.BodyDx;
            int by = 17 - rows.Length + p.BodyDy;
            var frame = new Canvas(W, H);
            // The lifted foot goes first, so the planted one overlaps it.
            var (first, second) = p.FootA.Y < p.FootB.Y ? (p.FootA, p.FootB) : (p.FootB, p.FootA);
            frame.Blit(Draw.Layer(W, H, c => Foot(c, first)));
            frame.Blit(Draw.Layer(W, H, c => Foot(c, second)));
            frame.Blit(Draw.Layer(W, H, c =>
            {
                c.Template(bx, by, rows, BodyKeys);
                Attached(c, bx, by, p);
            }));
            var face = new Canvas(W, H);
            FaceOverlay(face, bx, by, p);
            frame.Blit(face);
            return frame;
        }

        void Foot(Canvas c, (int X, int Y) at)
        {
            c.Fill(at.X, at.Y, 3, 2, FootFill);
            c.Set(at.X, at.Y, FootLight);
        }

        void DrawFace(Canvas c, int bx, int by, Face face, Rgba ink)
        {
            var (e1, e2, row) = EyePlace;
            int y = by + row;
            foreach (int ex in new[] { bx + e1, bx + e2 })
            {
                switch (face)
                {
                    case Face.Normal:
                        c.Fill(ex, y, 2, 3, ink);
                        c.Set(ex, y, Pal.White);
                        break;
                    case Face.Surprised:
                        c.Fill(ex, y - 1, 2, 4, ink);
                        c.Set(ex, y - 1, Pal.White);
                        c.Set(ex + 1, y + 1, Pal.White);
                        break;
                    case Face.Blink:
                        c.HLine(ex, ex + 1, y + 2, ink);
                        break;
                    case Face.Happy:
                        // Closed, smiling eyes: a small arch.
                        int ax = ex == bx + e1 ? ex - 1 : ex;
                        c.Set(ax, y + 1, ink); c.Set(ax + 1, y, ink); c.Set(ax + 2, y + 1, ink);
                        break;
                    case Face.Hurt:
                        // > < eyes
                        c.Set(ex, y, ink); c.Set(ex + 1, y + 1, ink); c.Set(ex, y + 2, ink);
                        break;
                }
            }
        }

        public Canvas Portrait()
        {
            // The shop shows the character happy on a round badge, drawn at game scale and doubled so its
            // pixels match the world's.
            var p = Idle0 with { Face = Face.Happy, Beat = Beat.Proud };
            var ramp = BadgeRamp;
            var badge = new Canvas(26, 26);
            badge.Ellipse(1, 1, 24, 24, ramp[2]);
            badge.Ellipse(3, 3, 20, 20, Pal.Cream);
            badge.Ellipse(4, 15, 18, 7, Pal.Sky[4]);
            badge.Set(6, 7, Pal.White); badge.Set(7, 6, Pal.White);
            badge.Outline(Pal.Ink);
            badge.Blit(Frame(p), 5, 3);
            return badge.Scaled(2);
        }
    }

    /// <summary>Removes (squash) or repeats (stretch) a middle row of the body.</summary>
    static string[] Shape(string[] rows, int stretch)
    {
        var list = rows.ToList();
        int mid = rows.Length - 4;
        if (stretch > 0) for (int i = 0; i < stretch; i++) list.Insert(mid, rows[mid]);
        if (stretch < 0) for (int i = 0; i < -stretch; i++) list.RemoveAt(mid);
        return list.ToArray();
    }

    /// <summary>小绿: a round green sprout with a two-leaf shoot on its head.</summary>
    sealed class Green : Character
    {
        public override string Name => "PlayerGreen";

        protected override string[] BodyRows =>
        [
            "..bbbbbbbb..",
            ".bllbbbbbbb.",
            "blhlbbbbbbbb",
            "bllbbbbbbbbb",
            "blbbbbbbbbbb",
            "bbbbbbbbbbbb",
            "bbbbpbbbbbpb",
            "dbbbbbbbbbbd",
            "dbbbbbbbbbbd",
            ".ddbbbbbbdd.",
            "..dddddddd..",
        ];

        protected override Dictionary<char, Rgba> BodyKeys => Draw.Keys(
            ('b', Pal.Green[2]), ('l', Pal.Green[3]), ('h', Pal.Green[4]), ('d', Pal.Green[1]),
            ('p', Pal.Blush), ('k', Pal.Ink));

        protected override Rgba FootFill => Pal.Green[1];
        protected override Rgba FootLight => Pal.Green[2];
        public override Rgba[] BadgeRamp => Pal.Green;

        protected override void FaceOverlay(Canvas c, int bx, int by, Pose p)
        {
            base.FaceOverlay(c, bx, by, p);
            int y = by + 6;
            var ink = Pal.Ink;
            switch (p.Face)
            {
                case Face.Surprised: c.Fill(bx + 7, y, 2, 2, ink); break;
                case Face.Hurt: c.HLine(bx + 7, bx + 8, y + 1, ink); break;
                case Face.Happy: c.HLine(bx + 7, bx + 8, y, ink); c.Set(bx + 7, y + 1, Pal.Red[2]); c.Set(bx + 8, y + 1, Pal.Red[2]); break;
                default: c.Set(bx + 7, y, ink); c.Set(bx + 8, y, ink); break;
            }
        }

        protected override void Attached(Canvas c, int bx, int by, Pose p)
        {
            // The shoot leans against the motion: back when running or rising, up when falling.
            int lean = p.Beat is Beat.Rest or Beat.Contact or Beat.Push or Beat.Rise or Beat.RiseHigh ? -1 : 0;
            int lift = p.Beat is Beat.FallA or Beat.FallB ? -1 : 0;
            var stem = Pal.Green[3];
            var leaf = Pal.Green[3];
            var leafLight = Pal.Green[4];
            var leafDark = Pal.Green[2];
            int sx = bx + 5 + lean, sy = by - 1;
            c.Set(sx + 1, sy, stem);
            c.Set(sx + 1, sy - 1, stem);
            // left leaf
            int ly = sy - 2 + lift;
            c.Fill(sx - 2, ly, 3, 2, leaf);
            c.Set(sx - 2, ly, leafLight);
            c.Set(sx - 3, ly + (p.Beat == Beat.FallA ? 0 : 1), leafDark);
            // right leaf, a little higher and larger
            int ry = sy - 3 - (p.Beat == Beat.FallB ? 1 : 0);
            c.Fill(sx + 2, ry, 3, 2, leaf);
            c.Set(sx + 4, ry, leafLight);
            c.Set(sx + 5, ry + (p.Beat == Beat.Contact ? 1 : 0), leafDark);
            c.Set(sx + 2, ry + 1, leafDark);
        }
    }

    /// <summary>小黄: a round yellow chick with a tuft and little wings, the one who can jump twice.</summary>
    sealed class Yellow : Character
    {
        public override string Name => "PlayerYellow";

        protected override string[] BodyRows =>
        [
            "...bbbbbb...",
            ".bbllbbbbbb.",
            ".blhlbbbbbb.",
            "bllbbbbbbbbb",
            "blbbbbbbbbbb",
            "bbbbbbbbbbbb",
            "bbbbpbbbbbpb",
            "bbbbbbbbbbbb",
            "dbbbbbbbbbbd",
            ".dbbbbbbbbd.",
            "..dddddddd..",
        ];

        protected override Dictionary<char, Rgba> BodyKeys => Draw.Keys(
            ('b', Pal.Yellow[3]), ('l', Pal.Yellow[4]), ('h', Pal.White), ('d', Pal.Yellow[2]),
            ('p', Pal.Orange[3]), ('k', Pal.Ink));

        protected override Rgba FootFill => Pal.Orange[2];
        protected override Rgba FootLight => Pal.Orange[3];
        public override Rgba[] BadgeRamp => Pal.Yellow;
        

        protected override void FaceOverlay(Canvas c, int bx, int by, Pose p)
        {
            base.FaceOverlay(c, bx, by, p);
            // Beak between and below the eyes.
            int y = by + 6;
            var beak = Pal.Orange[2];
            var beakDark = Pal.Orange[1];
            if (p.Face == Face.Surprised || p.Face == Face.Hurt)
            {
                c.HLine(bx + 7, bx + 8, y, beak);
                c.HLine(bx + 7, bx + 8, y + 1, Pal.Red[1]);
                c.HLine(bx + 7, bx + 8, y + 2, beakDark);
            }
            else
            {
                c.HLine(bx + 6, bx + 9, y, beak);
                c.HLine(bx + 7, bx + 8, y + 1, beakDark);
            }
        }

        protected override void Attached(Canvas c, int bx, int by, Pose p)
        {
            // Tuft of three feathers; it trails behind the chick in motion.
            int lean = p.Beat is Beat.Rest or Beat.Contact or Beat.Push or Beat.Rise or Beat.RiseHigh ? -1 : 0;
            var f = Pal.Yellow[2];
            var fl = Pal.Yellow[3];
            int tx = bx + 5 + lean, ty = by - 1;
            c.Set(tx, ty, f); c.Set(tx + 1, ty, fl); c.Set(tx + 2, ty, f);
            c.Set(tx + 1, ty - 1, fl); c.Set(tx + 2, ty - 2, f);
            c.Set(tx - 1, ty - 1, f);
            if (p.Beat is Beat.FallA or Beat.FallB) c.Set(tx + 1, ty - 2, fl);
            Wing(c, bx, by, p);
        }

        /// <summary>The near wing, drawn into the body layer so the shared rim wraps it where it sticks out.</summary>
        static void Wing(Canvas c, int bx, int by, Pose p)
        {
            var w = Pal.Yellow[2];
            var wl = Pal.Yellow[3];
            var wd = Pal.Yellow[1];
            int x = bx, y = by + 5;
            string[] rows = p.Beat switch
            {
                // raised high, feathers up, while rising; flapping while falling
                Beat.Rise => ["d..", "wd.", "ww.", ".wd", "..."],
                Beat.RiseHigh => ["...", "dw.", "lww", ".wd", "..."],
                Beat.FallA => ["...", "...", "lwd", "wwd", "d.."],
                Beat.FallB => ["...", "...", "lwd", "wwd", ".dd"],
                _ => ["...", "...", ".lw", ".ww", "..d"],
            };
            int dx = p.Beat is Beat.Rise or Beat.RiseHigh or Beat.FallA or Beat.FallB ? -1 : 0;
            int dy = p.Beat == Beat.Pass ? -1 : 0;
            c.Template(x + dx, y - 2 + dy, rows, Draw.Keys(('w', w), ('l', wl), ('d', wd)));
        }

    }

    public static IEnumerable<SpriteSheet> Sheets()
    {
        foreach (Character ch in new Character[] { new Green(), new Yellow() })
        {
            var sheet = new SpriteSheet("Player", ch.Name, 128);
            // Idle breathes (rest, squash) and blinks now and then; frames repeat within the clip.
            sheet.Add("idle_0", ch.Frame(Idle0), 0.5, 0);
            sheet.Add("idle_1", ch.Frame(Idle1), 0.5, 0);
            sheet.Add("idle_2", ch.Frame(Idle2), 0.5, 0);
            sheet.AddClip("idle", 4, true, "idle_0", "idle_0", "idle_1", "idle_1", "idle_0", "idle_0", "idle_1", "idle_1", "idle_0", "idle_2");
            sheet.AddAnimation("run", Run.Select(ch.Frame).ToList(), 12, true, 0.5, 0);
            sheet.AddAnimation("jump", Jump.Select(ch.Frame).ToList(), 8, false, 0.5, 0);
            sheet.AddAnimation("fall", Fall.Select(ch.Frame).ToList(), 8, true, 0.5, 0);
            sheet.AddAnimation("hurt", [ch.Frame(HurtPose)], 1, false, 0.5, 0);
            sheet.Add("portrait", ch.Portrait(), 0.5, 0.5);
            yield return sheet;
        }
    }
}
