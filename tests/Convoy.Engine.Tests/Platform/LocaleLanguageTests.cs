/*
 * Checks how LocaleLanguage.From picks a language from environment variables, passed in as a
 * lookup so the real environment plays no part. The rows fix the order: LC_ALL, then LC_MESSAGES,
 * then LANG, with LANGUAGE preferred only when that locale is set and is neither C nor POSIX.
 */
using Convoy.Engine.Platform;

namespace Convoy.Engine.Tests.Platform;

public sealed class LocaleLanguageTests
{
    [Theory]
    [InlineData("LANG=fr_FR.UTF-8", "French")]
    [InlineData("LANG=ca_ES.UTF-8", "Catalan")]
    [InlineData("LANG=hi_IN", "Hindi")]
    [InlineData("LANG=pt_BR.UTF-8", "Portuguese")]
    [InlineData("LANG=zh_TW.Big5", "ChineseTraditional")]
    [InlineData("LANG=zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("LANG=sr_RS@latin", "SerboCroatian")]
    [InlineData("LANG=nb_NO.UTF-8", "Norwegian")]
    [InlineData("LANG=xx_YY", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData("LANG=C.UTF-8", "Unknown")]
    [InlineData("LANG=POSIX LANGUAGE=de", "Unknown")]
    [InlineData("LANGUAGE=de", "Unknown")]
    [InlineData("LANG=en_US.UTF-8 LC_MESSAGES=de_DE.UTF-8", "German")]
    [InlineData("LANG=en_US.UTF-8 LC_MESSAGES=de_DE.UTF-8 LC_ALL=es_ES.UTF-8", "Spanish")]
    [InlineData("LANG=en_US.UTF-8 LANGUAGE=fr:en", "French")]
    [InlineData("LANG=en_US.UTF-8 LANGUAGE=xx:it", "Italian")]
    [InlineData("LC_ALL=C LANGUAGE=fr", "Unknown")]
    [InlineData("LANG=de_DE.UTF-8 LC_ALL=", "German")]
    public void The_message_locale_names_the_language_as_linux_programs_read_it(string environment, string language)
    {
        // Splitting at the first equals sign only keeps "LC_ALL=" as an empty value, which must
        // count as unset. Names absent from the row look up as null.
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        Assert.Equal(language, LocaleLanguage.From(name => variables.GetValueOrDefault(name)));
    }
}
