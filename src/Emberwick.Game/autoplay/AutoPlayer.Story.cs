/// <summary>The story's customer: hearing offers and outcomes and answering them.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>The customer stands at the counter with an offer to read or an outcome to hear.</summary>
    private static bool CustomerWantsTalk()
    {
        var mission = StoryCore.CurrentMission;
        var figure = Shop.instance?.character;
        if (mission == null || figure == null || !figure.sceneObject.activeInHierarchy || Shop.CharWalking) return false;
        return !mission.active || mission.charReturned;
    }

    /// <summary>Taps the customer's figure a metre above its feet; the tap opens the dialogue.</summary>
    private void TalkToCustomer() => TapWorld(Shop.instance!.character!.transform.position + new Vector3(0f, 1f, 0f));

    /// <summary>Takes every offer and hears every outcome.</summary>
    private void AnswerStory(UIHandler ui)
    {
        if (ui.storyAcceptButton.shown) TapControl(ui.storyAcceptButton);
        else if (ui.storyCloseButton.shown) TapControl(ui.storyCloseButton);
    }
}
