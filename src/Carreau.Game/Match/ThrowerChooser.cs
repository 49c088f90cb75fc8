using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Match;

/// <summary>
/// Asks whose throw it is when a side of several players has the turn: a button per player with the balls they
/// have left, the next in turn picked at first. Up and Down (or Tab, a gamepad's D-pad) move the pick, Enter,
/// Space or a gamepad's A confirms it; a click or touch picks a player at once.
/// </summary>
public sealed class ThrowerChooser : Behaviour
{
    /// <summary>The match this asks for (set by the scene).</summary>
    public MatchState Match = null!;

    private MatchSide? _asked;
    private int _highlight;

    /// <summary>The players of the side being asked who may throw, in seat order.</summary>
    private static List<MatchPlayer> Candidates(MatchSide side) => [.. side.Players.Where(p => p.BallsLeft > 0)];

    private bool Asking => Match.Choosing is not null && Match.Phase is MatchPhase.PlayerTurn or MatchPhase.OpponentTurn;

    public override void Update()
    {
        if (!Asking || Match.Choosing is not { } side)
        {
            _asked = null;
            return;
        }
        var candidates = Candidates(side);
        if (candidates.Count == 0)
            return;
        if (_asked != side)
        {
            _asked = side;
            _highlight = Math.Max(0, candidates.IndexOf(side.NextInTurn!));
        }
        var pads = side.Players.Where(p => p.Kind == PlayerKind.Person).Select(p => AimControls.PadOf(p.Seat)).ToList();
        bool Pressed(GamepadButton button) => pads.Any(pad => pad.GetButtonDown(button));
        int move = (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Tab) || Pressed(GamepadButton.DpadDown) ? 1 : 0)
            - (Input.GetKeyDown(Key.Up) || Pressed(GamepadButton.DpadUp) ? 1 : 0);
        _highlight = ((_highlight + move) % candidates.Count + candidates.Count) % candidates.Count;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Pressed(GamepadButton.A))
            Pick(candidates[_highlight]);
    }

    private void Pick(MatchPlayer player)
    {
        Match.PickedThrower = player;
        _asked = null;
    }

    public override void OnGUI()
    {
        if (!Asking || Match.Choosing is not { } side || _asked != side)
            return;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, hudWidth = HudLayout.Width(screenWidth, screenHeight);
        var candidates = Candidates(side);
        float rowH = 0.1f * hudWidth, width = 0.7f * hudWidth, x = (screenWidth - width) / 2f;
        // Below the names and balls of the HUD, over the pitch.
        float top = 0.52f * screenHeight - (side.Players.Count + 1) * rowH / 2f;
        Gui.DrawPanel(new Rect(x - 0.03f * hudWidth, top - 0.03f * hudWidth, width + 0.06f * hudWidth, (side.Players.Count + 1) * rowH + 0.06f * hudWidth), new Vector4(0.12f, 0.09f, 0.06f, 0.82f), 0.03f * hudWidth, 0.01f * hudWidth);
        Gui.Label(new Rect(x, top, width, rowH), Match.T("Whose throw?", "Qui joue ?"), Style(hudWidth, new Vector4(1f, 0.96f, 0.88f, 1f), Vector4.Zero));
        for (int i = 0; i < side.Players.Count; i++)
        {
            var player = side.Players[i];
            bool may = player.BallsLeft > 0, lit = may && candidates.IndexOf(player) == _highlight;
            var text = $"{player.Name} · {BallsText(player.BallsLeft)}";
            var colour = lit ? new Vector4(0.86f, 0.62f, 0.2f, 0.95f) : new Vector4(0.3f, 0.22f, 0.14f, may ? 0.9f : 0.4f);
            var style = Style(hudWidth, may ? new Vector4(1f, 1f, 1f, 1f) : new Vector4(0.7f, 0.7f, 0.7f, 0.7f), colour);
            var rect = new Rect(x, top + (i + 1) * rowH, width, rowH * 0.86f);
            if (may && Gui.Button(rect, text, style))
                Pick(player);
            else if (!may)
                Gui.Label(rect, text, style);
        }
    }

    /// <summary>"2 balls", "1 ball", "0 balls" or the French.</summary>
    public string BallsText(int balls) => Match.BallsText(balls);

    private static GuiStyle Style(float hudWidth, Vector4 text, Vector4 background) => new()
    {
        FontSize = 0.045f * hudWidth,
        Bold = true,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = text,
        Background = background,
        HoverBackground = background.W > 0 ? background + new Vector4(0.08f, 0.08f, 0.08f, 0f) : background,
        CornerRadius = 0.02f * hudWidth,
    };
}
