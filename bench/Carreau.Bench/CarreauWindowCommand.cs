using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Raylib;
using Carreau.Game;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// A head laid out for a carreau by hand, in the window: the jack 7 m out, a computer ball on the centre line in
/// front of it, and player 1's turn; the throw is the player's, by mouse, keys or pad. A named shot is told in the
/// log ("shot: Carreau by player 1"). With --search it prints instead, headless, which drags straight up from the
/// standing stance would make a carreau of that head.
/// </summary>
public sealed class CarreauWindowCommand : BenchCommand
{
    public static readonly Vector3 Jack = new(0, 0.15f, 70f), Target = new(0, 0.375f, 66f);

    private readonly Option<(int W, int H)?> _size = HostCommandLine.WindowSize();
    private readonly Option<int> _seconds = OptionKinds.WholeNumber("--seconds", "how long the window stays open", 60, 1, 3600);
    private readonly Option<bool> _search = new("--search") { Description = "print the drags (aim lengths) that make a carreau of the head, headless" };
    private readonly Option<string> _lang = new("--lang") { HelpName = "en|fr", Description = "language of the texts", DefaultValueFactory = _ => "en" };

    public CarreauWindowCommand() : base("carreau-window", "A head laid out for a carreau thrown by hand in the window.")
    {
        _lang.AcceptOnlyFromAmong("en", "fr");
        Add(_size, _seconds, _search, _lang);
    }

    protected override int Run(ParseResult args)
    {
        var temp = Directory.CreateTempSubdirectory("carreau-window-").FullName;
        try
        {
            if (args.GetValue(_search))
                return Search(temp);
            var (w, h) = args.GetValue(_size) ?? (540, 960);
            var options = new HostOptions { Width = w, Height = h, Seed = 4, Language = args.GetValue(_lang), SettingsDirectory = temp, DataDirectory = temp, QuitAfterSeconds = args.GetValue(_seconds) };
            using var host = GameSetup.Start(options, new RaylibBackend(options), SceneNames.Game);
            LayHead(host);
            host.Run();
            return 0;
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>Brings the game to player 1's turn at the head: a game against the hard computer, the jack and its ball laid still.</summary>
    private static void LayHead(EngineHost host)
    {
        host.RunFor(0.5f);
        Running.Match.ComputerSkill = 0;
        Running.Match.StartAt(MatchPhase.Chosen);
        Reach(host, () => Running.Match.Phase == MatchPhase.Jack, "the jack phase");
        var c = Running.Match.Controller!;
        (c.ThrowForceX, c.ThrowForceY, c.ThrowForceZ) = (0, 0, 0);
        c.CreateBall();
        GameObject.Find(BallNames.Jack)!.Transform.Position = Jack;
        Running.Match.JackStep = JackStep.Thrown;
        var template = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!.BallTemplates[1]!;
        var ball = GameObject.Instantiate(template, Target, Quaternion.Identity);
        ball.Name = BallNames.Opponent + ++Running.Match.ComputerRecord.BallsThrown;
        var body = ball.GetComponent<Rigidbody>()!;
        body.Mass = ComputerThrow.BallMass;
        body.Drag = body.AngularDrag = BallBehaviour.RestingDrag;
        ball.GetComponent<BallBehaviour>()!.DragSet = true;
        Running.Match.StartAt(MatchPhase.PlayerTurn);
        Reach(host, () => Running.Match.Player1Record.Step == ThrowStep.Aiming, "player 1's aiming");
    }

    private static void Reach(EngineHost host, Func<bool> state, string what)
    {
        if (!host.RunUntil(state, 30f))
            throw new InvalidOperationException($"the game did not reach {what}: phase {Running.Match.Phase}");
    }

    /// <summary>Every aim length from the standing stance, the drag straight up, and what it makes of the head.</summary>
    private static int Search(string temp)
    {
        Log.MinimumLevel = Log.Level.Warn;
        for (float aim = 6f; aim <= 25f; aim += 50f / 960f)
        {
            var options = new HostOptions { Seed = 4, Language = "en", SettingsDirectory = temp, DataDirectory = temp, HeadlessFrameTime = 1f / 60f };
            using var host = GameSetup.Start(options, new HeadlessBackend(options), SceneNames.Game);
            LayHead(host);
            // A frame of aiming first: it sets the ball type's push.
            host.RunFrame();
            var player = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
            player.MoveArrow(aim, 0f);
            player.Release();
            host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 30f);
            host.RunFrame();
            var announcer = GameObject.Find(ObjectNames.MatchController)!.GetComponent<ShotAnnouncer>()!;
            var rest = GameObject.Find(BallNames.Player + 1)?.Transform.Position;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"aim {aim:0.000}: {(announcer.Showing is not null ? announcer.LastShot : ShotKind.None)}, ball at {rest?.Z:0.00} (x {rest?.X:0.00})"));
        }
        return 0;
    }
}
