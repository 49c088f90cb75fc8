using System.CommandLine;
using System.Globalization;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Replays;
using Carreau.Game.Ui;

namespace Carreau.Game;

/// <summary>
/// The desktop game's command line: the window's options (<see cref="HostCommandLine"/>) and the game's own,
/// which reach the game by name in <see cref="HostOptions.Extra"/>. To add a game option: one entry in
/// <see cref="_named"/>; a window option goes in <see cref="HostCommandLine"/>.
/// </summary>
public sealed class GameCommandLine
{
    public const string SceneKey = "scene";

    private readonly HostCommandLine _host = new();

    private readonly (string Key, Option<string?> Option)[] _named =
    [
        Named(NetworkEngine.ServerKey, "HOST:PORT", "the Carreau room server for online games and the online leaderboard",
            "online games use 127.0.0.1:5055, the leaderboard stays local"),
        Named(NetworkEngine.LinkTimeoutKey, "MS",
            $"silence after which the online link counts as lost and the game starts reconnecting ({NetworkEngine.MinLinkTimeoutMs} to {Net.ConnectionDefaults.DisconnectTimeoutMs})",
            $"{Net.ConnectionDefaults.DisconnectTimeoutMs}"),
        Named(SceneKey, "NAME", $"the scene to start in: {string.Join(", ", SceneNames.All)} ({SceneNames.Game} skips the logo and the menu)",
            SceneNames.Launch),
        Named("credits-design", "NAME", "who the credits name for design and code", MenuCredits.Default.Design),
        Named("credits-graphics", "NAME", "who the credits name for the 3D graphics", MenuCredits.Default.Graphics),
        Named("credits-music", "NAME", "who the credits name for music and sound", MenuCredits.Default.Music),
        Named(RatePanel.PackageOption, "ID", "the store's package name the rate prompt opens", RateManager.DefaultPackageName),
        Named(RatePanel.EmailOption, "ADDRESS", "where the rate prompt's feedback is mailed", RateManager.DefaultEmail),
        Named(ReplayChoice.OptionKey, "FILE", "plays a kept game back (the menu's Replays page lists the last 20), then goes on to the menu", "none"),
        Named("geocoding-host", "HOST", "the reverse-geocoding service (host, or a base address with its scheme) of the country detection", "none: the step is skipped"),
        Named("ip-location-host", "HOST", "the IP location service (host, or a base address with its scheme) of the country detection", "none: the step is skipped"),
    ];

    public GameCommandLine()
    {
        Validate(NetworkEngine.ServerKey, text => ServerAddress.TryParse(text, out _, out _), "HOST:PORT such as 127.0.0.1:5055");
        Validate(NetworkEngine.LinkTimeoutKey, text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int ms)
            && ms >= NetworkEngine.MinLinkTimeoutMs && ms <= Net.ConnectionDefaults.DisconnectTimeoutMs,
            $"a whole number of milliseconds from {NetworkEngine.MinLinkTimeoutMs} to {Net.ConnectionDefaults.DisconnectTimeoutMs}");
        Validate(SceneKey, SceneNames.All.Contains, $"one of the scene names {string.Join(", ", SceneNames.All)}");
        _named.Single(n => n.Key == ReplayChoice.OptionKey).Option.Validators.Add(r =>
        {
            string path = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (MatchFile.Read(path, out string? refusal) is null)
                r.AddError($"--{ReplayChoice.OptionKey} refuses {refusal}");
        });
    }

    /// <summary>The scene a run starts in: the replay's with <c>--replay</c>, else <c>--scene</c>'s, else the logo.</summary>
    public static string FirstScene(HostOptions options) =>
        options.Extra.ContainsKey(ReplayChoice.OptionKey) ? ReplayScene.Name
        : options.Extra.TryGetValue(SceneKey, out var scene) && scene.Length > 0 ? scene : SceneNames.Launch;

    /// <summary>Refuses a value of the option <paramref name="key"/> that <paramref name="valid"/> does not take, saying it takes <paramref name="expected"/>.</summary>
    private void Validate(string key, Func<string, bool> valid, string expected) =>
        _named.Single(n => n.Key == key).Option.Validators.Add(r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!valid(text))
                r.AddError($"--{key} takes {expected}, not '{text}'");
        });

    /// <summary>The game's root command; a clean command line calls <paramref name="play"/> with what it says.</summary>
    public static RootCommand Root(Func<HostOptions, int> play)
    {
        var line = new GameCommandLine();
        var root = new RootCommand("Carreau: a 3D pétanque game. Escape or closing the window quits.");
        line._host.AddTo(root);
        foreach (var (_, option) in line._named)
            root.Options.Add(option);
        root.SetAction(result => play(line.Read(result)));
        return root;
    }

    private HostOptions Read(ParseResult result)
    {
        var extra = new Dictionary<string, string>();
        foreach (var (key, option) in _named)
        {
            if (result.GetValue(option) is { } value)
                extra[key] = value;
        }
        return _host.Read(result) with { Extra = extra };
    }

    private static (string, Option<string?>) Named(string key, string helpName, string description, string absent) =>
        (key, OptionKinds.Text("--" + key, helpName, description, absent));
}
