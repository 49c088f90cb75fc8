using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content;
using Carreau.Game.Match;
using Carreau.Game.Online;
using Carreau.Game.Scenes;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>Every ball wears its side's ring, whoever threw it and whatever its type.</summary>
public sealed class SideColourTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-sides-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    private HeadlessMatch NewMatch(int seed)
    {
        return new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = seed, Language = "en" });
    }

    /// <summary>The side a ball's ring shows, checked against where the ring lies and what it is painted with.</summary>
    private static Side RingSide(GameObject ball)
    {
        var mark = ball.GetComponent<SideMark>();
        Assert.True(mark?.Ring is { ActiveInHierarchy: true }, $"{ball.Name} at {ball.Transform.Position} shows no ring");
        var ring = mark!.Ring!;
        var p = ball.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(ring.Transform.Position.X, ring.Transform.Position.Z)) < 1e-3f,
            $"the ring of {ball.Name} lies at {ring.Transform.Position}, the ball at {p}");
        Assert.Same(SideMark.MaterialFor(mark.Shown), ring.GetComponent<MeshRenderer>()!.Material);
        return mark.Shown;
    }

    /// <summary>Plays until both sides have a ball resting on the pitch, then reads their rings.</summary>
    private static (Side Player, Side Opponent) PlayUntilBothSidesRest(HeadlessMatch match)
    {
        GameObject? mine = null, theirs = null;
        bool Resting(GameObject? b) => b is { IsRemoved: false } && b.Transform.Position.Y < 1f && b.GetComponent<Engine.Physics.Rigidbody>()!.Velocity.Length() < 0.5f;
        bool found = match.Host.RunUntil(() =>
        {
            mine = GameObject.Find(BallNames.Player + 1);
            theirs = GameObject.Find(BallNames.Opponent + 1);
            return Running.Match.Phase == MatchPhase.Count && Resting(mine) && Resting(theirs);
        }, 900f);
        Assert.True(found, $"no count with a ball of each side: phase {Running.Match.Phase}, balls {Running.Match.Player1Record.BallsThrown}/{Running.Match.ComputerRecord.BallsThrown}");
        match.Host.RunFrame();
        return (RingSide(mine!), RingSide(theirs!));
    }

    [Fact]
    public void AgainstTheComputer_WithTheSameBallType_EachSideWearsItsOwnRing()
    {
        using var match = NewMatch(3);
        match.StartGame(level: 150, playerBall: 3);
        Running.Match.ComputerRecord.BallType = 3;
        Assert.Equal((Side.Player, Side.Opponent), PlayUntilBothSidesRest(match));
    }

    [Fact]
    public void InHotSeat_WithTheSameBallType_PlayerTwoWearsTheOpponentsRing()
    {
        using var match = NewMatch(5);
        match.StartHotSeatGame(player1Ball: 3, player2Ball: 3);
        Assert.Equal((Side.Player, Side.Opponent), PlayUntilBothSidesRest(match));
    }

    [Fact]
    public void ARemotePlayersBall_OfTheSameType_WearsTheOpponentsRing_AndTheJackItsOwn()
    {
        using var match = NewMatch(7);
        Running.Match.Player1Record.BallType = 2;
        var engine = match.Host.Scene!.FindIncludingInactive("Launchermulti")!.GetComponent<NetworkEngine>()!;
        var remote = match.Host.Scene!.FindIncludingInactive("Launchermulti")!.GetComponent<RemoteThrow>()!;
        // The ball arrives as the networking client creates it, from the template its resource names, in the
        // throw phase the remote ball is awaited in.
        Running.Match.StartAt(MatchPhase.PlayerThrow);
        var ball = GameObject.Instantiate(engine.Template(NetworkResources.BallName(2))!, new Vector3(1, 0.4f, 70), Quaternion.Identity);
        remote.TakeRemoteBall(ball);
        var jack = GameObject.Instantiate(engine.Template(NetworkResources.Jack)!, new Vector3(0, 0.2f, 72), Quaternion.Identity);
        jack.Name = BallNames.Jack;
        foreach (var body in new[] { ball, jack })
            body.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        match.Host.RunFrame();
        match.Host.RunFrame();
        Assert.StartsWith(BallNames.Opponent, ball.Name);
        Assert.Equal(Side.Opponent, RingSide(ball));
        Assert.Equal(Side.Jack, RingSide(jack));
    }

    [Theory]
    [InlineData("boule_joueur1", Side.Player)]
    [InlineData("boule_joueur12", Side.Player)]
    [InlineData("boule_computer3", Side.Opponent)]
    [InlineData("cochonet", Side.Jack)]
    [InlineData("cochonet(Clone)", Side.None)]
    [InlineData("ble0002(Clone)", Side.None)]
    public void TheSide_IsReadFromTheObjectsName(string name, Side side) => Assert.Equal(side, SideColours.Of(name));

    [Fact]
    public void ABallInFlight_OrOutOfPlay_ShowsNoRing()
    {
        using var match = NewMatch(9);
        var player1 = match.Host.Scene!.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        var flying = GameObject.Instantiate(player1.BallTemplates[0]!, new Vector3(0, 6, 40), Quaternion.Identity);
        flying.Name = BallNames.Player + 1;
        var outside = GameObject.Instantiate(player1.BallTemplates[0]!, new Vector3(0, 0.4f, 60), Quaternion.Identity);
        outside.Name = BallNames.Player + 2;
        foreach (var b in new[] { flying, outside })
            b.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        outside.GetComponent<BallBehaviour>()!.OutMarker = match.Host.Scene!.Create("out-marker");
        match.Host.RunFrame();
        Assert.False(flying.GetComponent<SideMark>()!.Ring!.ActiveSelf, "a ball 6 units up has no ring on the ground");
        Assert.False(outside.GetComponent<SideMark>()!.Ring!.ActiveSelf, "a ball marked out of play has no ring");
    }

    /// <summary>
    /// Simulated colour blindness (Viénot, Brettel and Mollon's projection for dichromats, in linear RGB): the two
    /// sides' rings and markers must stay far apart in CIELAB, and apart from the gravel they lie on.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("deuteranopia")]
    [InlineData("protanopia")]
    public void TheTwoSides_StayApart_UnderColourBlindness(string vision)
    {
        var matrix = vision switch
        {
            "deuteranopia" => new[] { 0.29275f, 0.70725f, 0f, 0.29275f, 0.70725f, 0f, -0.02234f, 0.02234f, 1f },
            "protanopia" => new[] { 0.11238f, 0.88762f, 0f, 0.11238f, 0.88762f, 0f, 0.00401f, -0.00401f, 1f },
            _ => new[] { 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f },
        };
        Vector3 Seen(Color32 c) => ColourVision.Lab(ColourVision.Simulate(c, matrix));
        var player = Seen(SideColours.Ring(Side.Player));
        var opponent = Seen(SideColours.Ring(Side.Opponent));
        float apart = Vector3.Distance(player, opponent);
        Assert.True(apart > 40f, $"{vision}: rings ΔE {apart:0.0} apart");
        var markerPlayer = Seen(Color32.FromFloats(MatchController.PlayerRankColor.X, MatchController.PlayerRankColor.Y, MatchController.PlayerRankColor.Z));
        var markerOpponent = Seen(Color32.FromFloats(MatchController.OpponentRankColor.X, MatchController.OpponentRankColor.Y, MatchController.OpponentRankColor.Z));
        float markers = Vector3.Distance(markerPlayer, markerOpponent);
        Assert.True(markers > 40f, $"{vision}: markers ΔE {markers:0.0} apart");
    }

    /// <summary>
    /// Each edge of the band has a dark, opaque outline a quarter of the band's width or more: where a ring shows
    /// its narrowest (a 4 px band), the outline still covers a pixel, and orange and blue stay apart from the slabs.
    /// </summary>
    [Theory]
    [InlineData(Side.Player)]
    [InlineData(Side.Opponent)]
    [InlineData(Side.Jack)]
    public void TheRingPicture_OutlinesItsBand_InDark_OnBothEdges(Side side)
    {
        var image = SideRingPicture.Make(SideColours.Ring(side));
        float half = SideRingPicture.Size / 2f, quarter = (SideRingPicture.BandOuter - SideRingPicture.BandInner) / 4f;
        foreach (float at in new[] { SideRingPicture.BandOuter + 0.05f * quarter, SideRingPicture.BandOuter + 0.95f * quarter, SideRingPicture.BandInner - 0.05f * quarter, SideRingPicture.BandInner - 0.95f * quarter })
        {
            var pixel = image.Pixels[(int)half * image.Width + (int)(half + at * half)];
            Assert.True(pixel.A >= 200 && pixel.R + pixel.G + pixel.B < 150, $"{side}: at {at:0.000} of the half width the outline pixel is {pixel}");
        }
    }

    [Fact]
    public void TheRingPicture_CarriesTheSidesColour_InItsBand()
    {
        foreach (var side in new[] { Side.Player, Side.Opponent, Side.Jack })
        {
            var image = SideMark.MaterialFor(side).Texture!.Image;
            float r = (SideRingPicture.BandInner + SideRingPicture.BandOuter) / 2f * SideRingPicture.Size / 2f;
            var band = image.Pixels[(int)(SideRingPicture.Size / 2) * image.Width + (int)(SideRingPicture.Size / 2 + r)];
            var want = SideColours.Ring(side);
            Assert.True(Math.Abs(band.R - want.R) + Math.Abs(band.G - want.G) + Math.Abs(band.B - want.B) < 90 && band.A == 255,
                $"{side}: band pixel {band}, side colour {want}");
            Assert.Equal(0, image.Pixels[0].A);
        }
    }
}

/// <summary>Colour arithmetic for the colour-blindness checks: sRGB to linear, a dichromat's projection, CIELAB.</summary>
internal static class ColourVision
{
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static Vector3 Simulate(Color32 c, float[] m)
    {
        var l = new Vector3(Linear(c.R / 255f), Linear(c.G / 255f), Linear(c.B / 255f));
        return new Vector3(
            Math.Clamp(m[0] * l.X + m[1] * l.Y + m[2] * l.Z, 0f, 1f),
            Math.Clamp(m[3] * l.X + m[4] * l.Y + m[5] * l.Z, 0f, 1f),
            Math.Clamp(m[6] * l.X + m[7] * l.Y + m[8] * l.Z, 0f, 1f));
    }

    /// <summary>CIELAB (D65) of a linear RGB colour.</summary>
    public static Vector3 Lab(Vector3 rgb)
    {
        float x = (0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z) / 0.95047f;
        float y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        float z = (0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
