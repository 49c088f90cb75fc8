using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Scenes;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

public class MessageLinesTests : GameTest
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(720, 1280, false)]
    [InlineData(960, 600, false)]
    [InlineData(960, 600, true)]
    [InlineData(1280, 720, false)]
    public void TheTurnLine_NeverCoversTheFarHalfOfThePitch(int w, int h, bool crouched)
    {
        var line = new GameObject("turn").AddComponent(new UiText { Size = new Vector2(500, 56), FontSize = 34 });
        MessageLines.Place(line, 1, w, h, h * 0.015f);
        var rect = line.ScreenRect(w, h);
        var camera = new GameObject("test-camera").AddComponent<Camera>();
        var record = new ThrowRecord();
        camera.Transform.Position = crouched ? record.CrouchedCameraPosition : record.StandingCameraPosition;
        camera.Transform.Rotation = crouched ? record.CrouchedCameraRotation : record.StandingCameraRotation;
        camera.FieldOfView = GameScene.FieldOfView;
        float half = MatchController.MaxZ / 2f;
        for (float z = half; z <= MatchController.MaxZ; z += 0.5f)
        {
            for (float x = MatchController.MinX; x <= MatchController.MaxX; x += 0.5f)
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, 0, z), w, h);
                var onScreen = new Vector2(p.X, h - p.Y);
                Assert.False(rect.Contains(onScreen), $"{w}x{h} {(crouched ? "crouched" : "standing")}: the turn line {rect} covers the pitch at ({x}, {z}), shown at {onScreen}");
            }
        }
    }

    [Theory]
    [InlineData(-2, 0f, 1f)]
    [InlineData(-2, 2.5f, 1f)]
    [InlineData(-2, 2.8f, 0.5f)]
    [InlineData(-1, 3.1f, 0f)]
    [InlineData(0, 10f, 0f)]
    [InlineData(5, 3.1f, 0f)]
    [InlineData(510, 10f, 1f)]
    [InlineData(1002, 10f, 1f)]
    [InlineData(7, 10f, 1f)]
    public void TheTurnLine_FadesAfterAMoment_InPlayOnly(int phase, float shownFor, float alpha) =>
        Assert.Equal(alpha, MessageLines.Fade((MatchPhase)phase, shownFor), 3);

    [Fact]
    public void TheTurnLine_FadesOut_ButStaysShown_AndANewTurnBringsItBack()
    {
        var game = Start();
        game.Host.RunFrame();
        var c = Running.Match.Controller!;
        Running.Match.StartAt(MatchPhase.PlayerThrow);
        c.SetLine2("You Throw");
        game.Host.RunFor(1f);
        Assert.Equal(1f, c.Line2!.Color.W);
        game.Host.RunFor(MessageLines.HoldSeconds + MessageLines.FadeSeconds);
        Assert.True(c.Line2.Visible, "the line keeps its shown state for the match");
        Assert.Equal(0f, c.Line2.Color.W);
        c.SetLine2("Device Throws");
        game.Host.RunFrame();
        Assert.Equal(1f, c.Line2.Color.W);
    }

    [Theory]
    [InlineData(GameFormat.Doubles, 540, 960)]
    [InlineData(GameFormat.Triples, 540, 960)]
    [InlineData(GameFormat.Triples, 960, 600)]
    public void InATeamGame_TheTurnLine_KeepsBetweenTheListsOfPlayers(GameFormat format, int w, int h)
    {
        string dir = Directory.CreateTempSubdirectory("carreau-lines-").FullName;
        try
        {
            using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = dir, DataDirectory = dir, Seed = 4, Language = "en", Width = w, Height = h });
            int each = GameFormats.PlayersPerSide(format);
            SeatChoice[] Side(char c) => [.. Enumerable.Range(0, each).Select(i => new SeatChoice(new string(c, TeamSeats.LongestName - 1) + i, PlayerKind.Computer, 150))];
            match.StartTeamGame(format, Side('W'), Side('M'));
            var turn = Running.Match.Controller!.Line2!;
            Assert.True(match.Host.RunUntil(() => turn.Visible && turn.Text.EndsWith(" throws", StringComparison.Ordinal), 120f), "a player's turn is told");
            match.Host.RunFrame();

            var line = turn.TextRect(w, h);
            var names = match.Backend.LastFrame!.Gui.OfType<GuiText>().Where(t => t.Text.Length == TeamSeats.LongestName && t.Text[..2] is "WW" or "MM").ToList();
            Assert.Equal(2 * each, names.Count);
            Assert.All(names, n => Assert.False(n.Rect.Overlaps(line), $"\"{turn.Text}\" at {line} covers \"{n.Text}\" at {n.Rect}"));
            Assert.True(turn.FontSize >= 14f, $"the turn line shrank to {turn.FontSize} px");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
