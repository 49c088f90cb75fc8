using System.Collections;
using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Flags;
using Carreau.Game.Online;
using Carreau.Game.Ui;

namespace Carreau.Game.Country;

/// <summary>
/// Finds the player's country as a two-letter code: a code supplied by the caller, the code saved by an earlier run,
/// the device's position turned into a country by a reverse-geocoding service, or the network address looked up by an
/// IP geolocation service. Every run ends with a code ("XX" when nothing worked), its name and continent and a flag.
/// The results stay on the component for whoever holds it.
/// </summary>
public sealed class CountryDetection : Behaviour
{
    public const string CountryCodeKey = "CountryCode";
    public const string CountryNameKey = "CountryName";
    public const string NoLocationMessage = "Could not determine Location";
    public const string UnknownLocation = "Unknown location";

    /// <summary>Polls of the location service, one a second, before the position is given up.</summary>
    public const int LocationPolls = 20;

    /// <summary>Longest wait for a web reply, in seconds, looking every <see cref="ReplyPollSeconds"/>.</summary>
    public const float ReplyTimeoutSeconds = 8f;

    public const float ReplyPollSeconds = 0.2f;

    public CountryData? CountryData;
    public string GeonamesUsername = "";
    public bool AutoStart = true;
    public bool SaveCountryCode;
    public float Longitude;
    public float Latitude;
    public string FlagPath = "flags/";
    public Vector2 FlagDimensions = new(112, 88);
    public UiElement? MainPlayerImg;
    public GameObject? Management;

    /// <summary>
    /// The reverse-geocoding service: a host name (reached over https) or a base address such as "http://127.0.0.1:8080".
    /// Empty, the default, skips the step, so a fresh install makes no request to a host nobody chose; when the scene
    /// leaves it empty the command line's <c>--geocoding-host</c> is used.
    /// </summary>
    public string GeocodingHost = "";

    /// <summary>The IP geolocation service, as <see cref="GeocodingHost"/>; command line <c>--ip-location-host</c>.</summary>
    public string IpLocationHost = "";

    public string CountryCode = "";
    public string CountryName = "";
    public string ContinentName = "";
    public Texture? FlagTexture;
    public string StatusMessage = "";
    public bool Done;
    public bool Success;

    /// <summary>True while a request to one of the services is out (a scene may show a loading indicator).</summary>
    public bool WaitingForReply { get; private set; }

    private CountryData Table => CountryData ??= new CountryData();

    public override void Awake()
    {
        if (CountryData is null)
        {
            CountryData = GameObject.GetComponent<CountryData>();
            if (CountryData is null)
                Log.Warn("country detection: no country table on its object; using a table of its own");
        }
        if (GeocodingHost.Length == 0)
            GeocodingHost = HostSetting("geocoding-host");
        if (IpLocationHost.Length == 0)
            IpLocationHost = HostSetting("ip-location-host");
        if (AutoStart)
            StartCoroutine(Locate());
    }

    /// <summary>A detection run that may take the saved code.</summary>
    public IEnumerator Locate() => Locate("", true);

    /// <summary>A detection run starting from <paramref name="useCountryCode"/> (empty: none), ignoring the saved code.</summary>
    public IEnumerator Locate(string useCountryCode) => Locate(useCountryCode, false);

    public IEnumerator Locate(string useCountryCode, bool loadSavedData)
    {
        CountryCode = useCountryCode ?? "";
        CountryName = "";
        ContinentName = "";
        StatusMessage = "";
        FlagTexture = null;
        Done = false;
        Success = false;

        if (CountryCode.Length > 0)
        {
            if (CountryCode == "UK")
                CountryCode = "GB";
            int id = Table.GetCountryID(CountryCode);
            if (id >= 0)
            {
                Longitude = Table.Countries[id].Longitude;
                Latitude = Table.Countries[id].Latitude;
            }
        }
        if (loadSavedData)
            LoadSavedCountryCode();
        if (CountryCode.Length == 0)
            yield return GetCountryCodeViaGPS();
        if (CountryCode is "" or CountryReplies.NoCountry)
            yield return GetCountryCodeViaIP();

        if (CountryCode is "" or CountryReplies.NoCountry)
        {
            StatusMessage = NoLocationMessage;
            CountryCode = CountryReplies.NoCountry;
        }
        Success = LoadData(CountryCode) is not null;
        if (string.IsNullOrEmpty(CountryName) || CountryCode == CountryReplies.NoCountry)
            CountryName = UnknownLocation;
        Done = true;
        if (Success)
        {
            Prefs.SetString(CountryCodeKey, CountryCode);
            Prefs.SetString(CountryNameKey, CountryName);
        }
        OnlineSession.Current.OtherFlag = LoadFlag(CountryReplies.NoCountry);
    }

    /// <summary>Starts a run that may take the saved code and returns at once.</summary>
    public void LocateNow() => StartCoroutine(Locate("", true));

    /// <summary>Takes the saved code into <see cref="CountryCode"/> when saved codes are allowed and one is stored.</summary>
    public bool LoadSavedCountryCode()
    {
        if (!SaveCountryCode || !Prefs.HasKey(CountryCodeKey))
            return false;
        string saved = Prefs.GetString(CountryCodeKey, CountryReplies.NoCountry);
        // This game never stores a shorter code; a hand-edited one counts as no country.
        CountryCode = saved.Length >= 2 ? saved[..2] : CountryReplies.NoCountry;
        return true;
    }

    /// <summary>Fills the code, name, continent and flag from <paramref name="useCountryCode"/>; the flag is "XX"'s when the code has none.</summary>
    public Texture? LoadData(string useCountryCode)
    {
        CountryCode = useCountryCode;
        int id = Table.GetCountryID(useCountryCode);
        ContinentName = Table.GetContinentName(id);
        CountryName = Table.GetCountryName(id);
        FlagTexture = LoadFlag(useCountryCode) ?? LoadFlag(CountryReplies.NoCountry);
        return FlagTexture;
    }

    /// <summary>
    /// The flag image of <paramref name="cc"/> under the screen-scaling prefix, or none. A scene without the
    /// screen-scaling component still gets flags, from that component's default folder.
    /// </summary>
    public Texture? LoadFlag(string cc)
    {
        string prefix = ScreenCtrl.Instance?.ResourcePath ?? Flags.DensityPrefix;
        return Resources.Load<Texture>(prefix + FlagPath + cc);
    }

    /// <summary>The location step: the device's position, then the country there from the reverse-geocoding service.</summary>
    public IEnumerator GetCountryCodeViaGPS()
    {
        var location = Application.Location;
        if (!location.IsEnabledByUser)
            yield break;
        location.Start();
        int maxWait = LocationPolls;
        while (location.Status == LocationStatus.Initializing && maxWait >= 1)
        {
            yield return new WaitForSeconds(1f);
            maxWait--;
        }
        if (maxWait == 0)
        {
            Log.Info("country detection: the location service did not start in time");
            yield break;
        }
        if (location.Status == LocationStatus.Failed)
        {
            Log.Info("country detection: the location service failed");
            yield break;
        }
        var (latitude, longitude) = location.LastData;
        Longitude = (float)longitude;
        Latitude = (float)latitude;
        location.Stop();
        if (Longitude == 0f && Latitude == 0f)
            yield break;

        var reply = new Reply();
        string query = "latlng=" + CountryReplies.Coordinate(Latitude) + "," + CountryReplies.Coordinate(Longitude) + "&sensor=false";
        yield return Fetch(GeocodingHost, "/maps/api/geocode/json?" + query, "reverse geocoding", reply);
        CountryCode = reply.Text is { } text ? CountryReplies.CodeFromGeocoding(text) : CountryReplies.NoCountry;
    }

    /// <summary>The IP step: the country and position of the network address from the IP geolocation service.</summary>
    public IEnumerator GetCountryCodeViaIP()
    {
        var reply = new Reply();
        yield return Fetch(IpLocationHost, "/json.gp", "IP geolocation", reply);
        if (reply.Text is not { } text)
        {
            CountryCode = CountryReplies.NoCountry;
            yield break;
        }
        CountryCode = CountryReplies.CodeFromIpReply(text);
        Longitude = CountryReplies.LongitudeFromIpReply(text);
        Latitude = CountryReplies.LatitudeFromIpReply(text);
    }

    /// <summary>The text of a finished request; none when it failed, timed out or was empty.</summary>
    private sealed class Reply
    {
        public string? Text;
    }

    // GETs host + path and waits for it on the engine clock: at most ReplyTimeoutSeconds, looking every ReplyPollSeconds.
    private IEnumerator Fetch(string host, string pathAndQuery, string service, Reply reply)
    {
        if (ServiceAddress(host) is not { } address)
        {
            Log.Info($"country detection: no {service} service is set; skipping it");
            yield break;
        }
        var request = WebRequest.Get(address + pathAndQuery);
        WaitingForReply = true;
        try
        {
            float sent = Time.Now;
            while (!request.IsDone && Time.Now - sent <= ReplyTimeoutSeconds)
                yield return new WaitForSeconds(ReplyPollSeconds);
            if (!request.IsDone)
                Log.Warn($"country detection: {service} gave no reply within {ReplyTimeoutSeconds} s");
            else if (request.Error is { } error)
                Log.Warn($"country detection: {service} failed: {error}");
            else if (request.Text.Length > 0)
                reply.Text = request.Text;
        }
        finally
        {
            WaitingForReply = false;
            request.Dispose();
        }
    }

    // "maps.example.com" is reached over https; a value with a scheme ("http://127.0.0.1:8080") is used as it is.
    private static string? ServiceAddress(string host)
    {
        host = host.Trim();
        if (host.Length == 0)
            return null;
        return (host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host).TrimEnd('/');
    }

    private static string HostSetting(string name) =>
        EngineHost.Current?.Options.Extra.TryGetValue(name, out var value) == true ? value : "";
}
