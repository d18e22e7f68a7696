/*
 * Draws grouped bars, stacked bars, box plots and a map of deaths and kills, each saved as a PNG
 * at the path given. A public method gets its plot from NewPlot, which registers the fonts first,
 * then adds its data, the legend and saves. The two bar methods share Ticks and Frame for the x
 * axis and match values to xs by index, so each series needs at least as many values as there are
 * xs. The font flags are the only state that changes between calls, and they are set under
 * FontLock.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using ScottPlot;

namespace Report;

/// <summary>The report's charts, drawn by the plotting library into PNG files beside the page.</summary>
public static class Charts
{
    const string Font = "DejaVu Sans";
    /// <summary>
    /// fontsAdded means the font files have been looked for, fontFound that the regular one was
    /// there.
    /// </summary>
    static bool fontsAdded, fontFound;

    /// <summary>
    /// Indexed by series number modulo the length, so a ninth series takes the first colour again.
    /// </summary>
    static readonly Color[] Palette =
    {
        Color.FromHex("#1f77b4"), Color.FromHex("#2ca02c"), Color.FromHex("#d62728"), Color.FromHex("#ff7f0e"),
        Color.FromHex("#9467bd"), Color.FromHex("#8c564b"), Color.FromHex("#e377c2"), Color.FromHex("#7f7f7f"),
    };

    static readonly object FontLock = new();

    /// <summary>The game's own font, so the charts look the same on every machine.</summary>
    static void UseFonts()
    {
        // the font list is the library's own static: added once, whichever report draws first
        lock (FontLock)
        {
            // Tested inside the lock: a second caller waits until the first has finished, and so
            // reads a settled fontFound.
            if (fontsAdded) return;
            // Set before the files are added, so a failure there is not retried by later charts;
            // fontFound then stays false.
            fontsAdded = true;
            string dir = Path.Combine(AppContext.BaseDirectory, "fonts");
            string regular = Path.Combine(dir, "DejaVuSans.ttf"), bold = Path.Combine(dir, "DejaVuSans-Bold.ttf");
            if (File.Exists(regular)) Fonts.AddFontFile(Font, regular, bold: false, italic: false);
            if (File.Exists(bold)) Fonts.AddFontFile(Font, bold, bold: true, italic: false);
            // The regular face alone decides; without it the plots keep the library's default
            // font, even if the bold one was added.
            fontFound = File.Exists(regular);
        }
    }

    static Plot NewPlot(string title, string x, string y)
    {
        UseFonts();
        var plt = new Plot();
        if (fontFound) plt.Font.Set(Font);
        plt.Title(title);
        plt.XLabel(x);
        plt.YLabel(y);
        return plt;
    }

    /// <summary>Bars side by side for each x, one colour per series.</summary>
    public static void GroupedBars(string path, string title, string xLabel, string yLabel, IReadOnlyList<double> xs,
        IReadOnlyList<(string Name, double[] Values)> series, IReadOnlyList<string>? xNames = null, int width = 1400, int height = 520)
    {
        var plt = NewPlot(title, xLabel, yLabel);
        int n = Math.Max(1, series.Count);
        // The group at one x is 0.8 wide, which leaves a gap of 0.2 between xs one apart. With two
        // series a slot is 0.4, and the bars at x = 5 are centred on 4.8 and 5.2. The minimum of 1
        // above keeps the width finite when there are no series.
        double slot = 0.8 / n;
        for (int s = 0; s < series.Count; s++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < xs.Count; i++)
                bars.Add(new Bar { Position = xs[i] - 0.4 + slot * (s + 0.5), Value = series[s].Values[i], Size = slot, FillColor = Palette[s % Palette.Length], LineWidth = 0 });
            var plot = plt.Add.Bars(bars);
            plot.LegendText = series[s].Name;
        }
        Ticks(plt, xs, xNames);
        Frame(plt, xs);
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(path, width, height);
    }

    /// <summary>The x axis just past the bars, the y axis from 0.</summary>
    static void Frame(Plot plt, IReadOnlyList<double> xs)
    {
        plt.Axes.Margins(bottom: 0);
        // 0.7 is the 0.4 half width of a group plus 0.3 of air, so xs 1 to 30 show 0.3 to 30.7.
        // Min and Max throw on an empty list, hence the test.
        if (xs.Count > 0) plt.Axes.SetLimitsX(xs.Min() - 0.7, xs.Max() + 0.7);
    }

    /// <summary>Bars stacked for each x, one colour per series.</summary>
    public static void StackedBars(string path, string title, string xLabel, string yLabel, IReadOnlyList<double> xs,
        IReadOnlyList<(string Name, double[] Values)> series, IReadOnlyList<string>? xNames = null, int width = 1400, int height = 520)
    {
        var plt = NewPlot(title, xLabel, yLabel);
        // The height reached so far at each x, carried from series to series. Value is the top of
        // a bar and not its height: 3 followed by 2 gives bars from 0 to 3 and from 3 to 5.
        var bottom = new double[xs.Count];
        for (int s = 0; s < series.Count; s++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < xs.Count; i++)
            {
                double v = series[s].Values[i];
                bars.Add(new Bar { Position = xs[i], ValueBase = bottom[i], Value = bottom[i] + v, Size = 0.8, FillColor = Palette[s % Palette.Length], LineWidth = 0 });
                // Raised only after the bar is made, since the bar starts from the old height.
                bottom[i] += v;
            }
            plt.Add.Bars(bars).LegendText = series[s].Name;
        }
        Ticks(plt, xs, xNames);
        Frame(plt, xs);
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(path, width, height);
    }

    static void Ticks(Plot plt, IReadOnlyList<double> xs, IReadOnlyList<string>? names)
    {
        // Without names the axis keeps the library's numeric ticks.
        if (names == null) return;
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        // Names are matched to xs by index, so the list must be at least as long as xs.
        for (int i = 0; i < xs.Count; i++) ticks.AddMajor(xs[i], names[i]);
        plt.Axes.Bottom.TickGenerator = ticks;
        // One name over six characters tilts all the labels; the right alignment below then makes
        // each end at its tick.
        if (names.Any(n => n.Length > 6)) plt.Axes.Bottom.TickLabelStyle.Rotation = -30;
        if (names.Any(n => n.Length > 6)) plt.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
    }

    /// <summary>One box per x and series: the middle half of the values, the median, and whiskers to the extremes.</summary>
    public static void Boxes(string path, string title, string xLabel, string yLabel,
        IReadOnlyList<(string Name, List<(double X, double P25, double Median, double P75, double Min, double Max)> Items)> series)
    {
        var plt = NewPlot(title, xLabel, yLabel);
        int n = Math.Max(1, series.Count);
        // The same slots as in GroupedBars; each box fills 0.9 of its slot, so neighbours don't
        // touch.
        double slot = 0.8 / n;
        for (int s = 0; s < series.Count; s++)
        {
            var boxes = series[s].Items.Select(b => new Box
            {
                Position = b.X - 0.4 + slot * (s + 0.5),
                BoxMin = b.P25,
                BoxMax = b.P75,
                BoxMiddle = b.Median,
                WhiskerMin = b.Min,
                WhiskerMax = b.Max,
                Width = slot * 0.9,
                FillColor = Palette[s % Palette.Length].WithAlpha(0.6),
                LineColor = Palette[s % Palette.Length],
            }).ToList();
            // An empty series gets no legend entry, but its slot and colour stay reserved, so the
            // other series keep theirs.
            if (boxes.Count == 0) continue;
            plt.Add.Boxes(boxes).LegendText = series[s].Name;
        }
        plt.ShowLegend(Alignment.UpperLeft);
        plt.SavePng(path, 1400, 520);
    }

    /// <summary>A layout's plan from above with the deaths as a heat map on 2 m cells and the kills as dots.</summary>
    public static void DeathMap(string path, int layout, LayoutPlan? plan, IReadOnlyList<(int X, int Z, int N)> deaths,
        IReadOnlyList<(int X, int Z, int N)> kills, string caption)
    {
        // X and Z in deaths and kills are cell indices, not metres: index 3 covers 6 to 8 m, and
        // index -1 covers -2 to 0.
        const double Cell = 2.0;
        string name = plan != null && plan.Name.Length > 0 ? " (" + plan.Name + ")" : "";
        var plt = NewPlot($"Layout {layout}{name}: {caption}", "x (m, east)", "z (m, north)");
        // Without a plan the bounds start inside out, so the first cell sets both ends.
        double minX = plan?.MinX ?? double.MaxValue, maxX = plan?.MaxX ?? double.MinValue;
        double minZ = plan?.MinZ ?? double.MaxValue, maxZ = plan?.MaxZ ?? double.MinValue;
        foreach (var c in deaths.Concat(kills))
        {
            // Cells outside the plan widen the bounds, so the floor and the grid below hold them
            // too.
            minX = Math.Min(minX, c.X * Cell); maxX = Math.Max(maxX, (c.X + 1) * Cell);
            minZ = Math.Min(minZ, c.Z * Cell); maxZ = Math.Max(maxZ, (c.Z + 1) * Cell);
        }
        // Still inside out means no plan and no cells: draw an empty 60 m square.
        if (minX > maxX) (minX, maxX, minZ, maxZ) = (-30, 30, -30, 30);

        // the floor, then the solid shapes
        var floor = plt.Add.Polygon(new[] { new Coordinates(minX, minZ), new Coordinates(maxX, minZ), new Coordinates(maxX, maxZ), new Coordinates(minX, maxZ) });
        floor.FillColor = Color.FromHex("#EDEBE4");
        floor.LineColor = Color.FromHex("#555555");
        if (plan != null)
            foreach (var (kind, corners) in plan.Shapes)
            {
                var poly = plt.Add.Polygon(corners.Select(c => new Coordinates(c.X, c.Z)).ToArray());
                poly.FillColor = kind switch
                {
                    "wall" => Color.FromHex("#5A5A5A"),
                    "building" => Color.FromHex("#8E8677"),
                    "platform" => Color.FromHex("#B5AE9C"),
                    _ => Color.FromHex("#7D8A5A"),
                };
                poly.LineColor = poly.FillColor;
            }

        // cells the map covers, in whole cells from the floor's corner
        int x0 = (int)Math.Floor(minX / Cell), z0 = (int)Math.Floor(minZ / Cell);
        // Rounded outward so that a partly covered cell counts: bounds of -31 to 31 m give cells
        // -16 up to 16, a width of 32.
        int x1 = (int)Math.Ceiling(maxX / Cell), z1 = (int)Math.Ceiling(maxZ / Cell);
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, z1 - z0);
        if (deaths.Count > 0)
        {
            var grid = new double[h, w];
            // NaN marks a cell without deaths; the heat map leaves it clear, so the floor and
            // shapes show there.
            for (int r = 0; r < h; r++) for (int c = 0; c < w; c++) grid[r, c] = double.NaN;
            foreach (var d in deaths)
            {
                int c = d.X - x0, r = d.Z - z0;
                if (c < 0 || c >= w || r < 0 || r >= h) continue;
                // Row 0 of a heat map is its top, so the rows are flipped to put the highest z
                // there. NaN plus a number stays NaN, so the first count starts from 0; entries
                // for the same cell add up.
                grid[h - 1 - r, c] = (double.IsNaN(grid[h - 1 - r, c]) ? 0 : grid[h - 1 - r, c]) + d.N;
            }
            var heat = plt.Add.Heatmap(grid);
            heat.Rectangle = new CoordinateRect(x0 * Cell, x1 * Cell, z0 * Cell, z1 * Cell); // the cells' edges, not their centres
            heat.Colormap = new ScottPlot.Colormaps.Inferno();
            // from none: a cell of one death is dark, the worst cell bright, even when every death fell in one
            heat.ManualRange = new ScottPlot.Range(0, Math.Max(1, deaths.Max(d => d.N)));
            heat.Opacity = 0.85;
            plt.Add.ColorBar(heat).Label = "deaths per 2 m cell";
            // the count on each cell while they are few enough to read
            if (deaths.Count <= 60)
                foreach (var d in deaths)
                {
                    // beside the cell, so its colour stays in sight
                    var label = plt.Add.Text(d.N.ToString(System.Globalization.CultureInfo.InvariantCulture), (d.X + 1) * Cell + 0.2, (d.Z + 0.5) * Cell);
                    label.LabelFontSize = 11;
                    label.LabelFontColor = Colors.Black;
                    label.LabelBold = true;
                    // The text starts at its anchor and runs east: for cell 3, whose edge is at 8
                    // m, it starts at 8.2 m.
                    label.LabelAlignment = Alignment.MiddleLeft;
                }
        }
        if (kills.Count > 0)
        {
            // Half a cell is added to put the dot at the centre: index 3 is drawn at 7 m. An entry
            // gives one dot whatever its N.
            var xs = kills.Select(k => (k.X + 0.5) * Cell).ToArray();
            var zs = kills.Select(k => (k.Z + 0.5) * Cell).ToArray();
            var dots = plt.Add.Markers(xs, zs, MarkerShape.FilledCircle, 5, Color.FromHex("#1f77b4").WithAlpha(0.7));
            dots.LegendText = "enemy killed";
        }
        if (plan != null)
        {
            // Added after the heat map, so the marker lies on top of it.
            var spawn = plt.Add.Marker(plan.SpawnX, plan.SpawnZ, MarkerShape.FilledTriangleUp, 12, Color.FromHex("#2ca02c"));
            spawn.LegendText = "player's spawn";
        }
        // A metre gets the same length on both axes; otherwise the plan would stretch to fill the
        // image.
        plt.Axes.SquareUnits();
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(path, 900, 820);
    }
}
