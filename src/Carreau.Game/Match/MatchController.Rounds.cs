using Carreau.Engine;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// Games and rounds: starting them, clearing the pitch, the winner and the points.
public sealed partial class MatchController
{
    public void NewGame()
    {
        StartFresh();
        Match.GoTo(MatchPhase.RoundStart);
        Match.WaitStart = Time.Now;
    }

    /// <summary>A game's fresh start, whatever phase follows: the throws off, the stance, arrow and camera at rest, the scores and balls afresh.</summary>
    private void StartFresh()
    {
        Prefs.SetInt("nrate", Prefs.GetInt("nrate", 0) + 1);
        Match.SetThrowSteps(ThrowStep.Off);
        // A game starts standing, its camera and arrow posed for it, whatever stance the last game ended in.
        Match.Player1Record.SetStance(false);
        Match.Player2Record.SetStance(false);
        SetArrow();
        ArrowHeight = ArrowRest.Height;
        ApplyArrowPose();
        ClearRanks();
        ResetCamera();
        Match.CountedPhase = null;
        Match.JackThrower = null;
        Match.Choosing = null;
        Match.PlayerScore = Match.OpponentScore = 0;
        Match.RefillBalls();
        if (Match.IsOnline)
        {
            Match.PlayerHoldsJack = Match.OpponentWonRound;
        }
        else
        {
            Match.PlayerHoldsJack = true;
            Match.OpponentWonRound = true;
        }
        Match.GameEnded = false;
        ShowScore();
    }

    public void NewRound()
    {
        ResetCamera();
        Match.CountedPhase = null;
        RoundArrow?.SetActive(false);
        Match.WaitStart = Time.Now;
        Match.PlayerHoldsJack = PlayerThrowsFirst;
    }

    public void NextRound()
    {
        ResetCamera();
        Match.CountedPhase = null;
        Hide(Line1);
        Hide(Line2);
        RoundArrow?.SetActive(false);
        ArrowHeight = ArrowRest.Height;
        ApplyArrowPose();
        RemoveJack();
        RemoveBalls();
        PointTied = false;
        Match.JackThrower = null;
        Match.Choosing = null;
        Match.GoTo(MatchPhase.RoundStart);
        Match.JackStep = JackStep.ToThrow;
        Match.RefillBalls();
        var (playerWon, opponentWon) = MatchRules.Reached(Match.PlayerScore, Match.OpponentScore, Match.PointsToWin);
        if (playerWon)
        {
            Match.GameEnded = true;
            if (Match.Format != GameFormat.Singles)
                ShowStatus(SideNames(Match.PlayerSide), T("win", "gagnent"));
            else
                ShowStatus(Match.IsHotSeat ? T("Player 1 wins", "Player 1 gagne") : T("You win !!", "Vous gagnez !!"), "Congrats!!");
            if (!Match.IsHotSeat)
            {
                int points = Match.IsOnline ? MatchRules.OnlineWinPoints : MatchRules.PointsForWin(MenuChoices.Current.ChallengeLevel, Match.ComputerSkill);
                AwardPoints(points);
                SetLine3(T("You score ", "Vous scorez ") + points + " Pts");
            }
            EndGame();
        }
        if (opponentWon)
        {
            Match.GameEnded = true;
            if (Match.Format != GameFormat.Singles)
                ShowStatus(SideNames(Match.OpponentSide), T("win", "gagnent"));
            else
                ShowStatus(Match.IsOnline ? OnlineSession.Current.OtherName : Match.Player2Name ?? "", T("wins", "gagne"));
            EndGame();
        }
        if (Match.GameEnded && Match.IsOnline)
            Match.Network?.SendGameOver();
        Match.WaitStart = Time.Now;
        ClearRanks();
    }

    /// <summary>"Ana & Bob": the names of a side's players.</summary>
    private static string SideNames(MatchSide side) => side.Names;

    /// <summary>
    /// Raises the stored score and reports it to the leaderboard, except an online win on the room server's own
    /// leaderboard: the server saw the game and credits it itself, and a report would count it twice.
    /// </summary>
    public void AwardPoints(int points)
    {
        TotalScore += points;
        Prefs.SetInt("score", TotalScore);
        Prefs.Save();
        if (IsSignedIn && !(Match.IsOnline && Services.ServerGameServices.Current is not null))
            Social.ReportScore(TotalScore);
    }

    public void ClearPitch()
    {
        Match.SetThrowSteps(ThrowStep.Off);
        RoundArrow?.SetActive(false);
        SetArrow();
        RemoveJack();
        RemoveBalls();
        PointTied = false;
        Match.CountedPhase = null;
        Match.JackStep = JackStep.ToThrow;
        ClearRanks();
    }

    public void ShowScore()
    {
        if (PlayerScoreText is not null)
            PlayerScoreText.Text = TwoDigits(Match.PlayerScore);
        if (OpponentScoreText is not null)
            OpponentScoreText.Text = TwoDigits(Match.OpponentScore);
        RoundPlayerPoints = RoundOpponentPoints = 0;
    }

    public static string TwoDigits(int value) => value < 10 ? "0" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The round is over: after 2 s, the restart pause.</summary>
    private void RoundOver()
    {
        if (!(Time.Now > Match.WaitStart + 2f))
            return;
        if (Match.IsOnline)
            Match.Network?.SendBallType();
        Match.GoTo(MatchPhase.RoundRestart);
        if (Match.IsOnline && Match.IsGameLeader)
        {
            Match.Network?.SendJackHolder();
            Match.Network?.SendPhase(MatchPhase.RoundRestart);
        }
    }

    /// <summary>The restart pause: after 2.5 s, the next round.</summary>
    private void RoundRestart()
    {
        if (!(Time.Now > Match.WaitStart + 2.5f))
            return;
        NewRound();
        Hide(Line1);
        Hide(Line2);
        NextRound();
    }

    /// <summary>The jack was knocked out; after 3 s the round is replayed by the other side.</summary>
    private void JackKnockedOut()
    {
        if (!(Time.Now > Match.WaitStart + 3f))
            return;
        Match.PlayerHoldsJack = !Match.PlayerHoldsJack;
        if (Match.IsOnline)
            Match.Network?.SendJackHolder();
        NextRound();
    }

    /// <summary>The game is over: after 4 s, back to the main screen.</summary>
    private void GameOver()
    {
        if (!(Time.Now > Match.WaitStart + 4f))
            return;
        if (Match.IsOnline)
            Match.Network?.Disconnect();
        Hide(Line1);
        Hide(Line2);
        Hide(Line3);
        Match.SetThrowSteps(ThrowStep.Off);
        SetLaunchersActive(false);
        ClearPitch();
        Match.GoTo(MatchPhase.MainScreen);
        RatePrompt.SetRate();
    }

    private void EndGame()
    {
        Match.SetThrowSteps(ThrowStep.Off);
        SetLaunchersActive(false);
        RoundArrow?.SetActive(false);
        Match.GoTo(MatchPhase.GameOver);
    }

    private void RemoveJack()
    {
        var jack = GameObject.Find(BallNames.Jack);
        if (jack is null)
            return;
        GameObject.Destroy(jack.GetComponent<BallBehaviour>()?.OutMarker);
        GameObject.Destroy(jack);
    }

    /// <summary>Removes the round's balls with their markers and zeroes the ball counts.</summary>
    private void RemoveBalls()
    {
        // Whoever threw them counts: a training game's computer balls go when the online opponent arrives.
        foreach (var series in new[] { Match.OpponentSide.Series, Match.PlayerSide.Series })
        {
            RemoveSeries(series.Prefix, series.Thrown);
            series.Thrown = 0;
        }
    }

    private static void RemoveSeries(string prefix, int count)
    {
        for (int k = 1; k <= count; k++)
        {
            var ball = GameObject.Find(prefix + k);
            if (ball is null)
                continue;
            if (ball.GetComponent<BallBehaviour>() is { } slow)
            {
                GameObject.Destroy(slow.RankMarker);
                GameObject.Destroy(slow.OutMarker);
            }
            GameObject.Destroy(ball);
        }
    }
}
