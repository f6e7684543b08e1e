/*
 * Renders a simulator run as an HTML page with tables and embedded plots. Write calls Build and
 * saves the text; Build appends the sections in page order to one StringBuilder, mixing tables
 * with images. Each image starts as a PlotModel from one of the plot methods, passes through Svg
 * and is placed in the page by Image. The first variant supplies the main tables and most plots,
 * while the others appear only in the comparison table at the end.
 */
using System.Globalization;
using System.Net;
using System.Text;
using OxyPlot;
using OxyPlot.Annotations;
using OxyPlot.Axes;
using OxyPlot.Legends;
using OxyPlot.Series;
using Velvora.Rules.Simulation;

namespace Velvora.Commands;

/// <summary>
/// "velvora sim --report FILE.html": one self-contained page with the run's tables and its plots. The plots are
/// OxyPlot models exported to SVG (managed code only, no native drawing library) and embedded as base64 data URIs,
/// so the file opens anywhere without a network or a folder beside it.
/// </summary>
public static class SimHtmlReport
{
    /// <summary>
    /// Used for both the exporter and its text measurer. The page's style rule for img shrinks the
    /// picture when the window is narrower.
    /// </summary>
    public const int PlotWidth = 900, PlotHeight = 420;

    /// <summary>
    /// Returns null on success and the error's message when the file cannot be written; other
    /// exceptions pass through to the caller.
    /// </summary>
    public static string? Write(SimReportInput input, string path)
    {
        try
        {
            // Build runs before the file is opened, so if it throws, an existing report at that
            // path is left as it was. The encoding writes no byte order mark; the page names its
            // charset itself.
            File.WriteAllText(path, Build(input), new UTF8Encoding(false));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>
    /// Needs at least one variant, since the first is read without a check. Text from the input
    /// goes through H before it enters the markup, and any new cell that shows a name should do the
    /// same.
    /// </summary>
    public static string Build(SimReportInput input)
    {
        var ci = CultureInfo.InvariantCulture;
        var first = input.Variants[0];
        var r = first.Result.Report;
        var d = first.Result.Details;
        var b = new StringBuilder();
        b.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Velvora machine report</title>\n<style>")
         .Append("body{font-family:sans-serif;margin:2em;color:#222;max-width:1000px}table{border-collapse:collapse;margin:0.5em 0 1.5em}")
         .Append("td,th{border:1px solid #ccc;padding:3px 8px;text-align:right}th{background:#eee}td:first-child,th:first-child{text-align:left}")
         .Append(".warn{color:#a40}.sig{font-weight:bold;color:#a00}img{display:block;margin:0.5em 0 2em;max-width:100%}")
         .Append("</style></head><body>\n");
        // The last placeholder receives markup, a span, and so is not encoded. It is filled only
        // for a stopped run, where BaseSpins is the number done and SpinsAsked the number
        // requested.
        b.Append(string.Format(ci, "<h1>Velvora machine report</h1>\n<p>{0:N0} base spins ({1:N0} free spins, {2:N0} link re-spins) on {3} threads, seed {4}, {5} base spins a day; configuration <b>{6}</b>{7}.</p>\n",
            r.BaseSpins, r.FreeSpins, r.Respins, r.Threads, r.Seed, r.SpinsPerDay, H(first.Name),
            d.Stopped ? string.Format(ci, " — <span class=\"warn\">stopped after {0:N0} of {1:N0} base spins</span>", r.BaseSpins, d.SpinsAsked) : ""));

        b.Append("<h2>Summary</h2>\n<table><tr><th>figure</th><th>value</th><th>95 % interval</th></tr>\n");
        Row(b, "hit rate", Pct(r.HitRate), "");
        Row(b, "chips per base spin", r.ChipsPerSpin.Mean.ToString("N1", ci), $"{r.ChipsPerSpin.Low.ToString("N1", ci)} .. {r.ChipsPerSpin.High.ToString("N1", ci)}");
        Row(b, "money per base spin", r.MoneyPerSpin.Mean.ToString("0.00000", ci), $"{r.MoneyPerSpin.Low.ToString("0.00000", ci)} .. {r.MoneyPerSpin.High.ToString("0.00000", ci)}");
        Row(b, "money per day", r.MoneyPerDay.ToString("0.000", ci), "");
        Row(b, "videos per day", r.VideosPerDay.ToString("0.0", ci), "");
        Row(b, "volatility index", d.VolatilityIndex.ToString("0.0", ci), $"1.96 × sd in stakes of {d.Stake:N0} chips");
        // The note column holds a command line that replays this very spin: it repeats the seed
        // and names the stream and spin. The spins per day are added only when positive.
        if (d.Largest is { } w)
            Row(b, "largest win", $"{w.Chips.ToString("N0", ci)} chips, {w.Money.ToString("0.000", ci)} money",
                $"velvora sim --seed {r.Seed} --replay {w.Stream}:{w.Spin}" + (r.SpinsPerDay > 0 ? $" --spins-per-day {r.SpinsPerDay}" : ""));
        b.Append("</table>\n");

        b.Append("<h2>Where the chips and money came from</h2>\n<table><tr><th>source</th><th>chips</th><th>share</th><th>money</th><th>share</th></tr>\n");
        foreach (var s in d.Sources)
            b.Append(string.Format(ci, "<tr><td>{0}</td><td>{1:N0}</td><td>{2}</td><td>{3:0.000}</td><td>{4}</td></tr>\n", H(s.Name), s.Chips, Pct(s.ChipsShare), s.Money, Pct(s.MoneyShare)));
        b.Append(string.Format(ci, "<tr><th>total</th><th>{0:N0}</th><th>100 %</th><th>{1:0.000}</th><th>100 %</th></tr></table>\n", d.TotalChips, d.TotalMoney));
        Image(b, "Each source's share", FeatureShares(d));

        b.Append("<h2>Win size of a base spin</h2>\n<table><tr><th>tier</th><th>spins</th><th>share</th></tr>\n");
        // Four decimals instead of Pct's usual two keep rare tiers readable: a share of 0.000012
        // shows as "0.0012 %" and not as "0.00 %".
        foreach (var t in d.Tiers) b.Append(string.Format(ci, "<tr><td>{0}</td><td>{1:N0}</td><td>{2}</td></tr>\n", H(t.Name), t.Spins, Pct(t.Share, "0.0000")));
        b.Append("</table>\n");
        Image(b, "Win-size distribution (log scale)", WinSizes(d));

        b.Append("<h2>Sample players</h2>\n");
        Image(b, "Money balance of sample players", SamplePlayers(input));

        b.Append("<h2>Cash-out offers</h2>\n<table><tr><th>offer</th><th>price</th><th>level</th><th>spins</th><th>videos</th><th>days</th></tr>\n");
        foreach (var o in r.Offers)
            b.Append(string.Format(ci, "<tr><td>#{0} {1}</td><td>{2} {3}</td><td>{4}</td><td>{5:N0}</td><td>{6:N0}</td><td>{7:0.0}</td></tr>\n",
                o.CashId, H(o.Name), o.Price, o.InType == Velvora.Rules.Math.Goods.Money ? "money" : "chips", o.MinLevel, o.Spins, o.Videos, o.Days));
        b.Append("</table>\n");
        Image(b, "Days until each cash-out offer", OfferDays(r));

        b.Append("<h2>Awards and features</h2>\n<p>Per 1000 base spins; the lines of free spins count too.</p>\n<table><tr><th>award</th><th>reached</th><th>per 1000 base spins</th><th>95 % interval</th></tr>\n");
        // Awards counted fewer than RareAwardCount times are coloured as a warning, because their
        // interval rests on few events.
        foreach (var a in d.Awards)
            b.Append(string.Format(ci, "<tr{0}><td>{1}</td><td>{2:N0}</td><td>{3:0.0000}</td><td>{4:0.0000} .. {5:0.0000}</td></tr>\n",
                a.Count < Simulator.RareAwardCount ? " class=\"warn\"" : "", H(a.Name), a.Count, a.Per1000, a.Low, a.High));
        b.Append("</table>\n");
        foreach (var warning in d.Warnings) b.Append("<p class=\"warn\">warning: ").Append(H(warning)).Append("</p>\n");

        // With a single variant there is nothing to compare, so the whole section is left out.
        if (input.Variants.Count > 1)
        {
            b.Append("<h2>Variants</h2>\n<p>Every variant ran on the same seeds as ").Append(H(first.Name))
             .Append(". <span class=\"sig\">Bold</span>: the difference is outside its 95 % interval; figures marked ~ have no standard error.</p>\n<table><tr><th>figure</th><th>")
             .Append(H(first.Name)).Append("</th>");
            // Each further variant gets two columns, value and difference. The rows below fill
            // them purely by position, so Comparison must hold one entry per further variant for
            // each figure, in the order of Variants.
            foreach (var v in input.Variants.Skip(1)) b.Append("<th>").Append(H(v.Name)).Append("</th><th>difference</th>");
            b.Append("</tr>\n");
            foreach (var name in input.Comparison.Select(c => c.Name).Distinct())
            {
                // Has at least one entry, because the name was taken from Comparison itself. The
                // base value is read from the first one and shown once for the row.
                var rows = input.Comparison.Where(c => c.Name == name).ToList();
                b.Append(string.Format(ci, "<tr><td>{0}</td><td>{1:G6}</td>", H(name), rows[0].Base));
                // Significant has three states: true is bold, false is plain, and null adds " ~"
                // for a figure without a standard error. The three-part format signs the
                // difference: 0.25 gives "+0.25", -1.5 gives "-1.5", and zero, or a value that
                // rounds to zero at four decimals, gives "0".
                foreach (var c in rows)
                    b.Append(string.Format(ci, "<td>{0:G6}</td><td{1}>{2:+0.####;-0.####;0}{3}</td>", c.Value,
                        c.Significant == true ? " class=\"sig\"" : "", c.Difference, c.Significant is null ? " ~" : ""));
                b.Append("</tr>\n");
            }
            b.Append("</table>\n");
        }
        b.Append("</body></html>\n");
        return b.ToString();
    }

    private static string H(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Takes a fraction, not a percentage: 0.0325 gives "3.25 %".
    /// </summary>
    private static string Pct(double share, string format = "0.00") => (100 * share).ToString(format, CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Encodes all three cells, so callers must pass plain text; markup would show up literally.
    /// </summary>
    private static void Row(StringBuilder b, string name, string value, string note) =>
        b.Append("<tr><td>").Append(H(name)).Append("</td><td>").Append(H(value)).Append("</td><td>").Append(H(note)).Append("</td></tr>\n");

    /// <summary>
    /// Base64 contains no quotes or angle brackets, so the data can stand in the attribute without
    /// encoding, unlike the alt text.
    /// </summary>
    private static void Image(StringBuilder b, string alt, PlotModel model) =>
        b.Append("<img alt=\"").Append(H(alt)).Append("\" src=\"data:image/svg+xml;base64,").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(Svg(model)))).Append("\">\n");

    /// <summary>The plot as an SVG document; text is measured with the built-in font metrics, so no font needs to be installed.</summary>
    public static string Svg(PlotModel model)
    {
        // The PDF context serves only to measure text and its page is never output. Measuring
        // affects where titles and labels are placed.
        var exporter = new SvgExporter
        {
            Width = PlotWidth, Height = PlotHeight, IsDocument = true, UseVerticalTextAlignmentWorkaround = true,
            TextMeasurer = new PdfRenderContext(PlotWidth, PlotHeight, OxyColors.White),
        };
        using var stream = new MemoryStream();
        exporter.Export(model, stream);
        // GetString keeps a byte order mark as a character, so it is cut off here to make the text
        // begin with the SVG document itself.
        return Encoding.UTF8.GetString(stream.ToArray()).TrimStart('\uFEFF');
    }

    // The text is measured with Helvetica's metrics but may be drawn in a wider font: fixed margins leave room.
    private static PlotModel NewModel(string title, double left = 150) => new()
    {
        Title = title, TitleFontSize = 15, DefaultFont = "Helvetica", Background = OxyColors.White, PlotAreaBorderColor = OxyColor.FromRgb(0x99, 0x99, 0x99),
        PlotMargins = new OxyThickness(left, 45, 40, 55), Padding = new OxyThickness(8),
    };

    /// <summary>Categories listed from the top down, as in the tables.</summary>
    private static CategoryAxis Categories(IEnumerable<string> names) => new()
    {
        Position = AxisPosition.Left, ItemsSource = names.ToArray(), IsZoomEnabled = false, StartPosition = 1, EndPosition = 0,
    };

    /// <summary>
    /// Draws one bar per tier on a logarithmic axis. Such an axis cannot show 0, so a positive
    /// floor stands in as the left edge, the start of the bars and the value of empty tiers.
    /// </summary>
    public static PlotModel WinSizes(SimDetails d)
    {
        var model = NewModel("Win size of a base spin (share of spins, log scale)");
        var shares = d.Tiers.Select(t => t.Share).ToArray();
        // DefaultIfEmpty covers a run in which no tier has a share; Min would throw on an empty
        // sequence.
        var smallest = shares.Where(v => v > 0).DefaultIfEmpty(1e-9).Min();
        // Goes down to the power of ten at or below the smallest share, then half a decade
        // further, so that even the smallest bar has some length. A smallest share of 0.0004 has a
        // log of about -3.4, which floors to -4, and the axis starts at 10^-4.5, about 0.00003.
        var floor = System.Math.Pow(10, System.Math.Floor(System.Math.Log10(smallest)) - 0.5);
        model.Axes.Add(Categories(d.Tiers.Select(t => t.Name)));
        // The maximum of 3 lies beyond a full share of 1 and leaves space for the labels outside
        // the bars.
        model.Axes.Add(new LogarithmicAxis
        {
            Position = AxisPosition.Bottom, Minimum = floor, Maximum = 3, Title = "share of base spins", AxisTitleDistance = 8,
            MajorGridlineStyle = LineStyle.Solid, MajorGridlineColor = OxyColor.FromRgb(0xdd, 0xdd, 0xdd), StringFormat = "0.######",
        });
        // BaseValue must equal the axis minimum so that bars grow from the left edge. The % in the
        // label format multiplies by 100, so 0.0123 reads "1.23%".
        var series = new BarSeries { FillColor = OxyColor.FromRgb(0x4a, 0x6f, 0xc7), BaseValue = floor, LabelFormatString = "{0:0.####%}", LabelPlacement = LabelPlacement.Outside, LabelMargin = 6 };
        // A tier no spin reached stays empty rather than dropping to the axis' end.
        foreach (var v in shares) series.Items.Add(new BarItem(v > 0 ? v : floor));
        model.Series.Add(series);
        return model;
    }

    public static PlotModel FeatureShares(SimDetails d)
    {
        var model = NewModel("Each source's share of the chips and of the money paid");
        model.Legends.Add(new Legend
        {
            LegendPosition = LegendPosition.RightTop, LegendPlacement = LegendPlacement.Inside, LegendBackground = OxyColor.FromAColor(230, OxyColors.White),
            LegendBorder = OxyColor.FromRgb(0xcc, 0xcc, 0xcc), LegendSymbolLength = 24, LegendItemSpacing = 30, LegendPadding = 10, LegendLineSpacing = 6,
        });
        model.Axes.Add(Categories(d.Sources.Select(s => s.Name)));
        model.Axes.Add(new LinearAxis
        {
            Position = AxisPosition.Bottom, Minimum = 0, Maximum = 100, Title = "% of the run's total", AxisTitleDistance = 8,
            MajorGridlineStyle = LineStyle.Solid, MajorGridlineColor = OxyColor.FromRgb(0xdd, 0xdd, 0xdd),
        });
        var chips = new BarSeries { Title = "chips   ", FillColor = OxyColor.FromRgb(0xd9, 0xa4, 0x1e) };
        var money = new BarSeries { Title = "money   ", FillColor = OxyColor.FromRgb(0x2e, 0x8b, 0x57) };
        // Items carry no category index and are matched to the axis labels by position. Both
        // series therefore need one item per source, in the order of d.Sources.
        foreach (var s in d.Sources)
        {
            chips.Items.Add(new BarItem(100 * s.ChipsShare));
            money.Items.Add(new BarItem(100 * s.MoneyShare));
        }
        model.Series.Add(chips);
        model.Series.Add(money);
        return model;
    }

    /// <summary>
    /// Draws one balance line per sample player, with time in days along the bottom.
    /// </summary>
    public static PlotModel SamplePlayers(SimReportInput input)
    {
        var model = NewModel($"Money balance of {input.SamplePlayers.Length} sample players over {input.SampleDays} days", 60);
        model.Axes.Add(new LinearAxis { Position = AxisPosition.Bottom, Minimum = 0, Maximum = input.SampleDays, Title = "day", MajorStep = 1, MajorGridlineStyle = LineStyle.Dot });
        model.Axes.Add(new LinearAxis { Position = AxisPosition.Left, Minimum = 0, Title = "money", MajorGridlineStyle = LineStyle.Dot });
        var palette = OxyPalettes.Hue64;
        for (var p = 0; p < input.SamplePlayers.Length; p++)
        {
            var trace = input.SamplePlayers[p];
            // Steps through the palette three colours at a time so that neighbouring players
            // differ more: players 0, 1 and 2 get colours 0, 3 and 6. The remainder wraps the
            // index round for large numbers of players.
            var line = new LineSeries { StrokeThickness = 1.2, Color = OxyColor.FromAColor(200, palette.Colors[p * 3 % palette.Colors.Count]) };
            // Spreads the trace evenly over the days: 11 points over 5 days lie 0.5 apart and the
            // last falls on day 5. Max prevents a division by zero when the trace has a single
            // point, which then sits at day 0.
            var step = (double)input.SampleDays / System.Math.Max(1, trace.Length - 1);
            for (var i = 0; i < trace.Length; i++) line.Points.Add(new DataPoint(i * step, trace[i]));
            model.Series.Add(line);
        }
        // The dashed price line is drawn only when there is a cheapest money price to compare the
        // balances with.
        if (input.CheapestMoneyPrice is { } price)
            model.Annotations.Add(new LineAnnotation
            {
                Type = LineAnnotationType.Horizontal, Y = (double)price, Color = OxyColors.Red, StrokeThickness = 2, LineStyle = LineStyle.Dash,
                Text = $"cheapest payout: {input.CheapestName} at {price.ToString(CultureInfo.InvariantCulture)} money", TextColor = OxyColors.Red,
            });
        return model;
    }

    public static PlotModel OfferDays(SimReport r)
    {
        var model = NewModel("Days of play until each cash-out offer can be taken");
        // The label includes the id and the currency, so offers that share a name can still be
        // told apart.
        model.Axes.Add(Categories(r.Offers.Select(o => $"#{o.CashId} {o.Name} ({(o.InType == Velvora.Rules.Math.Goods.Money ? "money" : "chips")})")));
        // The padding extends the axis 12 % past the longest bar to make room for the labels
        // outside the bars.
        model.Axes.Add(new LinearAxis { Position = AxisPosition.Bottom, Minimum = 0, MaximumPadding = 0.12, Title = "days", AxisTitleDistance = 8, MajorGridlineStyle = LineStyle.Solid, MajorGridlineColor = OxyColor.FromRgb(0xdd, 0xdd, 0xdd) });
        var series = new BarSeries { FillColor = OxyColor.FromRgb(0x8a, 0x4f, 0xb5), LabelFormatString = "{0:0.0}", LabelPlacement = LabelPlacement.Outside, LabelMargin = 6 };
        // Adds an item for every offer so that bars stay aligned with the labels. An infinite or
        // NaN number of days is entered as 0, which keeps the axis range finite.
        foreach (var o in r.Offers) series.Items.Add(new BarItem(double.IsFinite(o.Days) ? o.Days : 0));
        model.Series.Add(series);
        return model;
    }
}
