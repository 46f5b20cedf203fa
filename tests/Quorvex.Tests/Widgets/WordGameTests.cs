using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Scenes;
using Quorvex.Tests.Support;
using Quorvex.Widgets;

namespace Quorvex.Tests.Widgets;

public sealed class WordGameTests : IDisposable
{
    private readonly TestHost _host = new(WordGameScene.Build);
    private readonly WordGame _game;

    public WordGameTests()
    {
        _host.Frames(2);
        _game = _host.Scene.Find("WordGame")!.GetComponent<WordGame>()!;
    }

    public void Dispose() => _host.Dispose();

    private void Press(char letter)
    {
        var button = Enumerable.Range(0, 4).Select(i => _host.Scene.Find("letter_" + i)!)
            .First(o => o.GetComponent<Letter>()!.Value == letter.ToString()).GetComponent<Button>()!;
        Assert.True(button.Press());
        _host.Frames(1);
    }

    [Fact]
    public void It_starts_with_word_its_letters_in_their_own_order_and_an_empty_slot_each()
    {
        Assert.Equal("word", _game.CurrentWord);
        Assert.Equal(["w", "o", "r", "d"], Enumerable.Range(0, 4).Select(i => _host.Scene.Find("letter_" + i)!.GetComponent<Letter>()!.GetLetter()));
        Assert.Equal("w", _host.Scene.Find("letter_0")!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(4, _game.Mask!.Transform.ChildCount);
        Assert.Equal(0, _game.Word!.Transform.ChildCount);
    }

    [Fact]
    public void Spelling_the_word_keeps_it_and_ignores_further_presses()
    {
        foreach (char c in "word")
        {
            Press(c);
        }

        _host.Wait(0.5f);
        Assert.Equal("word", _game.Spelled);
        Assert.True(_game.Solved);
        Assert.True(_game.SolvedBanner!.ActiveSelf);
        Press('w');
        _host.Wait(0.5f);
        Assert.Equal("word", _game.Spelled);
        Assert.Equal(System.Numerics.Vector3.One, _game.Word!.Transform.GetChild(3).LocalScale);
    }

    [Theory]
    [InlineData("drow")]
    [InlineData("wwww")]
    [InlineData("worr")]
    public void A_wrong_word_shrinks_away_and_the_row_is_empty_after_its_fifth_of_a_second(string presses)
    {
        foreach (char c in presses)
        {
            Press(c);
        }

        Assert.Equal(4, _game.Word!.Transform.ChildCount);
        _host.Wait(0.1f);

        // Still shrinking: the row counts as full and takes nothing.
        Press('w');
        Assert.Equal(presses, _game.Spelled);
        Assert.True(_game.Word.Transform.GetChild(0).LocalScale.X < 1f);
        _host.Wait(0.15f);
        Assert.Equal(0, _game.Word.Transform.ChildCount);
        Assert.False(_game.SolvedBanner!.ActiveSelf);

        // Spelling starts again.
        Press('w');
        Assert.Equal("w", _game.Spelled);
    }

    [Fact]
    public void Typed_letters_press_their_buttons_and_the_check_counts_case()
    {
        _host.Host.InjectText("wo");
        _host.Frames(1);
        Assert.Equal("wo", _game.Spelled);
        _game.PushLetter("R");
        _game.PushLetter("d");
        Assert.False(_game.CheckFinish());
    }
}
