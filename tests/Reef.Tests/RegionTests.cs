using Reef;

namespace Reef.Tests;

public class RegionTests
{
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG -> the region
    [InlineData(null, null, "zh_CN.UTF-8", "CN")]
    [InlineData(null, null, "en_US", "US")]
    [InlineData(null, null, "de_at.ISO-8859-1@euro", "AT")]
    [InlineData(null, null, "sr_RS@latin", "RS")]
    [InlineData("fr_CA.UTF-8", "de_DE.UTF-8", "zh_CN.UTF-8", "CA")] // LC_ALL wins over everything
    [InlineData("", "de_DE.UTF-8", "zh_CN.UTF-8", "DE")]            // an empty variable counts as unset
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, "POSIX", null)]
    [InlineData(null, null, "en", null)]
    [InlineData(null, null, "es_419.UTF-8", null)]                  // a number, not a two-letter territory
    [InlineData(null, null, "en_", null)]
    [InlineData(null, null, null, null)]
    [InlineData("C", null, "zh_CN.UTF-8", null)]                    // LC_ALL=C overrides LANG, as the C library does
    public void The_region_is_the_territory_of_the_locale_in_force(string? all, string? messages, string? lang, string? expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, Platform.RegionOf(name => variables.GetValueOrDefault(name)));
    }
}
