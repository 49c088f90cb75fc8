namespace Carreau.Game.Match;

/// <summary>Who plays a seat of a side: a person on this machine, the computer, or a player on another machine.</summary>
public enum PlayerKind
{
    Person,
    Computer,
    Remote,
}
