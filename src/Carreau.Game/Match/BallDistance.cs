using Carreau.Engine;

namespace Carreau.Game.Match;

/// <summary>One ranked ball of a count: its side, the ball and its distance to the jack.</summary>
public sealed class BallDistance(bool isPlayer1, GameObject ball, float distance)
{
    public bool IsPlayer1 = isPlayer1;
    public GameObject Ball = ball;
    public float Distance = distance;
}
