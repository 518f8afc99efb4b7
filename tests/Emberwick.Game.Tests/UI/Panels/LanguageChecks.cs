using System.Text.RegularExpressions;
using Emberwick.Game.Tests.UI;

namespace Emberwick.Game.Tests.UI.Panels;

/// <summary>What a screen shows in each language: its active texts, and a switch of language made between two frames.</summary>
public static partial class LanguageChecks
{
    [GeneratedRegex(@"[\u4e00-\u9fff\u3000-\u303f\uff00-\uffef]")]
    public static partial Regex Cjk();

    /// <summary>Every drawn text under <paramref name="root"/> (active and enabled), in drawing order.</summary>
    public static string[] Texts(SceneObject root) =>
        [.. root.GetComponentsInChildren<Text>().Where(t => t.enabled && t.sceneObject.activeInHierarchy).Select(t => t.text)];

    /// <summary>
    /// Switches to <paramref name="language"/> as the settings' row does and runs one frame: whatever the screen
    /// shows after it was relabelled in the frame of the switch.
    /// </summary>
    public static void Switch(GameHost host, string language)
    {
        GameLanguage.Choose(language);
        host.Frame();
    }

    /// <summary>The layout audit over the whole view: every text in its box and on the view, no control over another.</summary>
    public static void AssertFits(GameHost host, string? except = null)
    {
        var faults = new LayoutAudit(host.scene).faults.Where(f => except == null || !f.Contains(except, StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Takes the screen's Chinese texts, switches to English and asserts that no text is left with a Chinese
    /// character and that the screen's layout holds (but for faults holding <paramref name="except"/>), then back,
    /// asserting the Chinese texts are as they were. Gives the English texts.
    /// </summary>
    public static string[] AssertRelabels(GameHost host, Func<SceneObject> root, string? except = null)
    {
        Assert.Equal(Strings.Chinese, Strings.language);
        var chinese = Texts(root());
        Assert.NotEmpty(chinese);
        try
        {
            Switch(host, Strings.English);
            var english = Texts(root());
            Assert.All(english, t => Assert.False(Cjk().IsMatch(t), $"still Chinese in English: \"{t}\""));
            Assert.True(chinese.Length == english.Length, string.Join(" | ", chinese) + "  <>  " + string.Join(" | ", english));
            // The longer English must still fit: every text inside its box and the view, no control over another.
            AssertFits(host, except);
            Switch(host, Strings.Chinese);
            Assert.Equal(chinese, Texts(root()));
            return english;
        }
        finally
        {
            Strings.Use(Strings.Chinese);
        }
    }
}
