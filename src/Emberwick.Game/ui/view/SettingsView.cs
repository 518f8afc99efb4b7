/// <summary>
/// Does nothing with the view it receives and returns immediately.
/// </summary>
public static class SettingsView
{
    public static void Build(InterfaceView view)
    {
    }
}
