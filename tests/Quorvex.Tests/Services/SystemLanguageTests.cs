using Quorvex.Services.Language;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData("fr,de", "de")]
    [InlineData("en,de", "en")]
    [InlineData("fr", "en")]
    [InlineData("", "en")]
    public void The_system_choice_is_the_first_of_the_users_languages_the_game_has_texts_in(string wanted, string expected)
    {
        using var assets = new TestAssets();
        Directory.CreateDirectory(Path.Combine(assets.Root, "Locale"));
        File.WriteAllText(Path.Combine(assets.Root, "Locale", "en.json"), "{\"PLAY\":\"PLAY\"}");
        File.WriteAllText(Path.Combine(assets.Root, "Locale", "de.json"), "{\"PLAY\":\"SPIELEN\"}");
        var text = new Localization(assets.Resources, wanted.Split(',', StringSplitOptions.RemoveEmptyEntries), assets.Resources.Log);

        Assert.Equal(expected, text.Resolve(Localization.SystemChoice));
        Assert.Equal(expected == "de" ? "SPIELEN" : "PLAY", text.Get("PLAY", "?"));
    }
}
