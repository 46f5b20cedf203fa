using System.Numerics;
using System.Text;
using Quorvex.Effects;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Scenes;

namespace Quorvex.Widgets;

/// <summary>
/// A small word-spelling screen: one empty slot per letter of the word and one button per letter;
/// each press appends its letter to the word being spelled. A full row that is not the word shrinks
/// away and is cleared, so the player tries again; the right word stays, and the screen says so.
/// Typing a letter presses its button; Escape goes back to the game.
/// </summary>
#pragma warning disable IDE1006, SA1401, CA1051 // documented member names and fields
public sealed class WordGame : Component
{
    /// <summary>The word the screen starts with.</summary>
    public const string FirstWord = "word";

    /// <summary>Seconds a wrong word takes to shrink before it is cleared.</summary>
    public const float ClearDelay = 0.2f;

    /// <summary>Row that receives the spelled letters, in order.</summary>
    public SceneObject? m_word;

    /// <summary>Row of the letter buttons.</summary>
    public SceneObject? m_letters;

    /// <summary>Row of empty slots, one per letter of the word.</summary>
    public SceneObject? m_mask;

    public Template? m_prefMask;

    /// <summary>One letter: a canvas button with a label, a <see cref="Letter"/> and an effect runner.</summary>
    public Template? m_prefLetter;

    public string m_currWord = string.Empty;

    /// <summary>Shown once the word is spelled right (beyond the spelling itself: a word to celebrate).</summary>
    public SceneObject? SolvedBanner { get; set; }

    /// <summary>The letters spelled so far, as they stand in the row.</summary>
    public string Spelled
    {
        get
        {
            var sb = new StringBuilder();
            if (m_word != null)
            {
                var t = m_word.Transform;
                for (int i = 0; i < t.ChildCount; i++)
                {
                    sb.Append(t.GetChild(i).GameObject.GetComponent<Letter>()?.m_letter);
                }
            }

            return sb.ToString();
        }
    }

    /// <summary>The word is complete and right: further presses are ignored.</summary>
    public bool Solved => m_word != null && m_word.Transform.ChildCount == m_currWord.Length && CheckFinish();

    public void onClickLetter(Letter letter) => PushLetter(letter.m_letter);

    /// <summary>Appends a letter, unless the row is full; a full wrong row shrinks away and is cleared.</summary>
    public void PushLetter(string str)
    {
        if (m_word == null || m_prefLetter == null || m_word.Transform.ChildCount >= m_currWord.Length)
        {
            return;
        }

        var obj = m_prefLetter.Instantiate(m_word.Transform);
        obj.Transform.LocalScale = Vector3.Zero;
        obj.GetComponent<Letter>()?.SetLetter(str);
        if (obj.GetComponent<Button>() is { } button)
        {
            // Spelled letters are shown, not pressed.
            button.Interactable = false;
            button.DisabledTint = Engine.Rendering.Color.White;
        }

        var fx = EffectProcMono.GetProc(obj);
        fx.AddEffect(new FxScale(0f, 1.1f, 0.06f, false));
        fx.AddEffect(new FxScale(1.1f, 1f, 0.02f, false));

        var row = m_word.Transform;
        if (row.ChildCount != m_currWord.Length)
        {
            return;
        }

        if (!CheckFinish())
        {
            for (int i = 0; i < row.ChildCount; i++)
            {
                var child = row.GetChild(i).GameObject;
                EffectProcMono.GetProc(child).AddEffect(new FxScale(1f, 0f, 0.1f, false));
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
    public bool CheckFinish() => string.Equals(Spelled, m_currWord, StringComparison.Ordinal);

    /// <summary>Starts the word again from an empty row.</summary>
    public void Restart()
    {
        ClearGroup(m_mask);
        ClearGroup(m_word);
        ClearGroup(m_letters);
        InitLetters(m_currWord.Length > 0 ? m_currWord : FirstWord);
    }

    protected override void Start()
    {
        ClearGroup(m_mask);
        ClearGroup(m_word);
        ClearGroup(m_letters);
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
            Context.Scenes.LoadScene(GameScenes.Game);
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

    /// <summary>Sets up a word: a slot and a letter button per character, in the word's own order.</summary>
    private void InitLetters(string word)
    {
        m_currWord = word;
        ShowSolved(false);
        if (m_mask == null || m_letters == null || m_prefMask == null || m_prefLetter == null)
        {
            return;
        }

        for (int i = 0; i < word.Length; i++)
        {
            m_prefMask.Instantiate(m_mask.Transform);
            var obj = m_prefLetter.Instantiate(m_letters.Transform);
            obj.Name = "letter_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var letter = obj.GetComponent<Letter>()!;
            letter.SetLetter(word[i].ToString());
            obj.GetComponent<Button>()?.OnClick.AddListener(() => onClickLetter(letter));
        }
    }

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
        if (m_letters == null)
        {
            return null;
        }

        var t = m_letters.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var obj = t.GetChild(i).GameObject;
            if (obj.GetComponent<Letter>() is { } l && letter.Equals(l.m_letter, StringComparison.Ordinal))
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
#pragma warning restore IDE1006, SA1401, CA1051
