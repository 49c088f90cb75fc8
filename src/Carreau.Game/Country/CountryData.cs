using Carreau.Engine;

namespace Carreau.Game.Country;

/// <summary>
/// The country table as a component: 251 rows whose position (0…250) is the country's ID. The rows never change.
/// </summary>
public sealed class CountryData : Behaviour
{
    public const string UnknownName = "Unknown";

    /// <summary>Every row, in ascending order of code, "XX" last.</summary>
    public readonly IReadOnlyList<CountryInfo> Countries = CountryTable.Rows;

    /// <summary>The ID of the row whose code is exactly <paramref name="cc"/> (case-sensitive), or −1.</summary>
    public int GetCountryID(string? cc)
    {
        for (int i = 0; i < Countries.Count; i++)
        {
            if (string.Equals(Countries[i].CountryCode, cc, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public string GetContinentName(int id) => Row(id)?.ContinentName ?? UnknownName;

    public string GetContinentName(string? cc) => GetContinentName(GetCountryID(cc));

    public string GetCountryName(int id) => Row(id)?.CountryName ?? UnknownName;

    public string GetCountryName(string? cc) => GetCountryName(GetCountryID(cc));

    private CountryInfo? Row(int id) => id >= 0 && id < Countries.Count ? Countries[id] : null;
}
