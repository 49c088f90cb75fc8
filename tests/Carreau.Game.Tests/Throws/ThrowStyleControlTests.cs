using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>The throw's name over the loft slider and the backspin switch beside it, headless.</summary>
public class ThrowStyleControlTests : GameTest
{
    private static ThrowRecord Rec => Running.Match.Player1Record;

    private void Press(Key key)
    {
        Game.Backend.PressKey(key);
        Game.Host.RunFrame();
        Game.Host.RunFrame();
    }

    [Fact]
    public void Backspin_IsSwitchedByB_ByThePadsLeftBumper_AndByTheSwitch_AndRidesOnTheThrownBall()
    {
        Start();
        MatchSetup.AtPlayerTurn(Game);
        Game.Host.RunFrame();
        Assert.False(Rec.Backspin);
        Assert.Contains("Backspin: off", Game.Texts);
        Press(Key.B);
        Assert.True(Rec.Backspin);
        Assert.Contains("Backspin: on", Game.Texts);
        Game.Backend.SetGamepad(0, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.LeftBumper));
        Game.Host.RunFrame();
        Game.Backend.SetGamepad(0, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.None));
        Game.Host.RunFrame();
        Assert.False(Rec.Backspin);
        Game.ClickText("Backspin: off");
        Game.Host.RunFrame();
        Assert.True(Rec.Backspin);
        // A key throw with the arrow drawn out: the ball carries the spin.
        Game.Backend.HoldKey(Key.LeftShift);
        for (int i = 0; i < 6; i++)
            Press(Key.Up);
        Game.Backend.HoldKey(Key.LeftShift, held: false);
        Press(Key.Space);
        Assert.Equal(ThrowStep.Thrown, Rec.Step);
        Assert.Equal(1f, GameObject.Find(BallNames.Player + 1)!.GetComponent<LandingScript>()!.Backspin);
    }

    [Theory]
    [InlineData(false, "Roll", "Half-lob", "High lob")]
    [InlineData(true, "Roulette", "Demi-portée", "Plombée")]
    public void TheLoftSlider_NamesTheThrowAsItMoves(bool french, string roll, string halfLob, string highLob)
    {
        Start();
        MatchSetup.AtPlayerTurn(Game);
        Running.Match.French = french;
        Game.Host.RunFrame();
        Assert.Contains(roll, Game.Texts);
        Game.Backend.TurnWheel(6);
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        Assert.Contains(halfLob, Game.Texts);
        Game.Backend.HoldKey(Key.LeftShift);
        for (int i = 0; i < 5; i++)
            Press(Key.PageUp);
        Assert.Contains(highLob, Game.Texts);
        Assert.DoesNotContain(roll, Game.Texts);
    }
}
