using Emberwick.Game.Tests.Core;
using ForgeClasses;
using StoryClasses;

namespace Emberwick.Game.Tests.UI.Panels;

/// <summary>
/// The real game scene past the home screen, with helpers for the item panels: a rack of given values,
/// a story mission in a given state, a sword at the show-off, and the drawn objects of the panels.
/// </summary>
public sealed class ItemPanelFixture : IDisposable
{
    public enum MissionState { None, Offered, Waiting, Fulfilled }

    public ItemPanelFixture()
    {
        StoryCore.CurrentMission = null;
        StoryCore.ItemScrapMultiplier = 5f;
        ui.homeScreenUI.SetActive(false);
        ui.mainUI.SetActive(true);
        host.Frame();
    }

    public GameFixture game { get; } = new();
    public GameHost host => game.host;
    public UIHandler ui => game.ui;
    public Shop shop => game.shop;
    public GameStageHandler stage => GameStageHandler.instance!;

    /// <summary>Rack swords of these values, in slots 0, 1, ...</summary>
    public List<ForgedItem> Rack(params double[] values) => values.Select(game.AddSword).ToList();

    /// <summary>
    /// A mission asking for blade style 0: a sword with that blade scores 1, so the character pays twice the
    /// scrap price.
    /// </summary>
    public StoryMission? Mission(MissionState state)
    {
        if (state == MissionState.None)
        {
            StoryCore.CurrentMission = null;
            return null;
        }
        var mission = new StoryMission(
            new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f,
                new Dictionary<string, float>(), 7),
            new MissionRequest(MissionRequest.Type.Blade, MissionRequest.Type.None, 0, "", 100f, 0, 0),
            "death@slay a dragon for fame")
        {
            active = state is MissionState.Waiting or MissionState.Fulfilled,
            fulfilled = state == MissionState.Fulfilled,
        };
        StoryCore.CurrentMission = mission;
        return mission;
    }

    /// <summary>A sword of one material unit.</summary>
    public static ForgedItem Sword(double value, int blade = 0, int hilt = 0, string name = "New")
        => new(name, [new ForgeMaterial("Fresh" + value, Color.white, 0, value)], -1, blade, hilt);

    /// <summary>A finished sword arriving at the show-off, which opens the finished-item panel.</summary>
    public ForgedItem AtShowOff(ForgedItem item)
    {
        stage.currentItem = item;
        stage.hammerItem!.SetActive(true);
        CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.ShowOff, 0f);
        host.RunUntil(() => !CamTransitionController.transitioning, 0.5f);
        stage.HammerToShowOffTransition();
        host.Frame();
        Assert.Equal(GameStageHandler.Phase.ShowOff, stage.currentPhase);
        return item;
    }

    /// <summary>Opens the shop-item panel as a tap on the rack sword would, and draws it.</summary>
    public void OpenShopPanel(ForgedItem item)
    {
        ui.DisplayShopItemUI(item);
        host.Frame();
    }

    public void ArriveInShop() => Assert.True(host.RunUntil(() => stage.currentPhase == GameStageHandler.Phase.Shop, 3f));

    public SceneObject Drawn(UIControl control) => InterfaceView.Of(ui.sceneObject.scene)!.bindings.ViewOf(control)!;

    /// <summary>What a drawn button shows: its label, or null while it is hidden.</summary>
    public string? DrawnLabel(UIControl control)
    {
        var view = Drawn(control);
        return view.activeInHierarchy ? view.GetComponentInChildren<Text>()!.text : null;
    }

    /// <summary>The drawn text of a panel part, by its path under the panel.</summary>
    public Text DrawnText(UIControl panel, string path) => Drawn(panel).transform.Find(path)!.sceneObject.GetComponent<Text>()!;

    public InputField nameField => ui.shopItemNameField!;

    public void Dispose()
    {
        StoryCore.CurrentMission = null;
        game.Dispose();
    }
}
