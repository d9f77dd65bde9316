/*
 * Turns a soak's record into one PNG after the frames have run, reading the run, its schedule and
 * its checker without changing them. Draw first fixes the list of lane names, which sets the
 * picture's height and each lane's place, then paints background, time axis, marks, spans, failure
 * lines and legend in that order, later layers covering earlier ones. Two local functions carry
 * the geometry: X maps simulated seconds to pixels and LaneY maps a lane's name to its top edge.
 */
using System.Globalization;
using SkiaSharp;

namespace DressUp.Desktop.Soak;

/// <summary>
/// The soak as a picture: a lane per network and format with its shows, failed shows, earned and
/// granted rewards; a lane per network with its faults as spans; the calms; the spans of paused game audio;
/// restarts; and red lines where an invariant failed.
/// </summary>
public static class SoakTimeline
{
    /// <summary>
    /// Pixels: the time axis gets Width - Left - Right = 1510 of them, and the Left margin holds
    /// the lane names.
    /// </summary>
    const int Width = 1800, Left = 260, Right = 30, LaneHeight = 34, Top = 70;

    /// <summary>
    /// The planned length comes in as seconds, so a run that stopped early keeps the full axis: a
    /// failure at 600 s of 3600 s lands a sixth of the way along.
    /// </summary>
    public static void Draw(SoakRun run, double seconds, string path)
    {
        var lanes = new List<string>();
        // Fault and restart marks carry no format, so they open no lane here; a network and format
        // pair gets one from its first mark.
        foreach (var m in run.Timeline)
            if (m.Network != null && m.Format != null && !lanes.Contains(m.Network + " " + m.Format)) lanes.Add(m.Network + " " + m.Format);
        lanes.Sort(StringComparer.Ordinal);
        var faultLanes = FaultSchedule.Networks.Select(n => "faults " + n).Append("faults device").Append("calms (list order)").ToList();
        // These names double as lookup keys for LaneY below, so a renamed lane must be renamed at
        // its lookup too.
        var all = lanes.Concat(faultLanes).Append("full-screen state (oracle)").Append("game audio paused").Append("restarts").ToList();
        // The extra 80 pixels hold the tick labels and, under them, the legend.
        int height = Top + all.Count * LaneHeight + 80;
        // At least one second, so that X never divides by zero; a run that overshot its planned
        // length widens the axis.
        double span = Math.Max(1, Math.Max(seconds, run.Now));
        float X(double t) => Left + (float)(t / span * (Width - Left - Right));
        // An unknown name gives index -1 and so a place one lane above the first, over the header,
        // without an error.
        float LaneY(string lane) => Top + all.IndexOf(lane) * LaneHeight;

        using var surface = SKSurface.Create(new SKImageInfo(Width, height));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        using var font = new SKFont(SKTypeface.Default, 15);
        using var title = new SKFont(SKTypeface.Default, 20);
        using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xE4, 0xE4, 0xE4), StrokeWidth = 1 };
        var c2 = run.Checker;
        c.DrawText(string.Format(CultureInfo.InvariantCulture, "Ad soak: {0:0.##} simulated hours, {1} frames, {2} restarts — {3}",
            run.Now / 3600, run.Frames, run.Restarts, c2.Failures.Count == 0 ? "every invariant held" : c2.Failures.Count + " invariant failure(s)"),
            Left, 30, SKTextAlign.Left, title, text);

        for (int i = 0; i < all.Count; i++)
        {
            float y = Top + i * LaneHeight;
            if (i % 2 == 0) c.DrawRect(0, y, Width, LaneHeight, new SKPaint { Color = new SKColor(0xF6, 0xF6, 0xF8) });
            c.DrawText(all[i], 10, y + LaneHeight * 0.65f, SKTextAlign.Left, font, text);
        }
        // time axis: ten ticks
        for (int i = 0; i <= 10; i++)
        {
            double t = span * i / 10;
            float x = X(t);
            c.DrawLine(x, Top, x, Top + all.Count * LaneHeight, grid);
            // Hours from 7200 s, minutes from 120 s, seconds below: 5400 s reads "90 min", 7200 s
            // reads "2 h".
            var label = t >= 7200 ? (t / 3600).ToString("0.#", CultureInfo.InvariantCulture) + " h" : t >= 120 ? (t / 60).ToString("0.#", CultureInfo.InvariantCulture) + " min" : t.ToString("0", CultureInfo.InvariantCulture) + " s";
            c.DrawText(label, x, Top + all.Count * LaneHeight + 20, SKTextAlign.Center, font, text);
        }

        var colors = new Dictionary<string, SKColor>
        {
            ["show"] = new SKColor(0x2E, 0x7D, 0xD1), ["show failed"] = new SKColor(0xF0, 0x9A, 0x1A),
            ["earned"] = new SKColor(0x8E, 0x44, 0xAD), ["granted"] = new SKColor(0x27, 0xAE, 0x60),
        };
        using var mark = new SKPaint { IsAntialias = true, StrokeWidth = 2 };
        foreach (var m in run.Timeline)
        {
            if (m.Network == null || m.Format == null || !colors.TryGetValue(m.Kind, out var col)) continue;
            float y = LaneY(m.Network + " " + m.Format), x = X(m.Time);
            mark.Color = col;
            // Shows take the upper half of the lane (4 to 17 pixels down) and rewards the lower
            // half (17 to 30), so a reward at the same moment as its show stays visible.
            float y0 = m.Kind switch { "show" => 4, "show failed" => 4, "earned" => LaneHeight / 2f, _ => LaneHeight / 2f };
            c.DrawLine(x, y + y0, x, y + y0 + LaneHeight / 2f - 4, mark);
        }
        using var faultPaint = new SKPaint { Color = new SKColor(0xE7, 0x4C, 0x3C, 0x90) };
        foreach (var w in run.Schedule.Windows)
        {
            if (w.Start > run.Now) continue;
            float y = LaneY(w.Network == null ? "faults device" : "faults " + w.Network);
            // one thin row per kind, so overlapping windows of different kinds stay apart
            int kinds = Enum.GetValues<FaultKind>().Length;
            // The kind's numeric value picks the row, so the rows fit the lane only while the
            // enum's values run from 0 without gaps. With six kinds a row would be 5 pixels high.
            float rowHeight = (LaneHeight - 4f) / kinds;
            // Cut at the time the run reached, and at least one pixel wide so a short fault on a
            // long axis still shows.
            c.DrawRect(X(w.Start), y + 2 + (int)w.Kind * rowHeight, Math.Max(1, X(Math.Min(w.End, run.Now)) - X(w.Start)), Math.Max(1, rowHeight - 0.3f), faultPaint);
        }
        // the spans with no fault, each with the order its list is served in (0: as shipped)
        using var calm = new SKPaint { Color = new SKColor(0x1A, 0xBC, 0x9C, 0x90) };
        float cy = LaneY("calms (list order)");
        for (int i = 0; i < run.Schedule.Calms.Count; i++)
        {
            var (from, to) = run.Schedule.Calms[i];
            // Stopping here relies on the calms being in time order; the fault windows above are
            // skipped one by one instead.
            if (from > run.Now) break;
            c.DrawRect(X(from), cy + 6, Math.Max(1, X(Math.Min(to, run.Now)) - X(from)), LaneHeight - 12, calm);
            // Narrower calms go without their number, which would spill over the neighbours.
            if (X(to) - X(from) > 12) c.DrawText(FaultSchedule.CalmOrder(i).ToString(CultureInfo.InvariantCulture), (X(from) + X(to)) / 2, cy + LaneHeight * 0.65f, SKTextAlign.Center, font, text);
        }
        using var fullState = new SKPaint { Color = new SKColor(0x95, 0xA5, 0xA6) };
        float fy = LaneY("full-screen state (oracle)");
        foreach (var (from, to) in c2.FullScreenSpans) c.DrawRect(X(from), fy + 8, Math.Max(1, X(to) - X(from)), LaneHeight - 16, fullState);
        using var audio = new SKPaint { Color = new SKColor(0x34, 0x49, 0x5E) };
        float ay = LaneY("game audio paused");
        foreach (var (from, to) in c2.AudioPaused) c.DrawRect(X(from), ay + 8, Math.Max(1, X(to) - X(from)), LaneHeight - 16, audio);
        using var restart = new SKPaint { Color = new SKColor(0x16, 0xA0, 0x85), StrokeWidth = 2 };
        float ry = LaneY("restarts");
        foreach (var m in run.Timeline) if (m.Kind == "restart") c.DrawLine(X(m.Time), ry + 5, X(m.Time), ry + LaneHeight - 5, restart);
        using var failed = new SKPaint { Color = SKColors.Red, StrokeWidth = 3 };
        foreach (var f in c2.Failures)
        {
            // Crosses every lane, so what each of them showed at the moment of failure can be read
            // along one line.
            c.DrawLine(X(f.Time), Top, X(f.Time), Top + all.Count * LaneHeight, failed);
            c.DrawText("invariant " + f.Invariant, X(f.Time) + 4, Top - 8, SKTextAlign.Left, font, new SKPaint { Color = SKColors.Red });
        }

        float ly = height - 25, lx = Left;
        foreach (var (label, col) in new[] { ("show", colors["show"]), ("show failed", colors["show failed"]), ("reward earned (network)", colors["earned"]),
            ("reward granted", colors["granted"]), ("fault on", faultPaint.Color), ("calm", calm.Color), ("full-screen due", fullState.Color), ("audio paused", audio.Color), ("restart", restart.Color), ("invariant failed", SKColors.Red) })
        {
            c.DrawRect(lx, ly - 12, 14, 14, new SKPaint { Color = col });
            c.DrawText(label, lx + 20, ly, SKTextAlign.Left, font, text);
            // Each entry advances by its measured text plus 40 pixels: 20 for the colour box, 20
            // as a gap.
            lx += 40 + font.MeasureText(label);
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        // Replaces an existing picture at this path; the folder must already exist.
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
