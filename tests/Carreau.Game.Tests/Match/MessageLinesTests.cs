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
}
