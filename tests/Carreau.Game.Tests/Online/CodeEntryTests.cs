using Carreau.Game.Match;
using Carreau.Net.Protocol;

namespace Carreau.Game.Tests.Online;

/// <summary>The friend's code as the code screen builds it from what is typed.</summary>
public sealed class CodeEntryTests
{
    [Theory]
    [InlineData("", "k7mq", false, "K7MQ")]
    [InlineData("K7", "-m q", false, "K7MQ")]
    [InlineData("K7MQ", "", true, "K7M")]
    [InlineData("", "", true, "")]
    [InlineData("K7MQ4XZ", "W", false, "K7MQ4XZ")]
    [InlineData("", "o0I1l", false, "")]
    [InlineData("AB", "é!9", true, "A9")]
    public void TypingKeepsOnlyTheCodesLetters_UpperCased_AndNoMoreThanACode(string before, string typed, bool backspace, string after) =>
        Assert.Equal(after, MatchController.EditCode(before, typed, backspace));

    [Theory]
    [InlineData(FailureReason.UnknownCode, "No game has this code")]
    [InlineData(FailureReason.RoomFull, "This game is already full")]
    [InlineData(FailureReason.CodeExpired, "This game has ended: ask your friend for a new code")]
    [InlineData(FailureReason.TooManyAttempts, "Too many tries: wait a moment")]
    public void EachRefusalSaysWhy(FailureReason reason, string text) => Assert.Equal(text, MatchController.CodeFailureText(reason, french: false));
}
