namespace SpriteGen;

/// <summary>An RGBA pixel buffer with the handful of drawing operations the art needs.</summary>
sealed class Canvas
{
    readonly Rgba[] _px;
    public int Width { get; }
    public int Height { get; }

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        _px = new Rgba[width * height];
    }

    public bool InBounds(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public Rgba this[int x, int y]
    {
        get => InBounds(x, y) ? _px[y * Width + x] : Rgba.Clear;
        set { if (InBounds(x, y)) _px[y * Width + x] = value; }
    }

    public bool Opaque(int x, int y) => this[x, y].A > 0;

    public Canvas Set(int x, int y, Rgba c) { this[x, y] = c; return this; }

    /// <summary>Draws over what is there, respecting the colour's alpha.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        if (InBounds(x, y)) this[x, y] = this[x, y].Under(c);
    }

    public Canvas Fill(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                this[i, j] = c;
        return this;
    }

    public Canvas Fill(Rgba c) => Fill(0, 0, Width, Height, c);

    public void HLine(int x0, int x1, int y, Rgba c) { for (int x = x0; x <= x1; x++) this[x, y] = c; }
    public void VLine(int x, int y0, int y1, Rgba c) { for (int y = y0; y <= y1; y++) this[x, y] = c; }

    public void Line(int x0, int y0, int x1, int y1, Rgba c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Fills the ellipse whose bounding box is [x, x+w) × [y, y+h), pixel-exact and symmetric.</summary>
    public Canvas Ellipse(int x, int y, int w, int h, Rgba c) => EllipseWith(x, y, w, h, (_, _, _, _) => c);

    /// <summary>
    /// Fills an ellipse, asking <paramref name="shade"/> for each pixel's colour given the pixel and its
    /// position inside the ellipse normalised to [-1, 1].
    /// </summary>
    public Canvas EllipseWith(int x, int y, int w, int h, Func<int, int, double, double, Rgba?> shade)
    {
        double rx = w / 2.0, ry = h / 2.0;
        double cx = x + rx, cy = y + ry;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                double nx = (i + 0.5 - cx) / rx, ny = (j + 0.5 - cy) / ry;
                if (nx * nx + ny * ny <= 1.0 + 0.08 / Math.Max(1, Math.Min(rx, ry)))
                {
                    var col = shade(i, j, nx, ny);
                    if (col is { } cc) this[i, j] = cc;
                }
            }
        return this;
    }

    /// <summary>Rectangle with its corners cut by <paramref name="r"/> pixels along a rounded curve.</summary>
    public Canvas RoundRect(int x, int y, int w, int h, int r, Rgba c)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                if (InsideRound(i, j, w, h, r)) this[x + i, y + j] = c;
        return this;
    }

    // Pixels cut from each row nearest a corner, per radius: hand-picked so corners read as round.
    static readonly int[][] CornerCuts =
    [
        [],
        [1],
        [2, 1],
        [3, 1, 1],
        [4, 2, 1, 1],
        [5, 3, 2, 1, 1],
        [6, 4, 2, 2, 1, 1],
        [7, 5, 3, 2, 1, 1, 1],
        [8, 5, 4, 3, 2, 1, 1, 1],
    ];

    public static bool InsideRound(int i, int j, int w, int h, int r)
    {
        if (r <= 0) return true;
        r = Math.Min(r, CornerCuts.Length - 1);
        int row = Math.Min(j, h - 1 - j);
        if (row >= r) return true;
        int cut = CornerCuts[r][row];
        int col = Math.Min(i, w - 1 - i);
        return col >= cut;
    }

    /// <summary>Fills a polygon (even-odd rule, pixel centres).</summary>
    public void Polygon(IReadOnlyList<(double X, double Y)> pts, Rgba c)
    {
        double minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            double sy = y + 0.5;
            var xs = new List<double>();
            for (int k = 0; k < pts.Count; k++)
            {
                var a = pts[k]; var b = pts[(k + 1) % pts.Count];
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)Math.Ceiling(xs[k] - 0.5); x <= (int)Math.Floor(xs[k + 1] - 0.5); x++)
                    this[x, y] = c;
        }
    }

    /// <summary>
    /// Paints <paramref name="c"/> on every clear pixel next to an opaque one: the dark rim that every
    /// sprite shares. Diagonal neighbours are left out so corners come out rounded.
    /// </summary>
    public Canvas Outline(Rgba c, bool diagonals = false)
    {
        var mark = new List<(int, int)>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (Opaque(x, y)) continue;
                bool near = Opaque(x - 1, y) || Opaque(x + 1, y) || Opaque(x, y - 1) || Opaque(x, y + 1);
                if (!near && diagonals)
                    near = Opaque(x - 1, y - 1) || Opaque(x + 1, y - 1) || Opaque(x - 1, y + 1) || Opaque(x + 1, y + 1);
                if (near) mark.Add((x, y));
            }
        foreach (var (x, y) in mark) this[x, y] = c;
        return this;
    }

    /// <summary>
    /// Draws an ASCII pixel template: each character is looked up in <paramref name="palette"/>;
    /// characters not in it (such as '.') are left untouched.
    /// </summary>
    public Canvas Template(int ox, int oy, string[] rows, IReadOnlyDictionary<char, Rgba> palette, bool flipX = false)
    {
        for (int j = 0; j < rows.Length; j++)
        {
            string row = rows[j];
            for (int i = 0; i < row.Length; i++)
            {
                if (!palette.TryGetValue(row[i], out var c)) continue;
                int x = flipX ? ox + row.Length - 1 - i : ox + i;
                this[x, oy + j] = c;
            }
        }
        return this;
    }

    public Canvas Blit(Canvas src, int dx = 0, int dy = 0, bool flipX = false, bool blend = true)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var c = src[flipX ? src.Width - 1 - x : x, y];
                if (c.A == 0) continue;
                if (blend) Blend(dx + x, dy + y, c); else this[dx + x, dy + y] = c;
            }
        return this;
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        var c = new Canvas(w, h);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                c[i, j] = this[x + i, y + j];
        return c;
    }

    public Canvas Scaled(int k)
    {
        var c = new Canvas(Width * k, Height * k);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                c[x, y] = this[x / k, y / k];
        return c;
    }

    public Canvas FlippedX()
    {
        var c = new Canvas(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                c[x, y] = this[Width - 1 - x, y];
        return c;
    }

    public Canvas Clone() => Crop(0, 0, Width, Height);

    public void Map(Func<int, int, Rgba, Rgba> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                this[x, y] = f(x, y, this[x, y]);
    }

    public void Replace(Rgba from, Rgba to) => Map((_, _, c) => c == from ? to : c);
}
