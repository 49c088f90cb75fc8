using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// Keeps a match going in any host, window or headless: a game against the computer, and for the player's
/// turns a pointing throw at the jack as soon as the turn starts, so a throw is nearly always in progress.
/// </summary>
public sealed class MatchDriver : Behaviour
{
    public int Venue { get; init; } = 3;

    /// <summary>Off, the player's turns are left to think over the aim (the camera still, the dial turning) until the turn's time runs out.</summary>
    public bool PlayerThrows { get; init; } = true;

    private static readonly (int Pitch, int Sky)[] VenueLooks = [(2, 1), (3, 0), (2, 1), (3, 2), (2, 1), (3, 0)];

    public override void Start()
    {
        var c = Running.Match.Controller!;
        c.ChooseVenue(Venue, VenueLooks[Venue].Pitch, VenueLooks[Venue].Sky);
        Running.Match.PointsToWin = 13;
        Running.Match.IsOnline = Running.Match.IsHotSeat = false;
        c.PickBall(2);
        Running.Match.ComputerSkill = 70;
    }

    public override void Update()
    {
        var c = Running.Match.Controller;
        if (c is null)
            return;
        if (Running.Match.Phase == MatchPhase.Jack && Running.Match.JackStep == JackStep.ToThrow && Running.Match.PlayerHoldsJack)
        {
            (c.ThrowForceX, c.ThrowForceY, c.ThrowForceZ) = (0, 0, 300 * 1.4f);
            Running.Match.ThrownHere = true;
            c.CreateBall();
            Running.Match.JackStep = JackStep.Thrown;
        }
        if (PlayerThrows && Running.Match.Player1Record.Step == ThrowStep.Aiming && GameObject.Find(BallNames.Jack) is { } jack &&
            GameObject.Find("Launcherjoueur")?.GetComponent<PlayerThrow>() is { } player)
        {
            var p = jack.Transform.Position;
            var f = ThrowLab.PointingForce(p.X, p.Z + 5f) * (BallPhysics.Default.BallMass / ComputerThrow.BallMass);
            (player.ThrowForceX, player.ThrowForceY, player.ThrowForceZ) = (f.X, f.Y, f.Z);
            player.RoundArrow?.SetActive(false);
            player.CreateBall();
            Running.Match.Player1Record.Step = ThrowStep.Thrown;
        }
        if (Running.Match.Phase == MatchPhase.MainScreen)
            Start();
    }
}
