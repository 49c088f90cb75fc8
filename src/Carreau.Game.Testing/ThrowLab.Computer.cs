using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Balls;
using Carreau.Game.Scenes;
using Carreau.Game.Throws;

namespace Carreau.Game.Testing;

/// <summary>What one throw of the computer did to a head laid out in the lab.</summary>
/// <param name="Shot">The computer chose to shoot.</param>
/// <param name="Lob">The computer chose to lob.</param>
/// <param name="FirstTouch">The first thing its ball touched other than the pitch: a player ball's or the jack's name, "bord", or none.</param>
/// <param name="Rest">Where its ball came to rest (or where it was when it went out of play).</param>
/// <param name="Out">Its ball went out of play.</param>
/// <param name="PlayerRests">Where each player ball ended, in the order they were laid.</param>
/// <param name="JackRest">Where the jack ended.</param>
public sealed record ComputerThrowOutcome(bool Shot, bool Lob, string? FirstTouch, Vector3 Rest, bool Out, Vector3[] PlayerRests, Vector3 JackRest);

public sealed partial class ThrowLab
{
    private GameObject? _computerBall;

    /// <summary>
    /// The computer's own controller at <paramref name="level"/> chooses and makes its throw at a still jack at
    /// <paramref name="jackAt"/> with still player balls at <paramref name="playerBalls"/>; the lab runs until
    /// everything rests or leaves the play area, then clears the pitch. Its random draws come from the lab's seed.
    /// </summary>
    public ComputerThrowOutcome ComputerThrow(Vector3 jackAt, IReadOnlyList<Vector3> playerBalls, int level, float maxSeconds = 20f)
    {
        _computerBall ??= ComputerTemplate();
        var jack = PlaceStill(_jack, BallNames.Jack, jackAt);
        var targets = playerBalls.Select((at, k) => PlaceStill(_ball, BallNames.Player + (k + 1), at)).ToArray();
        Host.RunFrame();

        var thrower = new GameObject(ObjectNames.ComputerLauncher).AddComponent(new ComputerThrow { Match = Match });
        thrower.BallTemplates[0] = _computerBall;
        thrower.BallTemplate = _computerBall;
        thrower.Jack = jack;
        thrower.Skill = level / 100f;
        Match.ComputerRecord.BallsThrown = 0;
        thrower.ChooseAndThrow();
        var ball = thrower.CurrentBall!;
        var body = thrower.Ball!;
        var touch = ball.AddComponent<FirstTouch>();

        var moving = targets.Append(jack).Append(ball).ToArray();
        bool Settled(GameObject o) =>
            o.GetComponent<BallBehaviour>()!.OutMarker is not null || o.Transform.Position.Y < -5 ||
            o.GetComponent<Rigidbody>()!.Velocity.Length() < BallsAtRest.RestSpeed && o.GetComponent<BallBehaviour>()!.DragSet;
        Host.RunFrame();
        Host.RunUntil(() => moving.All(Settled), maxSeconds);

        var outcome = new ComputerThrowOutcome(thrower.Shoot, thrower.Lob, touch.Touched, ball.Transform.Position,
            ball.GetComponent<BallBehaviour>()!.OutMarker is not null || !InPlay(ball.Transform.Position),
            targets.Select(t => t.Transform.Position).ToArray(), jack.Transform.Position);
        foreach (var o in moving)
        {
            GameObject.Destroy(o.GetComponent<BallBehaviour>()!.OutMarker);
            GameObject.Destroy(o);
        }
        Host.RunFrame();
        return outcome;
    }

    /// <summary>A computer ball's template: it weighs what every computer ball weighs.</summary>
    private GameObject ComputerTemplate()
    {
        var template = BallTemplates.Ball("lab-computer-ball", BallTemplates.SteelMaterial(1), BallTemplates.OutMarker(), Physics, Match);
        template.GetComponent<Rigidbody>()!.Mass = Throws.ComputerThrow.BallMass;
        return template;
    }

    /// <summary>
    /// A ball or the jack lying still on the pitch as one does in a round: it landed long ago, so its first-contact
    /// braking is behind it and it carries the resting drag a knock sets rolling.
    /// </summary>
    private static GameObject PlaceStill(GameObject template, string name, Vector3 at)
    {
        var obj = GameObject.Instantiate(template, at, Quaternion.Identity);
        obj.Name = name;
        var body = obj.GetComponent<Rigidbody>()!;
        body.Drag = body.AngularDrag = BallBehaviour.RestingDrag;
        obj.GetComponent<BallBehaviour>()!.DragSet = true;
        return obj;
    }
}
