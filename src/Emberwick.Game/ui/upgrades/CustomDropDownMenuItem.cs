/// <summary>One entry of a <see cref="CustomDropDownMenu"/>: a label, a mark while selected and a button that picks it.</summary>
public sealed class CustomDropDownMenuItem : SceneComponent
{
    public RectTransform? rectTransform;
    public Text? label;
    public SceneObject? selectIndicator;
    public Button? button;
    public int index;
    public CustomDropDownMenu? dropDown;

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        // Each copy wires its own button: a tap picks this entry and closes the list.
        button?.onClick.AddListener(OnTapped);
    }

    private void OnTapped()
    {
        Select(false);
        dropDown?.Close();
    }

    /// <summary>Marks this entry; unless <paramref name="suspendDropDownSelectCall"/>, the menu selects it first.</summary>
    public void Select(bool suspendDropDownSelectCall)
    {
        if (!suspendDropDownSelectCall) dropDown?.Select(index);
        selectIndicator?.SetActive(true);
    }

    public void Deselect() => selectIndicator?.SetActive(false);

    public void UpdateText(string text)
    {
        if (label != null) label.text = text;
    }

    /// <summary>Sets the height and keeps the width.</summary>
    public void SetHeight(float height)
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform == null) return;
        rectTransform.sizeDelta = new Vector2(rectTransform.sizeDelta.X, height);
    }

    public void SetDropDownAndIndex(CustomDropDownMenu menu, int index)
    {
        dropDown = menu;
        this.index = index;
    }
}
