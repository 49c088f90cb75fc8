/*
 * Checks what DisplayNames.Clean keeps of a player's name: invisible, control and private-use
 * characters go, runs of white space shrink to one space, and a name with nothing left becomes
 * null. The result holds at most 32 UTF-16 units and no half of a surrogate pair. The last test
 * sends a raw name through a real server and reads it as a room mate sees it.
 */
namespace Carreau.Net.Tests;

public sealed class DisplayNameTests
{
    /// <summary>
    /// In the escape row only the control character goes; the printable "[31m" stays, because
    /// cleaning judges characters, not terminal sequences.
    /// </summary>
    [Theory]
    [InlineData("Alice", "Alice")]
    [InlineData("\u202Eecila", "ecila")]                       // right-to-left override
    [InlineData("Al\u200Bice\u200D", "Alice")]                 // zero-width space and joiner
    [InlineData("\u2066Bob\u2069", "Bob")]                      // bidi isolates
    [InlineData("Bo\u00ADb\uFEFF", "Bob")]                      // soft hyphen, byte order mark
    [InlineData("Eve\u0007\u001B[31m", "Eve[31m")]              // bell and escape
    [InlineData("two\u2028lines", "twolines")]                  // line separator
    [InlineData("  Zoë   la\t\tbelle  ", "Zoë la belle")]       // spaces made one
    [InlineData("\uE000priv", "priv")]                          // private use
    [InlineData("Ren\u00E9 \U0001F3B3", "René \U0001F3B3")]     // accents and emoji stay
    [InlineData("\u202E\u200B \t", null)]
    [InlineData("", null)]
    public void NamesKeepOnlyWhatIsShown(string name, string? expected) => Assert.Equal(expected, DisplayNames.Clean(name));

    [Fact]
    public void ALoneSurrogateIsDropped() => Assert.Equal("ab", DisplayNames.Clean("a" + (char)0xDB80 + "b" + (char)0xDC00));

    [Fact]
    public void ANameIsCutAtThirtyTwoCharactersWithoutSplittingAPair()
    {
        Assert.Equal(new string('a', 32), DisplayNames.Clean(new string('a', 40)));
        // The emoji takes two units, so the name has 33. A plain cut at 32 would keep half of the
        // pair, so the result stops at 31.
        string cut = DisplayNames.Clean(new string('a', 31) + "\U0001F3B3")!;
        Assert.Equal(new string('a', 31), cut);
    }

    [Fact]
    [Trait("Category", "Online")]
    public void ARoomMateSeesTheNickNameCleaned()
    {
        using var server = new TestServer();
        using var a = new TestClient();
        using var b = new TestClient();
        a.Connect(server, nick: "\u202Eecila\u200B");
        b.Connect(server);
        Wait.For(() => a.Has("connected") && b.Has("connected"), a, b);
        a.Client.CreateRoom(2);
        // The room must exist before b searches, or b may find none to join.
        Wait.For(() => a.Client.InRoom, a);
        b.Client.JoinRandomRoom();
        Wait.For(() => b.Client.CurrentRoom?.PlayerCount == 2, a, b);
        Assert.Contains("ecila", b.Client.CurrentRoom!.Players.Select(p => p.NickName));
    }
}
