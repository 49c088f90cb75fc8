namespace Carreau.Game.Country;

/// <summary>One row of the country table.</summary>
public sealed class CountryInfo
{
    /// <summary>The two-letter code, upper case.</summary>
    public readonly string CountryCode;

    /// <summary>The English name.</summary>
    public readonly string CountryName;

    /// <summary>"Africa", "Antarctica", "Asia", "Europe", "North America", "Oceania", "South America" or "Unknown".</summary>
    public readonly string ContinentName = "";

    /// <summary>Longitude of the country's approximate centre, degrees east.</summary>
    public readonly float Longitude;

    /// <summary>Latitude of the country's approximate centre, degrees north.</summary>
    public readonly float Latitude;

    /// <summary>Language tags such as "ca" or "fr-BE".</summary>
    public readonly IReadOnlyList<string> Languages;

    public CountryInfo(string countryCode, string countryName, string continentName)
        : this(countryCode, countryName, continentName, 0f, 0f, []) { }

    public CountryInfo(string countryCode, string countryName, string continentName, float lng, float lat)
        : this(countryCode, countryName, continentName, lng, lat, []) { }

    public CountryInfo(string countryCode, string countryName, string continentName, float lng, float lat, string[] languages)
    {
        this.CountryCode = countryCode;
        this.CountryName = countryName;
        this.ContinentName = continentName;
        this.Longitude = lng;
        this.Latitude = lat;
        this.Languages = [.. languages];
    }
}
