using System.Text.Json;
using Quorvex.Engine.Rendering;
using Quorvex.Tests.Window;

namespace Quorvex.Tests.UI;

[Collection(WindowCollection.Name)]
public class WidgetGalleryWindowTests(XvfbFixture x)
{
    private static bool Pink(Picture shot, int px, int py)
    {
        uint v = shot.GetPixel32(px, shot.Height - 1 - py);
        int r = (int)(v >> 24), g = (int)((v >> 16) & 0xFF), b = (int)((v >> 8) & 0xFF);
        return r > 170 && g < 130 && b > 100 && r > b;
    }

    /// <summary>Pink pixels on the row through the first icon button's centre, left of the button.</summary>
    private static int RingPixels(Picture shot)
    {
        int n = 0;
        for (int px = 5; px < 48; px++)
        {
            n += Pink(shot, px, 160) ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void Tab_draws_the_focus_ring_round_the_first_button_and_the_mouse_hides_it()
    {
        string display = x.RequireDisplay();
        ShotFolder.Run("widgets", shots =>
        {
            string dir = shots.Path;
            string before = Path.Combine(dir, "before.png"), ringed = Path.Combine(dir, "ring.png"), after = Path.Combine(dir, "after.png");
            string script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, $"frames 20\nscreenshot {before}\nkey tab\nframes 5\nscreenshot {ringed}\nstate\nmove 500 900\nframes 2\nscreenshot {after}\nquit\n");

            var result = GameProcess.Run(["--scene", "scene_widgets", "--script", script, "--data-dir", dir], display);
            Assert.True(result.ExitCode == 0, result.Stderr);
            var state = result.Stdout.Select(l => JsonDocument.Parse(l).RootElement).Single(e => e.TryGetProperty("focus", out _));
            Assert.Equal("btn_menu", state.GetProperty("focus").GetProperty("button").GetString());
            Assert.True(state.GetProperty("focus").GetProperty("ring").GetBoolean());

            Picture Load(string path)
            {
                Assert.True(PngCodec.TryDecode(File.ReadAllBytes(path), out var p, out var error), error);
                return p!;
            }

            Assert.Equal(0, RingPixels(Load(before)));
            Assert.InRange(RingPixels(Load(ringed)), 2, 30);
            Assert.Equal(0, RingPixels(Load(after)));
        });
    }
}
