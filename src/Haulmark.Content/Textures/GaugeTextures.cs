using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Textures;

/// <summary>
/// The dashboard's textures, painted from pixels: the tachometer dial (0 to 8000 rpm, red from 6500), the
/// speedometer dial (0 to 300 km/h), the needle and the TCS / ABS / ESP lamps. Angles are degrees clockwise from
/// straight up, as the overlay turns a needle drawn pointing up. The dials are drawn 8 px taller than they are
/// (the dashboard's dial rectangle), so they are painted squashed by that much and look round on screen, with their
/// centre where the needle turns. Each texture is painted once per process; every call returns a new texture of
/// those pixels.
/// </summary>
internal static class GaugeTextures
{
    /// <summary>Dial texture size, px.</summary>
    public const int DialSize = 256;

    /// <summary>Height the dashboard draws a dial at, px (its texture's height + 8).</summary>
    public const int DialDrawnHeight = DialSize + 8;

    /// <summary>Needle texture size, px: the needle points up from the texture's centre.</summary>
    public const int NeedleWidth = 16, NeedleHeight = 232;

    /// <summary>Lamp texture size, px.</summary>
    public const int LampWidth = 64, LampHeight = 32;

    /// <summary>Tachometer needle angle at 0 rpm, degrees; 8000 rpm lies 224° further at the dashboard's 28° per 1000 rpm.</summary>
    public const float TachoZeroAngle = -112f;

    /// <summary>Speedometer needle angle at standstill, degrees; 300 km/h lies 220.6° further at 1.36 km/h per degree.</summary>
    public const float SpeedoZeroAngle = -110f;

    /// <summary>Degrees per 1000 rpm and per km/h the scales are painted for (the dashboard's default factors).</summary>
    public const float DegreesPer1000Rpm = 1000f / (3.5714f * 10f), DegreesPerKmh = 1f / 1.36f;

    /// <summary>Top of the tachometer's scale, rpm, and where its red zone starts.</summary>
    public const int MaxRpm = 8000, RedZoneRpm = 6500;

    /// <summary>Top of the speedometer's scale, km/h.</summary>
    public const int MaxKmh = 300;

    /// <summary>Centre of the gear window on the tachometer, in dial-rectangle px (the dashboard's gear box centre).</summary>
    public static readonly Vector2 GearWindowCentre = new(187f, 195f);

    private static readonly Vector2 Centre = new(DialSize * 0.5f, DialDrawnHeight * 0.5f);

    private static readonly Lazy<Color[]> TachoPixels = new(PaintTachometer);
    private static readonly Lazy<Color[]> SpeedoPixels = new(PaintSpeedometer);
    private static readonly Lazy<Color[]> NeedlePixels = new(PaintNeedle);
    private static readonly Lazy<Color[]> TcsPixels = new(() => PaintLamp("TCS"));
    private static readonly Lazy<Color[]> AbsPixels = new(() => PaintLamp("ABS"));
    private static readonly Lazy<Color[]> EspPixels = new(() => PaintLamp("ESP"));

    /// <summary>The tachometer dial, 256 × 256.</summary>
    public static Texture2D Tachometer() => Make("Tachometer", DialSize, DialSize, TachoPixels.Value);

    /// <summary>The speedometer dial, 256 × 256.</summary>
    public static Texture2D Speedometer() => Make("Speedometer", DialSize, DialSize, SpeedoPixels.Value);

    /// <summary>A needle, 16 × 232, pointing up from the centre, with its hub.</summary>
    public static Texture2D Needle() => Make("GaugeNeedle", NeedleWidth, NeedleHeight, NeedlePixels.Value);

    /// <summary>The traction-control lamp, 64 × 32.</summary>
    public static Texture2D TcsLamp() => Make("LampTCS", LampWidth, LampHeight, TcsPixels.Value);

    /// <summary>The anti-lock brake lamp, 64 × 32.</summary>
    public static Texture2D AbsLamp() => Make("LampABS", LampWidth, LampHeight, AbsPixels.Value);

    /// <summary>The stability-control lamp, 64 × 32.</summary>
    public static Texture2D EspLamp() => Make("LampESP", LampWidth, LampHeight, EspPixels.Value);

    /// <summary>Angle of <paramref name="rpm"/> on the tachometer's scale, degrees.</summary>
    public static float TachoAngle(float rpm) => TachoZeroAngle + rpm / 1000f * DegreesPer1000Rpm;

    /// <summary>Angle of <paramref name="kmh"/> on the speedometer's scale, degrees.</summary>
    public static float SpeedoAngle(float kmh) => SpeedoZeroAngle + kmh * DegreesPerKmh;

    private static Texture2D Make(string name, int w, int h, Color[] pixels)
    {
        var t = new Texture2D(w, h) { Name = name, MipMaps = false, WrapMode = TextureWrapMode.Clamp };
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    private static Color[] PaintTachometer()
    {
        var c = DialCanvas();
        c.ArcBand(Centre, 95f, 108f, TachoAngle(RedZoneRpm), TachoAngle(MaxRpm), new Color(0.85f, 0.1f, 0.08f));
        for (int rpm = 0; rpm <= MaxRpm; rpm += 250)
        {
            bool major = rpm % 1000 == 0;
            bool half = rpm % 500 == 0;
            var colour = rpm >= RedZoneRpm ? new Color(1f, 0.82f, 0.8f) : new Color(0.95f, 0.95f, 0.92f);
            c.Tick(Centre, TachoAngle(rpm), 108f, major ? 16f : half ? 10f : 6f, major ? 3.2f : 1.6f, colour);
            if (major) c.Text(Digits(rpm / 1000), Centre + Direction(TachoAngle(rpm)) * 78f, 2.6f, colour);
        }
        c.Text("x1000", Centre + new Vector2(0f, -42f), 1.6f, new Color(0.7f, 0.72f, 0.75f));
        c.Text("RPM", Centre + new Vector2(0f, -26f), 1.8f, new Color(0.7f, 0.72f, 0.75f));

        // The gear window the dashboard writes the gear into.
        var g = GearWindowCentre;
        c.RoundedRect(g - new Vector2(21f, 21f), g + new Vector2(21f, 21f), 6f, new Color(0.55f, 0.57f, 0.6f));
        c.RoundedRect(g - new Vector2(19f, 19f), g + new Vector2(19f, 19f), 5f, new Color(0.02f, 0.02f, 0.03f));
        return c.Pixels();
    }

    private static Color[] PaintSpeedometer()
    {
        var c = DialCanvas();
        var white = new Color(0.95f, 0.95f, 0.92f);
        // Long ticks and numbers every 50 km/h (37° apart, room for three digits), short ones every 10.
        for (int kmh = 0; kmh <= MaxKmh; kmh += 10)
        {
            bool major = kmh % 50 == 0;
            c.Tick(Centre, SpeedoAngle(kmh), 108f, major ? 16f : 8f, major ? 3.2f : 1.8f, white);
            if (major) c.Text(Digits(kmh), Centre + Direction(SpeedoAngle(kmh)) * 72f, 2.1f, white);
        }
        c.Text("km/h", Centre + new Vector2(0f, -34f), 1.8f, new Color(0.7f, 0.72f, 0.75f));
        return c.Pixels();
    }

    /// <summary>Bezel and face shared by both dials.</summary>
    private static Canvas DialCanvas()
    {
        var c = new Canvas(DialSize, DialSize, DialDrawnHeight);
        // Brushed metal rim, light at the top, then a thin dark groove and the black face.
        c.Disc(Centre, 126f, (x, y) =>
        {
            float t = Math.Clamp((y - (Centre.Y - 126f)) / 252f, 0f, 1f);
            float k = 0.78f - 0.5f * t;
            return new Color(k, k, k * 1.03f);
        });
        c.Disc(Centre, 117f, (_, _) => new Color(0.12f, 0.12f, 0.13f));
        c.Disc(Centre, 115f, (x, y) =>
        {
            float r = Vector2.Distance(new Vector2(x, y), Centre) / 115f;
            float k = 0.1f - 0.05f * r;
            return new Color(k * 0.9f, k, k * 1.25f);
        });
        return c;
    }

    private static Color[] PaintNeedle()
    {
        var c = new Canvas(NeedleWidth, NeedleHeight, NeedleHeight);
        var pivot = new Vector2(NeedleWidth * 0.5f, NeedleHeight * 0.5f);
        // A tapered blade from a short tail to the tip 102 px above the pivot, lit along one edge.
        const float tip = 102f, tail = 22f;
        c.Shape(0f, 0f, NeedleWidth, NeedleHeight, (x, y) =>
        {
            float along = pivot.Y - y; // up is positive
            if (along > tip || along < -tail) return false;
            float half = along >= 0f ? 3.6f - 2.6f * along / tip : 3.6f;
            return MathF.Abs(x - pivot.X) <= half;
        }, (x, _) => x < pivot.X ? new Color(1f, 0.45f, 0.15f) : new Color(0.86f, 0.24f, 0.06f));
        c.Disc(pivot, 8f, (_, _) => new Color(0.62f, 0.63f, 0.66f));
        c.Disc(pivot, 6f, (_, _) => new Color(0.16f, 0.16f, 0.18f));
        return c.Pixels();
    }

    private static Color[] PaintLamp(string name)
    {
        var c = new Canvas(LampWidth, LampHeight, LampHeight);
        var amber = new Color(1f, 0.72f, 0.12f);
        c.RoundedRect(new Vector2(1f, 1f), new Vector2(LampWidth - 1f, LampHeight - 1f), 7f, amber);
        c.RoundedRect(new Vector2(3.5f, 3.5f), new Vector2(LampWidth - 3.5f, LampHeight - 3.5f), 5f, new Color(0.12f, 0.07f, 0f, 0.88f));
        c.Text(name, new Vector2(LampWidth * 0.5f, LampHeight * 0.5f), 2.6f, amber);
        return c.Pixels();
    }

    /// <summary>Unit vector of a scale angle in dial px (y down).</summary>
    private static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    private static string Digits(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// An RGBA picture painted in display px (y down) with 4 × 4 samples per texel; the display may be taller than
    /// the texture (the texture is then stretched to it when drawn).
    /// </summary>
    private sealed class Canvas
    {
        private const int Samples = 4;
        private readonly int _w, _h;
        private readonly float _yScale;
        private readonly Vector4[] _px;

        public Canvas(int width, int height, float displayHeight)
        {
            _w = width;
            _h = height;
            _yScale = displayHeight / height;
            _px = new Vector4[width * height];
        }

        /// <summary>Paints the texels covered by <paramref name="inside"/> within a display box, coloured by <paramref name="colour"/>.</summary>
        public void Shape(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Func<float, float, Color> colour)
        {
            int tx0 = Math.Max(0, (int)MathF.Floor(x0)), tx1 = Math.Min(_w - 1, (int)MathF.Ceiling(x1));
            int ty0 = Math.Max(0, (int)MathF.Floor(y0 / _yScale)), ty1 = Math.Min(_h - 1, (int)MathF.Ceiling(y1 / _yScale));
            for (int ty = ty0; ty <= ty1; ty++)
            {
                for (int tx = tx0; tx <= tx1; tx++)
                {
                    int hits = 0;
                    for (int j = 0; j < Samples; j++)
                    {
                        float y = (ty + (j + 0.5f) / Samples) * _yScale;
                        for (int i = 0; i < Samples; i++)
                        {
                            if (inside(tx + (i + 0.5f) / Samples, y)) hits++;
                        }
                    }
                    if (hits == 0) continue;
                    var col = colour(tx + 0.5f, (ty + 0.5f) * _yScale);
                    Blend(tx, ty, col, col.A * hits / (float)(Samples * Samples));
                }
            }
        }

        public void Disc(Vector2 centre, float radius, Func<float, float, Color> colour) =>
            Shape(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius,
                (x, y) => Vector2.DistanceSquared(new Vector2(x, y), centre) <= radius * radius, colour);

        /// <summary>A ring segment between two radii from <paramref name="from"/> to <paramref name="to"/> degrees (clockwise from up).</summary>
        public void ArcBand(Vector2 centre, float r0, float r1, float from, float to, Color colour) =>
            Shape(centre.X - r1, centre.Y - r1, centre.X + r1, centre.Y + r1, (x, y) =>
            {
                float dx = x - centre.X, dy = y - centre.Y;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r < r0 || r > r1) return false;
                float a = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
                return a >= from && a <= to;
            }, (_, _) => colour);

        /// <summary>A radial tick ending at <paramref name="outer"/>, <paramref name="length"/> long and <paramref name="width"/> wide.</summary>
        public void Tick(Vector2 centre, float degrees, float outer, float length, float width, Color colour)
        {
            var d = Direction(degrees);
            var n = new Vector2(-d.Y, d.X);
            var a = centre + d * (outer - length);
            var b = centre + d * outer;
            float pad = width + 1f;
            Shape(MathF.Min(a.X, b.X) - pad, MathF.Min(a.Y, b.Y) - pad, MathF.Max(a.X, b.X) + pad, MathF.Max(a.Y, b.Y) + pad, (x, y) =>
            {
                var p = new Vector2(x, y) - a;
                float t = Vector2.Dot(p, d);
                return t >= 0f && t <= length && MathF.Abs(Vector2.Dot(p, n)) <= width * 0.5f;
            }, (_, _) => colour);
        }

        public void RoundedRect(Vector2 min, Vector2 max, float radius, Color colour) =>
            Shape(min.X, min.Y, max.X, max.Y, (x, y) =>
            {
                float cx = Math.Clamp(x, min.X + radius, max.X - radius);
                float cy = Math.Clamp(y, min.Y + radius, max.Y - radius);
                float dx = x - cx, dy = y - cy;
                return x >= min.X && x <= max.X && y >= min.Y && y <= max.Y && dx * dx + dy * dy <= radius * radius;
            }, (_, _) => colour);

        /// <summary>Text in the 5 × 7 cell font, each cell <paramref name="scale"/> px, centred on <paramref name="centre"/>.</summary>
        public void Text(string text, Vector2 centre, float scale, Color colour)
        {
            float width = (text.Length * (PixelFont.Width + 1) - 1) * scale, height = PixelFont.Height * scale;
            float left = centre.X - width * 0.5f, top = centre.Y - height * 0.5f;
            Shape(left, top, left + width, top + height, (x, y) =>
            {
                int col = (int)MathF.Floor((x - left) / scale), row = (int)MathF.Floor((y - top) / scale);
                if (col < 0 || row < 0 || row >= PixelFont.Height) return false;
                int glyph = col / (PixelFont.Width + 1), gx = col % (PixelFont.Width + 1);
                return glyph < text.Length && gx < PixelFont.Width && PixelFont.Lit(text[glyph], gx, row);
            }, (_, _) => colour);
        }

        /// <summary>The picture as texture rows from the bottom up.</summary>
        public Color[] Pixels()
        {
            var result = new Color[_w * _h];
            for (int y = 0; y < _h; y++)
            {
                for (int x = 0; x < _w; x++) result[(_h - 1 - y) * _w + x] = _px[y * _w + x];
            }
            return result;
        }

        private void Blend(int x, int y, Color c, float alpha)
        {
            ref var dst = ref _px[y * _w + x];
            float outA = alpha + dst.W * (1f - alpha);
            if (outA <= 0f) return;
            var rgb = (new Vector3(c.R, c.G, c.B) * alpha + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - alpha)) / outA;
            dst = new Vector4(rgb, outA);
        }
    }

    /// <summary>A 5 × 7 cell font of the characters the gauges print.</summary>
    private static class PixelFont
    {
        public const int Width = 5, Height = 7;

        private static readonly Dictionary<char, string[]> Glyphs = new()
        {
            ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
            ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
            ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
            ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
            ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
            ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
            ['6'] = ["..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###."],
            ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
            ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
            ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.."],
            ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
            ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
            ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
            ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
            ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
            ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
            ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
            ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
            ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
            ['h'] = ["#....", "#....", "#.##.", "##..#", "#...#", "#...#", "#...#"],
            ['k'] = ["#....", "#....", "#..#.", "#.#..", "##...", "#.#..", "#..#."],
            ['m'] = [".....", ".....", "##.#.", "#.#.#", "#.#.#", "#.#.#", "#.#.#"],
            ['x'] = [".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#"],
            ['/'] = ["....#", "....#", "...#.", "..#..", ".#...", "#....", "#...."],
        };

        public static bool Lit(char c, int x, int y) => Glyphs.TryGetValue(c, out var rows) && rows[y][x] == '#';
    }
}
