namespace Carreau.Game.Match;

/// <summary>The steps of a round's jack throw, <see cref="MatchState.JackStep"/>.</summary>
public enum JackStep
{
    /// <summary>The jack is to be thrown.</summary>
    ToThrow = 1,

    /// <summary>The jack is under way; it is judged once it rests.</summary>
    Thrown = 2,

    /// <summary>The jack failed (too short or out of play): the round restarts after a pause.</summary>
    Failed = 4,

    /// <summary>Written when a ball that left the play area ends a throw.</summary>
    Ended = 0,
}
