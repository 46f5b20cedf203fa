using System.Numerics;
using System.Text;
using Quorvex.Effects;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Scenes;

namespace Quorvex.Widgets;

/// <summary>
/// A small word-spelling screen: one empty slot per letter of the word and one button per letter,
/// the buttons shuffled (by the seeded random source) so the word is not given away; each press
/// appends its letter to the word being spelled. A letter that is not the next one of the word
/// shakes and shows red; a full row that is not the word says "Try again", shrinks away and is
/// cleared; the right word stays, and the screen says so. Typing a letter presses its button;
/// Escape goes back to the game.
/// </summary>
public sealed class WordGame : Component
{
    /// <summary>The word the screen starts with.</summary>
    public const string FirstWord = "word";

    /// <summary>Seconds a wrong word takes to shrink before it is cleared.</summary>
    public const float ClearDelay = 0.2f;

    /// <summary>Row that receives the spelled letters, in order.</summary>
    public SceneObject? Word;

    /// <summary>Row of the letter buttons.</summary>
    public SceneObject? Letters;

    /// <summary>Row of empty slots, one per letter of the word.</summary>
    public SceneObject? Mask;

    public Template? MaskTemplate;

    /// <summary>One letter: a canvas button with a label, a <see cref="Letter"/> and an effect runner.</summary>
    public Template? LetterTemplate;

    public string CurrentWord = string.Empty;

    /// <summary>Shown once the word is spelled right (beyond the spelling itself: a word to celebrate).</summary>
    public SceneObject? SolvedBanner { get; set; }

    /// <summary>"Try again", shown for a moment when a full row is not the word.</summary>
    public SceneObject? TryAgain { get; set; }

    /// <summary>How long "Try again" stays.</summary>
    public const float TryAgainSeconds = 1.4f;

    /// <summary>The colour a wrong letter is marked with.</summary>
    public static readonly Engine.Rendering.Color WrongColor = UiKit.Palette.Coral;

    /// <summary>Spelled letters marked wrong so far in this row.</summary>
    public int WrongMarks { get; private set; }

    /// <summary>The letters spelled so far, as they stand in the row.</summary>
    public string Spelled
    {
        get
        {
            var sb = new StringBuilder();
            if (Word != null)
            {
                var t = Word.Transform;
                for (int i = 0; i < t.ChildCount; i++)
                {
                    sb.Append(t.GetChild(i).GameObject.GetComponent<Letter>()?.Value);
                }
            }

            return sb.ToString();
        }
    }

    /// <summary>The word is complete and right: further presses are ignored.</summary>
    public bool Solved => Word != null && Word.Transform.ChildCount == CurrentWord.Length && CheckFinish();

    public void OnLetterPressed(Letter letter) => PushLetter(letter.Value);

    /// <summary>Appends a letter, unless the row is full; a full wrong row shrinks away and is cleared.</summary>
    public void PushLetter(string str)
    {
        if (Word == null || LetterTemplate == null || Word.Transform.ChildCount >= CurrentWord.Length)
        {
            return;
        }

        var obj = LetterTemplate.Instantiate(Word.Transform);
        obj.Transform.LocalScale = Vector3.Zero;
        obj.GetComponent<Letter>()?.SetLetter(str);
        if (obj.GetComponent<Button>() is { } button)
        {
            // Spelled letters are shown, not pressed.
            button.Interactable = false;
            button.DisabledTint = Engine.Rendering.Color.White;
        }

        var fx = EffectRunner.Of(obj);
        fx.AddEffect(new ScaleEffect(0f, 1.1f, 0.06f, false));
        fx.AddEffect(new ScaleEffect(1.1f, 1f, 0.02f, false));

        var row = Word.Transform;
        int at = row.ChildCount - 1;
        if (!string.Equals(str, CurrentWord.Substring(at, 1), StringComparison.Ordinal))
        {
            MarkWrong(obj);
        }

        if (row.ChildCount != CurrentWord.Length)
        {
            return;
        }

        if (!CheckFinish())
        {
            ShowTryAgain();
            for (int i = 0; i < row.ChildCount; i++)
            {
                var child = row.GetChild(i).GameObject;
                EffectRunner.Of(child).AddEffect(new ScaleEffect(1f, 0f, 0.1f, false));
                SceneObject.Destroy(child, ClearDelay);
            }

            return;
        }

        for (int i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).GameObject.GetComponent<Button>() is { } spelled)
            {
                UiKit.SetStyle(spelled, ButtonStyle.Primary);
            }
        }

        ShowSolved(true);
    }

    /// <summary>Whether the spelled letters, joined in order, are the word exactly (case counts).</summary>
    public bool CheckFinish() => string.Equals(Spelled, CurrentWord, StringComparison.Ordinal);

    /// <summary>Starts the word again from an empty row.</summary>
    public void Restart()
    {
        ClearGroup(Mask);
        ClearGroup(Word);
        ClearGroup(Letters);
        InitLetters(CurrentWord.Length > 0 ? CurrentWord : FirstWord);
    }

    protected override void Start()
    {
        ClearGroup(Mask);
        ClearGroup(Word);
        ClearGroup(Letters);
        InitLetters(FirstWord);
    }

    protected override void Update()
    {
        var input = Context.Input;
        if (input.KeyboardGrabbed)
        {
            return;
        }

        if (input.GetKeyDown(KeyCode.Escape))
        {
            Context.Scenes.LoadScene(SceneNames.Game);
            return;
        }

        // A typed letter presses the first button that carries it, as a click on it would.
        for (int i = 0; i < input.TypedCount; i++)
        {
            var typed = input.Typed.Slice(i, 1);
            var button = FindButton(typed);
            button?.Press();
        }
    }

    /// <summary>Sets up a word: a slot per character and a letter button per character, shuffled.</summary>
    private void InitLetters(string word)
    {
        CurrentWord = word;
        ShowSolved(false);
        TryAgain?.SetActive(false);
        CancelInvoke(nameof(HideTryAgain));
        WrongMarks = 0;
        if (Mask == null || Letters == null || MaskTemplate == null || LetterTemplate == null)
        {
            return;
        }

        var order = Shuffled(word, Context.Random);
        for (int i = 0; i < word.Length; i++)
        {
            MaskTemplate.Instantiate(Mask.Transform);
            var obj = LetterTemplate.Instantiate(Letters.Transform);
            obj.Name = "letter_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var letter = obj.GetComponent<Letter>()!;
            letter.SetLetter(order[i].ToString());
            obj.GetComponent<Button>()?.OnClick.AddListener(() => OnLetterPressed(letter));
        }
    }

    /// <summary>The word's letters in a random order that is not the word's own, when the word has
    /// two different letters to swap.</summary>
    public static string Shuffled(string word, Engine.RandomSource random)
    {
        var chars = word.ToCharArray();
        if (chars.Distinct().Count() < 2)
        {
            return word;
        }

        do
        {
            for (int i = chars.Length - 1; i > 0; i--)
            {
                int j = random.Range(0, i + 1);
                (chars[i], chars[j]) = (chars[j], chars[i]);
            }
        }
        while (new string(chars) == word);

        return new string(chars);
    }

    /// <summary>A spelled letter that is not the word's next one: red, with a short shake.</summary>
    private void MarkWrong(SceneObject obj)
    {
        WrongMarks++;
        var tile = obj;
        if (obj.GetComponent<Button>() is { } button)
        {
            UiKit.SetStyle(button, ButtonStyle.Danger);
            tile = button.TargetGraphic?.GameObject ?? obj;
        }

        // The tile's face shakes on a runner of its own, alongside the letter's pop-in and shrink.
        var fx = EffectRunner.Of(tile);
        fx.AddEffect(new RotateZEffect(0f, 14f, 0.05f, false));
        fx.AddEffect(new RotateZEffect(14f, -12f, 0.07f, false));
        fx.AddEffect(new RotateZEffect(-12f, 8f, 0.06f, false));
        fx.AddEffect(new RotateZEffect(8f, 0f, 0.05f, false));
    }

    private void ShowTryAgain()
    {
        if (TryAgain == null)
        {
            return;
        }

        TryAgain.SetActive(true);
        UiKit.PopIn(TryAgain);
        CancelInvoke(nameof(HideTryAgain));
        Invoke(HideTryAgain, TryAgainSeconds);
    }

    private void HideTryAgain() => TryAgain?.SetActive(false);

    private static void ClearGroup(SceneObject? obj)
    {
        if (obj == null)
        {
            return;
        }

        // Taken out of the row at once, so a new row is built from the start.
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            child.Transform.SetParent(null, worldPositionStays: false);
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    private Button? FindButton(ReadOnlySpan<char> letter)
    {
        if (Letters == null)
        {
            return null;
        }

        var t = Letters.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var obj = t.GetChild(i).GameObject;
            if (obj.GetComponent<Letter>() is { } l && letter.Equals(l.Value, StringComparison.Ordinal))
            {
                return obj.GetComponent<Button>();
            }
        }

        return null;
    }

    private void ShowSolved(bool solved)
    {
        if (SolvedBanner != null && SolvedBanner.ActiveSelf != solved)
        {
            SolvedBanner.SetActive(solved);
            if (solved)
            {
                UiKit.PopIn(SolvedBanner);
            }
        }
    }
}
