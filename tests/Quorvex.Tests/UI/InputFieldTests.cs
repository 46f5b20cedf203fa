using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using static Quorvex.Tests.UI.UiDriver;

namespace Quorvex.Tests.UI;

public class InputFieldTests
{
    /// <summary>A field 400 wide at the canvas's centre, and a button under it.</summary>
    private static (InputField Field, Button Below, List<string> Notices) Field(TestHost host, int limit = InputField.DefaultCharacterLimit)
    {
        var canvas = Canvas(host.Scene);
        var field = InputField.Create(canvas, "name_field", fontSize: 30f, padding: 10f);
        field.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        field.CharacterLimit = limit;
        var notices = new List<string>();
        field.Notice += notices.Add;
        var below = Button(canvas, "below", new Vector2(0, -200));
        host.Frames(1);
        return (field, below, notices);
    }

    /// <summary>Runs steps such as "type:abc", "key:ctrl+shift+left", "clip:text" (puts text on the clipboard).</summary>
    private static void Steps(TestHost host, string steps)
    {
        foreach (var step in steps.Split('|'))
        {
            int colon = step.IndexOf(':', StringComparison.Ordinal);
            string kind = step[..colon], arg = step[(colon + 1)..];
            switch (kind)
            {
                case "type":
                    host.Host.InjectText(arg);
                    host.Frames(1);
                    break;
                case "clip":
                    host.Context.Clipboard.SetText(arg.Replace("\\r", "\r", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal).Replace("\\a", "\a", StringComparison.Ordinal));
                    break;
                default:
                    Key(host, [.. arg.Split('+').Select(k => KeyNames.Parse(k)!.Value)]);
                    break;
            }
        }
    }

    [Theory]
    [InlineData("type:hello|key:left|key:left|type:X", "helXlo", 4)]
    [InlineData("type:abc|key:home|key:delete|key:end|key:backspace", "b", 1)]
    [InlineData("type:abc|key:ctrl+a|type:z", "z", 1)]
    [InlineData("type:one two|key:ctrl+backspace", "one ", 4)]
    [InlineData("type:one two|key:home|key:ctrl+delete", " two", 0)]
    [InlineData("type:one two|key:ctrl+left|key:shift+end|key:ctrl+x|key:home|key:ctrl+v", "twoone ", 3)]
    [InlineData("type:abcd|key:shift+left|key:shift+left|key:ctrl+c|key:end|key:ctrl+v", "abcdcd", 6)]
    [InlineData("type:ab\U0001F600|key:backspace|type:c", "abc", 3)]
    [InlineData("type:ab\U0001F600|key:left|key:shift+right|key:delete", "ab", 2)]
    public void Keys_edit_the_text_as_a_desktop_field_does(string steps, string text, int caret)
    {
        using var host = new TestHost();
        var (field, _, _) = Field(host);
        field.ActivateInputField();
        host.Frames(1);
        Steps(host, steps);
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        Assert.True(field.IsEditing);
    }

    [Fact]
    public void Pasted_line_breaks_and_control_characters_are_cleaned_and_said_once_and_the_old_text_stays()
    {
        using var host = new TestHost();
        var (field, _, notices) = Field(host);
        field.Text = "pic_";
        field.ActivateInputField();
        host.Frames(1);
        Steps(host, "key:end|clip:sea\\r\\n\\n\\tside\\a!|key:ctrl+v");
        Assert.Equal("pic_sea side!", field.Text);
        Assert.Equal(["pasted text: line breaks and control characters were removed"], notices);
        Assert.Equal(1, host.Lines.Count(l => l.Contains("name_field", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_limit_cuts_paste_and_typing_and_typing_at_the_limit_is_reported_once_per_edit()
    {
        using var host = new TestHost();
        var (field, _, notices) = Field(host, limit: 8);
        field.ActivateInputField();
        host.Frames(1);
        Steps(host, "clip:0123456789|key:ctrl+v");
        Assert.Equal("01234567", field.Text);
        Steps(host, "type:x|type:y");
        Assert.Equal("01234567", field.Text);
        Assert.Equal(["pasted text: it was cut to 8 characters", "the field holds at most 8 characters"], notices);

        // A pasted emoji never loses one half to the limit.
        Steps(host, "key:backspace|clip:\U0001F600|key:ctrl+v");
        Assert.Equal("0123456", field.Text);
    }

    [Fact]
    public void Escape_puts_back_the_text_from_before_the_edit_and_enter_submits_it()
    {
        using var host = new TestHost();
        var (field, _, _) = Field(host);
        field.Text = "sunset";
        var submitted = new List<string>();
        var ended = new List<string>();
        field.Submitted += submitted.Add;
        field.EditingEnded += ended.Add;

        field.ActivateInputField();
        host.Frames(1);
        Steps(host, "type:dawn|key:escape");
        Assert.Equal("sunset", field.Text);
        Assert.False(field.IsEditing);
        Assert.Empty(ended);

        field.ActivateInputField();
        host.Frames(1);
        Steps(host, "key:end|type:_2|key:enter");
        Assert.Equal(["sunset_2"], submitted);
        Assert.Equal(["sunset_2"], ended);
        Assert.False(field.IsEditing);
        host.Frames(1);
        Assert.False(host.Context.Input.KeyboardGrabbed);
    }

    [Fact]
    public void The_mouse_places_the_caret_selects_by_dragging_and_a_press_elsewhere_keeps_the_text()
    {
        using var host = new TestHost();
        var (field, below, _) = Field(host);
        field.Text = "abcdefgh";
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        var ended = new List<string>();
        field.EditingEnded += ended.Add;
        host.Frames(1);

        // The field's text starts 10 units inside its left edge (-200 from the centre).
        float Left(int chars) => -190f + field.Chars[..chars].ToArray().Sum(c => new EstimatedTextMeasurer().Advance(FontStyle.Regular, 30f, c));
        Tap(host, Screen(new Vector2(Left(3) + 2f, 0)));
        Assert.True(field.IsEditing);
        Assert.Equal(3, field.CaretPosition);
        Assert.False(field.HasSelection);

        host.Wait(0.5f);
        Drag(host, Screen(new Vector2(Left(1) + 1f, 0)), Screen(new Vector2(Left(6) + 1f, 5)), steps: 4);
        Assert.Equal("bcdef", field.SelectedText);

        Tap(host, Screen(new Vector2(0, -200)));
        Assert.False(field.IsEditing);
        Assert.Equal(["abcdefgh"], ended);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_double_press_selects_everything()
    {
        using var host = new TestHost();
        var (field, _, _) = Field(host);
        field.Text = "cherry blossom";
        host.Frames(1);
        Tap(host, Screen(Vector2.Zero));
        Tap(host, Screen(Vector2.Zero));
        Assert.Equal("cherry blossom", field.SelectedText);
    }

    [Fact]
    public void Enter_on_the_focus_ring_starts_editing_and_while_editing_the_keys_are_the_fields_own()
    {
        using var host = new TestHost();
        var (field, below, _) = Field(host);
        field.Text = "abc";
        var focus = FocusManager.Create(host.Scene);
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        host.Frames(1);

        Key(host, KeyCode.Tab);
        Assert.Equal("name_field", focus.Focused?.Name);
        Key(host, KeyCode.Enter);
        Assert.True(field.IsEditing);
        Assert.Empty(submitted);
        Assert.Equal("abc", field.SelectedText);

        // The arrows move the caret, not the focus; Tab ends the edit and moves on.
        Key(host, KeyCode.Down);
        Assert.Equal("name_field", focus.Focused?.Name);
        Assert.Equal(3, field.CaretPosition);
        Key(host, KeyCode.Tab);
        Assert.False(field.IsEditing);
        Assert.Equal("below", focus.Focused?.Name);
    }

    [Fact]
    public void Text_set_from_code_is_one_line_within_the_limit_and_raises_no_change()
    {
        using var host = new TestHost();
        var (field, _, notices) = Field(host, limit: 10);
        int changes = 0;
        field.ValueChanged += _ => changes++;
        field.Text = "two\nlines and more";
        Assert.Equal("two lines ", field.Text);
        Assert.Equal(0, changes);
        Assert.Empty(notices);
    }
}
