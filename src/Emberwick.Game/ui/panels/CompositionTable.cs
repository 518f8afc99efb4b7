/// <summary>
/// A sword's composition as a table in its box: one row per material, a name cell at the left and its
/// share at the right, in as many columns as it takes for the rows to stay readable (a full crucible can
/// hold every material). It reads the panel's two composition texts, one line per material; with no names
/// text the share lines carry the names as "name:  share", which are split for the two cells.
/// </summary>
public sealed class CompositionTable : SceneComponent
{
    /// <summary>The tallest and the shortest row, in units.</summary>
    public const float MaxRowHeight = 62f;
    public const float MinRowHeight = 34f;
    private const float ColumnGap = 24f;

    public Func<string>? names;
    public Func<string>? percents;
    public Color nameColor = UIKit.TextColor;
    public Color percentColor = UIKit.Gold;

    private string? _names, _percents;
    private float _height = -1f;
    private readonly List<SceneObject> _cells = new();

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    protected override void LateUpdate() => Refresh();

    /// <summary>Rebuilds the cells when the texts or the box's height changed.</summary>
    /// <summary>The name's part of a column; the rest holds the share ("12.5%"), which must stay readable.</summary>
    private const float NameShare = 0.66f;
    private const float MinTextSize = 24f;

    public void Refresh()
    {
        string n = names?.Invoke() ?? "", p = percents?.Invoke() ?? "";
        float h = rectTransform.rect.height;
        if (n == _names && p == _percents && h == _height) return;
        _names = n;
        _percents = p;
        _height = h;
        foreach (var c in _cells) Destroy(c);
        _cells.Clear();
        var rows = Rows(n, p);
        if (rows.Count == 0) return;
        var r = rectTransform.rect;
        int perColumn = Math.Max(1, (int)MathF.Floor(r.height / MinRowHeight));
        int columns = (rows.Count + perColumn - 1) / perColumn;
        perColumn = (rows.Count + columns - 1) / columns;
        float rowHeight = Math.Min(MaxRowHeight, r.height / perColumn);
        float columnWidth = (r.width - ColumnGap * (columns - 1)) / columns;
        float top = (r.height + rowHeight * perColumn) * 0.5f;
        for (int i = 0; i < rows.Count; i++)
        {
            int col = i / perColumn, row = i % perColumn;
            float x = col * (columnWidth + ColumnGap);
            float y = top - (row + 1) * rowHeight;
            var (name, share) = rows[i];
            Cell("Name" + i, name, x, y, columnWidth * NameShare, rowHeight, TextAnchor.MiddleLeft, nameColor, false);
            Cell("Share" + i, share, x + columnWidth * NameShare, y, columnWidth * (1f - NameShare), rowHeight, TextAnchor.MiddleRight, percentColor, true);
        }
    }

    private void Cell(string name, string text, float x, float y, float width, float height, TextAnchor alignment, Color color, bool bold)
    {
        var rt = UIKit.Rect(transform, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));
        var label = UIKit.Label(rt, text, height * 0.78f, alignment, bold);
        label.color = color;
        label.enableWordWrapping = false;
        label.enableAutoSizing = true;
        label.fontSizeMax = height * 0.78f;
        label.fontSizeMin = Math.Min(label.fontSizeMax, MinTextSize);
        _cells.Add(rt.sceneObject);
    }

    /// <summary>The table's rows from the two texts.</summary>
    public static List<(string name, string share)> Rows(string names, string percents)
    {
        var rows = new List<(string, string)>();
        if (percents.Length == 0 && names.Length == 0) return rows;
        var shares = percents.Split('\n');
        var nameLines = names.Length > 0 ? names.Split('\n') : null;
        for (int i = 0; i < shares.Length; i++)
        {
            string share = shares[i], name;
            if (nameLines != null) name = i < nameLines.Length ? nameLines[i] : "";
            else
            {
                int colon = share.LastIndexOf(":  ", StringComparison.Ordinal);
                name = colon >= 0 ? share[..colon] : "";
                if (colon >= 0) share = share[(colon + 3)..];
            }
            rows.Add((name, share));
        }
        return rows;
    }
}
