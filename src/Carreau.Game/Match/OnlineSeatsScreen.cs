/*
 * Draws the waiting panel of a team room and turns presses on it into requests to the network
 * link. Each GUI pass reads the seats afresh from the link and keeps nothing between passes, so a
 * move or a start shows only once the link's own data or the match phase changes. The labels and
 * buttons share one row height, measured down from the panel's top.
 */
using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Online;
using Carreau.Game.Ui;
using Carreau.Net.Protocol;

namespace Carreau.Game.Match;

/// <summary>
/// The seats of a team room filling while this game waits: each side's players by name, a free seat as such. The
/// master of a private room presses a guest to move it to the other side, and "Play" once every seat is taken.
/// </summary>
public sealed class OnlineSeatsScreen : Behaviour
{
    /// <summary>The match being set up (set by the scene).</summary>
    public MatchState Match = null!;

    public override void OnGUI()
    {
        // The patterns also bind the link and a seat list with at least one entry, which all the
        // drawing below relies on.
        if (Match.Phase != MatchPhase.WaitingForOpponent || Match.Network is not NetworkEngine link || link.WaitingSeats is not { Count: > 0 } seats)
            return;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, hudWidth = Math.Min(screenWidth, HudLayout.Width(screenWidth, screenHeight));
        float width = 0.88f * hudWidth, x = (screenWidth - width) / 2f, row = 0.045f * screenHeight, top = 0.075f * screenHeight;
        bool places = link.PlacesSeats;
        int perSide = seats.Count / 2;
        // Counted in rows: with four seats, perSide is 2 and the panel is 5.4 rows high with the
        // Play button, which ends at row 5.3, or 4.2 without it, the last seat ending at row 4.0.
        float height = row * (perSide + (places ? 3.4f : 2.2f));
        Gui.DrawPanel(new Rect(x - 0.02f * hudWidth, top, width + 0.04f * hudWidth, height), new Vector4(0.12f, 0.09f, 0.06f, 0.78f), 0.03f * hudWidth, 0.01f * hudWidth);
        var format = TeamLink.FormatOf(seats.Count) ?? GameFormat.Doubles;
        string title = GameFormats.Name(format, Match.French) + " · " + (places
            ? Match.T("press a player to change sides", "touchez un joueur pour changer d'équipe")
            : Match.T("waiting for the seats to fill", "en attente des joueurs"));
        Gui.Label(new Rect(x, top + 0.1f * row, width, row), title, Style(screenHeight, 15, Vector4.Zero));
        float column = width / 2f;
        foreach (var side in new[] { TeamSide.A, TeamSide.B })
        {
            float cx = x + (side == TeamSide.A ? 0 : column);
            float y = top + 1.1f * row;
            Gui.Label(new Rect(cx, y, column, row), side == TeamSide.A ? Match.T("Side 1", "Équipe 1") : Match.T("Side 2", "Équipe 2"), Style(screenHeight, 16, Vector4.Zero));
            foreach (var seat in TeamLink.SideSeats(seats, side))
            {
                y += row;
                bool free = seat.Actor == 0;
                string name = free ? Match.T("free seat", "place libre") : link.SeatName(seat);
                var colour = free ? new Vector4(0.3f, 0.3f, 0.3f, 0.7f) : side == TeamSide.A ? new Vector4(0.26f, 0.42f, 0.62f, 0.92f) : new Vector4(0.6f, 0.27f, 0.2f, 0.92f);
                // The button comes first in the condition so that every seat is drawn; the later
                // tests only decide whether a press counts.
                if (Gui.Button(new Rect(cx + 4, y, column - 8, row * 0.9f), name, Style(screenHeight, 17, colour)) && places && !free)
                    link.MoveToOtherSide(seat.Actor);
            }
        }
        // Here the tests come first, so Play is neither drawn nor pressable until every seat has
        // an actor.
        if (places && seats.All(s => s.Actor > 0)
            && Gui.Button(new Rect(x + width * 0.25f, top + row * (perSide + 2.3f), width * 0.5f, row), Match.T("Play", "Jouer"), Style(screenHeight, 20, new Vector4(0.78f, 0.45f, 0.14f, 0.95f))))
            link.StartWhenFull();
    }

    private static GuiStyle Style(float screenHeight, float size, Vector4 background) => SeatButtonStyle.Of(screenHeight, size, background, corner: 10);
}
