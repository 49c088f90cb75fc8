using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>The distance line's prediction against real throws of the same drag on open ground.</summary>
public class ThrowReachTests
{
    public static TheoryData<bool, bool, float, float, float, int> Drags => new()
    {
        // jack?, crouched?, aim length, loft, angle, force rating
        { false, false, 5f, 0.01f, 0f, 2 },
        { false, false, 12f, 0.01f, 0f, 0 },
        { false, false, 20f, 0.01f, -18f, 5 },
        { false, false, 9f, 2.2f, 10f, 3 },
        { false, false, 16f, 4.7f, 0f, 2 },
        { false, false, 24f, 9f, 30f, 1 },
        { false, true, 6f, 0.01f, 0f, 2 },
        { false, true, 11f, 0.01f, 12f, 4 },
        { false, true, 7.5f, 1.3f, 0f, 2 },
        { false, true, 14f, 3.3f, -25f, 0 },
        { false, true, 20f, 6.4f, 0f, 5 },
        { false, true, 25f, 9f, 5f, 2 },
        { true, false, 6f, 0.01f, 0f, 0 },
        { true, false, 13f, 0.01f, 20f, 0 },
        { true, false, 18f, 2.5f, 0f, 0 },
        { true, false, 25f, 8f, -10f, 0 },
        { true, true, 8f, 0.01f, 0f, 0 },
        { true, true, 17f, 0.4f, 0f, 0 },
        { true, true, 12f, 3.7f, 15f, 0 },
        { true, true, 23f, 7.1f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void TheDistanceLine_IsWithinTenPercent_OfWhereTheThrowStops(bool jack, bool crouched, float aim, float loft, float angle, int rating)
    {
        var p = BallPhysics.Default;
        const float Rest = 2.5f;
        var (x, y, z) = jack
            ? MatchController.GestureForce(aim, angle, Rest, loft, crouched)
            : HumanThrow.ThrowForce(0.8f + 0.055f * rating, aim, Rest, loft, angle, crouched);
        var force = new Vector3(x, y, z);
        float mass = jack ? p.JackMass : p.BallMass;
        var from = new Vector3(0, crouched ? 3 : 12, jack ? 0 : -5);
        var predicted = ThrowReach.RestPoint(from, force, mass, jack, crouched, p.Step);
        Vector3 real;
        using (var lab = new ThrowLab(p, openGround: true))
            real = lab.Throw(from, force, mass, jack, maxSeconds: 60f);
        float said = ThrowReach.MetresFromCircle(predicted), ran = ThrowReach.MetresFromCircle(real);
        Assert.True(MathF.Abs(said - ran) <= 0.1f * ran,
            $"the line says {said:0.00} m (rest {predicted}), the throw stopped {ran:0.00} m out at {real}");
    }

    [Theory]
    [InlineData(7.46f, false, "≈ 7.5 m")]
    [InlineData(7.46f, true, "≈ 7,5 m")]
    [InlineData(12f, false, "≈ 12.0 m")]
    [InlineData(0.04f, false, "≈ 0.0 m")]
    public void TheLine_ReadsInMetres(float metres, bool french, string text)
    {
        Assert.Equal(text, AimGuide.DistanceLine(metres, french));
    }
}

/// <summary>The aiming help as a player meets it in the match.</summary>
public class AimGuideTests : GameTest
{
    private AimGuide Guide => Game.Host.Scene!.Find("AimGuide")!.GetComponent<AimGuide>()!;

    /// <summary>Player 1 aiming a ball with the arrow drawn to <paramref name="aim"/>.</summary>
    private void AimBall(float aim)
    {
        var r = Running.Match.Player1Record;
        Running.Match.StartAt(MatchPhase.PlayerThrow);
        Running.Match.Player1Record.Step = ThrowStep.Aiming;
        r.AimLength = aim;
        r.ArrowAngle = 0;
        r.Loft = 0.01f;
        Game.Host.RunFrame();
        r.AimLength = aim;
        Game.Host.RunFrame();
    }

    [Fact]
    public void WhileAimingABall_TheLineShowsTheDistance_AndNotOnlineOrWhenTurnedOff()
    {
        Start();
        Game.Host.RunFrame();
        var launcher = Game.Host.Scene!.FindIncludingInactive("Launcherjoueur")!;
        launcher.SetActive(false);
        AimBall(12f);
        var (x, y, z) = HumanThrow.ThrowForce(0.8f + 0.055f * Running.Match.Player1Force, 12f, Running.Match.Player1Record.ArrowBack, 0.01f, 0f, false);
        var rest = ThrowReach.RestPoint(new Vector3(0, 12, -5), new Vector3(x, y, z), BallPhysics.Default.BallMass, false, false, Time.FixedDeltaTime);
        Assert.Equal(AimGuide.DistanceLine(ThrowReach.MetresFromCircle(rest), Running.Match.French), Guide.DistanceText);
        Assert.Contains(Guide.DistanceText!, Game.Texts);
        AimBall(3f);
        Assert.Null(Guide.DistanceText);
        Running.Match.IsOnline = true;
        AimBall(12f);
        Assert.Null(Guide.DistanceText);
        Running.Match.IsOnline = false;
        AimGuide.DistanceWanted = false;
        AimBall(12f);
        Assert.Null(Guide.DistanceText);
        Assert.Equal(0, Game.SavedSettings().GetInt(AimGuide.DistanceKey, 1));
    }

    [Fact]
    public void OnAFreshInstall_TheHandShowsUntilTheFirstThrow_ThenNeverAgain()
    {
        var dir = Directory.CreateTempSubdirectory("carreau-guide-").FullName;
        try
        {
            FirstThrowHint(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void FirstThrowHint(string dir)
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = dir, DataDirectory = dir, Seed = 3, Language = "en" });
        var guide = match.Host.Scene!.Find("AimGuide")!.GetComponent<AimGuide>()!;
        match.Player.Enabled = false;
        match.StartGame(level: 150);
        Running.Match.PlayerHoldsJack = true;
        bool shown = match.Host.RunUntil(() => guide.HintShowing, 10f);
        Assert.True(shown, $"no hint in phase {Running.Match.Phase}, jack step {Running.Match.JackStep}");
        Assert.Contains("Drag the arrow up to throw farther, left or right to aim", match.Backend.LastFrame!.Gui.OfType<GuiText>().Select(t => t.Text));
        match.Player.Enabled = true;
        bool thrown = match.Host.RunUntil(() => Running.Match.JackStep == JackStep.Thrown, 30f);
        Assert.True(thrown, "the robot threw no jack");
        match.Host.RunFrame();
        Assert.False(AimGuide.HintWanted);
        match.Host.RunUntil(() => Running.Match.Phase == MatchPhase.PlayerThrow && Running.Match.Player1Record.Step == ThrowStep.Aiming, 60f);
        match.Player.Enabled = false;
        match.Host.RunFor(1f);
        Assert.False(guide.HintShowing, "the hand shows only on the first throw");
    }
}
