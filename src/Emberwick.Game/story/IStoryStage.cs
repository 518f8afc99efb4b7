using ForgeClasses;
using StoryClasses;

/// <summary>
/// What the story world asks of the shop's customer figure and of the story interface. The shop and the
/// UI install one (<see cref="StoryCore.stage"/>) when they start; without one the world runs on its
/// own and nothing is shown.
/// </summary>
public interface IStoryStage
{
    /// <summary>The figure takes the character's look.</summary>
    void UpdateCharacter(StoryCharacter character);
    void ShowCharacter(bool walk);
    void HideCharacter(bool walk);
    /// <summary>Hides the exclamation mark over the figure.</summary>
    void HideExclaim();
    /// <summary>Shows the remaining wait in the mission time texts; null hides the display.</summary>
    void ShowMissionTime(float? remainingSeconds);
    void HideStoryTimeSkipPanel();
    /// <summary>The sell price of a sword depends on the mission time; refreshes the open item panel.</summary>
    void RefreshShopItemInfoButtons();
}
