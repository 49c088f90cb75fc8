using Carreau.Game.Match;

namespace Carreau.Game.Tests.Match;

/// <summary>How many balls a player has left, as the chooser and the spectators' line write it.</summary>
public sealed class BallsTextTests
{
    [Theory]
    [InlineData(false, 0, "0 balls")]
    [InlineData(false, 1, "1 ball")]
    [InlineData(false, 3, "3 balls")]
    [InlineData(true, 1, "1 boule")]
    [InlineData(true, 2, "2 boules")]
    public void BallsText_IsSingularForOneBall_InEitherLanguage(bool french, int balls, string expected) =>
        Assert.Equal(expected, new MatchState { French = french }.BallsText(balls));
}
