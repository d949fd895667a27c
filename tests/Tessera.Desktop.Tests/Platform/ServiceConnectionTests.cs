/*
 * Checks that ServiceConnection.SystemLanguage derives "Japanese" or "English" from LC_ALL,
 * LC_MESSAGES and LANG, looked up through a function passed in so that the environment of the
 * machine running the tests plays no part.
 */
using Tessera.Desktop;

public sealed class ServiceConnectionTests
{
    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", "Japanese")]
    [InlineData(null, null, "en_US.UTF-8", "English")]
    [InlineData(null, null, null, "English")]
    [InlineData(null, null, "C.UTF-8", "English")]
    // LC_ALL overrides the others, LC_MESSAGES overrides LANG; an empty value counts as unset.
    [InlineData("ja_JP.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "Japanese")]
    [InlineData("en_GB.UTF-8", null, "ja_JP.UTF-8", "English")]
    [InlineData(null, "ja_JP.eucJP", "en_US.UTF-8", "Japanese")]
    [InlineData("", "", "ja", "Japanese")]
    public void The_players_language_is_read_from_the_locale_variables(string? all, string? messages, string? lang, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // A null from the dictionary stands for a variable that is not set.
        Assert.Equal(expected, ServiceConnection.SystemLanguage(name => variables.GetValueOrDefault(name)));
    }
}
