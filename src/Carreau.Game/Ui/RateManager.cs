using System.Globalization;
using System.Text;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Match;

namespace Carreau.Game.Ui;

/// <summary>
/// The prompt that asks the player, after the 4th, 9th and 14th game, to rate the game in the store or to send
/// feedback. Stars choose the action: one or two stars send feedback, three or more rate. Rating, feedback and
/// "never" close it for good; "later" lets it come again at the next turn of the series. Its panel is built by
/// <see cref="RatePanel"/>; the prompt starts hidden.
/// </summary>
public sealed class RateManager : Behaviour
{
    /// <summary>Games started since installation, counted by the match.</summary>
    public const string NrateKey = "nrate";

    /// <summary>Showings so far (0 to 3), or <see cref="ClosedForGood"/> once the player answered.</summary>
    public const string RatedKey = "rated";
    public const string OldTimeKey = "OldTime";
    public const int ClosedForGood = 100;
    public const int MaxShowings = 3;

    public const string DefaultPackageName = "com.carreau.petanque";
    public const string DefaultEmail = "feedback@carreau.example";
    public const string DefaultSubject = "Feedback about your game";

    public UiText? Title;
    public UiText? Sentence;
    public UiText? Later;
    public GameObject? Canvas;
    public string WindowsStoreAppId = "";
    public string AndroidPackageName = DefaultPackageName;
    public string AppleStoreAppId = "";
    public string Email = DefaultEmail;
    public string Subject = DefaultSubject;
    public UiText? ButtonText;
    public GameObject? Panel;
    public bool PopupVisible;
    public bool AppRated;
    public DateTime LaterAt;
    public int GamesStarted;
    public int Rated;
    public string Body = "";
    public int Status;
    public Texture?[] StarPictures = new Texture?[2];
    public UiButton[] Stars = [];

    /// <summary>Labels of the action button for later, feedback and rate.</summary>
    public string[] Options = [.. RateTexts.English.Options];

    /// <summary>The running scene's prompt, if it has one.</summary>
    public static RateManager? Instance =>
        Scene.Current?.FindIncludingInactive(RatePanel.ObjectName)?.GetComponent<RateManager>() is { GameObject.IsRemoved: false } live ? live : null;

    /// <summary>Reading gives the selected option; writing also sets the action button's label.</summary>
    public int SelectedOption
    {
        get => Status;
        set
        {
            Status = value;
            if (ButtonText is not null)
                ButtonText.Text = Options[value];
        }
    }

    public override void Awake()
    {
        var texts = RateTexts.For(Application.Language);
        Options = [.. texts.Options];
        if (texts.Title is not null && Title is not null)
            Title.Text = texts.Title;
        if (texts.Sentence is not null && Sentence is not null)
            Sentence.Text = texts.Sentence;
        GameObject.SetActive(false);
    }

    public override void Update()
    {
        GamesStarted = Prefs.GetInt(NrateKey, 0);
        Rated = Prefs.GetInt(RatedKey, 0);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!paused)
            ResetRateDialog();
    }

    /// <summary>At the end of a game: shows the prompt after the 4th, 9th, 14th… game started.</summary>
    public static void SetRate()
    {
        if (Prefs.GetInt(NrateKey, 0) % 5 != 4)
            return;
        if (Instance is not { } prompt)
            return;
        try
        {
            prompt.Show();
        }
        catch (Exception e)
        {
            Log.Warn($"rate prompt could not be shown: {e.Message}");
        }
    }

    /// <summary>Shows the prompt unless it has been shown three times or was answered.</summary>
    public void Show()
    {
        int shown = Prefs.GetInt(RatedKey, 0);
        if (shown >= MaxShowings)
            return;
        Prefs.SetInt(RatedKey, shown + 1);
        ResetRateDialog();
        SetRatePanel(true, false);
    }

    public void SetRatePanel(bool state, bool rateDone)
    {
        PopupVisible = state;
        GameObject.SetActive(state);
        Panel?.SetActive(state);
        Canvas?.SetActive(!state);
        Prefs.Save();
    }

    public void ResetRateDialog()
    {
        SelectedOption = 0;
        foreach (var star in Stars)
            star.Picture = StarPictures[0];
    }

    /// <summary>The star at index <paramref name="st"/> was pressed: it and the ones before it fill.</summary>
    public void OnClickRateStars(int st)
    {
        for (int i = 0; i < Stars.Length; i++)
            Stars[i].Picture = i <= st ? StarPictures[1] : StarPictures[0];
        SelectedOption = st >= 2 ? 2 : 1;
    }

    /// <summary>The action button: carries out the selected option.</summary>
    public void SendFeedbackRate()
    {
        switch (Status)
        {
            case 1: OnClickFeedback(); break;
            case 2: OnClickRate(); break;
            default: OnClickLater(); break;
        }
    }

    public void OnClickRate()
    {
        Prefs.SetInt(RatedKey, ClosedForGood);
        SetRatePanel(false, false);
        Application.OpenUrl(StoreUrl(AndroidPackageName));
    }

    public void OnClickFeedback()
    {
        Prefs.SetInt(RatedKey, ClosedForGood);
        SetRatePanel(false, false);
        Application.OpenUrl(FeedbackUrl(Email, Subject, Body));
    }

    public void OnClickLater()
    {
        SetRatePanel(false, false);
        LaterAt = DateTime.Now;
        Prefs.SetString(OldTimeKey, LaterAt.ToString(CultureInfo.CurrentCulture));
    }

    public void OnClickNever()
    {
        Prefs.SetInt(RatedKey, ClosedForGood);
        SetRatePanel(false, false);
    }

    public static string StoreUrl(string packageName) => "market://details?id=" + packageName;

    public static string FeedbackUrl(string address, string subject, string body) =>
        string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}", address, EscapeUrl(subject), EscapeUrl(body));

    private const string Reserved = "@&;:<=>?\"'/\\!#%+$,{}|^[]`";

    /// <summary>The text escaped byte by byte (UTF-8) for use inside a URL: "a b+c" gives "a%20b%2bc".</summary>
    public static string EscapeUrl(string url)
    {
        var sb = new StringBuilder(url.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            if (b == (byte)' ')
                sb.Append("%20");
            else if (b < 32 || b > 126 || Reserved.Contains((char)b))
                sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else
                sb.Append((char)b);
        }
        return sb.ToString();
    }
}
