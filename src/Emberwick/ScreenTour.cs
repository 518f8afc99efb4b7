using ForgeClasses;

namespace Emberwick
{
    /// <summary>
    /// Behind --tour: names what is on screen each frame (the phase, the camera's resting place, the open
    /// panels, popups and overlays) and asks for one picture of each new screen once it has stood still for
    /// half a second, so a run leaves a PNG of every station and screen it passed for a person to look at.
    /// </summary>
    public sealed class ScreenTour(string folder)
    {
        /// <summary>Frames a screen must stand unchanged before its picture is taken.</summary>
        public const int SettleFrames = 30;

        private readonly HashSet<string> _taken = new();
        private string _current = "";
        private int _since;
        private int _count;

        public string? ShotFor(int frame)
        {
            string name = Describe();
            if (name != _current)
            {
                _current = name;
                _since = 0;
                return null;
            }
            if (++_since != SettleFrames || name.Length == 0 || !_taken.Add(name)) return null;
            _count++;
            return Path.Combine(folder, $"{_count:00}-{name}.png");
        }

        /// <summary>A file-name-safe name of the present screen, or empty while the camera moves (unless <paramref name="moving"/>).</summary>
        public static string Describe(bool moving = false)
        {
            var stage = GameStageHandler.instance;
            var ui = UIHandler.instance;
            if (stage == null || ui == null) return "";
            if (CamTransitionController.transitioning && !moving) return "";
            var parts = new List<string>();
            if (ui.homeScreenUI.shown) parts.Add("home");
            else
            {
                parts.Add(stage.currentPhase.ToString().ToLowerInvariant());
                if (CamTransitionController.instance is { } cam) parts.Add(cam.currentPosition.ToString().ToLowerInvariant());
            }
            if (UIHandler.UpgradeMenuOpen)
                parts.Add((UIHandler.UpgradeInLineMode ? "inline-" : "upgrades-") + UIHandler.LastUpgradeStation.ToString().ToLowerInvariant());
            if (ui.leftUpgradeDD?.isOpen == true || ui.rightUpgradeDD?.isOpen == true) parts.Add("style-menu");
            if (ui.finishedItemStatPanel.shown) parts.Add("finished-item");
            if (ui.shopItemStatPanel.shown) parts.Add("shop-item");
            if (ui.storyDialogueBox.shown) parts.Add("story");
            if (ui.ledgerPanelObject.shown) parts.Add("ledger");
            if (ui.storyTimeSkipPanel.shown) parts.Add("time-skip");
            if (ui.settingsPanel.shown) parts.Add("settings");
            if (UIHandler.GrayedOut) parts.Add("overlay");
            if (ui.popupBox?.showing == true) parts.Add("popup");
            if (ui.awayEarningsPopupBox?.showing == true) parts.Add("away-earnings");
            if (ui.newFreeGiftButton.shown) parts.Add("gift");
            return string.Join('-', parts);
        }
    }
}
