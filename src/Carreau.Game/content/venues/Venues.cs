using Carreau.Engine;

namespace Carreau.Game.Content.Venues;

/// <summary>The six sets of scenery around the pitch; only the first is active when built.</summary>
public static class Venues
{
    public static GameObject[] Build(Scene scene)
    {
        var venues = new GameObject[VenueSet.Count];
        for (int v = 0; v < VenueSet.Count; v++)
        {
            venues[v] = scene.Create(VenueSet.ObjectName(v));
            venues[v].SetActive(v == 0);
        }
        return venues;
    }
}
