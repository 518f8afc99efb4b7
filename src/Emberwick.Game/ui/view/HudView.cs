/// <summary>
/// Takes an InterfaceView and returns without reading or changing it.
/// </summary>
public static class HudView
{
    public static void Build(InterfaceView view)
    {
    }
}
