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

    private string Offered() => string.Concat(Enumerable.Range(0, 4).Select(i => _host.Scene.Find("letter_" + i)!.GetComponent<Letter>()!.GetLetter()));

    [Fact]
    public void It_starts_with_word_its_letters_shuffled_out_of_order_and_an_empty_slot_each()
    {
        Assert.Equal("word", _game.CurrentWord);
        string offered = Offered();
        Assert.NotEqual("word", offered);
        Assert.Equal("dorw", string.Concat(offered.Order()));
        Assert.Equal(offered[..1], _host.Scene.Find("letter_0")!.GetComponentInChildren<Text>()!.Value);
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

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void A_seeded_shuffle_is_never_the_word_itself_and_repeats_with_its_seed(ulong seed)
    {
        string a = WordGame.Shuffled("word", new Quorvex.Engine.RandomSource(seed));
        Assert.NotEqual("word", a);
        Assert.Equal(a, WordGame.Shuffled("word", new Quorvex.Engine.RandomSource(seed)));
        Assert.Equal("aaa", WordGame.Shuffled("aaa", new Quorvex.Engine.RandomSource(seed)));
    }

    [Fact]
    public void A_wrong_letter_shakes_and_shows_red_and_a_wrong_word_says_try_again()
    {
        Press('w');
        Press('d');
        var wrong = _game.Word!.Transform.GetChild(1).GameObject;
        Assert.Equal(1, _game.WrongMarks);
        _host.Wait(0.08f);
        var face = (Image)wrong.GetComponent<Button>()!.TargetGraphic!;
        Assert.NotEqual(0f, face.Transform.LocalRotationZ);
        Assert.Equal(WordGame.WrongColor, face.Color);
        var right = (Image)_game.Word.Transform.GetChild(0).GameObject.GetComponent<Button>()!.TargetGraphic!;
        Assert.NotEqual(WordGame.WrongColor, right.Color);
        Assert.False(_game.TryAgain!.ActiveSelf);

        Press('r');
        Press('o');
        Assert.True(_game.TryAgain.ActiveSelf);
        _host.Wait(WordGame.TryAgainSeconds + 0.1f);
        Assert.False(_game.TryAgain.ActiveSelf);
        Assert.Equal(0, _game.Word.Transform.ChildCount);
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
