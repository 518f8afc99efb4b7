/// <summary>Marks an object as one of the interface's layout roots (the canvas's layers); it does nothing else.</summary>
public sealed class UILayout : SceneComponent
{
}
