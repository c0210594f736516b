/*
 * Tests how a device culture or a stored index is turned into one of the six language codes, with
 * English as the fallback.
 */
using System.Globalization;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Tests.Text;

public sealed class LanguageCodesTests
{
    /// <summary>
    /// The region plays no part: pt-BR and pt-PT both give 3.
    /// </summary>
    [Theory]
    [InlineData("uk-UA", 0)]
    [InlineData("en-GB", 0)]
    [InlineData("ja-JP", 0)]
    [InlineData("de-AT", 1)]
    [InlineData("fr-CA", 2)]
    [InlineData("pt-BR", 3)]
    [InlineData("pt-PT", 3)]
    [InlineData("ru-RU", 4)]
    [InlineData("es-MX", 5)]
    public void The_device_language_picks_its_own_table_or_English(string culture, int index) =>
        Assert.Equal(index, LanguageCodes.IndexOfDeviceLanguage(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// Valid indexes run from 0 to 5, so 6 and -1 sit just outside each end.
    /// </summary>
    [Theory]
    [InlineData(0, "EN")]
    [InlineData(3, "PT")]
    [InlineData(5, "SP")]
    [InlineData(6, "EN")]
    [InlineData(-1, "EN")]
    public void An_index_outside_the_table_means_English(int index, string code) =>
        Assert.Equal(code, LanguageCodes.CodeOf(index));
}
