using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Testing;

/// <summary>
/// A robot that plays player 1 (and player 2 in a hot-seat game) on a headless host through the touch screen, as a person would: it grabs the
/// arrow, drags it to the aim that should stop the ball on the jack (with some human error) and lets go.
/// Tests and benchmarks play whole games with it.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    private readonly Queue<(Vector2 At, bool Down)> _gesture = new();
    private readonly Queue<Key> _keys = new();

    /// <summary>The robot answered the chooser of the side now asked: it waits for the match to take the pick.</summary>
    private bool _chose;

    /// <summary>Every player the robot picked in a chooser, in order.</summary>
    public List<MatchPlayer> Picks { get; } = [];
    private readonly Random _random;

    /// <summary>Spread of the aim error, in aim units (standard deviation); 0 aims perfectly.</summary>
    public float AimError { get; set; } = 1.4f;

    /// <summary>Spread of the angle error, in degrees.</summary>
    public float AngleError { get; set; } = 2.5f;

    /// <summary>How the robot places its balls.</summary>
    public enum Style
    {
        /// <summary>At the jack.</summary>
        Pointing,

        /// <summary>Pointed with a steady hand to stop a little in front of the jack, on the computer's line to it: the ball the computer must shoot.</summary>
        Short,

        /// <summary>Lofted short on the line to the jack, with the jack near 5 m out: the balls the computer must shoot, lob over or step around.</summary>
        Lofted,
    }

    public Style Play { get; set; } = Style.Pointing;

    /// <summary>The clear space the short style leaves between its ball and the jack, in units.</summary>
    public const float ShortOfTheJack = 2.5f;

    public AutoPlayer(int seed = 11) => _random = new Random(seed);

    private HeadlessBackend? Backend => EngineHost.Current?.Backend as HeadlessBackend;

    public override void Update()
    {
        if (Backend is not { } backend)
            return;
        if (_keys.Count > 0)
        {
            backend.PressKey(_keys.Dequeue());
            return;
        }
        if (Running.Match.Choosing is not { } asked)
            _chose = false;
        else if (!_chose && Running.Match.Phase is MatchPhase.PlayerTurn or MatchPhase.OpponentTurn)
        {
            Choose(asked);
            return;
        }
        if (_gesture.Count > 0)
        {
            var (at, down) = _gesture.Dequeue();
            backend.SetTouch(at, down);
            return;
        }
        var c = Running.Match.Controller;
        if (c is null)
            return;
        if (Running.Match.Phase == MatchPhase.Jack && Running.Match.JackStep == JackStep.ToThrow && Running.Match.JackThrowerDue.Kind == PlayerKind.Person)
            Plan(JackArrowHead(c), aim: JackAim(), angle: 0f, jackAim: true);
        else if (Running.Match.Player1Record.Step == ThrowStep.Aiming && Running.Match.Phase == MatchPhase.PlayerThrow && Time.Now > Running.Match.Player1Record.WaitStart + 0.5f)
            PlanBall(Running.Match.Player1Record, Running.Match.Player1Force);
        else if (Running.Match.Player2Record.Step == ThrowStep.Aiming && Running.Match.Phase == MatchPhase.OpponentThrow && Time.Now > Running.Match.Player2Record.WaitStart + 0.5f)
            PlanBall(Running.Match.Player2Record, Running.Match.OpponentForce);
    }

    /// <summary>Picks one of the side's players with a ball left at random, with the chooser's keys: Down to it from the next in turn, then Enter.</summary>
    private void Choose(MatchSide side)
    {
        var candidates = side.Players.Where(p => p.BallsLeft > 0).ToList();
        int from = Math.Max(0, candidates.IndexOf(side.NextInTurn!)), to = _random.Next(candidates.Count);
        for (int k = 0; k < (to - from + candidates.Count) % candidates.Count; k++)
            _keys.Enqueue(Key.Down);
        _keys.Enqueue(Key.Enter);
        Picks.Add(candidates[to]);
        _chose = true;
    }

    // The lofted style keeps the jack near the nearest it may lie (5 m out), where a lob over a short ball falls shortest.
    private float JackAim() => Play == Style.Lofted ? 8f + (float)_random.NextDouble() * 3f : 14f + (float)_random.NextDouble() * 6f;

    private void PlanBall(ThrowRecord record, int forceRating)
    {
        var jack = GameObject.Find(BallNames.Jack);
        if (jack is null)
            return;
        var target = jack.Transform.Position;
        float power = 0.8f + 0.055f * forceRating;
        float aim, angle, loft;
        if (Play == Style.Lofted)
        {
            // Lofted all the way, the ball drops short on the line to the jack, where the computer's aim line
            // passes: an aim of 5 lands near z = 36, each unit more about 3.2 further.
            float z = -5f + (target.Z + 5f) * (0.6f + 0.35f * (float)_random.NextDouble());
            aim = 5f + (z - 36f) / 3.2f + Gaussian() * 0.5f;
            angle = 66.4f * target.X / ((target.Z + 5f) * power) + Gaussian() * 0.2f;
            loft = 9f;
        }
        else
        {
            // The short style points with a steady hand at a spot a little in front of the jack, on the line the
            // computer's throw at the jack takes.
            bool steady = Play == Style.Short;
            var spot = steady ? ThrowLab.OnTheComputersAimLine(target, ShortOfTheJack) : target;
            float aimError = steady ? AimError / 4f : AimError, angleError = steady ? AngleError / 4f : AngleError;
            // The pitch stops a ball at a distance proportional to its launch speed: v ≈ 1.117 × distance.
            float speed = 1.117f * (spot.Z + 5f);
            float force = speed * BallPhysics.Default.BallMass / BallPhysics.Default.Step;
            float perAim = 150f / (0.13f * 0.01f + 1f) * 2.8f * 1.2f * power;
            aim = force / perAim - 7.5f + Gaussian() * aimError;
            angle = 66.4f * spot.X / ((spot.Z + 5f) * power) + Gaussian() * angleError;
            loft = 0.01f;
        }
        record.Loft = loft;
        record.Crouched = false;
        Plan(Project(new Vector3(record.ArrowX, record.ArrowHeight, record.AimLength + record.ArrowBack)), Math.Clamp(aim, 4.9f, 25f), Math.Clamp(angle, -36f, 36f), jackAim: false);
    }

    /// <summary>Queues a press on the arrow head, a drag to the touch point of the aim and angle, and the release.</summary>
    private void Plan(Vector2 head, float aim, float angle, bool jackAim)
    {
        float w = Screen.Width, h = Screen.Height;
        // The gestures map touch height to aim length (y ÷ h × 50 − 5) and touch x to angle (×0.25 for the jack, ÷10 for a ball).
        float y = (aim + 5f) / 50f * h;
        float x = w / 2f + (jackAim ? angle / 0.25f : angle * 10f);
        var to = new Vector2(x, y);
        _gesture.Enqueue((head, true));
        _gesture.Enqueue((Vector2.Lerp(head, to, 0.5f), true));
        _gesture.Enqueue((to, true));
        _gesture.Enqueue((to, false));
        _gesture.Enqueue((to, false));
    }

    private static Vector2 JackArrowHead(MatchController c) => Project(new Vector3(c.ArrowX, 5f, c.AimLength + c.ArrowBack));

    private static Vector2 Project(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam is null)
            return new Vector2(Screen.Width / 2f, Screen.Height * 0.2f);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }
}
