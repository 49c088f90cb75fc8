using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Ui;

namespace Carreau.Game.Menu;

/// <summary>
/// Takes the menu from its loading page to the match: once the loading page is up it spins the loading
/// indicator and has the game scene's content painted off the main thread, so that the spinner turns on; when
/// the content is made (or it has waited long enough) and the page has been seen for a moment, it asks for the
/// game scene, once.
/// </summary>
public sealed class GameSceneLoader : Behaviour
{
    /// <summary>Seconds the loading page shows at least before the game scene is built.</summary>
    public float Dwell = 0.6f;

    /// <summary>Seconds past the dwell the page waits at most for the content: then the scene is asked for anyway, and its build waits for the rest.</summary>
    public float Patience = 2f;

    public string SceneName = SceneNames.Game;
    public LoadingIndicator? Indicator;

    /// <summary>The menu whose loading page starts the load (set by the scene).</summary>
    public MainMenu? Menu;

    /// <summary>Where the spinner turns, as a share of the screen from its top-left corner.</summary>
    public Vector2 SpinnerPlace = new(0.5f, 0.45f);

    private float _loadAt = -1f;
    private Task? _painting;
    private bool _requested;

    /// <summary>Whether the content is still being made ahead.</summary>
    public bool Painting => _painting is { IsCompleted: false };

    public override void Update()
    {
        if (_requested || Menu?.Page != MainMenu.LoadingPage)
            return;
        if (_loadAt < 0)
        {
            _loadAt = Time.Now + Dwell;
            _painting = SceneManager.MakeAhead(SceneName);
            if (Indicator is not null && ScreenCtrl.Instance is { } screen)
                Indicator.Show(new Vector2(Screen.Width * SpinnerPlace.X, Screen.Height * SpinnerPlace.Y) / screen.ScaleFactor);
            return;
        }
        if (Time.Now < _loadAt || Painting && Time.Now < _loadAt + Patience)
            return;
        _requested = true;
        SceneManager.LoadScene(SceneName);
    }
}
