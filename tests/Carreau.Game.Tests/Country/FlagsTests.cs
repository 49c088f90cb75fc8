using Carreau.Engine.Graphics;
using Carreau.Game.Content.Flags;
using Carreau.Game.Country;

namespace Carreau.Game.Tests.Country;

public class FlagsTests
{
    // Flags that are the same design under several codes (territories flying their country's flag).
    private static readonly string[][] SharedDesigns =
    [
        ["BV", "NO", "SJ"], ["UM", "US"], ["AU", "HM"], ["FR", "GF", "GP", "MF", "MQ", "RE", "YT"],
    ];

    private static readonly Dictionary<string, Image> All = Flags.Codes.ToDictionary(c => c, c => Flags.Make(c));

    [Fact]
    public void EveryCodeOfTheCountryTableHasAFlagInTableOrder()
    {
        Assert.Equal(new CountryData().Countries.Select(r => r.CountryCode), Flags.Codes);
        Assert.All(All.Values, f => Assert.Equal((112, 88), (f.Width, f.Height)));
    }

    [Fact]
    public void FlagsAreOpaqueExceptTheNepalesePennant()
    {
        var clear = All.ToDictionary(f => f.Key, f => f.Value.Pixels.Count(p => p.A < 255));
        Assert.True(clear["NP"] > 112 * 88 / 4);
        Assert.Equal("", string.Join(" ", clear.Where(c => c.Key != "NP" && c.Value > 0).Select(c => $"{c.Key}:{c.Value}")));
    }

    [Fact]
    public void FlagsDifferFromEachOtherUnlessTheyShareADesign()
    {
        var groups = SharedDesigns.SelectMany(g => g.Select(c => (c, g))).ToDictionary(x => x.c, x => x.g);
        var codes = Flags.Codes.ToList();
        for (int i = 0; i < codes.Count; i++)
        {
            for (int j = i + 1; j < codes.Count; j++)
            {
                bool shared = groups.TryGetValue(codes[i], out var g) && g.Contains(codes[j]);
                bool same = All[codes[i]].Pixels.AsSpan().SequenceEqual(All[codes[j]].Pixels);
                Assert.True(shared == same, $"{codes[i]} and {codes[j]}: same pixels {same}, shared design {shared}");
            }
        }
    }

    public static TheoryData<string, int, int, string> Samples() => new()
    {
        { "FR", 10, 44, "#0055A4" }, { "FR", 56, 44, "#FFFFFF" }, { "FR", 100, 44, "#EF4135" },
        { "DE", 56, 10, "#000000" }, { "DE", 56, 44, "#DD0000" }, { "DE", 56, 80, "#FFCE00" },
        { "JP", 56, 44, "#BC002D" }, { "JP", 5, 5, "#FFFFFF" },
        { "CH", 56, 44, "#FFFFFF" }, { "CH", 5, 5, "#DA291C" },
        { "SE", 42, 5, "#FECC00" }, { "SE", 5, 44, "#FECC00" }, { "SE", 5, 5, "#006AA7" },
        { "GB", 56, 44, "#C8102E" }, { "GB", 56, 2, "#C8102E" }, { "GB", 30, 10, "#012169" },
        { "US", 100, 3, "#B22234" }, { "US", 100, 84, "#B22234" },
        { "BD", 50, 44, "#F42A41" }, { "CA", 5, 44, "#D52B1E" }, { "CA", 56, 5, "#FFFFFF" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void FlagsHaveTheirColoursWhereTheDesignPutsThem(string code, int x, int y, string hex) =>
        Assert.Equal(Color32.FromHex(hex), Flags.Make(code)[x, y]);

    [Fact]
    public void UnionFlagRedSaltireIsCounterchanged()
    {
        // Near the hoist, the red diagonal runs below the centre line of the white one; the flag turns onto itself by a half turn.
        var gb = Flags.Make("GB");
        var red = Color32.FromHex("#C8102E");
        Assert.Equal(red, gb[20, 17]);
        Assert.NotEqual(red, gb[20, 14]);
        Assert.Equal(red, gb[111 - 20, 87 - 17]);
    }

    [Theory]
    [InlineData("QQ")]
    [InlineData("")]
    [InlineData("fr")]
    [InlineData("UK")]
    public void CodeWithoutAFlagGetsTheUnknownFlag(string code) =>
        Assert.Equal(Flags.Make("XX").Pixels, Flags.Make(code).Pixels);

    [Fact]
    public void UnknownFlagShowsAQuestionMarkOnANeutralField()
    {
        var xx = Flags.Make("XX");
        Assert.True(xx.Pixels.All(p => Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 16), "the flag is grey");
        int white = Enumerable.Range(36, 40).Sum(x => Enumerable.Range(20, 48).Count(y => xx[x, y].R > 240));
        Assert.InRange(white, 60, 600);
    }

    [Fact]
    public void BannersCarryTheirCode()
    {
        var aq = Flags.Make("AQ");
        Assert.True(aq.Pixels.Count(p => p.R > 240 && p.G > 240 && p.B > 240) > 200);
        Assert.Equal(Flags.Make("XX").Pixels.Length, Flags.Make("AQ", 112, 88).Pixels.Length);
    }

    [Fact]
    public void FlagsScaleToOtherSizes()
    {
        var big = Flags.Make("FR", 224, 176);
        Assert.Equal(Color32.FromHex("#EF4135"), big[200, 100]);
        Assert.Equal("flags/FR", Flags.ResourceName("FR"));
    }
}
