/// <summary>
/// Opens the link under a click on its text: the rich-text link at the pointer (screen pixels, the
/// interface is drawn in screen space) is handed to the platform as a URL (through the handler, which says so on
/// screen when nothing opens it); a click beside every link does nothing.
/// </summary>
public sealed class LinkOpener : SceneComponent, IPointerClickHandler
{
    protected override void Awake()
    {
        // The text must catch the pointer to hear the click.
        if (GetComponent<Text>() is { } text) text.raycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var id = TextLinks.FindLinkId(text, e.position);
        if (string.IsNullOrEmpty(id)) return;
        if (UIHandler.instance is { } ui) ui.OpenLink(id);
        else Links.Open(id);
    }
}
