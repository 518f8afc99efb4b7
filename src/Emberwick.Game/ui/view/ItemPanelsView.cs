/// <summary>
/// Accepts the view and returns at once, leaving it untouched.
/// </summary>
public static class ItemPanelsView
{
    public static void Build(InterfaceView view)
    {
    }
}
