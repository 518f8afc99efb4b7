/// <summary>
/// Receives the view and returns with no effect on it.
/// </summary>
public static class UpgradeView
{
    public static void Build(InterfaceView view)
    {
    }
}
