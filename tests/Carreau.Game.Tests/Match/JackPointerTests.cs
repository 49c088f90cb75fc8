using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Content;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

public class JackPointerTests : GameTest
{
    private (JackPointer Pointer, GameObject Jack) RoundWithJackAt(Vector3 at)
    {
        Start();
        Game.Host.RunFrame();
        var jack = PlaceJack(at);
        Running.Match.StartAt(MatchPhase.PlayerThrow);
        Game.Host.RunFrame();
        return (Game.Host.Scene!.Find("JackPointer")!.GetComponent<JackPointer>()!, jack);
    }

    [Fact]
    public void AFarJack_WearsAPin_JustOverIt()
    {
        var (pointer, jack) = RoundWithJackAt(new Vector3(3, 0.15f, 85));
        Assert.True(pointer.PinRect is not null, "no pin over a jack 85 units out");
        var pin = pointer.PinRect!.Value;
        var p = Camera.Main!.WorldToScreenPoint(jack.Transform.Position);
        float jackY = Screen.Height - p.Y;
        Assert.Equal(1f, pointer.PinAlpha);
        Assert.True(MathF.Abs(pin.X + pin.Width / 2f - p.X) < 1f, $"pin {pin} is not centred over the jack at x {p.X}");
        Assert.True(pin.YMax < jackY && pin.YMax > jackY - 12f, $"pin {pin} does not end just over the jack at y {jackY}");
    }

    public static TheoryData<string, Action<GameObject>> NoPin => new()
    {
        { "near the thrower", jack => jack.Transform.Position = new Vector3(0, 0.15f, Camera.Main!.Transform.Position.Z + 8f) },
        { "in flight", jack => jack.Transform.Position = new Vector3(0, 6f, 60) },
        { "out of play", jack => jack.GetComponent<BallBehaviour>()!.OutMarker = new GameObject("out-marker") },
        { "after the game", _ => Running.Match.StartAt(MatchPhase.MainScreen) },
    };

    [Theory]
    [MemberData(nameof(NoPin))]
    public void TheJack_WearsNoPin(string when, Action<GameObject> change)
    {
        var (pointer, jack) = RoundWithJackAt(new Vector3(0, 0.15f, 80));
        Assert.True(pointer.PinRect is not null, "no pin to begin with");
        change(jack);
        Game.Host.RunFrame();
        Assert.True(pointer.PinRect is null, $"a pin shows over the jack {when}: {pointer.PinRect}");
    }

    public static TheoryData<string, int, int> Crowded => new()
    {
        // what would cover the pin over the jack, and the window
        { "the turn line", 1280, 720 },
        { "the turn line", 960, 600 },
        { "a rank number", 540, 960 },
        { "a rank number", 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Crowded))]
    public void ThePin_KeepsClearOfTheTurnLine_AndTheRankNumbers_AndStillPointsAtTheJack(string what, int w, int h)
    {
        Start(options: o => o with { Width = w, Height = h });
        Game.Host.RunFrame();
        var c = Running.Match.Controller!;
        var camera = Camera.Main!;
        c.SetLine2("Device Throws");
        Running.Match.StartAt(MatchPhase.OpponentThrow);
        Game.Host.RunFrame();
        var line = c.Line2!.TextRect(w, h);
        Vector3 jackAt;
        if (what == "the turn line")
        {
            // The ground seen just under the line: a pin hung over a jack there reaches into the text.
            var (o, d) = camera.ScreenPointToRay(new Vector2(line.Center.X, h - (line.YMax + 8f)));
            jackAt = o + d * ((0.15f - o.Y) / d.Y);
            c.SetLine2("Device Throws");
        }
        else
        {
            c.SetLine2("");
            jackAt = new Vector3(2, 0.15f, 90);
        }
        var jack = PlaceJack(jackAt);
        if (what == "a rank number")
        {
            // A ball touching the jack from behind: its rank floats just over the jack.
            PlaceBall(true, jackAt + new Vector3(0.1f, BallPhysics.BallRadius - 0.15f, 0.55f));
            PlaceBall(false, jackAt + new Vector3(-3f, BallPhysics.BallRadius - 0.15f, -4f));
            Running.Match.PlayerBallsLeft = Running.Match.OpponentBallsLeft = 1;
            c.Count();
            Running.Match.StartAt(MatchPhase.PlayerThrow);
        }
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        var pointer = Game.Host.Scene!.Find("JackPointer")!.GetComponent<JackPointer>()!;
        Assert.True(pointer.PinRect is not null, $"{what}, {w}x{h}: no pin over the jack at {jackAt}");
        var pin = pointer.PinRect!.Value;
        var keep = new List<Rect>();
        if (c.Line2!.Visible)
            keep.Add(c.Line2.TextRect(w, h));
        foreach (var name in BallNames.All(Running.Match))
            if (GameObject.Find(name)?.GetComponent<BallBehaviour>()?.RankMarker is { } marker && marker.GetComponent<TextMesh>() is { Enabled: true } text
                && camera.LabelRect(marker.Transform.Position, text.Text, text.CharacterSize, w, h) is { } r)
                keep.Add(r);
        Assert.True(keep.Count > 0, $"{what}, {w}x{h}: nothing to keep clear of");
        var p = camera.WorldToScreenPoint(jack.Transform.Position);
        var centre = new Vector2(p.X, h - p.Y);
        float s = MathF.Min(w / 540f, h / 960f), jackPx = Camera.LabelPixelSize(2f * BallPhysics.JackRadius, p.Z, camera.FieldOfView, h);
        float pinH = JackPointer.PinHeight * s, pinW = pinH * JackPinPicture.Width / JackPinPicture.Height;
        var hanging = new Rect(centre.X - pinW / 2f, centre.Y - jackPx / 2f - JackPointer.Gap * s - pinH, pinW, pinH);
        Assert.True(keep.Any(k => k.Overlaps(hanging)), $"{what}, {w}x{h}: a pin hung over the jack at {hanging} would cover none of {string.Join(", ", keep)}");
        foreach (var k in keep)
            Assert.False(pin.Overlaps(k), $"{what}, {w}x{h}: the pin {pin} covers {k}");
        // The pin's point stays at the jack: its nearest edge within a few px of the jack's edge.
        var nearest = new Vector2(Math.Clamp(centre.X, pin.X, pin.XMax), Math.Clamp(centre.Y, pin.Y, pin.YMax));
        Assert.True(Vector2.Distance(nearest, centre) <= jackPx / 2f + JackPointer.Gap * s + 1f,
            $"{what}, {w}x{h}: the pin {pin} does not point at the jack at {centre}");
    }
}
