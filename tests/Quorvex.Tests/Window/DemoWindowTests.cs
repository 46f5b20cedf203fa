using System.Text.Json;
using Quorvex.Engine.Rendering;

namespace Quorvex.Tests.Window;

[Collection(WindowCollection.Name)]
public class DemoWindowTests(XvfbFixture x)
{
    private static (int R, int G, int B) Average(Picture shot, int cx, int cy)
    {
        // Screen pixels are top-left based; pictures count rows from the bottom.
        int r = 0, g = 0, b = 0, n = 0;
        for (int dx = -3; dx <= 3; dx++)
        {
            for (int dy = -3; dy <= 3; dy++)
            {
                uint v = shot.GetPixel32(cx + dx, shot.Height - 1 - (cy + dy));
                r += (int)(v >> 24);
                g += (int)((v >> 16) & 0xFF);
                b += (int)((v >> 8) & 0xFF);
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    [Fact]
    public void The_demo_window_shows_the_level_map_in_its_block_colours()
    {
        string display = x.RequireDisplay();
        ShotFolder.Run("demo", shots =>
        {
            string dir = shots.Path;
            string shot = Path.Combine(dir, "demo.png");
            string script = Path.Combine(dir, "script.txt");
            string astray = Path.Combine(dir, "made", "up", "demo.png");
            File.WriteAllText(script, $"frames 30\nscreenshot {shot}\nscreenshot {astray}\nquit\n");

            var result = GameProcess.Run(["--demo", "--script", script, "--data-dir", dir, "--width", "540", "--height", "960"], display);
            Assert.True(result.ExitCode == 0, result.Stderr);
            var answers = result.Stdout.Select(line => JsonDocument.Parse(line).RootElement).ToArray();
            Assert.Equal([true, true, false, true], answers.Select(a => a.GetProperty("ok").GetBoolean()));

            // A screenshot goes only into a folder that exists; none is made for it.
            Assert.Contains("does not exist", answers[2].GetProperty("error").GetString(), StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.Combine(dir, "made")));

            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out var picture, out var error), error);
            Assert.Equal((540, 960), (picture!.Width, picture.Height));

            // Heart cells: the wall at its centre, a red cell of the left lobe, a blue cell of the tip.
            var wall = Average(picture, 270, 487);
            Assert.True(wall is { R: > 200, G: > 200, B: > 200 }, $"wall {wall}");
            var red = Average(picture, 132, 348);
            Assert.True(red.R > 150 && red.G < 110 && red.B < 110, $"red {red}");
            var blue = Average(picture, 270, 625);
            Assert.True(blue.B > 150 && blue.R < 120, $"blue {blue}");
            var background = Average(picture, 20, 600);
            Assert.True(background is { R: < 60, G: < 60, B: < 80 }, $"background {background}");
        });
    }
}
