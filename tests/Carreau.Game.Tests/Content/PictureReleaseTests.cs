using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;
using Carreau.Game.Content.Screens;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;

namespace Carreau.Game.Tests.Content;

/// <summary>Pictures not shown for a while let go of their pixels and GPU copies: another scene's, and the choice screens' during a game.</summary>
[Collection(SharedPictures.Name)]
public sealed class PictureReleaseTests : GameTest
{
    /// <summary>As if every picture of the match's screens had just been drawn.</summary>
    private static void AllDrawn()
    {
        foreach (var (_, texture) in GamePictures.Catalogue())
            texture.Uploaded();
    }

    [Fact]
    public void OnceAGameIsUnderWayTheChoiceScreensPicturesGoAndTheInGameOnesStay()
    {
        Start();
        AllDrawn();
        Game.Host.RunFrame();
        Assert.DoesNotContain(GamePictures.Catalogue(), p => p.Texture.Released);
        Running.Match.StartAt(MatchPhase.Chosen);
        Assert.True(Game.Host.RunUntil(() => MatchPhases.IsInGame(Running.Match.Phase), 3f), $"the game did not start: phase {Running.Match.Phase}");
        Game.Host.RunFrame();

        var ui = GamePictures.UiTextures();
        Texture[] gone = [.. GamePictures.VenueButtons().OfType<Texture>(), .. GamePictures.BallPictures(), .. GamePictures.RatingBars(), ui[0]!, ui[4]!, ui[13]!, GamePictures.LeaderboardButton()];
        var (assisOn, _, deboutOn, _) = GamePictures.StanceButtons();
        Texture[] kept = [.. GamePictures.ScoreBadges(), .. GamePictures.BallIcons(), ui[7]!, ui[8]!, ui[9]!, assisOn, deboutOn];
        Assert.All(gone, t => Assert.True(t.Released && !t.HoldsPixels, $"{t.Name} is still held during the game"));
        Assert.All(kept, t => Assert.False(t.Released, $"{t.Name} of the in-game display was let go"));
    }

    [Fact]
    public void TheMenuAndTheGameSceneLetGoOfEachOthersPictures()
    {
        Start(SceneNames.Menu);
        var menuScreen = Resources.Load<Texture>(MenuResources.MenuScreen)!;
        SceneManager.LoadScene(SceneNames.Game);
        Game.Host.RunFrame();
        Assert.Equal(SceneNames.Game, Game.Host.Scene!.Name);
        Assert.True(menuScreen.Released && !menuScreen.HoldsPixels, "the menu's background is still held in the game scene");
        // Painted again when asked: the menu can come back.
        Assert.Equal((menuScreen.Width, menuScreen.Height), (menuScreen.Image.Width, menuScreen.Image.Height));

        AllDrawn();
        SceneManager.LoadScene(SceneNames.Menu);
        Game.Host.RunFrame();
        Assert.Equal(SceneNames.Menu, Game.Host.Scene!.Name);
        Assert.All(GamePictures.Catalogue(), p => Assert.True(p.Texture.Released, $"{p.Name} is still held in the menu"));
    }
}
