using System.Text.RegularExpressions;

namespace Emberwick.Game.Tests.Core;

/// <summary>
/// What a player reads on the interface, label by label, and a switch of language checked against it: every
/// label drawn before is drawn after, in English with no Chinese character, in the frame of the switch, and
/// the exact Chinese texts come back with Chinese.
/// </summary>
public static partial class LanguageSwitch
{
    /// <summary>The layers of the HUD, the upgrade screens, the home screen, the dialogs, the overlay, the hints and the notice.</summary>
    public static readonly string[] GameLayers = ["MainUI", "UpgradeLayer", "HomeLayer", "PopupLayer", "OverlayLayer", "HintLayer", "NoticeLayer"];

    // Screens of other parts drawn in these layers: the consent warning banner.
    private static readonly string[] Elsewhere = [ConsentView.BannerName];

    [GeneratedRegex(@"[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef]")]
    private static partial Regex ChineseCharacter();

    public static bool HasChinese(string s) => ChineseCharacter().IsMatch(s);

    /// <summary>Each drawn label under <paramref name="layers"/> (by its path in the scene) and its text, as the player sees it now.</summary>
    public static SortedDictionary<string, string> Shown(Scene scene, params string[] layers)
    {
        if (layers.Length == 0) layers = GameLayers;
        var shown = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in UIDrawList.Build(scene))
        {
            if (item.graphic is not Text t || t.drawColor.a <= 0f || string.IsNullOrWhiteSpace(t.GetParsedText())) continue;
            var names = new List<string>();
            for (var tr = t.transform; tr != null; tr = tr.parent) names.Insert(0, tr.sceneObject.name);
            if (names.Count < 3 || names[0] != InterfaceView.CanvasName || !layers.Contains(names[1]) || names.Any(Elsewhere.Contains)) continue;
            string path = string.Join("/", names);
            for (int i = 2; shown.ContainsKey(path); i++) path = string.Join("/", names) + "#" + i;
            shown[path] = t.text;
        }
        return shown;
    }

    /// <summary>
    /// Switches to English with <paramref name="toEnglish"/> (the settings' row, or the choice itself where the
    /// settings cannot be reached), runs one frame and checks every label of <paramref name="layers"/> (the game's
    /// layers when none are named), runs <paramref name="whileEnglish"/>; then back to Chinese the same way.
    /// Returns the English texts.
    /// </summary>
    public static SortedDictionary<string, string> AssertRelabels(GameFixture game, Action? whileEnglish = null, Action? toEnglish = null,
        Action? toChinese = null, params string[] layers)
    {
        var scene = game.host.scene;
        var chinese = Shown(scene, layers);
        Assert.NotEmpty(chinese);
        Assert.Contains(chinese.Values, HasChinese);
        try
        {
            (toEnglish ?? (() => GameLanguage.Choose(Strings.English)))();
            game.host.Frame();
            Assert.Equal(Strings.English, Strings.language);
            var english = Shown(scene, layers);
            Assert.Equal(chinese.Keys, english.Keys);
            var left = english.Where(e => HasChinese(e.Value)).Select(e => e.Key + ": " + e.Value).ToList();
            Assert.True(left.Count == 0, "Chinese left in English:\n" + string.Join("\n", left));
            whileEnglish?.Invoke();

            (toChinese ?? (() => GameLanguage.Choose(Strings.Chinese)))();
            game.host.Frame();
            Assert.Equal(chinese, Shown(scene, layers));
            return english;
        }
        finally
        {
            Strings.Use(Strings.Chinese);
        }
    }

    /// <summary>The screen as it is drawn now passes the layout audit.</summary>
    public static void AssertLaidOut(GameFixture game)
    {
        var faults = new UI.LayoutAudit(game.host.scene).faults.Distinct().ToList();
        Assert.True(faults.Count == 0, $"In {Strings.language}:\n" + string.Join("\n", faults));
    }
}
