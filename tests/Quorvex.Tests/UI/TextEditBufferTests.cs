using Quorvex.Engine.UI;

namespace Quorvex.Tests.UI;

/// <summary>The edit buffer on its own, without a scene: the cases where a widget test cannot
/// place the caret exactly (inside a surrogate pair, a pair at the limit).</summary>
public class TextEditBufferTests
{
    [Theory]
    [InlineData("ab\U0001F600cd", 3, 2)]  // inside the pair: before it
    [InlineData("ab\U0001F600cd", 4, 4)]  // after the pair
    [InlineData("ab", 99, 2)]             // past the end: the end
    [InlineData("ab", -5, 0)]
    public void The_caret_never_rests_inside_a_character(string text, int at, int caret)
    {
        var edit = new TextEditBuffer();
        edit.SetText(text);
        edit.SetCaret(at);
        Assert.Equal(caret, edit.Caret);
        Assert.False(edit.HasSelection);
    }

    [Theory]
    [InlineData(3, "ab\U0001F600", "ab", true)]      // the pair does not fit in one place: not split
    [InlineData(4, "ab\U0001F600", "ab\U0001F600", false)]
    [InlineData(10, "a\r\n\tb\u0007", "a b", false)] // breaks become one space, control characters go
    public void Insertion_keeps_one_line_within_the_limit_and_never_splits_a_pair(int limit, string typed, string text, bool cut)
    {
        var edit = new TextEditBuffer { Limit = limit };
        edit.Insert(typed, out _, out bool wasCut);
        Assert.Equal(text, edit.Text);
        Assert.Equal(cut, wasCut);
        Assert.Equal(text.Length, edit.Caret);
    }

    [Fact]
    public void Deleting_by_word_takes_one_word_either_way_and_nothing_at_the_edge()
    {
        var edit = new TextEditBuffer();
        edit.SetText("one  two");
        Assert.True(edit.DeleteBackward(word: true));
        Assert.Equal("one  ", edit.Text);
        edit.SetCaret(0);
        Assert.True(edit.DeleteForward(word: true));
        Assert.Equal("  ", edit.Text);
        Assert.False(edit.DeleteBackward(word: false));
    }
}
