using Emberwick.Game.Tests.Core;
using ForgeClasses;

namespace Emberwick.Game.Tests.UI.Popups;

/// <summary>
/// The review question's "Yes" and the settings' links through the drawn screens: the page is asked of the
/// platform's link opener, and where nothing opens it the player is told so; the question closes either way.
/// </summary>
public sealed class ReviewQuestionTests : IDisposable
{
    private readonly Func<string, bool> _opener = UIHandler.UrlOpener;
    private readonly List<string> _asked = new();
    private GameFixture? _game;

    public ReviewQuestionTests() => Links.ClearRequests();

    public void Dispose()
    {
        UIHandler.UrlOpener = _opener;
        Links.ClearRequests();
        _game?.Dispose();
    }

    /// <summary>The game, its store page setting overridden in the data folder when <paramref name="settings"/> is given.</summary>
    private GameFixture Start(string? settings, bool opener)
    {
        _game = new GameFixture(dir =>
        {
            if (settings != null) File.WriteAllText(Path.Combine(dir, StorePage.SettingsFile), settings);
        });
        // The platform's opener (headless, it records the page and opens nothing), or none that can open anything.
        UIHandler.UrlOpener = url =>
        {
            _asked.Add(url);
            return opener && Links.Open(url);
        };
        _game.host.TapControl(HomeScreen.StartButtonName);
        _game.host.Frame();
        return _game;
    }

    /// <summary>The first sword arrives in the shop, which asks for a review.</summary>
    private static void ArriveWithFirstSword(GameFixture g)
    {
        var stage = GameStageHandler.instance!;
        stage.currentItem = new ForgedItem("New", [new ForgeMaterial("Fresh", Color.white, 0, 10)], -1, 0, 0);
        stage.hammerItem!.SetActive(true);
        CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.ShowOff, 0f);
        g.host.RunUntil(() => !CamTransitionController.transitioning, 0.5f);
        stage.HammerToShowOffTransition();
        g.host.Frame();
        stage.MoveToShop(false);
        Assert.True(g.host.RunUntil(() => stage.currentPhase == GameStageHandler.Phase.Shop, 3f));
        g.host.Frame();
        Assert.Equal(GameStageHandler.ReviewMessage, g.ui.popupBox!.bodyText);
    }

    public static TheoryData<string?, bool, string, bool> Answers => new()
    {
        // store page setting in the data folder, an opener, the page asked for, opened
        { null, true, StorePage.DefaultUrl, true },
        { "{\"storePage\": \"https://example.org/emberwick\"}", true, "https://example.org/emberwick", true },
        { null, false, StorePage.DefaultUrl, false },
        // The phone's store link is no web page: the desktop's opener refuses it.
        { "{\"storePage\": \"market://details?id=com.emberwick.smithy\"}", true, "market://details?id=com.emberwick.smithy", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Yes_asks_for_the_store_page_closes_the_question_and_says_so_when_nothing_opened_it(string? settings, bool opener, string page, bool opened)
    {
        var g = Start(settings, opener);
        ArriveWithFirstSword(g);

        g.host.TapControl("twoButtonLeft");
        g.host.Frame();

        Assert.Equal([page], _asked);
        Assert.Equal(opened, Links.requests.Any(r => r.url == page && r.accepted));
        Assert.False(UIHandler.PopupOpen);
        Assert.False(g.host.scene.Find(PopupView.GeneralName)?.activeInHierarchy ?? false);
        var notice = g.host.scene.Find(NoticeView.Name);
        Assert.Equal(!opened, notice?.activeInHierarchy ?? false);
        if (!opened) Assert.Equal(UIHandler.LinkFailedText, notice!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(!opened, Log.Entries.Any(e => e.message == UIHandler.ReviewWarning));
    }

    public static TheoryData<string, string, bool> SettingsLinks => new()
    {
        { SettingsView.PrivacyPolicyLinkName, UIHandler.PrivacyPolicyUrl, true },
        { SettingsView.TermsLinkName, UIHandler.TermsOfServiceUrl, true },
        { SettingsView.PrivacyPolicyLinkName, UIHandler.PrivacyPolicyUrl, false },
        { SettingsView.TermsLinkName, UIHandler.TermsOfServiceUrl, false },
    };

    [Theory]
    [MemberData(nameof(SettingsLinks))]
    public void A_settings_link_that_nothing_opens_says_so_on_screen(string button, string page, bool opener)
    {
        var g = Start(null, opener);
        g.host.TapControl(HudView.SettingsButtonName);
        g.host.Frame();
        g.host.TapControl(button);
        g.host.Frame();

        Assert.Equal([page], _asked);
        Assert.True(g.ui.settingsPanel.shown);
        Assert.Equal(!opener, g.host.scene.Find(NoticeView.Name)?.activeInHierarchy ?? false);
    }
}
