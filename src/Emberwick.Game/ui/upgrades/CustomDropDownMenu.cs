/// <summary>
/// A list of text options, one of them selected. Entries are copies of a hidden template item stacked
/// downwards in the content rectangle. The menu's own object is the opened list: <see cref="Open"/> and
/// <see cref="Close"/> show and hide it.
/// </summary>
public sealed class CustomDropDownMenu : SceneComponent
{
    public CustomDropDownMenuItem? itemTemplate;
    public RectTransform? dropDownContent;
    public float itemHeightDefault = 100f;
    public float itemHeight;
    public List<CustomDropDownMenuItem> options = new();
    public int value;
    /// <summary>Raised when the selection changes to another index.</summary>
    public UIEvent onValueChanged = new();

    protected override void Awake()
    {
        itemHeight = itemHeightDefault;
        itemTemplate?.sceneObject.SetActive(false);
    }

    public bool isOpen => sceneObject.activeSelf;

    public void Open() => sceneObject.SetActive(true);

    public void Close() => sceneObject.SetActive(false);

    /// <summary>Removes every entry; the selected index stays as it was.</summary>
    public void ClearOptions()
    {
        foreach (var o in options)
            if (o != null) Destroy(o.sceneObject);
        options.Clear();
    }

    public void AddOption(string text)
    {
        if (itemTemplate == null) throw new InvalidOperationException("The drop-down menu " + sceneObject.name + " has no item template.");
        var template = itemTemplate.sceneObject;
        var copy = Instantiate(template, template.transform.parent);
        // Named by place so a script or a test can tap one entry.
        copy.name = sceneObject.name + "Option" + options.Count;
        var item = copy.GetComponent<CustomDropDownMenuItem>()!;
        options.Add(item);
        int n = options.Count;
        if (dropDownContent != null)
            dropDownContent.sizeDelta = new Vector2(dropDownContent.sizeDelta.X, itemHeight * (n + 1));
        item.rectTransform ??= copy.GetComponent<RectTransform>();
        item.SetHeight(itemHeight);
        if (item.rectTransform != null)
            item.rectTransform.anchoredPosition = new Vector2(item.rectTransform.anchoredPosition.X, -0.5f * itemHeight - itemHeight * (n - 1));
        item.Deselect();
        item.UpdateText(text);
        item.SetDropDownAndIndex(this, n - 1);
        copy.SetActive(true);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) AddOption(t);
    }

    /// <summary>Selects <paramref name="itemIndex"/>, clamped to the last option; a new index raises <see cref="onValueChanged"/>.</summary>
    public void Select(int itemIndex)
    {
        if (options.Count == 0) throw new InvalidOperationException("The drop-down menu " + sceneObject.name + " has no options.");
        ArgumentOutOfRangeException.ThrowIfNegative(itemIndex);
        int previous = value;
        if (previous >= 0 && previous < options.Count) options[previous].Deselect();
        if (itemIndex >= options.Count) itemIndex = options.Count - 1;
        value = itemIndex;
        options[itemIndex].Select(true);
        if (itemIndex != previous) onValueChanged.Invoke();
    }
}
