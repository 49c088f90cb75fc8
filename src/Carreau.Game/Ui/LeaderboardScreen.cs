using System.Globalization;
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;

namespace Carreau.Game.Ui;

/// <summary>
/// The leaderboard display: the best hundred players, twelve to a page, the player's own row marked. On the room
/// server's leaderboard it has two tabs: "Rating", the season's ranking by rating with the player's own rating, rank
/// and the last rated game's change ("+14"), and "Points", the accumulated scores.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    public const int Shown = 100, PerPage = 12;

    public enum Tab { Points, Rating }

    private IReadOnlyList<LeaderboardEntry> _rows = [];
    private LeaderboardEntry? _own;
    private IReadOnlyList<LeaderboardEntry> _ratingRows = [];
    private Services.OwnRating? _ownRating;
    private int _page;

    /// <summary>The tab shown; only the room server's leaderboard has ratings.</summary>
    public Tab Showing { get; private set; }

    private static bool HasRatings => Services.ServerGameServices.Current is not null;

    public void Show(Tab tab)
    {
        Showing = HasRatings ? tab : Tab.Points;
        _page = 0;
    }

    /// <summary>Whether the screen is up (the main screen stays hidden meanwhile).</summary>
    public bool IsOpenHere { get; private set; }

    public void Open()
    {
        IsOpenHere = true;
        _page = 0;
        Social.LoadTop(Shown, (rows, own) => (_rows, _own) = (rows, own));
        Services.ServerGameServices.Current?.LoadRatings((rows, own) => (_ratingRows, _ownRating) = (rows, own));
    }

    public void Close() => IsOpenHere = false;

    /// <summary>The screen id of the leaderboard's buttons for the keys and gamepads (clear of the match phases).</summary>
    public const int NavigationId = -1000;

    /// <summary>What the screen says when the local leaderboard file was found damaged and moved aside as <paramref name="copy"/>.</summary>
    public static string DamagedNotice(string copy, bool fr) => fr
        ? $"Le fichier du classement était abîmé : il est gardé sous {copy} et les nouveaux scores vont dans un nouveau fichier."
        : $"The leaderboard file was damaged: it is kept as {copy} and new scores go to a new file.";

    public override void OnGUI()
    {
        if (!IsOpenHere)
            return;
        float screenWidth = Screen.Width, screenHeight = Screen.Height;
        float s = MathF.Min(screenWidth / 540f, screenHeight / 960f);
        var cream = new Vector4(1f, 0.96f, 0.87f, 0.97f);
        var ink = new Vector4(0.23f, 0.14f, 0.09f, 1f);
        var terracotta = new Vector4(0.78f, 0.33f, 0.24f, 1f);
        var panel = new Rect(screenWidth * 0.06f, screenHeight * 0.08f, screenWidth * 0.88f, screenHeight * 0.84f);
        Gui.DrawPanel(new Rect(0, 0, screenWidth, screenHeight), new Vector4(0, 0, 0, 0.35f));
        Gui.DrawPanel(panel, cream, 18 * s, shadow: 10 * s);
        bool fr = Match.French;
        var title = new GuiStyle { FontSize = 34 * s, Bold = true, TextColor = terracotta, Alignment = TextAnchor.MiddleCenter };
        Gui.Label(new Rect(panel.X, panel.Y + 14 * s, panel.Width, 50 * s), fr ? "Classement" : "Leaderboard", title);
        float rowH = 44 * s, top = panel.Y + 80 * s;
        var cell = new GuiStyle { FontSize = 22 * s, TextColor = ink, Alignment = TextAnchor.MiddleLeft };
        Gui.NavigationScreen = NavigationId;
        if (HasRatings)
        {
            DrawTabs(new Rect(panel.X + 16 * s, top - 12 * s, panel.Width - 32 * s, 40 * s), s, terracotta, fr);
            top += 40 * s;
        }
        else
            Showing = Tab.Points;
        bool rating = Showing == Tab.Rating;
        var rows = rating ? _ratingRows : _rows;
        if (Services.LocalGameServices.Current?.DamagedCopy is { } aside)
        {
            // Said where the rows start, which move down for its three lines at most (the last row still clears the buttons).
            float notice = 1.5f * rowH;
            Gui.Label(new Rect(panel.X + 16 * s, top - 4 * s, panel.Width - 32 * s, notice), DamagedNotice(Path.GetFileName(aside), fr),
                cell with { FontSize = 16 * s, TextColor = terracotta, Alignment = TextAnchor.MiddleCenter, WordWrap = true });
            top += notice;
        }
        if (rows.Count == 0)
            Gui.Label(new Rect(panel.X, top, panel.Width, rowH),
                rating ? fr ? "Aucune cote cette saison" : "No ratings this season yet" : fr ? "Aucun score pour l'instant" : "No scores yet",
                cell with { Alignment = TextAnchor.MiddleCenter });
        for (int i = 0; i < PerPage && _page * PerPage + i < rows.Count; i++)
        {
            var row = rows[_page * PerPage + i];
            var r = new Rect(panel.X + 16 * s, top + i * rowH, panel.Width - 32 * s, rowH - 4 * s);
            bool mine = rating ? _ownRating is { SeasonRank: > 0 } own && own.SeasonRank == row.Rank : _own is { } o && o.Rank == row.Rank && o.Name == row.Name;
            Gui.DrawPanel(r, mine ? new Vector4(0.96f, 0.78f, 0.38f, 0.9f) : new Vector4(0.93f, 0.86f, 0.74f, i % 2 == 0 ? 0.7f : 0.35f), 8 * s);
            Gui.Label(r with { Width = 60 * s }, row.Rank.ToString(CultureInfo.InvariantCulture), cell with { Bold = true, Alignment = TextAnchor.MiddleCenter });
            var name = r with { X = r.X + 64 * s, Width = r.Width - 170 * s };
            Gui.Label(name, TextMetrics.Ellipsize(row.Name, cell.FontSize, name.Width - 2 * cell.Padding, cell.Bold), cell);
            Gui.Label(r with { X = r.XMax - 110 * s, Width = 100 * s }, row.Score.ToString(CultureInfo.InvariantCulture), cell with { Bold = true, Alignment = TextAnchor.MiddleRight });
        }
        if (rating)
            Gui.Label(new Rect(panel.X + 16 * s, top + PerPage * rowH - 4 * s, panel.Width - 32 * s, 1.5f * rowH), Services.OwnRating.Line(_ownRating, fr),
                cell with { Alignment = TextAnchor.MiddleCenter, Bold = true, FontSize = 20 * s, WordWrap = true });
        else if (_own is { } me && me.Rank > (_page + 1) * PerPage)
            Gui.Label(new Rect(panel.X, top + PerPage * rowH, panel.Width, rowH),
                (fr ? "Votre rang : " : "Your rank: ") + me.Rank.ToString(CultureInfo.InvariantCulture), cell with { Alignment = TextAnchor.MiddleCenter, Bold = true });
        var button = new GuiStyle
        {
            FontSize = 22 * s,
            Bold = true,
            TextColor = new Vector4(1, 0.97f, 0.9f, 1),
            Alignment = TextAnchor.MiddleCenter,
            Background = terracotta,
            HoverBackground = terracotta * 1.08f,
            ActiveBackground = terracotta * 0.85f,
            CornerRadius = 22 * s,
            Shadow = 4 * s,
        };
        float by = panel.YMax - 70 * s, bw = panel.Width * 0.28f;
        int pages = Math.Max(1, (rows.Count + PerPage - 1) / PerPage);
        if (_page > 0 && Gui.Button(new Rect(panel.X + 16 * s, by, bw, 48 * s), "‹", button))
            _page--;
        if (Gui.Button(new Rect(panel.Center.X - bw / 2, by, bw, 48 * s), fr ? "Fermer" : "Close", button))
            Close();
        if (_page < pages - 1 && Gui.Button(new Rect(panel.XMax - 16 * s - bw, by, bw, 48 * s), "›", button))
            _page++;
        Gui.NavigationScreen = null;
    }

    /// <summary>The two tabs side by side, the one shown filled.</summary>
    private void DrawTabs(Rect bar, float s, System.Numerics.Vector4 terracotta, bool fr)
    {
        foreach (var (tab, label, x) in new[] { (Tab.Rating, fr ? "Cote" : "Rating", bar.X), (Tab.Points, "Points", bar.Center.X + 4 * s) })
        {
            bool on = Showing == tab;
            var colour = on ? terracotta : new Vector4(0.93f, 0.86f, 0.74f, 1f);
            var style = new GuiStyle
            {
                FontSize = 21 * s,
                Bold = true,
                TextColor = on ? new Vector4(1, 0.97f, 0.9f, 1) : terracotta,
                Alignment = TextAnchor.MiddleCenter,
                Background = colour,
                HoverBackground = colour * 1.05f,
                ActiveBackground = colour * 0.9f,
                CornerRadius = 18 * s,
            };
            if (Gui.Button(new Rect(x, bar.Y, bar.Width / 2 - 4 * s, bar.Height), label, style) && !on)
                Show(tab);
        }
    }
}
