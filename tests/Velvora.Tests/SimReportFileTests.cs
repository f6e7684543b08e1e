/*
 * Runs the sim command in-process through SimCli.Run with SimHtmlReport.Write as its report
 * writer, then checks the exit code, the error text and the page on disk. One test takes the
 * finished HTML apart and decodes its embedded plots, one builds the sample players plot directly
 * from made-up input, and one passes a path that cannot be opened. The tests share no state; the
 * first works in its own temporary folder and deletes it in a finally block.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Velvora.Commands;
using Velvora.Rules.Simulation;

namespace Velvora.Tests;

/// <summary>"velvora sim --report FILE.html": one page that needs nothing beside it.</summary>
public class SimReportFileTests
{
    [Fact]
    public void The_report_is_html_with_its_plots_embedded_and_nothing_fetched()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "r.html");
            var output = new StringWriter();
            var error = new StringWriter();
            var code = SimCli.Run(["--spins", "60000", "--threads", "2", "--seed", "4", "--report", path], output, error,
                new SimCliHost { WriteReport = SimHtmlReport.Write });
            Assert.Equal(0, code);
            Assert.Contains("report written to", error.ToString());
            var html = File.ReadAllText(path);
            Assert.StartsWith("<!DOCTYPE html>", html);
            Assert.EndsWith("</html>\n", html);
            foreach (var heading in new[] { "Where the chips and money came from", "Win size of a base spin", "Sample players", "Cash-out offers", "Awards and features" })
                Assert.Contains($"<h2>{heading}</h2>", html);
            Assert.Contains("warning:", html); // a short run leaves rare awards unreliable

            // The pattern wants alt before src with one space between, so an image tag written any
            // other way is not found and the count below fails. Group 1 is the alt text, used in a
            // failure message; group 2 is the data URI.
            var images = Regex.Matches(html, "<img alt=\"([^\"]+)\" src=\"([^\"]+)\">");
            Assert.Equal(4, images.Count);
            foreach (Match m in images)
            {
                var src = m.Groups[2].Value;
                Assert.StartsWith("data:image/svg+xml;base64,", src);
                var svg = XDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(src["data:image/svg+xml;base64,".Length..])));
                Assert.Equal("svg", svg.Root!.Name.LocalName);
                // A plot draws something: paths or polylines besides its frame, and its title.
                Assert.True(svg.Descendants().Count(e => e.Name.LocalName is "path" or "polyline" or "polygon" or "rect" or "line") > 10, m.Groups[1].Value);
                Assert.Contains(svg.Descendants(), e => e.Name.LocalName == "text" && e.Value.Length > 10);
            }
            // Nothing outside the file: no scripts, style sheets or images from elsewhere.
            Assert.DoesNotMatch("(src|href)=\"(https?:|//|file:)", html);
            Assert.DoesNotContain("<script", html);
            Assert.DoesNotContain("<link", html);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_sample_players_plot_shows_every_player_and_the_cheapest_payout()
    {
        // Player p has d * p / 10 at index d, for d from 0 to 14. Player 0 stays at 0 and player
        // 19 ends at 14 * 19 / 10 = 26.6, the last point checked below.
        var samples = Enumerable.Range(0, 20).Select(p => Enumerable.Range(0, 15).Select(d => (double)(d * p) / 10).ToArray()).ToArray();
        var input = new SimReportInput([], [], samples, 14, 1, 8m, "Rp 5.000");
        var model = SimHtmlReport.SamplePlayers(input);
        Assert.Equal(20, model.Series.Count);
        var threshold = Assert.IsType<OxyPlot.Annotations.LineAnnotation>(Assert.Single(model.Annotations));
        Assert.Equal(8, threshold.Y);
        Assert.Contains("Rp 5.000", threshold.Text);
        var line = Assert.IsType<OxyPlot.Series.LineSeries>(model.Series[19]);
        Assert.Equal(14, line.Points[^1].X, 1e-9);
        Assert.Equal(14 * 19 / 10.0, line.Points[^1].Y, 1e-9);
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_command()
    {
        var error = new StringWriter();
        // The folder is missing, so the file cannot be created. The command has to turn that into
        // exit code 1 and a message on the error writer; an exception that escaped Run would fail
        // the test.
        var code = SimCli.Run(["--spins", "1000", "--threads", "1", "--report", "/nonexistent-folder/r.html"], TextWriter.Null, error,
            new SimCliHost { WriteReport = SimHtmlReport.Write });
        Assert.Equal(1, code);
        Assert.Contains("cannot be written", error.ToString());
    }
}
