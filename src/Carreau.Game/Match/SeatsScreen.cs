using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Ui;

namespace Carreau.Game.Match;

/// <summary>
/// The seats of a hot-seat team game, side by side: a press on a seat makes it the computer (easy, medium, hard)
/// or a person again; "Play" goes on to the venues. Seat k plays gamepad k when one is connected.
/// </summary>
public sealed class SeatsScreen : Behaviour
{
    /// <summary>The match being set up (set by the scene).</summary>
    public MatchState Match = null!;

    public override void OnGUI()
    {
        if (Match.mstep != MatchPhase.SeatScreen)
            return;
        var choices = MenuChoices.Current;
        if (!choices.Seats.TryGetValue(Match.Format, out var seats))
            return;
        bool fr = Match.frl;
        float W = Screen.Width, H = Screen.Height, S = Math.Min(W, HudLayout.Width(W, H));
        float width = 0.84f * S, x = (W - width) / 2f, row = 0.075f * H;
        Gui.NavigationScreen = (int)MatchPhase.SeatScreen;
        float height = row * (seats.Length + 5f);
        Gui.DrawPanel(new Rect(x - 0.03f * S, 0.06f * H, width + 0.06f * S, height), new Vector4(0.12f, 0.09f, 0.06f, 0.78f), 0.03f * S, 0.01f * S);
        Gui.Label(new Rect(x, 0.08f * H, width, row), $"{GameFormats.Name(Match.Format, fr)} · {Match.T("who plays each seat", "qui joue à chaque place")}", Style(H, 22, Vector4.Zero));
        float y = 0.08f * H + row;
        int half = seats.Length / 2;
        for (int i = 0; i < seats.Length; i++)
        {
            if (i % half == 0)
            {
                Gui.Label(new Rect(x, y, width, row * 0.7f), i == 0 ? Match.T("Side 1", "Équipe 1") : Match.T("Side 2", "Équipe 2"), Style(H, 18, Vector4.Zero));
                y += row * 0.7f;
            }
            var seat = seats[i];
            string who = seat.Kind == PlayerKind.Person ? Match.T("person", "personne") : TeamSeats.LevelName(seat.Level, fr);
            var colour = seat.Kind == PlayerKind.Person ? new Vector4(0.26f, 0.42f, 0.62f, 0.92f) : new Vector4(0.48f, 0.32f, 0.16f, 0.92f);
            if (Gui.Button(new Rect(x, y, width, row * 0.86f), $"{seat.Name} — {who}", Style(H, 19, colour)))
            {
                seats[i] = TeamSeats.Next(seat, i + 1, fr);
                var (player, opponent) = TeamSeats.Split(seats);
                Match.SeatTeams(Match.Format, player, opponent);
            }
            y += row;
        }
        Gui.Label(new Rect(x, y, width, row * 0.5f), Match.T("Press a seat to change who plays it; seat k plays gamepad k", "Touchez une place pour changer qui la joue ; la place k joue la manette k"), Style(H, 13, Vector4.Zero));
        y += row * 0.5f;
        if (Gui.Button(new Rect(x + width * 0.2f, y + row * 0.2f, width * 0.6f, row), Match.T("Play", "Jouer"), Style(H, 24, new Vector4(0.78f, 0.45f, 0.14f, 0.95f))))
            Match.GoTo(MatchPhase.VenueScreen);
        Gui.NavigationScreen = null;
    }

    private static GuiStyle Style(float H, float size, Vector4 background) => new()
    {
        FontSize = size * H / 960f,
        Bold = true,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Vector4(1f, 0.96f, 0.88f, 1f),
        Background = background,
        HoverBackground = background.W > 0 ? background + new Vector4(0.1f, 0.1f, 0.1f, 0f) : background,
        CornerRadius = 12 * H / 960f,
    };
}
