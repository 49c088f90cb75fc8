using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

public class HeadCloseUpTests : GameTest
{
    /// <summary>A round under way: the jack out, one ball thrown, player 1 throwing.</summary>
    private GameObject RoundUnderWay(Vector3 jackAt, Func<HostOptions, HostOptions>? options = null)
    {
        Start(options: options);
        Game.Host.RunFrame();
        var jack = PlaceJack(jackAt);
        Running.Match.Player1Record.BallsThrown = 1;
        Running.Match.StartAt(MatchPhase.PlayerThrow);
        Game.Host.RunFrame();
        return jack;
    }

    private RenderView Inset()
    {
        var frame = Game.Backend.LastFrame!;
        return Assert.Single(frame.Insets);
    }

    private static void AssertLooksAt(RenderView view, Vector3 target)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        float along = Vector3.Dot(forward, Vector3.Normalize(target - view.Position));
        Assert.True(along > 0.9999f, $"the close-up at {view.Position} looks along {forward}, not at {target}");
        Assert.True(view.Position.Y > target.Y + 1f && view.Position.Z < target.Z, $"the close-up at {view.Position} is not above and behind {target}");
    }

    [Fact]
    public void TheCloseUp_FollowsTheJack_WhenItMoves()
    {
        var jack = RoundUnderWay(new Vector3(0, 0.15f, 70));
        var before = Inset();
        AssertLooksAt(before, jack.Transform.Position);
        var moved = new Vector3(6, 0.15f, 92);
        jack.Transform.Position = moved;
        Game.Host.RunFrame();
        var after = Inset();
        AssertLooksAt(after, moved);
        Assert.True(Vector3.Distance(after.Position - before.Position, new Vector3(6, 0, 22)) < 1e-3f,
            $"the jack moved by (6, 0, 22), the view by {after.Position - before.Position}");
    }

    public static TheoryData<string> Opponents => new() { "computer", "player 2", "remote" };

    [Theory]
    [MemberData(nameof(Opponents))]
    public void TheCloseUp_ShowsFromTheFirstBallOn_AndNotWithoutAJackInPlay(string opponent)
    {
        Start();
        Game.Host.RunFrame();
        var jack = PlaceJack(new Vector3(0, 0.15f, 70));
        Running.Match.IsHotSeat = opponent == "player 2";
        Running.Match.IsOnline = opponent == "remote";
        Running.Match.StartAt(MatchPhase.OpponentTurn);
        Game.Host.RunFrame();
        Assert.Empty(Game.Backend.LastFrame!.Insets);
        Running.Match.OpponentSide.Series.Thrown = 1;
        Game.Host.RunFrame();
        Assert.True(Game.Backend.LastFrame!.Insets.Count == 1, $"no close-up after the {opponent}'s first ball");
        jack.GetComponent<BallBehaviour>()!.OutMarker = Game.Host.Scene!.Create("out-marker");
        Game.Host.RunFrame();
        Assert.Empty(Game.Backend.LastFrame!.Insets);
        jack.GetComponent<BallBehaviour>()!.OutMarker = null;
        Running.Match.StartAt(MatchPhase.MainScreen);
        Game.Host.RunFrame();
        Assert.Empty(Game.Backend.LastFrame!.Insets);
    }

    /// <summary>Where a point shows in a view, as a share of its half-width and half-height (inside: both within ±1).</summary>
    private static Vector2 InView(RenderView v, Vector3 point)
    {
        var local = Vector3.Transform(point - v.Position, Quaternion.Inverse(v.Rotation));
        float tanHalf = MathF.Tan(v.FieldOfView * EngineMath.Deg2Rad / 2f);
        float aspect = v.Screen.Width / v.Screen.Height;
        return new Vector2(local.X / (local.Z * tanHalf * aspect), local.Y / (local.Z * tanHalf));
    }

    private static float BallPixelsAt(RenderView v, Vector3 at)
    {
        float depth = Vector3.Dot(at - v.Position, Vector3.Transform(Vector3.UnitZ, v.Rotation));
        return Engine.Rendering.Camera.LabelPixelSize(2f * BallPhysics.BallRadius, depth, v.FieldOfView, v.Screen.Height);
    }

    /// <summary>Where a point shows in a view, px from the screen's top-left.</summary>
    private static Vector2 OnScreen(RenderView v, Vector3 point)
    {
        var n = InView(v, point);
        return new Vector2(v.Screen.X + (n.X + 1f) / 2f * v.Screen.Width, v.Screen.Y + (1f - n.Y) / 2f * v.Screen.Height);
    }

    /// <summary>The texts drawn by the GUI inside the close-up's rectangle.</summary>
    private IEnumerable<GuiText> TextsOver(RenderView v) =>
        Game.Drawn.OfType<GuiText>().Where(t => v.Screen.Contains(t.Rect.Center));

    /// <summary>Whether a ball shows inside the view, or a mark with its distance from the jack is drawn at the view's edge on its side.</summary>
    private void AssertShownOrMarked(RenderView view, GameObject ball, Vector3 jack)
    {
        var at = InView(view, ball.Transform.Position);
        if (MathF.Abs(at.X) < 1f && MathF.Abs(at.Y) < 1f)
            return;
        var p = ball.Transform.Position;
        float ground = new Vector2(p.X - jack.X, p.Z - jack.Z).Length();
        string distance = HeadCloseUp.Distance(ground, Running.Match.French);
        var mark = TextsOver(view).FirstOrDefault(t => t.Text == distance);
        Assert.True(mark is not null, $"{ball.Name} {ground:0.0} units from the jack shows at {at} of the view, and no \"{distance}\" marks it: {string.Join(", ", TextsOver(view).Select(t => t.Text))}");
        Assert.True(mark!.Rect.X >= view.Screen.X && mark.Rect.XMax <= view.Screen.XMax && mark.Rect.Y >= view.Screen.Y && mark.Rect.YMax <= view.Screen.YMax,
            $"the mark {mark.Rect} of {ball.Name} is cut by the frame {view.Screen}");
        foreach (var other in BallNames.All(Running.Match).Select(GameObject.Find).OfType<GameObject>())
        {
            var disc = new Disc(OnScreen(view, other.Transform.Position), BallPixelsAt(view, other.Transform.Position) / 2f);
            Assert.False(disc.Covers(mark.Rect), $"the mark {mark.Rect} of {ball.Name} covers {other.Name} at {disc.Centre}");
        }
        // The mark lies on the ball's side of the frame's centre.
        var towards = OnScreen(view, jack + Vector3.Normalize(new Vector3(p.X - jack.X, 0, p.Z - jack.Z))) - OnScreen(view, jack);
        Assert.True(Vector2.Dot(mark.Rect.Center - view.Screen.Center, towards) > 0f, $"the mark {mark.Rect} of {ball.Name} is not on its side of {view.Screen}");
    }

    public static TheoryData<float, float, bool> Heads => new()
    {
        // the nearest player ball and opponent ball, units from the jack on the ground; whether the view widens
        { 0.9f, 1.2f, false },
        { 4f, 2f, true },
        { 1f, 5.5f, true },
        { 1f, 6f, true },
        { 7f, 9f, false }, // the leading ball 7 units short: too far for the corner, it is marked at the edge
        { 7f, 3f, true }, // marked beside the other side's ball, which the view takes in
        { 1f, 20f, false }, // a ball that far is not in the head: the view keeps its scale, the ball is marked
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void TheCloseUp_TakesInTheNearestBallOfEachSide_OrMarksIt(float mine, float theirs, bool widens)
    {
        var jackAt = new Vector3(-2, 0.15f, 80);
        RoundUnderWay(jackAt);
        var lift = new Vector3(0, BallPhysics.BallRadius - 0.15f, 0);
        var player = PlaceBall(true, jackAt + lift + new Vector3(0.6f, 0, -0.8f) * mine);
        var opponent = PlaceBall(false, jackAt + lift + new Vector3(-0.6f, 0, 0.8f) * theirs);
        PlaceBall(true, jackAt + lift + new Vector3(0, 0, 30)); // the player's farther ball does not count
        Game.Host.RunFor(1f);
        var view = Inset();
        AssertLooksAt(view, jackAt);
        AssertShownOrMarked(view, player, jackAt);
        AssertShownOrMarked(view, opponent, jackAt);
        Assert.DoesNotContain(TextsOver(view), t => t.Text == HeadCloseUp.Distance(30f, Running.Match.French));
        float px = BallPixelsAt(view, jackAt);
        Assert.True(px >= HeadCloseUp.MinBallPixels - 0.5f, $"a ball at the jack shows {px:0.0} px");
        Assert.True(widens ? px < 30f : px >= 30f, $"a ball at the jack shows {px:0.0} px with balls {mine} and {theirs} units out");
    }

    /// <summary>A count held on screen over still balls placed round a jack (side, offset across and along the pitch).</summary>
    private GameObject CountOver(Vector3 jackAt, (bool Player, float X, float Z)[] balls, Func<HostOptions, HostOptions>? options = null)
    {
        var jack = RoundUnderWay(jackAt, options);
        Game.Backend.DrawsScene = true;
        Running.Match.Player1Record.BallsThrown = 0;
        foreach (var (player, x, z) in balls)
            PlaceBall(player, jackAt + new Vector3(x, BallPhysics.BallRadius - 0.15f, z));
        Running.Match.PlayerBallsLeft = Running.Match.OpponentBallsLeft = 1;
        Running.Match.StartAt(MatchPhase.Count);
        Running.Match.CountedPhase = null;
        Running.Match.WaitStart = Time.Now + 100f;
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        return jack;
    }

    private static IEnumerable<GameObject> Ranked() =>
        BallNames.All(Running.Match).Select(GameObject.Find).OfType<GameObject>().Where(b => b.GetComponent<BallBehaviour>()!.RankMarker is not null);

    private static string RankOf(GameObject ball) => ball.GetComponent<BallBehaviour>()!.RankMarker!.GetComponent<TextMesh>()!.Text;

    public static TheoryData<string, (bool Player, float X, float Z)[]> Heaps => new()
    {
        { "side by side, short", [(true, -0.38f, -1f), (true, 0.38f, -1f), (false, 0f, 2.5f)] },
        { "one behind the other", [(true, 0f, -0.6f), (true, 0f, -1.35f), (false, 0.8f, -2.2f)] },
        { "touching the jack", [(true, 0f, -0.52f), (true, 0.5f, 0.2f), (true, -0.45f, 0.3f), (false, 0f, 1.6f)] },
        { "a clump round the jack", [(false, 0f, -0.6f), (false, 0.75f, -0.6f), (false, 0.375f, -1.25f), (false, -0.6f, 0.3f), (true, -0.9f, 2f)] },
        { "a line along, behind", [(false, 0f, 0.55f), (false, 0f, 1.3f), (false, 0f, 2.05f), (true, 0f, 2.8f)] },
        { "spread to the frame's edges", [(true, 0f, 4.8f), (true, 5.5f, 0.5f), (true, -5.2f, -1f), (false, 0.4f, -6f)] },
    };

    [Theory]
    [MemberData(nameof(Heaps))]
    public void AtACount_TheCloseUpLooksDownOnTheHead_AndDrawsEachRankOnceBesideItsBall_InsideTheFrame(string heap, (bool Player, float X, float Z)[] balls)
    {
        var jackAt = new Vector3(-1, 0.15f, 78);
        CountOver(jackAt, balls);
        var view = Inset();
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        Assert.True(forward.Y < -0.999f, $"{heap}: at the count the close-up looks along {forward}, not down");
        Assert.True(up.Z > 0.999f, $"{heap}: the far end of the pitch is not at the top of the close-up (its up is {up})");
        Assert.True(MathF.Abs(InView(view, jackAt).X) < 1e-3f && MathF.Abs(InView(view, jackAt).Y) < 1e-3f, $"{heap}: the jack is not at the centre");
        Assert.False(view.Labels, "the engine draws the floating rank numbers into the close-up too");
        var ranked = Ranked().ToList();
        Assert.True(ranked.Count >= 2, $"{heap}: only {ranked.Count} ranked balls");
        var jackDisc = new Disc(OnScreen(view, jackAt), BallPixelsAt(view, jackAt) * BallPhysics.JackRadius / BallPhysics.BallRadius / 2f);
        var discs = BallNames.All(Running.Match).Select(GameObject.Find).OfType<GameObject>()
            .ToDictionary(b => b.Name, b => new Disc(OnScreen(view, b.Transform.Position), BallPixelsAt(view, b.Transform.Position) / 2f));
        var texts = Game.Drawn.OfType<GuiText>().Where(t => t.Text.Length == 1 && char.IsAsciiDigit(t.Text[0])
            && Vector2.Distance(t.Rect.Center, view.Screen.Center) < view.Screen.Width).ToList();
        var drawn = new List<Rect>();
        foreach (var ball in ranked)
        {
            var disc = discs[ball.Name];
            Assert.True(view.Screen.Contains(disc.Centre), $"{heap}: {ball.Name} lies outside the close-up");
            var label = Assert.Single(texts, t => t.Text == RankOf(ball)).Rect;
            Assert.True(label.X >= view.Screen.X && label.XMax <= view.Screen.XMax && label.Y >= view.Screen.Y && label.YMax <= view.Screen.YMax,
                $"{heap}: rank {RankOf(ball)} at {label} is cut by the frame {view.Screen}");
            Assert.False(jackDisc.Covers(label), $"{heap}: rank {RankOf(ball)} at {label} covers the jack at {jackDisc}");
            foreach (var (name, other) in discs)
                Assert.False(other.Covers(label), $"{heap}: rank {RankOf(ball)} at {label} covers {name} at {other.Centre}");
            float apart = Vector2.Distance(label.Center, disc.Centre);
            Assert.True(apart < disc.Radius * 2.2f + LabelPlacement.Gap + MathF.Max(label.Width, label.Height),
                $"{heap}: rank {RankOf(ball)} at {label} lies {apart:0} px from its ball at {disc.Centre}");
            Assert.DoesNotContain(drawn, r => r.Overlaps(label));
            drawn.Add(label);
        }
    }

    [Fact]
    public void RankNumbers_OverBallsTheGrownCloseUpCovers_AreLeftOutOfTheMainView_AndComeBackWhenItShrinks()
    {
        // A short jack: the grown close-up over the lower half of the window covers the head in the main view.
        var jackAt = new Vector3(0, 0.15f, 26);
        CountOver(jackAt, [(true, 0f, -0.8f), (true, 1.2f, 0.3f), (false, -1.5f, 1.5f), (false, -9f, 30f)]);
        var main = Engine.Rendering.Camera.Main!;
        bool Covered(Rect r, GameObject ball)
        {
            var p = main.WorldToScreenPoint(ball.Transform.Position);
            return r.Contains(new Vector2(p.X, Screen.Height - p.Y));
        }
        bool Labelled(GameObject ball) => Game.Backend.LastFrame!.Labels.Any(l =>
            l.Text == RankOf(ball) && MathF.Abs(l.Position.X - ball.Transform.Position.X) < 1e-3f && MathF.Abs(l.Position.Z - ball.Transform.Position.Z) < 1e-3f);
        var grown = Inset().Screen;
        var ranked = Ranked().ToList();
        Assert.Contains(ranked, b => Covered(grown, b));
        foreach (var ball in ranked)
            Assert.True(Labelled(ball) != Covered(grown, ball), $"{ball.Name} covered {Covered(grown, ball)}, its rank drawn in the main view {Labelled(ball)}");
        Game.Host.RunFor(HeadCloseUp.GrowSeconds + 0.2f);
        var corner = Inset().Screen;
        Assert.NotEqual(grown, corner);
        foreach (var ball in ranked)
            Assert.True(Labelled(ball) != Covered(corner, ball), $"after the count {ball.Name} covered {Covered(corner, ball)}, its rank drawn in the main view {Labelled(ball)}");
        Assert.Contains(ranked, b => Labelled(b) && Covered(grown, b));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(960, 600)]
    [InlineData(1280, 720)]
    public void ABall_AtTheJack_ShowsAtLeast30PxAcross_AndTheCountGrowsTheView(int w, int h)
    {
        var jackAt = new Vector3(-3, 0.15f, 85);
        RoundUnderWay(jackAt, o => o with { Width = w, Height = h });
        float BallPixels(RenderView v)
        {
            var ball = jackAt + new Vector3(0, BallPhysics.BallRadius - 0.15f, -0.6f);
            float depth = Vector3.Dot(ball - v.Position, Vector3.Transform(Vector3.UnitZ, v.Rotation));
            return Engine.Rendering.Camera.LabelPixelSize(2f * BallPhysics.BallRadius, depth, v.FieldOfView, v.Screen.Height);
        }
        var normal = Inset();
        Assert.True(BallPixels(normal) >= 30f, $"{w}x{h}: a ball shows {BallPixels(normal):0.0} px across in {normal.Screen}");
        Running.Match.StartAt(MatchPhase.Count);
        Running.Match.CountedPhase = MatchPhase.OpponentTurn;
        Running.Match.WaitStart = Time.Now + 100f;
        Game.Host.RunFrame();
        var grown = Inset();
        Assert.True(grown.Screen.Width * grown.Screen.Height > 1.3f * normal.Screen.Width * normal.Screen.Height, $"{w}x{h}: at the count {grown.Screen}, before {normal.Screen}");
        Assert.True(BallPixels(grown) > BallPixels(normal), $"{w}x{h}: ball {BallPixels(grown):0.0} px grown, {BallPixels(normal):0.0} px before");
        Game.Host.RunFor(HeadCloseUp.GrowSeconds + 0.2f);
        Assert.Equal(normal.Screen, Inset().Screen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 800)]
    [InlineData(720, 1280)]
    [InlineData(960, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheCloseUp_StaysClearOfTheHud_TheTurnLine_AndTheThrowControls(int w, int h)
    {
        var turn = new GameObject("turn").AddComponent(new UiText { Size = new Vector2(500, 56), FontSize = 34 });
        MessageLines.Place(turn, 1, w, h, h * 0.015f);
        var line = turn.ScreenRect(w, h);
        float width = w, height = h;
        var controls = new (string Name, Rect Rect)[]
        {
            ("HUD", new Rect(0, 0, width, MessageLines.HudBottom(width, height * 0.015f))),
            ("turn line", line),
            ("crouch button", new Rect(0, 0.88f * height, 0.22f * width, 0.22f * width)),
            ("stand button", new Rect(0.78f * width, 0.88f * height, 0.22f * width, 0.22f * width)),
            ("loft slider", new Rect(0.25f * width, 0.92f * height, 0.5f * width, 0.04f * height)),
        };
        foreach (bool grown in new[] { false, true })
        {
            var r = HeadCloseUp.Layout(w, h, grown, line);
            Assert.True(r.Width > 0.2f * MathF.Min(width, height) && r.Height > 0.15f * MathF.Min(width, height), $"{w}x{h} grown {grown}: {r} is too small");
            Assert.True(r.X >= 0 && r.XMax <= width && r.Y >= 0 && r.YMax <= height, $"{w}x{h} grown {grown}: {r} leaves the screen");
            foreach (var (name, c) in controls)
                Assert.False(r.Overlaps(c), $"{w}x{h} grown {grown}: the close-up {r} covers the {name} {c}");
            // Aiming happens in the corner view: it keeps clear of the arrow's lane down the middle.
            var lane = new Rect((1 - HeadCloseUp.ArrowLaneRight) * width, 0.55f * height, (2 * HeadCloseUp.ArrowLaneRight - 1) * width, 0.37f * height);
            if (!grown && width <= height)
                Assert.False(r.Overlaps(lane), $"{w}x{h}: the close-up {r} covers the aiming arrow's lane {lane}");
        }
    }

    [Fact]
    public void TheVKey_AndTheCornerButton_HideAndShowIt_AndTheChoiceIsKept()
    {
        RoundUnderWay(new Vector3(0, 0.15f, 70));
        var view = Inset();
        Game.Backend.PressKey(Key.V);
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        Assert.Empty(Game.Backend.LastFrame!.Insets);
        Assert.Equal(0, Game.SavedSettings().GetInt(HeadCloseUp.SettingKey, 1));
        Game.Click(Game.WhereIs("Close-up"));
        Assert.Equal(view.Screen, Inset().Screen);
        Assert.Equal(1, Game.SavedSettings().GetInt(HeadCloseUp.SettingKey, 0));
        Game.Click(Game.WhereIs("×"));
        Assert.Empty(Game.Backend.LastFrame!.Insets);
        Assert.Equal(0, Game.SavedSettings().GetInt(HeadCloseUp.SettingKey, 1));
    }
}
