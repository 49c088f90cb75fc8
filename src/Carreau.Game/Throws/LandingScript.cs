using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Scenes;

namespace Carreau.Game.Throws;

/// <summary>
/// On every ball: at its first touch of the pitch the gravel takes what a landing of its steepness loses on this
/// venue's ground, and the backspin the thrower put on it bites: it takes most of the speed left and the ball's
/// forward roll (see <see cref="GravelLanding"/>).
/// </summary>
public sealed class LandingScript : Behaviour
{
    /// <summary>The match this ball plays in (its venue's ground).</summary>
    public MatchState Match = new();

    /// <summary>Backspin the thrower put on the ball, 0 none … 1 full.</summary>
    public float Backspin;

    /// <summary>The ball has landed.</summary>
    public bool Landed { get; private set; }

    public override void OnCollisionEnter(Collision collision)
    {
        if (Landed || !collision.GameObject.Name.StartsWith(ObjectNames.Pitch, StringComparison.Ordinal) ||
            GameObject.GetComponent<Rigidbody>() is not { } body)
            return;
        Landed = true;
        var arrival = collision.RelativeVelocity;
        float along = new Vector2(arrival.X, arrival.Z).Length();
        float kept = GravelLanding.Kept(GravelLanding.Descent(-arrival.Y, along), GravelLanding.Softness(Match.Venue), Backspin);
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X * kept, v.Y, v.Z * kept);
        // Backspin undoes the ball's forward roll, which would carry it on after the gravel has held it.
        body.AngularVelocity *= 1f - Math.Clamp(Backspin, 0f, 1f);
    }
}
