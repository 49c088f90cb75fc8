using Carreau.Engine;
using Carreau.Game.Menu;

namespace Carreau.Game.Tests.Match;

public class LaunchSceneTests : GameTest
{
    [Fact]
    public void Logo_SwitchesToTheMenuScene_OnceAfterTwoAndAHalfSeconds()
    {
        var game = Start(SceneNames.Launch);
        var loads = new List<string>();
        game.Host.RunUntil(() => Time.Now > 2.4f, 5f);
        Assert.Equal(SceneNames.Launch, SceneManager.ActiveSceneName);
        game.Host.RunUntil(() => SceneManager.ActiveSceneName != SceneNames.Launch, 1f);
        Assert.InRange(Time.Now, 2.5f, 2.6f);
        Assert.Equal(SceneNames.Menu, SceneManager.ActiveSceneName);
        string? last = SceneManager.ActiveSceneName;
        for (int i = 0; i < 120; i++)
        {
            game.Host.RunFrame();
            if (SceneManager.ActiveSceneName != last)
                loads.Add(SceneManager.ActiveSceneName!);
            last = SceneManager.ActiveSceneName;
        }
        Assert.Empty(loads);
    }

    [Theory]
    [InlineData(960, 800, 585, 366, 480, 400)]
    [InlineData(640, 1136, 390, 244, 320, 568)]
    public void Logo_IsScaledByWidthOver640_AndCentred(int w, int h, float lw, float lh, float cx, float cy)
    {
        var r = IntroScreen.LogoRect(w, h);
        Assert.Equal(lw, r.Width, 0);
        Assert.Equal(lh, r.Height, 0);
        Assert.Equal(cx, r.Center.X, 0);
        Assert.Equal(cy, r.Center.Y, 0);
    }
}
