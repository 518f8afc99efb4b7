using ForgeClasses;

/// <summary>Show-off of the finished sword and its hand-over to the shop.</summary>
public sealed partial class GameStageHandler : SceneComponent
{
    /// <summary>The shop scenery; active from the show-off until a new cycle has reached the rocks.</summary>
    public SceneObject? shop;
    /// <summary>Sparkles around the shown-off sword.</summary>
    public SceneObject? hammerItemSparkles;
    /// <summary>The show-off pose in front of the camera.</summary>
    public Transform? hammerItemShowOffPos;
    /// <summary>Rack slot the finished sword flies to, −1 for none.</summary>
    public int currentSwordSlot;
}
