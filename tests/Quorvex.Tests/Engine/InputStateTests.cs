using Quorvex.Engine.Input;

namespace Quorvex.Tests.Engine;

public class InputStateTests
{
    [Fact]
    public void A_released_keyboard_stays_grabbed_for_the_rest_of_its_frame_and_is_free_the_next()
    {
        var input = new InputState();
        object list = new(), field = new();
        input.GrabKeyboard(list);
        Assert.True(input.KeysFreeFor(list));
        Assert.False(input.KeysFreeFor(field));

        // The Escape that closes the list must not reach the window under it in the same frame.
        input.ReleaseKeyboard(list);
        Assert.Null(input.KeyboardOwner);
        Assert.True(input.KeyboardGrabbed);
        input.BeginFrame();
        Assert.False(input.KeyboardGrabbed);

        // Releasing what one does not hold changes nothing.
        input.GrabKeyboard(field);
        input.ReleaseKeyboard(list);
        Assert.Same(field, input.KeyboardOwner);
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0xE9, "é")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0xD800, "")]
    [InlineData(0x110000, "")]
    [InlineData(-5, "")]
    public void Typed_code_points_arrive_as_whole_characters(int codepoint, string expected)
    {
        var input = new InputState();
        input.AddTypedCodepoint(codepoint);
        Assert.Equal(expected, input.Typed.ToString());
    }
}
