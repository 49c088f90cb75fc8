using System.Numerics;
using Carreau.Game.Match;

namespace Carreau.Game.Tests.Match;

public class ShotRecognitionTests
{
    private const float D = ShotRecognition.Diameter;
    private static readonly Vector3 Place = new(0, 0.375f, 70);
    private static readonly Vector3 FarJack = new(0, 0.15f, 90);

    private static Vector3 Ahead(float diameters) => Place + new Vector3(0, 0, diameters * D);

    public static TheoryData<string, Vector3?, Vector3?, Vector3?, ShotKind> Cases => new()
    {
        // what, where the thrown ball rests, where the struck ball lies now, the jack, what the throw was
        { "rests on the struck ball's place", Place, Ahead(6), FarJack, ShotKind.Carreau },
        { "rests just inside half a diameter", Ahead(-0.49f), Ahead(6), FarJack, ShotKind.Carreau },
        { "rests just past half a diameter", Ahead(-0.51f), Ahead(6), FarJack, ShotKind.Palet },
        { "rests where it struck, a diameter short", Ahead(-0.99f), Ahead(6), FarJack, ShotKind.Palet },
        { "rests past one diameter", Ahead(-1.1f), Ahead(6), FarJack, ShotKind.None },
        { "the struck ball knocked out of play", Place, null, FarJack, ShotKind.Carreau },
        { "the struck ball moved under a diameter", Place + new Vector3(0.1f, 0, 0), Ahead(0.9f), FarJack, ShotKind.None },
        { "the thrown ball out of play", null, Ahead(6), FarJack, ShotKind.None },
        { "a pointed ball touching the jack", FarJack + new Vector3(0, 0.225f, -0.52f), Place, FarJack, ShotKind.Biberon },
        { "a pointed ball a centimetre clear of the jack", FarJack + new Vector3(0, 0.225f, -0.625f), Place, FarJack, ShotKind.None },
        { "a carreau that also touches the jack is a carreau", Place, Ahead(6), Place + new Vector3(0, -0.225f, 0.52f), ShotKind.Carreau },
        { "the jack out of play", FarJack, Place, null, ShotKind.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AThrow_IsRecognisedByWhereTheBallsLie(string what, Vector3? thrown, Vector3? struckNow, Vector3? jack, ShotKind expected)
    {
        Assert.True(ShotRecognition.Recognise(thrown, [(Place, struckNow)], jack) == expected, what);
    }

    [Fact]
    public void OfTwoKnockedBalls_TheCarreauOnEitherCounts()
    {
        var other = Place + new Vector3(3, 0, 2);
        var kind = ShotRecognition.Recognise(other + new Vector3(0.1f, 0, 0), [(Place, Ahead(8)), (other, other + new Vector3(0, 0, 9))], FarJack);
        Assert.Equal(ShotKind.Carreau, kind);
    }
}
