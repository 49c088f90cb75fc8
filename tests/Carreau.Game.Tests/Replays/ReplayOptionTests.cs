/*
 * The --replay option is run through the real command line, with a callback in place of the game
 * that keeps the options it is given. A good file must reach that callback and choose the replay
 * scene, while a bad one must end with exit code 2 and a reason on the error output.
 */
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Game.Replays;

namespace Carreau.Game.Tests.Replays;

public sealed class ReplayOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-replayoption-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Played stays null unless the command line accepts the arguments and calls the callback,
    /// which is how a refusal is told from a start.
    /// </summary>
    private static (int Code, HostOptions? Played, string Error) Run(params string[] args)
    {
        HostOptions? played = null;
        var error = new StringWriter();
        int code = CommandLineRun.Invoke("Carreau", GameCommandLine.Root(o =>
        {
            played = o;
            return 0;
        }), args, new StringWriter(), error);
        return (code, played, error.ToString());
    }

    [Fact]
    public void AKeptGame_StartsTheRunInTheReplayScene()
    {
        string path = Path.Combine(_dir, "good" + MatchFile.Extension);
        MatchFile.Write(path, MatchFileTests.SmallGame());
        var (code, played, error) = Run("--replay", path);
        Assert.True(code == 0, error);
        Assert.Equal(path, played!.Extra[ReplayChoice.OptionKey]);
        Assert.Equal(ReplayScene.Name, GameCommandLine.FirstScene(played));
    }

    [Theory]
    [InlineData("missing", "missing.carreau-match: cannot be read")]
    [InlineData("damaged", "damaged.carreau-match: the match file is damaged")]
    [InlineData("future", "future.carreau-match: a match file of format 2, and this game reads format 1")]
    public void AFileThatCannotBePlayed_IsRefusedWithWhyAndExit2(string kind, string said)
    {
        string path = Path.Combine(_dir, kind + MatchFile.Extension);
        if (kind != "missing")
        {
            MatchFile.Write(path, MatchFileTests.SmallGame());
            var bytes = File.ReadAllBytes(path);
            // One flipped bit near the end keeps the length, so only a check of the content can
            // notice it. Setting the byte at offset 4 to 2 makes the file claim format 2, and
            // "missing" is never written at all.
            if (kind == "damaged")
                bytes[^3] ^= 1;
            else
                bytes[4] = 2;
            File.WriteAllBytes(path, bytes);
        }
        var (code, played, error) = Run("--replay", path);
        Assert.Equal(2, code);
        Assert.Null(played);
        Assert.Contains("--replay refuses " + said, error, StringComparison.Ordinal);
    }
}
