using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>Four people on one machine, each on a gamepad: seat k plays pad k, and the pads answer "Whose throw?".</summary>
public sealed class TeamPadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-pads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly SeatChoice[] Side1 = [new("Ana", PlayerKind.Person), new("Bob", PlayerKind.Person)];
    private static readonly SeatChoice[] Side2 = [new("Chloé", PlayerKind.Person), new("Dan", PlayerKind.Person)];

    private sealed class Pads(HeadlessMatch match)
    {
        public void Set(int seat, Vector2 stick = default, GamepadButton held = GamepadButton.None) =>
            match.Backend.SetGamepad(seat - 1, new GamepadReading(true, stick, 0, 0, held));

        /// <summary>A press of <paramref name="button"/> on seat <paramref name="seat"/>'s pad: one frame down, one up.</summary>
        public void Press(int seat, GamepadButton button)
        {
            Set(seat, held: button);
            match.Host.RunFrame();
            Set(seat);
            match.Host.RunFrame();
        }

        /// <summary>Seat <paramref name="seat"/>'s stick pushed away until <paramref name="done"/>.</summary>
        public void Push(int seat, Func<bool> done)
        {
            Set(seat, new Vector2(0, -1));
            match.Host.RunUntil(done, 5f);
            Set(seat);
            match.Host.RunFrame();
        }
    }

    [Fact]
    public void EachSeatPlaysItsOwnPad_AndThePadsOfTheAskedSidePickWhoseThrowItIs()
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 9, Language = "en" });
        match.Player.Enabled = false;
        match.StartTeamGame(GameFormat.Doubles, Side1, Side2);
        var pads = new Pads(match);
        for (int seat = 1; seat <= 4; seat++)
            pads.Set(seat);
        var m = Running.Match;
        var c = m.Controller!;

        // Ana throws the first jack: the A of another seat's pad does nothing, hers throws it.
        Assert.True(match.Host.RunUntil(() => m.Phase == MatchPhase.Jack, 3f));
        Assert.Equal("Ana throws", c.Line2!.Text);
        pads.Push(2, () => c.AimLength >= 16f);
        pads.Press(2, GamepadButton.A);
        Assert.Equal(JackStep.ToThrow, m.JackStep);
        pads.Push(1, () => c.AimLength >= 16f);
        pads.Press(1, GamepadButton.A);
        Assert.NotEqual(JackStep.ToThrow, m.JackStep);

        // The first ball is Ana's, who threw the jack: nobody is asked.
        Assert.True(match.Host.RunUntil(() => m.Player1Record.Step == ThrowStep.Aiming, 30f), $"phase {m.Phase}");
        Assert.Equal("Ana", m.Thrower!.Name);
        Assert.Equal([2, 3], m.PlayerSide.BallsLeftEach);
        pads.Push(1, () => m.Player1Record.AimLength >= 14f);
        pads.Press(1, GamepadButton.A);
        Assert.Equal(ThrowStep.Thrown, m.Player1Record.Step);

        // Side 2 has the turn and is asked: Chloé's D-pad moves the pick from her to Dan, Dan's A confirms it.
        Assert.True(match.Host.RunUntil(() => m.Choosing == m.OpponentSide, 60f), $"phase {m.Phase}");
        pads.Press(3, GamepadButton.DpadDown);
        pads.Press(4, GamepadButton.A);
        Assert.True(match.Host.RunUntil(() => m.Player2Record.Step == ThrowStep.Aiming, 3f));
        Assert.Equal("Dan", m.Thrower!.Name);
        Assert.Null(m.Choosing);
        Assert.Equal("Dan throws", c.Line2!.Text);

        // Chloé's pad does not throw Dan's ball; Dan's does.
        pads.Push(3, () => m.Player2Record.AimLength >= 14f || m.Player2Record.Step != ThrowStep.Aiming);
        pads.Press(3, GamepadButton.A);
        Assert.Equal(ThrowStep.Aiming, m.Player2Record.Step);
        pads.Push(4, () => m.Player2Record.AimLength >= 14f);
        pads.Press(4, GamepadButton.A);
        Assert.Equal(ThrowStep.Thrown, m.Player2Record.Step);
        Assert.Equal([3, 2], m.OpponentSide.BallsLeftEach);
    }

    [Fact]
    public void InFrench_TheTurnLineAndTheChooserSpeakFrench()
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 9, Language = "fr" });
        match.StartTeamGame(GameFormat.Doubles, Side1, Side2);
        var m = Running.Match;
        Assert.True(match.Host.RunUntil(() => m.Phase == MatchPhase.Jack, 3f));
        Assert.Equal("Ana joue", m.Controller!.Line2!.Text);
        var chooser = match.Host.Scene!.Find("ThrowerChooser")!.GetComponent<ThrowerChooser>()!;
        Assert.Equal(("1 boule", "2 boules"), (chooser.BallsText(1), chooser.BallsText(2)));
    }
}
