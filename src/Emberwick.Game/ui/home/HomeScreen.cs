/// <summary>
/// The drawn home screen: a title, a subtitle and one start button; the start button leaves it through
/// <see cref="UIHandler.ExitHomeScreen"/>. The panel follows the handler's <see cref="UIHandler.homeScreenUI"/>
/// control, so hiding that hides what is drawn.
/// </summary>
public static class HomeScreen
{
    public const string StartButtonName = "StartButton";
    public const string LegalLinksName = "LegalLinks";
    public const string StartText = "开始锻造";
    public const string SubtitleText = "炉火铁匠铺";
    /// <summary>The line under the start button; its two links open the terms and the privacy policy.</summary>
    public static readonly string LegalText = "开始即表示同意<link=\"" + UIHandler.TermsOfServiceUrl + "\"><color=#FFC857>服务条款</color></link>与<link=\""
        + UIHandler.PrivacyPolicyUrl + "\"><color=#FFC857>隐私政策</color></link>";

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var panel = UIKit.Fill(view.home, "HomeScreenUI");
        view.bindings.Bind(ui.homeScreenUI, panel.sceneObject);

        var title = UIKit.Label(panel.transform, "Title", new Vector2(0f, 0.72f), new Vector2(1f, 0.9f), new Vector2(40f, 0f), new Vector2(-40f, 0f),
            "Emberwick", 170f);
        title.fontMaterialName = "Oswald-Bold Outline";
        title.color = new Color(1f, 0.82f, 0.45f);
        var subtitle = UIKit.Label(panel.transform, "Subtitle", new Vector2(0f, 0.67f), new Vector2(1f, 0.72f), new Vector2(40f, 0f), new Vector2(-40f, 0f),
            SubtitleText, 64f);
        subtitle.fontMaterialName = "Bold Outline";

        var buttonRect = UIKit.At(panel.transform, StartButtonName, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(600f, 180f));
        var (button, label) = UIKit.Button(buttonRect, StartText, 84f, UIKit.ButtonColor, 60f);
        label.color = Color.white;
        button.onClick.AddPersistentListener(ui.ExitHomeScreen);

        // The terms and the privacy policy, each a link in the line under the start button.
        var legal = UIKit.Label(panel.transform, LegalLinksName, new Vector2(0f, 0.02f), new Vector2(1f, 0.055f), new Vector2(60f, 0f), new Vector2(-60f, 0f),
            LegalText, 38f);
        legal.color = new Color(1f, 0.94f, 0.84f, 0.9f);
        legal.fontMaterialName = "Bold Outline";
        legal.sceneObject.AddComponent<LinkOpener>();
    }
}
