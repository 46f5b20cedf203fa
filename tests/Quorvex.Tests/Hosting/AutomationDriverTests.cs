using System.Numerics;
using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Hosting;

public class AutomationDriverTests
{
    private sealed class Counter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>Counts the presses of the keys the pad stands in for, as the game's readers see them.</summary>
    private sealed class KeyPresses : Component
    {
        public int Enter { get; private set; }

        public int Right { get; private set; }

        public bool StartPressed { get; private set; }

        protected override void Update()
        {
            Enter += Context.Input.GetKeyDown(KeyCode.Enter) ? 1 : 0;
            Right += Context.Input.GetKeyDown(KeyCode.Right) ? 1 : 0;
            StartPressed |= Context.Input.GetPadDown(PadButton.Start);
        }
    }

    private static (TestHost Host, AutomationDriver Driver, StringWriter Output) Start(Action<Scene>? build = null)
    {
        var host = new TestHost(build);
        var output = new StringWriter();
        return (host, new AutomationDriver(host.Host, output), output);
    }

    private static JsonElement Run(AutomationDriver driver, StringWriter output, string command)
    {
        output.GetStringBuilder().Clear();
        driver.Execute(command);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        return JsonDocument.Parse(lines[0]).RootElement;
    }

    [Fact]
    public void Frames_and_wait_advance_exactly_one_sixtieth_per_frame()
    {
        var (host, driver, output) = Start();
        using (host)
        {
            var r = Run(driver, output, "frames 10");
            Assert.True(r.GetProperty("ok").GetBoolean());
            Assert.Equal(10, r.GetProperty("frame").GetInt32());
            Run(driver, output, "wait 0.5");
            Assert.Equal(40f / 60f, host.Context.Clock.Time, 4);
        }
    }

    [Fact]
    public void Timings_count_the_frames_since_the_last_asking()
    {
        var (host, driver, output) = Start();
        using (host)
        {
            Run(driver, output, "frames 12");
            var first = Run(driver, output, "timings");
            Assert.Equal(12, first.GetProperty("frames").GetInt32());
            Assert.True(first.GetProperty("update_ms").GetDouble() >= 0);
            Assert.True(first.GetProperty("rss_mib").GetDouble() > 0);
            Run(driver, output, "frames 3");
            Assert.Equal(3, Run(driver, output, "timings").GetProperty("frames").GetInt32());
        }
    }

    [Theory]
    [InlineData("jump 3", "unknown command")]
    [InlineData("frames -2", "whole number")]
    [InlineData("frames 1.5", "whole number")]
    [InlineData("wait x", "expected a number")]
    [InlineData("down 10", "expected a number for Y")]
    [InlineData("key hyperspace", "unknown key")]
    [InlineData("pad", "expected a button")]
    [InlineData("pad z", "unknown button 'z'")]
    [InlineData("pad axis 0.5", "expected a number for Y")]
    [InlineData("pad axis 1.5 0", "between -1 and 1")]
    [InlineData("click nothing_here", "no active object")]
    [InlineData("screenshot /tmp/x.png", "windowed host")]
    [InlineData("screenshot /tmp/x.jpg", "must end in .png")]
    [InlineData("screenshot /tmp/quorvex-no-such-folder/x.png", "does not exist")]
    [InlineData("screenshot /tmp/.png/", "must end in .png")]
    public void Bad_commands_answer_ok_false_with_a_reason(string command, string reason)
    {
        var (host, driver, output) = Start();
        using (host)
        {
            var r = Run(driver, output, command);
            Assert.False(r.GetProperty("ok").GetBoolean());
            Assert.Contains(reason, r.GetProperty("error").GetString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Pad_commands_press_through_the_input_path_the_game_reads()
    {
        KeyPresses? keys = null;
        var (host, driver, output) = Start(scene => keys = new SceneObject(scene, "keys").AddComponent<KeyPresses>());
        using (host)
        {
            Run(driver, output, "frames 1");
            Assert.True(Run(driver, output, "pad a").GetProperty("ok").GetBoolean());
            Run(driver, output, "pad a");
            Run(driver, output, "pad START");
            Assert.Equal(2, keys!.Enter);
            Assert.True(keys.StartPressed);

            // A stick held to the right: one push, then it repeats as a held key does.
            Run(driver, output, "pad axis 1 0");
            Assert.Equal(1, keys.Right);
            Run(driver, output, "frames 30");
            Assert.True(keys.Right > 1);
            Run(driver, output, "pad axis 0 0");
            int right = keys.Right;
            Run(driver, output, "frames 30");
            Assert.Equal(right, keys.Right);
            Assert.Equal("pad", Run(driver, output, "state").GetProperty("input").GetProperty("lastDevice").GetString());
        }
    }

    [Fact]
    public void State_lists_buttons_and_texts_and_click_presses_a_widget_by_name()
    {
        Counter? counter = null;
        var (host, driver, output) = Start(scene =>
        {
            var canvasObj = new SceneObject(scene, "canvas");
            canvasObj.AddComponent<Canvas>();
            var button = new SceneObject(scene, "btn_play", canvasObj.Transform);
            button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(200, 80));
            button.AddComponent<Image>();
            counter = button.AddComponent<Counter>();
            var label = new SceneObject(scene, "label", button.Transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Value = "PLAY";
        });
        using (host)
        {
            Run(driver, output, "frames 1");
            var state = Run(driver, output, "state");
            var b = state.GetProperty("buttons")[0];
            Assert.Equal("btn_play", b.GetProperty("name").GetString());
            Assert.Equal("PLAY", b.GetProperty("text").GetString());
            var rect = b.GetProperty("rect");
            Assert.Equal(170, rect[0].GetDouble(), 1);
            Assert.Equal(960 - 140, rect[1].GetDouble(), 1);
            Assert.Equal("PLAY", state.GetProperty("texts")[0].GetProperty("text").GetString());

            Assert.True(Run(driver, output, "click btn_play").GetProperty("ok").GetBoolean());
            Assert.Equal(1, counter!.Clicks);
            Run(driver, output, "drag 270 860 270 600 0.2");
            Assert.Equal(1, counter.Clicks);
        }
    }

    [Theory]
    [InlineData("btn_below", "is outside the window")]
    [InlineData("btn_clipped", "is out of sight beyond the edge of 'viewport'")]
    [InlineData("btn_covered", "is covered by 'wnd_modal' ('wnd_modal_shade' would take the press)")]
    public void A_click_on_a_widget_that_cannot_be_seen_is_refused_and_presses_nothing(string name, string reason)
    {
        var counters = new List<Counter>();
        var (host, driver, output) = Start(scene =>
        {
            var canvasObj = new SceneObject(scene, "canvas");
            canvasObj.AddComponent<Canvas>();
            var viewport = new SceneObject(scene, "viewport", canvasObj.Transform);
            viewport.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            viewport.AddComponent<RectMask>();
            foreach (var (n, parent, at) in new[] { ("btn_below", canvasObj, new Vector2(0, -900)), ("btn_clipped", viewport, new Vector2(0, -300)), ("btn_covered", canvasObj, new Vector2(0, 300)) })
            {
                var button = new SceneObject(scene, n, parent.Transform);
                button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 80));
                button.AddComponent<Image>();
                counters.Add(button.AddComponent<Counter>());
            }

            // A modal window drawn over everything: its shade takes every press around its box.
            var modal = new SceneObject(scene, "wnd_modal", canvasObj.Transform);
            modal.AddComponent<RectTransform>().Stretch();
            var shade = new SceneObject(scene, "wnd_modal_shade", modal.Transform);
            shade.AddComponent<RectTransform>().Stretch();
            shade.AddComponent<Image>();
            var ok = new SceneObject(scene, "btn_modal_ok", modal.Transform);
            ok.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(200, 80));
            ok.AddComponent<Image>();
            counters.Add(ok.AddComponent<Counter>());
        });
        using (host)
        {
            Run(driver, output, "frames 1");
            var r = Run(driver, output, "click " + name);
            Assert.False(r.GetProperty("ok").GetBoolean());
            Assert.Contains(reason, r.GetProperty("error").GetString(), StringComparison.Ordinal);
            Assert.All(counters, c => Assert.Equal(0, c.Clicks));

            // What the modal window holds is pressed as ever.
            Assert.True(Run(driver, output, "click btn_modal_ok").GetProperty("ok").GetBoolean());
            Assert.Equal(1, counters[^1].Clicks);
        }
    }

    [Fact]
    public void Comments_and_blank_lines_are_silent_and_quit_stops_the_host()
    {
        var (host, driver, output) = Start();
        using (host)
        {
            driver.Execute("# a comment");
            driver.Execute("   ");
            Assert.Equal(string.Empty, output.ToString());
            Assert.True(Run(driver, output, "quit").GetProperty("ok").GetBoolean());
            Assert.True(host.Host.QuitRequested);
        }
    }

    [Fact]
    public void Keys_are_down_for_one_frame_with_their_modifiers()
    {
        var seen = new List<string>();
        var (host, driver, output) = Start();
        using (host)
        {
            host.Host.BeforeUpdate += input =>
            {
                if (input.GetKeyDown(Quorvex.Engine.Input.KeyCode.Z))
                {
                    seen.Add(input.Control ? "ctrl+z" : "z");
                }
            };
            Run(driver, output, "key ctrl+z");
            Run(driver, output, "key z");
            Run(driver, output, "frames 3");
            Assert.Equal(["ctrl+z", "z"], seen);
        }
    }

    [Fact]
    public void Type_delivers_the_rest_of_the_line_as_typed_text_and_clipboard_sets_and_reads_the_clipboard()
    {
        var typed = new List<string>();
        var (host, driver, output) = Start();
        using (host)
        {
            host.Host.BeforeUpdate += input =>
            {
                if (input.TypedCount > 0)
                {
                    typed.Add(input.Typed.ToString());
                }
            };
            Run(driver, output, "type  two  spaces é ");
            Assert.Equal([" two  spaces é "], typed);
            Assert.False(Run(driver, output, "type").GetProperty("ok").GetBoolean());

            Assert.Equal(string.Empty, Run(driver, output, "clipboard").GetProperty("text").GetString());
            Assert.Equal("a b", Run(driver, output, "clipboard a b").GetProperty("text").GetString());
            Assert.Equal("a b", host.Context.Clipboard.GetText());
        }
    }
}
