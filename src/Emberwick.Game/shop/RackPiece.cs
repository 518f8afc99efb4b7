/// <summary>One two-slot segment of the sword rack (also the right end of its fixed part).</summary>
public sealed class RackPiece : SceneComponent
{
    public SceneObject? leftSide;
    public SceneObject? rightSide;
    public SceneObject? swordSlot1;
    public SceneObject? swordSlot2;
}
