namespace Emberwick.Engine;

/// <summary>
/// Collects every distinct text the interface draws, with the screen it was drawn on: the list a translator
/// checks. A text counts when its label is drawn (active, not fully faded) and has visible characters; it is written
/// with its rich-text tags.
/// </summary>
public sealed class DrawnTexts
{
    private readonly List<UIDrawItem> _items = new();
    private readonly HashSet<(string screen, string text)> _seen = new();
    private readonly List<(string screen, string text)> _order = new();

    public IReadOnlyList<(string screen, string text)> entries => _order;

    /// <summary>Adds what the scene's interface draws now, under <paramref name="screen"/>.</summary>
    public void Record(Scene scene, string screen)
    {
        UIDrawList.Build(scene, _items);
        foreach (var item in _items)
        {
            if (item.graphic is not Text t) continue;
            if (t.drawColor.a <= 0f) continue;
            if (string.IsNullOrWhiteSpace(t.GetParsedText())) continue;
            // As the table holds it, tags and all: the translator sees what a translation must keep.
            var e = (screen, t.text);
            if (_seen.Add(e)) _order.Add(e);
        }
        _items.Clear();
    }

    /// <summary>One line a text: the screen, a tab, the text with a line break written \n (a backslash as \\).</summary>
    public static string Line(string screen, string text) =>
        screen + "\t" + text.Replace("\\", "\\\\").Replace("\r", "").Replace("\n", "\\n").Replace("\t", " ");

    public void Write(string path)
    {
        var lines = _order.Select(e => Line(e.screen, e.text));
        File.WriteAllLines(path, lines, new System.Text.UTF8Encoding(false));
    }
}
