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

    /// <summary>
    /// Taps the customer's figure a metre above its feet, which opens the dialogue. The upgrade screen may
    /// be looking at another station: it turns back to the shop first. False when neither can be done, so
    /// the visit goes on with something else.
    /// </summary>
    private bool TalkToCustomer(UIHandler ui)
    {
        var cam = Camera.main;
        if (cam == null || CamTransitionController.transitioning) return false;
        var at = cam.WorldToScreenPoint(Shop.instance!.character!.transform.position + new Vector3(0f, 1f, 0f));
        if (at.Z > 0f && at.X > 0f && at.X < Screen.width && at.Y > 0f && at.Y < Screen.height)
        {
            lastTap = "the customer";
            TapScreen(new Vector2(at.X, at.Y));
            return true;
        }
        if (!UIHandler.UpgradeMenuOpen || UIHandler.UpgradeInLineMode || !ui.shopStationButton.shown) return false;
        TapControl(ui.shopStationButton);
        return true;
    }

    /// <summary>Takes every offer and hears every outcome.</summary>
    private void AnswerStory(UIHandler ui)
    {
        if (ui.storyAcceptButton.shown) TapControl(ui.storyAcceptButton);
        else if (ui.storyCloseButton.shown) TapControl(ui.storyCloseButton);
    }
}
