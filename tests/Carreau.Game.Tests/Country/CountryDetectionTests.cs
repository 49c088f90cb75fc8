using System.Diagnostics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Flags;
using Carreau.Game.Country;
using Carreau.Game.Online;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Country;

[Trait("Category", "Online")]
public sealed class CountryDetectionTests : IDisposable
{
    private const string Scene = "country detection test";
    private const string GeocodePath = "/maps/api/geocode/json";
    private const string IpPath = "/json.gp";
    private const string Belgium =
        """{"geoplugin_request":"192.0.2.7","geoplugin_status":200,"geoplugin_countryCode":"BE","geoplugin_countryName":"Belgium","geoplugin_latitude":"50.5","geoplugin_longitude":"4.5","geoplugin_currencyCode":"EUR"}""";

    private readonly ServiceStub _services = new();
    private GameHarness? _game;


    public void Dispose()
    {
        _game?.Dispose();
        _services.Dispose();
    }

    /// <summary>The running scene's country detection.</summary>
    private static CountryDetection Detection =>
        Carreau.Engine.Scene.Current!.Objects.Select(o => o.GetComponent<CountryDetection>()).First(d => d is not null)!;

    /// <summary>A scene with the screen-scaling component and the country table and detection on one object.</summary>
    private CountryDetection Start(
        IReadOnlyDictionary<string, object>? stored = null, (double, double)? location = null, bool withHosts = true,
        float frameTime = 0.01f, Action<CountryDetection>? configure = null, bool withScreen = true)
    {
        _game = new GameHarness(Scene, stored, o => o with { Location = location, HeadlessFrameTime = frameTime }, host =>
        {
            Flags.Register(host.Resources);
            host.Scenes.Register(Scene, scene =>
            {
                if (withScreen)
                    scene.Create("Screen").AddComponent<ScreenCtrl>();
                var holder = scene.Create("Country");
                holder.AddComponent<CountryData>();
                var detection = new CountryDetection { AutoStart = false };
                if (withHosts)
                    (detection.GeocodingHost, detection.IpLocationHost) = (_services.BaseUrl, _services.BaseUrl);
                configure?.Invoke(detection);
                holder.AddComponent(detection);
            });
        });
        return Detection;
    }

    // Frames of 10 ms of engine time. While a request is out each frame also waits 10 ms of real time, so engine time
    // never runs ahead of the reply and a prompt reply is never taken for a lost one.
    private void RunUntilDone()
    {
        var watch = Stopwatch.StartNew();
        while (!Detection.Done)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "the detection run did not finish");
            _game!.Host.RunFrame();
            if (Detection.WaitingForReply)
                Thread.Sleep(10);
        }
    }

    private CountryDetection Run(Func<CountryDetection, System.Collections.IEnumerator> locate, CountryDetection detection)
    {
        detection.StartCoroutine(locate(detection));
        RunUntilDone();
        return detection;
    }

    private static string Geocoding(params string[] shortNames) =>
        "{\"status\":\"OK\",\"results\":[{\"address_components\":[" +
        string.Join(",", shortNames.Select(n => $"{{\"long_name\":\"x\",\"short_name\":\"{n}\",\"types\":[]}}")) + "]}]}";

    private static string Saved(GameHarness game, string key) => game.SavedSettings().GetString(key, "<none>");

    private static void AssertUnknownLocation()
    {
        Assert.Equal("XX", Detection.CountryCode);
        Assert.Equal("Unknown location", Detection.CountryName);
        Assert.Equal("Unknown", Detection.ContinentName);
        Assert.Equal("Could not determine Location", Detection.StatusMessage);
        Assert.Equal("200percent/flags/XX", Detection.FlagTexture?.Name);
        Assert.True(Detection.Success);
    }

    [Fact]
    public void SuppliedUkIsTheUnitedKingdomWithoutAnyRequest()
    {
        var detection = Run(d => d.Locate("UK"), Start(location: (48.8566, 2.3522)));
        Assert.Equal("GB", Detection.CountryCode);
        Assert.Equal("United Kingdom", Detection.CountryName);
        Assert.Equal("Europe", Detection.ContinentName);
        Assert.Equal((-2f, 54f), (detection.Longitude, detection.Latitude));
        Assert.Equal("200percent/flags/GB", Detection.FlagTexture?.Name);
        Assert.Equal("", Detection.StatusMessage);
        Assert.True(Detection.Success);
        Assert.Equal("GB", Saved(_game!, "CountryCode"));
        Assert.Equal("United Kingdom", Saved(_game!, "CountryName"));
        Assert.Empty(_services.Requests);
    }

    [Fact]
    public void SuppliedCodeOutranksTheSavedOne()
    {
        Run(d => d.Locate("FR"), Start(new Dictionary<string, object> { ["CountryCode"] = "DE" }, configure: d => d.SaveCountryCode = true));
        Assert.Equal("FR", Detection.CountryCode);
        Assert.Equal("France", Detection.CountryName);
        Assert.Empty(_services.Requests);
    }

    [Fact]
    public void SavedCodeIsTakenWithoutAnyRequestWhenAllowed()
    {
        Run(d => d.Locate(), Start(new Dictionary<string, object> { ["CountryCode"] = "DE" }, location: (48.8566, 2.3522),
            configure: d => d.SaveCountryCode = true));
        Assert.Equal("DE", Detection.CountryCode);
        Assert.Equal("Germany", Detection.CountryName);
        Assert.Equal("200percent/flags/DE", Detection.FlagTexture?.Name);
        Assert.Empty(_services.Requests);
    }

    [Theory]
    [InlineData("XX")]
    [InlineData("D")] // shorter than a code: no country
    public void SavedNoCountrySkipsTheLocationStepAndAsksTheIpService(string saved)
    {
        _services.Respond = path => path == IpPath ? StubReply.Ok(Belgium) : StubReply.Ok(Geocoding("1", "2", "3", "4", "5", "FRA"));
        Run(d => d.Locate(), Start(new Dictionary<string, object> { ["CountryCode"] = saved }, location: (48.8566, 2.3522),
            configure: d => d.SaveCountryCode = true));
        Assert.Equal([IpPath], _services.Paths);
        Assert.Equal("BE", Detection.CountryCode);
    }

    [Fact]
    public void SavedCodeIsIgnoredUnlessSavedCodesAreAllowed()
    {
        _services.Respond = _ => StubReply.Ok(Belgium);
        Run(d => d.Locate(), Start(new Dictionary<string, object> { ["CountryCode"] = "DE" }));
        Assert.Equal("BE", Detection.CountryCode);
    }

    [Fact]
    public void WithoutLocationOrServicesTheRunEndsOnNoCountryAndSavesIt()
    {
        var game = Start(withHosts: false);
        Run(d => d.Locate(), game);
        AssertUnknownLocation();
        Assert.Equal("XX", Saved(_game!, "CountryCode"));
        Assert.Equal("Unknown location", Saved(_game!, "CountryName"));
        Assert.Empty(_services.Requests);
    }

    [Fact]
    public void ReverseGeocodingFindsTheCountryOfThePositionAndTheIpServiceIsNotAsked()
    {
        _services.Respond = path => path == GeocodePath ? StubReply.Ok(Geocoding("12", "Rue", "Paris", "Paris", "IDF", "FRA", "75001")) : StubReply.Ok(Belgium);
        var detection = Run(d => d.Locate(), Start(location: (48.8566, 2.3522)));
        Assert.Equal([GeocodePath + "?latlng=48.8566,2.3522&sensor=false"], _services.Requests);
        Assert.Equal("FR", Detection.CountryCode);
        Assert.Equal("France", Detection.CountryName);
        Assert.Equal((2.3522f, 48.8566f), (detection.Longitude, detection.Latitude));
    }

    public static TheoryData<string, string> BadGeocodingReplies() => new()
    {
        { "short name of one letter", Geocoding("1", "2", "3", "4", "5", "F") },
        { "five components", Geocoding("1", "2", "3", "4", "FRA") },
        { "no results", """{"status":"ZERO_RESULTS","results":[]}""" },
        { "short name not a string", """{"results":[{"address_components":[{},{},{},{},{},{"short_name":42}]}]}""" },
        { "not letters", Geocoding("1", "2", "3", "4", "5", "7Z") },
        { "not JSON", "<html>busy</html>" },
        { "truncated", Geocoding("1", "2", "3", "4", "5", "FRA")[..60] },
        { "JSON but not an object", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(BadGeocodingReplies))]
    public void ReverseGeocodingReplyWithoutACountryFallsBackToTheIpService(string why, string reply)
    {
        _services.Respond = path => path == GeocodePath ? StubReply.Ok(reply) : StubReply.Ok(Belgium);
        Run(d => d.Locate(), Start(location: (48.8566, 2.3522)));
        Assert.True(_services.Paths.SequenceEqual([GeocodePath, IpPath]), why);
        Assert.Equal("BE", Detection.CountryCode);
    }

    [Fact]
    public void PositionZeroZeroSendsNoGeocodingRequest()
    {
        _services.Respond = _ => StubReply.Ok(Belgium);
        Run(d => d.Locate(), Start(location: (0, 0)));
        Assert.Equal([IpPath], _services.Paths);
    }

    public static TheoryData<string, string, string, float, float> IpReplies() => new()
    {
        { "the usual layout", Belgium, "BE", 50.5f, 4.5f },
        { "longitude not a number", Belgium.Replace("\"4.5\"", "\"east\""), "BE", 50.5f, 0f },
        { "longitude last, without a comma", """{"geoplugin_countryCode":"BE","geoplugin_latitude":"50.5","geoplugin_longitude":"4.5"}""", "BE", 50.5f, 0f },
        { "empty code", """{"geoplugin_countryCode":"","geoplugin_latitude":"1","geoplugin_longitude":"2",}""", "XX", 1f, 2f },
        { "truncated in the code", """{"geoplugin_countryCode":"B""", "XX", 0f, 0f },
        { "no members", "{}", "XX", 0f, 0f },
        { "not JSON at all", "countryCode", "XX", 0f, 0f },
        { "numbers that are not finite", """{"countryCode":"NO","latitude":"Infinity","longitude":"NaN",}""", "NO", 0f, 0f },
        { "numbers with signs and spaces", """{"countryCode":"AR","latitude":" -34.6 ","longitude":"-58.4",}""", "AR", -34.6f, -58.4f },
    };

    [Theory]
    [MemberData(nameof(IpReplies))]
    public void IpReplyIsReadAtItsFixedPlaces(string why, string reply, string code, float latitude, float longitude)
    {
        _services.Respond = _ => StubReply.Ok(reply);
        var detection = Run(d => d.Locate(), Start());
        Assert.True(code == Detection.CountryCode, $"{why}: {Detection.CountryCode}");
        Assert.Equal((latitude, longitude), (detection.Latitude, detection.Longitude));
        if (code == "XX")
            AssertUnknownLocation();
    }

    public static TheoryData<string, StubReply> FailedIpReplies() => new()
    {
        { "server error", new StubReply(500, Belgium) },
        { "not found", new StubReply(404, "") },
        { "empty reply", StubReply.Ok("") },
        { "larger than any reply should be", StubReply.Ok(Belgium + new string(' ', WebRequest.MaxReplyBytes)) },
    };

    [Theory]
    [MemberData(nameof(FailedIpReplies))]
    public void FailedIpRequestEndsOnNoCountry(string why, StubReply reply)
    {
        _services.Respond = _ => reply;
        Run(d => d.Locate(), Start());
        Assert.True(_services.Paths.SequenceEqual([IpPath]), why);
        AssertUnknownLocation();
    }

    [Fact]
    public void ReplyThatNeverComesIsGivenUpAfterEightSecondsOfEngineTime()
    {
        _services.Respond = _ => StubReply.Silent;
        var detection = Start(frameTime: 0.05f);
        double started = _game!.Host.Clock.Now;
        detection.StartCoroutine(detection.Locate());
        // Let the request reach the service before the engine clock races ahead; it is never answered.
        Assert.True(SpinWait.SpinUntil(() => !_services.Requests.IsEmpty, TimeSpan.FromSeconds(10)));
        Assert.False(_game.Host.RunUntil(() => Detection.Done, 7.8f));
        Assert.True(_game.Host.RunUntil(() => Detection.Done, 0.6f));
        Assert.InRange(_game.Host.Clock.Now - started, 8.0, 8.4);
        Assert.Equal([IpPath], _services.Paths);
        AssertUnknownLocation();
    }

    [Fact]
    public void EveryRunLeavesTheRemotePlayersFlagOnTheUnknownFlag()
    {
        var detection = Start(withHosts: false);
        OnlineSession.Current.OtherFlag = detection.LoadFlag("GB");
        Run(d => d.Locate("FR"), detection);
        Assert.Equal("200percent/flags/XX", OnlineSession.Current.OtherFlag?.Name);
        OnlineSession.Current.OtherFlag = detection.LoadFlag("BE");
        Run(d => d.Locate(), detection);
        Assert.Equal("200percent/flags/XX", OnlineSession.Current.OtherFlag?.Name);
    }

    [Fact]
    public void CodeWithoutARowOrFlagKeepsTheCodeWithTheUnknownFlag()
    {
        var detection = Start(withHosts: false);
        Assert.Null(detection.LoadFlag("QQ"));
        Run(d => d.Locate("QQ"), detection);
        Assert.Equal("QQ", Detection.CountryCode);
        Assert.Equal("Unknown", Detection.CountryName);
        Assert.Equal("Unknown", Detection.ContinentName);
        Assert.Equal("200percent/flags/XX", Detection.FlagTexture?.Name);
        Assert.True(Detection.Success);
        Assert.Equal("QQ", Saved(_game!, "CountryCode"));
    }

    [Fact]
    public void SceneWithoutScreenScalingStillGetsFlags()
    {
        var detection = Start(withHosts: false, withScreen: false);
        Assert.Equal("200percent/flags/JP", detection.LoadFlag("JP")?.Name);
        Run(d => d.Locate("JP"), detection);
        Assert.Equal("200percent/flags/JP", Detection.FlagTexture?.Name);
    }

    [Fact]
    public void WithoutAnyFlagTheRunFailsAndStoresNothing()
    {
        var detection = Start(withHosts: false, configure: d => d.FlagPath = "no-such-flags/");
        Run(d => d.Locate("FR"), detection);
        Assert.True(Detection.Done);
        Assert.False(Detection.Success);
        Assert.Null(Detection.FlagTexture);
        Assert.Equal("<none>", Saved(_game!, "CountryCode"));
    }

    [Fact]
    public void ComponentStartsARunWhenCreatedAndBecomesTheInstance()
    {
        _game = new GameHarness(Scene, null, o => o with { HeadlessFrameTime = 0.01f }, host =>
        {
            Flags.Register(host.Resources);
            host.Scenes.Register(Scene, scene =>
            {
                scene.Create("Screen").AddComponent<ScreenCtrl>();
                var holder = scene.Create("Country");
                holder.AddComponent<CountryData>();
                holder.AddComponent<CountryDetection>();
            });
        });
        var detection = _game.Host.Scene!.Find("Country")!.GetComponent<CountryDetection>();
        Assert.Same(_game.Host.Scene.Find("Country")!.GetComponent<CountryData>(), detection!.CountryData);
        RunUntilDone();
        AssertUnknownLocation();
    }

    [Fact]
    public void LocateNowStartsARunAndReturnsAtOnce()
    {
        _services.Respond = _ => StubReply.Silent;
        var detection = Start(frameTime: 0.05f);
        detection.LocateNow();
        Assert.False(Detection.Done);
        Assert.True(_game!.Host.RunUntil(() => Detection.Done, 9f));
    }

    [Theory]
    [InlineData(48.8566f, "48.8566")]
    [InlineData(-0.1275f, "-0.1275")]
    [InlineData(123.456789f, "123.4568")]
    [InlineData(0.00001234567f, "0.00001234567")]
    [InlineData(0f, "0")]
    public void CoordinatesAreWrittenInDecimalWithSevenSignificantDigits(float value, string text) =>
        Assert.Equal(text, CountryReplies.Coordinate(value));
}
