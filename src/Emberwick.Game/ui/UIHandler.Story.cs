using System.Globalization;
using ForgeClasses;
using SystemExtensions;

/// <summary>The customer figure, the story dialogue and the mission clock.</summary>
public sealed partial class UIHandler
{
    // ---- The customer figure and the story dialogue ----

    /// <summary>Whether the open story dialogue offers accept and refuse.</summary>
    public bool storyDialogueButtonsEnabled;

    /// <summary>A tap on the shop's customer: opens the story dialogue unless it cannot be read now.</summary>
    public void TapCustomer()
    {
        var mission = StoryCore.CurrentMission;
        if (mission == null || storyDialogueBox.shown || PopupOpen || Shop.CharWalking) return;
        ShowStoryDialogue(!mission.active);
    }

    /// <summary>Opens the story dialogue for the current mission; an offer not yet accepted gets its buttons.</summary>
    public void ShowStoryDialogue(bool enableButtons)
    {
        storyDialogueButtonsEnabled = enableButtons;
        storyDialogueBox.SetActive(true);
    }

    /// <summary>Shows the remaining wait of the story clock in whole seconds; null hides it.</summary>
    public void ShowMissionTime(float? remainingSeconds)
    {
        if (remainingSeconds == null)
        {
            missionTimeDisplay.SetActive(false);
            return;
        }
        missionTimeDisplay.text = MathF.Round(remainingSeconds.Value).ToString("n0", CultureInfo.CurrentCulture) + "秒. ";
        missionTimeDisplay.SetActive(topUIExtension.shown);
    }

}
