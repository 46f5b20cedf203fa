using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Engine;

/// <summary>The pad as the game sees it: through the keys it stands in for, with repeats, and
/// through the filter that keeps a strange pad from holding anything down.</summary>
public class PadInputTests
{
    private const double Frame = 1.0 / 60;

    private static void Step(InputState input, double seconds = Frame)
    {
        input.BeginFrame();
        input.UpdatePad(seconds);
    }

    [Theory]
    [InlineData(PadButton.A, KeyCode.Enter)]
    [InlineData(PadButton.B, KeyCode.Escape)]
    [InlineData(PadButton.Back, KeyCode.Escape)]
    [InlineData(PadButton.Up, KeyCode.Up)]
    [InlineData(PadButton.Left, KeyCode.Left)]
    public void A_pad_button_is_pressed_held_and_let_go_as_the_key_it_stands_for(PadButton button, KeyCode key)
    {
        var input = new InputState();
        input.SetPadScript(button, true);
        Step(input);
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetPadDown(button));
        Assert.Equal(InputDevice.Pad, input.LastDevice);

        Step(input);
        Assert.False(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));

        input.SetPadScript(button, false);
        Step(input);
        Assert.False(input.GetKey(key));
        Assert.True(input.GetPadUp(button));

        input.KeyDown(KeyCode.Tab);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_a_second_one_pressed_beside_it_does_not_take_over()
    {
        var input = new InputState();
        input.SetPadScript(PadButton.Right, true);
        var presses = new List<int>();
        for (int f = 0; f < 60; f++)
        {
            Step(input);
            if (f == 10)
            {
                input.SetPadScript(PadButton.Down, true);
            }

            if (input.PadNavigated(out int dx, out int dy))
            {
                Assert.Equal((1, 0), (dx, dy));
                presses.Add(f);
            }
        }

        // The first push, then after 0.4 s one every 0.12 s (frames 24, 32, 39, 46, 53).
        Assert.Equal(0, presses[0]);
        Assert.InRange(presses[1], 23, 25);
        Assert.Equal(6, presses.Count);

        // Let go of the first: the other direction held now counts, as a fresh push.
        input.SetPadScript(PadButton.Right, false);
        Step(input);
        Assert.True(input.PadNavigated(out _, out int down));
        Assert.Equal(-1, down);
        Assert.True(input.GetKeyDown(KeyCode.Down));
    }

    [Fact]
    public void The_stick_pushes_past_a_threshold_and_counts_as_let_go_only_well_under_it()
    {
        var input = new InputState();
        input.SetPadScriptStick(new Vector2(0.45f, 0.1f));
        Step(input);
        Assert.False(input.PadNavigated(out _, out _));

        input.SetPadScriptStick(new Vector2(0.6f, -0.2f));
        Step(input);
        Assert.True(input.GetKeyDown(KeyCode.Right));

        // Resting near the threshold does not chatter: no new push until it fell back under 0.3.
        input.SetPadScriptStick(new Vector2(0.4f, 0f));
        Step(input);
        input.SetPadScriptStick(new Vector2(0.6f, 0f));
        Step(input);
        Assert.False(input.GetKeyDown(KeyCode.Right));

        input.SetPadScriptStick(new Vector2(0.1f, 0f));
        Step(input);
        Assert.False(input.GetKey(KeyCode.Right));
        input.SetPadScriptStick(new Vector2(0f, -0.9f));
        Step(input);
        Assert.True(input.GetKeyDown(KeyCode.Up));

        // Garbage from a pad moves nothing.
        input.SetPadScriptStick(new Vector2(float.NaN, float.PositiveInfinity));
        Step(input);
        Step(input);
        Assert.False(input.GetKey(KeyCode.Up) || input.GetKey(KeyCode.Down) || input.GetKey(KeyCode.Left) || input.GetKey(KeyCode.Right));
    }

    [Fact]
    public void A_pad_that_reads_pressed_at_rest_holds_nothing_and_a_pad_pulled_out_lets_go_of_everything()
    {
        using var log = new LogCapture();
        var filter = new PadFilter(log.Source);
        var input = new InputState();
        var held = new bool[InputState.PadButtonCount];

        // A trigger mapped as a stick axis reads fully pushed at rest, and a button reads held.
        held[(int)PadButton.Down] = true;
        for (int f = 0; f < 40; f++)
        {
            filter.Read(true, "Odd Pad", held, new Vector2(-1f, 0f), 0, input);
            Step(input);
            Assert.False(input.PadNavigated(out _, out _));
        }

        Assert.Equal(1, log.Count("pad connected: 'Odd Pad'; 2 input(s) read pressed at rest"));

        // Let go once, they work as any other.
        held[(int)PadButton.Down] = false;
        filter.Read(true, "Odd Pad", held, Vector2.Zero, 0, input);
        Step(input);
        held[(int)PadButton.Down] = true;
        filter.Read(true, "Odd Pad", held, Vector2.Zero, 17, input);
        Step(input);
        Assert.True(input.GetKeyDown(KeyCode.Down));
        filter.Read(true, "Odd Pad", held, Vector2.Zero, 17, input);
        Step(input);
        Assert.Equal(1, log.Count("button 17 has no use"));

        // Pulled out mid-hold: nothing stays held, and the prompts go back to the pointer's.
        filter.Read(false, null, held, Vector2.Zero, 0, input);
        Step(input);
        Assert.False(input.GetKey(KeyCode.Down));
        Assert.False(input.PadConnected);
        Assert.NotEqual(InputDevice.Pad, input.LastDevice);
        Assert.Equal(1, log.Count("pad disconnected"));
    }
}
