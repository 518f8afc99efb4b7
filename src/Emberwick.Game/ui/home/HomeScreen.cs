/// <summary>
/// The drawn home screen: a title, a subtitle and one start button; the start button leaves it through
/// <see cref="UIHandler.ExitHomeScreen"/>. The panel follows the handler's <see cref="UIHandler.homeScreenUI"/>
/// control, so hiding that hides what is drawn.
/// </summary>
public static class HomeScreen
{
    public const string StartButtonName = "StartButton";
    public const string LegalLinksName = "LegalLinks";
    /// <summary>The line under the start button, in the language in use; its two links open the terms and the privacy policy.</summary>
    public static string LegalText => Strings.Format("home.legal", UIHandler.TermsOfServiceUrl, UIHandler.PrivacyPolicyUrl);

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var panel = UIKit.Fill(view.home, "HomeScreenUI");
        view.bindings.Bind(ui.homeScreenUI, panel.sceneObject);

        var title = UIKit.Label(panel.transform, "Title", new Vector2(0f, 0.72f), new Vector2(1f, 0.9f), new Vector2(40f, 0f), new Vector2(-40f, 0f),
            "", 170f);
        title.key = "home.title";
        title.fontMaterialName = "Oswald-Bold Outline";
        title.color = new Color(1f, 0.82f, 0.45f);
        var subtitle = UIKit.Label(panel.transform, "Subtitle", new Vector2(0f, 0.67f), new Vector2(1f, 0.72f), new Vector2(40f, 0f), new Vector2(-40f, 0f),
            "", 64f);
        subtitle.key = "home.subtitle";
        subtitle.fontMaterialName = "Bold Outline";

        var buttonRect = UIKit.At(panel.transform, StartButtonName, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(600f, 180f));
        var (button, label) = UIKit.Button(buttonRect, "", 84f, UIKit.ButtonColor, 60f);
        label.key = "home.start";
        label.enableWordWrapping = false;
        label.color = Color.white;
        button.onClick.AddPersistentListener(ui.ExitHomeScreen);

        // The terms and the privacy policy, each a link in the line under the start button.
        var legal = UIKit.Label(panel.transform, LegalLinksName, new Vector2(0f, 0.02f), new Vector2(1f, 0.055f), new Vector2(60f, 0f), new Vector2(-60f, 0f),
            "", 38f);
        view.bindings.BindText(legal, UIKit.PerLanguage(() => LegalText));
        // A longer translation shrinks to the line's box.
        legal.FitToBox(24f);
        legal.color = new Color(1f, 0.94f, 0.84f, 0.9f);
        legal.fontMaterialName = "Bold Outline";
        legal.sceneObject.AddComponent<LinkOpener>();
    }
}
