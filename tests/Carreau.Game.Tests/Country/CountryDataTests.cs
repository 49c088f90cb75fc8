using Carreau.Game.Country;

namespace Carreau.Game.Tests.Country;

public class CountryDataTests
{
    private static readonly CountryData Table = new();

    [Theory]
    [InlineData("AD", 0)]
    [InlineData("DE", 56)]
    [InlineData("ES", 67)]
    [InlineData("FR", 74)]
    [InlineData("GB", 76)]
    [InlineData("US", 232)]
    [InlineData("ZW", 249)]
    [InlineData("XX", 250)]
    [InlineData("fr", -1)]
    [InlineData("UK", -1)]
    [InlineData("BL", -1)]
    [InlineData("", -1)]
    [InlineData(" FR", -1)]
    [InlineData(null, -1)]
    public void CodeLooksUpItsRowExactly(string? code, int id) => Assert.Equal(id, Table.GetCountryID(code));

    [Theory]
    [InlineData("XX", "Unknown", "Unknown")]
    [InlineData("UK", "Unknown", "Unknown")]
    [InlineData("GB", "United Kingdom", "Europe")]
    [InlineData("TR", "Turkey", "Asia")]
    [InlineData("RU", "Russia", "Europe")]
    [InlineData("TL", "East Timor", "Oceania")]
    [InlineData("CC", "Cocos [Keeling] Islands", "Asia")]
    [InlineData("GS", "South Georgia and the South Sandwich Islands", "Antarctica")]
    [InlineData("ST", "São Tomé and Príncipe", "Africa")]
    [InlineData("AX", "Åland", "Europe")]
    [InlineData(null, "Unknown", "Unknown")]
    public void CodeGivesNameAndContinent(string? code, string name, string continent)
    {
        Assert.Equal(name, Table.GetCountryName(code));
        Assert.Equal(continent, Table.GetContinentName(code));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(251)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IdOutsideTheTableIsUnknown(int id)
    {
        Assert.Equal("Unknown", Table.GetContinentName(id));
        Assert.Equal("Unknown", Table.GetCountryName(id));
    }

    [Fact]
    public void RowsAreSortedUniqueUpperCaseCodesWithXXLast()
    {
        var codes = Table.Countries.Select(r => r.CountryCode).ToList();
        Assert.Equal(251, codes.Count);
        Assert.Equal("XX", codes[^1]);
        Assert.Equal(codes[..^1].Order(StringComparer.Ordinal), codes[..^1]);
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.All(codes, c => Assert.Matches("^[A-Z]{2}$", c));
        Assert.Contains("AN", codes);
        Assert.Contains("XK", codes);
    }

    [Fact]
    public void ContinentsHaveTheirRowCounts()
    {
        var counts = Table.Countries.GroupBy(r => r.ContinentName).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int>
        {
            ["Africa"] = 58,
            ["Antarctica"] = 5,
            ["Asia"] = 52,
            ["Europe"] = 53,
            ["North America"] = 41,
            ["Oceania"] = 27,
            ["South America"] = 14,
            ["Unknown"] = 1,
        }, counts);
    }

    [Theory]
    [InlineData("AD", 1.6f, 42.5f)]
    [InlineData("FR", 2f, 46f)]
    [InlineData("GB", -2f, 54f)]
    [InlineData("US", -97f, 38f)]
    [InlineData("AU", 133f, -27f)]
    [InlineData("AQ", 0f, -90f)]
    [InlineData("AX", 0f, 0f)]
    [InlineData("BQ", 0f, 0f)]
    [InlineData("CW", 0f, 0f)]
    [InlineData("XK", 0f, 0f)]
    [InlineData("XX", 0f, 0f)]
    public void KnownPositions(string code, float lng, float lat)
    {
        var row = Table.Countries[Table.GetCountryID(code)];
        Assert.Equal((lng, lat), (row.Longitude, row.Latitude));
    }

    [Fact]
    public void EveryOtherRowHasAPlausiblePosition()
    {
        string[] unknown = ["AX", "BQ", "CW", "XK", "XX"];
        foreach (var row in Table.Countries.Where(r => !unknown.Contains(r.CountryCode)))
        {
            Assert.True(row.Longitude is >= -180 and <= 180 && row.Latitude is >= -90 and <= 90, row.CountryCode);
            Assert.False(row.Longitude == 0 && row.Latitude == 0, row.CountryCode);
        }
    }

    [Theory]
    [InlineData("AD", new[] { "ca" })]
    [InlineData("BE", new[] { "nl-BE", "fr-BE", "de-BE" })]
    [InlineData("CH", new[] { "de-CH", "fr-CH", "it-CH", "rm" })]
    [InlineData("FR", new[] { "fr-FR", "frp", "br", "co", "ca", "eu", "oc" })]
    [InlineData("GB", new[] { "en-GB", "cy-GB", "gd" })]
    [InlineData("US", new[] { "en-US", "es-US", "haw", "fr" })]
    [InlineData("AQ", new[] { "" })]
    [InlineData("BV", new[] { "" })]
    [InlineData("HM", new[] { "" })]
    [InlineData("XX", new[] { "en" })]
    public void KnownLanguages(string code, string[] languages) =>
        Assert.Equal(languages, Table.Countries[Table.GetCountryID(code)].Languages);

    [Fact]
    public void ShortConstructorsLeaveThePositionAndLanguagesEmpty()
    {
        var plain = new CountryInfo("QQ", "Nowhere", "Europe");
        Assert.Equal((0f, 0f), (plain.Longitude, plain.Latitude));
        Assert.Empty(plain.Languages);
        var placed = new CountryInfo("QQ", "Nowhere", "Europe", 3f, 4f);
        Assert.Equal((3f, 4f), (placed.Longitude, placed.Latitude));
        Assert.Empty(placed.Languages);
    }
}
