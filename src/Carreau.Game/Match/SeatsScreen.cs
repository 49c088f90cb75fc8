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

    /// <summary>The seat whose name is being typed; none: −1.</summary>
    private int _naming = -1;

    public override void OnGUI()
    {
        if (Match.Phase != MatchPhase.SeatScreen)
        {
            _naming = -1;
            return;
        }
        var choices = MenuChoices.Current;
        if (!choices.Seats.TryGetValue(Match.Format, out var seats))
            return;
        bool fr = Match.French;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, hudWidth = Math.Min(screenWidth, HudLayout.Width(screenWidth, screenHeight));
        float width = 0.84f * hudWidth, x = (screenWidth - width) / 2f, row = 0.075f * screenHeight;
        // While a name is typed the keys type it: Enter ends it, and no key moves between the buttons. The Enter that
        // ends it presses no button besides (the framed one would start a name again).
        bool ended = _naming >= 0 && Input.GetKeyDown(Key.Enter);
        if (ended)
            Naming(seats, -1);
        Gui.NavigationScreen = _naming >= 0 || ended ? null : (int)MatchPhase.SeatScreen;
        float height = row * (seats.Length + 5f);
        Gui.DrawPanel(new Rect(x - 0.03f * hudWidth, 0.06f * screenHeight, width + 0.06f * hudWidth, height), new Vector4(0.12f, 0.09f, 0.06f, 0.78f), 0.03f * hudWidth, 0.01f * hudWidth);
        Gui.Label(new Rect(x, 0.08f * screenHeight, width, row), $"{GameFormats.Name(Match.Format, fr)} · {Match.T("who plays each seat", "qui joue à chaque place")}", Style(screenHeight, 22, Vector4.Zero));
        float y = 0.08f * screenHeight + row;
        int half = seats.Length / 2;
        if (_naming >= 0 && _naming < seats.Length)
            Rename(seats, _naming, TeamSeats.EditName(seats[_naming].Name, Input.TypedText, Input.GetKeyRepeat(Key.Backspace)));
        for (int i = 0; i < seats.Length; i++)
        {
            if (i % half == 0)
            {
                Gui.Label(new Rect(x, y, width, row * 0.7f), i == 0 ? Match.T("Side 1", "Équipe 1") : Match.T("Side 2", "Équipe 2"), Style(screenHeight, 18, Vector4.Zero));
                y += row * 0.7f;
            }
            var seat = seats[i];
            string who = seat.Kind == PlayerKind.Person
                ? Match.T("person", "personne")
                : Match.T("computer", "ordinateur") + " · " + TeamSeats.LevelName(seat.Level, fr);
            var colour = seat.Kind == PlayerKind.Person ? new Vector4(0.26f, 0.42f, 0.62f, 0.92f) : new Vector4(0.48f, 0.32f, 0.16f, 0.92f);
            float nameWidth = width * 0.5f;
            var nameStyle = _naming == i ? Style(screenHeight, 19, new Vector4(0.9f, 0.86f, 0.76f, 0.95f)) with { TextColor = TypedColor } : Style(screenHeight, 19, colour);
            if (Gui.Button(new Rect(x, y, nameWidth - 4, row * 0.86f), _naming == i ? seat.Name + "_" : seat.Name, nameStyle))
                Naming(seats, _naming == i ? -1 : i);
            if (Gui.Button(new Rect(x + nameWidth, y, width - nameWidth, row * 0.86f), who, Style(screenHeight, 19, colour)))
            {
                Naming(seats, -1);
                seats[i] = TeamSeats.Next(seat, i + 1, fr);
                Seat(seats);
            }
            y += row;
        }
        Gui.Label(new Rect(x, y, width, row * 0.5f), Match.T("Press a name to type it, the other button to change who plays; seat k plays pad k",
            "Touchez un nom pour le taper, l'autre bouton pour changer qui joue ; la place k joue la manette k"), Style(screenHeight, 12, Vector4.Zero) with { WordWrap = true });
        y += row * 0.5f;
        if (Gui.Button(new Rect(x + width * 0.2f, y + row * 0.2f, width * 0.6f, row), Match.T("Play", "Jouer"), Style(screenHeight, 24, new Vector4(0.78f, 0.45f, 0.14f, 0.95f))))
        {
            Naming(seats, -1);
            Match.GoTo(MatchPhase.VenueScreen);
        }
        Gui.NavigationScreen = null;
    }

    /// <summary>
    /// Starts typing seat <paramref name="seat"/>'s name (−1: none): a seat still under its given name starts from an
    /// empty one, so that what is typed replaces it. The name left is never empty.
    /// </summary>
    private void Naming(SeatChoice[] seats, int seat)
    {
        if (_naming >= 0 && _naming < seats.Length && seats[_naming].Name.Trim().Length == 0)
            Rename(seats, _naming, TeamSeats.Name(seats[_naming].Kind, _naming + 1, Match.French));
        _naming = seat;
        if (seat >= 0 && seats[seat].Name == TeamSeats.Name(seats[seat].Kind, seat + 1, Match.French))
            Rename(seats, seat, "");
    }

    private void Rename(SeatChoice[] seats, int seat, string name)
    {
        if (name == seats[seat].Name)
            return;
        seats[seat] = seats[seat] with { Name = name };
        Seat(seats);
    }

    private void Seat(SeatChoice[] seats)
    {
        var (player, opponent) = TeamSeats.Split(seats);
        Match.SeatTeams(Match.Format, player, opponent);
    }

    /// <summary>The colour of a name being typed, dark on its light field.</summary>
    private static readonly Vector4 TypedColor = new(0.16f, 0.11f, 0.07f, 1f);

    private static GuiStyle Style(float screenHeight, float size, Vector4 background) => SeatButtonStyle.Of(screenHeight, size, background, corner: 12);
}
