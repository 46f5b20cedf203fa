using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Language;

namespace Quorvex.Widgets;

/// <summary>Texts bound to the player's language: written now and again whenever it changes.</summary>
public static class LocalizedTexts
{
    /// <summary>Writes the translation of <paramref name="term"/> into <paramref name="text"/> now
    /// and again whenever the language changes.</summary>
    public static Text Bind(this Localization localization, Text text, string term, string fallback) =>
        localization.Bind(text, () => localization.Get(term, fallback));

    /// <summary>A kit button's label in the current language, its icon re-centred with it on every change.</summary>
    public static Button BindLabel(this Localization localization, Button button, string term, string fallback)
    {
        if (UiKit.LabelOf(button) is { } text)
        {
            localization.Bind(text, () =>
            {
                string value = localization.Get(term, fallback);
                UiKit.SetLabel(button, value);
                return value;
            });
        }

        return button;
    }

    /// <summary>Writes what <paramref name="source"/> gives into <paramref name="text"/> now and
    /// again whenever the language changes (a text made of several terms or of a format).</summary>
    public static Text Bind(this Localization localization, Text text, Func<string> source)
    {
        var bound = text.GameObject.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
        bound.Localization = localization;
        bound.Target = text;
        bound.Source = source;
        bound.Refresh();
        return text;
    }
}
