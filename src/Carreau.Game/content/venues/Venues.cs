using Carreau.Engine;

namespace Carreau.Game.Content.Venues;

/// <summary>
/// The six sets of scenery around the pitch, by venue: 0 the village square, 1 the park, 2 the beach, 3 the harbour,
/// 4 the mountain village, 5 the evening square. Only the first is active when built. Scenery stays clear of play
/// (outside the boards and beyond the end board) and has no colliders.
/// </summary>
public static class Venues
{
    private static readonly Action<Scene, GameObject>[] Builders =
        [VillageSquare.Build, Park.Build, Beach.Build, Harbour.Build, MountainVillage.Build, EveningSquare.Build];

    public static GameObject[] Build(Scene scene)
    {
        VenueTextures.Prepare();
        var venues = new GameObject[VenueSet.Count];
        for (int v = 0; v < VenueSet.Count; v++)
        {
            venues[v] = scene.Create(VenueSet.ObjectName(v));
            Builders[v](scene, venues[v]);
            venues[v].SetActive(v == 0);
        }
        return venues;
    }
}
