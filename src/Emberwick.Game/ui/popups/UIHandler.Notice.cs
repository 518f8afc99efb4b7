/// <summary>A one-line notice at the top of the screen that blocks nothing and fades by itself (a save that failed).</summary>
public sealed partial class UIHandler
{
    public const float NoticeSeconds = 4f;

    public string noticeText = "";
    /// <summary>The unscaled time until which the notice shows.</summary>
    public float noticeUntil = float.NegativeInfinity;

    public bool noticeShown => noticeText.Length > 0 && Time.unscaledTime < noticeUntil;

    public void ShowNotice(string text, float seconds = NoticeSeconds)
    {
        _noticeSource = null;
        noticeText = text ?? "";
        noticeUntil = Time.unscaledTime + Math.Max(0f, seconds);
    }

    /// <summary>A notice made from <paramref name="text"/>, made again on a change of language while it shows.</summary>
    public void ShowNotice(Func<string> text, float seconds = NoticeSeconds)
    {
        ShowNotice(text(), seconds);
        _noticeSource = text;
    }

    private Func<string>? _noticeSource;

    private void RelabelNotice()
    {
        if (_noticeSource != null) noticeText = _noticeSource();
    }

    public void HideNotice() => noticeUntil = float.NegativeInfinity;
}
