using Carreau.Engine;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// Games and rounds: starting them, clearing the pitch, the winner and the points.
public sealed partial class CochonetScript
{
    public void newGame()
    {
        StartFresh();
        Match.GoTo(MatchPhase.RoundStart);
        Match.myTime = Time.Now;
    }

    /// <summary>A game's fresh start, whatever phase follows: the throws off, the stance, arrow and camera at rest, the scores and balls afresh.</summary>
    private void StartFresh()
    {
        Prefs.SetInt("nrate", Prefs.GetInt("nrate", 0) + 1);
        Match.SetThrowSteps(ThrowStep.Off);
        // A game starts standing, its camera and arrow posed for it, whatever stance the last game ended in.
        Match.Player1Record.SetStance(false);
        Match.Player2Record.SetStance(false);
        setArrow();
        heady = ArrowRest.Height;
        ApplyArrowPose();
        cleanRanks();
        ResetCamera();
        Match.nextstep = null;
        Match.JackThrower = null;
        Match.Choosing = null;
        Match.pscore = Match.cscore = 0;
        Match.RefillBalls();
        if (Match.isMulti)
        {
            Match.pturn = Match.cturn;
        }
        else
        {
            Match.pturn = true;
            Match.cturn = true;
        }
        Match.gameEnded = false;
        setScore();
    }

    public void newRound()
    {
        ResetCamera();
        Match.nextstep = null;
        roundArrow?.SetActive(false);
        Match.myTime = Time.Now;
        Match.pturn = wturn;
    }

    public void nextRound()
    {
        ResetCamera();
        Match.nextstep = null;
        Hide(text1);
        Hide(text2);
        roundArrow?.SetActive(false);
        heady = ArrowRest.Height;
        ApplyArrowPose();
        RemoveJack();
        RemoveBalls();
        pointTied = false;
        Match.JackThrower = null;
        Match.Choosing = null;
        Match.GoTo(MatchPhase.RoundStart);
        Match.step = JackStep.ToThrow;
        Match.RefillBalls();
        var (playerWon, opponentWon) = MatchRules.Reached(Match.pscore, Match.cscore, Match.winscore);
        if (playerWon)
        {
            Match.gameEnded = true;
            if (Match.Format != GameFormat.Singles)
                ShowMPStatus(SideNames(Match.PlayerSide), T("win", "gagnent"));
            else
                ShowMPStatus(Match.localMulti ? T("Player 1 wins", "Player 1 gagne") : T("You win !!", "Vous gagnez !!"), "Congrats!!");
            if (!Match.localMulti)
            {
                int points = Match.isMulti ? MatchRules.OnlineWinPoints : MatchRules.PointsForWin(MenuChoices.Current.ChallengeLevel, Match.level);
                AwardPoints(points);
                setText3(T("You score ", "Vous scorez ") + points + " Pts");
            }
            EndGame();
        }
        if (opponentWon)
        {
            Match.gameEnded = true;
            if (Match.Format != GameFormat.Singles)
                ShowMPStatus(SideNames(Match.OpponentSide), T("win", "gagnent"));
            else
                ShowMPStatus(Match.isMulti ? OnlineSession.Current.otherName : Match.player2name ?? "", T("wins", "gagne"));
            EndGame();
        }
        if (Match.gameEnded && Match.isMulti)
            Match.Network?.SendGameOverUpdate();
        Match.myTime = Time.Now;
        cleanRanks();
    }

    /// <summary>"Ana & Bob": the names of a side's players.</summary>
    private static string SideNames(MatchSide side) => side.Names;

    /// <summary>
    /// Raises the stored score and reports it to the leaderboard, except an online win on the room server's own
    /// leaderboard: the server saw the game and credits it itself, and a report would count it twice.
    /// </summary>
    public void AwardPoints(int points)
    {
        score += points;
        Prefs.SetInt("score", score);
        Prefs.Save();
        if (isSocial && !(Match.isMulti && Services.ServerGameServices.Current is not null))
            Social.ReportScore(score);
    }

    public void clean()
    {
        Match.SetThrowSteps(ThrowStep.Off);
        roundArrow?.SetActive(false);
        setArrow();
        RemoveJack();
        RemoveBalls();
        pointTied = false;
        Match.nextstep = null;
        Match.step = JackStep.ToThrow;
        cleanRanks();
    }

    public void setScore()
    {
        if (score1 is not null)
            score1.Text = TwoDigits(Match.pscore);
        if (score2 is not null)
            score2.Text = TwoDigits(Match.cscore);
        psc = csc = 0;
    }

    public static string TwoDigits(int value) => value < 10 ? "0" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The round is over: after 2 s, the restart pause.</summary>
    private void RoundOver()
    {
        if (!(Time.Now > Match.myTime + 2f))
            return;
        if (Match.isMulti)
            Match.Network?.SendIBUpdate();
        Match.GoTo(MatchPhase.RoundRestart);
        if (Match.isMulti && Match.gameLeader)
        {
            Match.Network?.SendPturnUpdate();
            Match.Network?.SendMStepUpdate(MatchPhase.RoundRestart);
        }
    }

    /// <summary>The restart pause: after 2.5 s, the next round.</summary>
    private void RoundRestart()
    {
        if (!(Time.Now > Match.myTime + 2.5f))
            return;
        newRound();
        Hide(text1);
        Hide(text2);
        nextRound();
    }

    /// <summary>The jack was knocked out; after 3 s the round is replayed by the other side.</summary>
    private void JackKnockedOut()
    {
        if (!(Time.Now > Match.myTime + 3f))
            return;
        Match.pturn = !Match.pturn;
        if (Match.isMulti)
            Match.Network?.SendPturnUpdate();
        nextRound();
    }

    /// <summary>The game is over: after 4 s, back to the main screen.</summary>
    private void GameOver()
    {
        if (!(Time.Now > Match.myTime + 4f))
            return;
        if (Match.isMulti)
            Match.Network?.Disconnect();
        Hide(text1);
        Hide(text2);
        Hide(text3);
        Match.SetThrowSteps(ThrowStep.Off);
        SetLaunchersActive(false);
        clean();
        Match.GoTo(MatchPhase.MainScreen);
        RatePrompt.SetRate();
    }

    private void EndGame()
    {
        Match.SetThrowSteps(ThrowStep.Off);
        SetLaunchersActive(false);
        roundArrow?.SetActive(false);
        Match.GoTo(MatchPhase.GameOver);
    }

    private void RemoveJack()
    {
        var jack = GameObject.Find(BallNames.Jack);
        if (jack is null)
            return;
        GameObject.Destroy(jack.GetComponent<SlowScript>()?.cancel);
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
            if (ball.GetComponent<SlowScript>() is { } slow)
            {
                GameObject.Destroy(slow.rk);
                GameObject.Destroy(slow.cancel);
            }
            GameObject.Destroy(ball);
        }
    }
}
