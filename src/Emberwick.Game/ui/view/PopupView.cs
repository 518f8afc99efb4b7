/// <summary>
/// Returns straight away; the view handed in stays unchanged.
/// </summary>
public static class PopupView
{
    public static void Build(InterfaceView view)
    {
    }
}
