public static class OverlayView
{
    public static void Build(InterfaceView view)
    {
    }
}
