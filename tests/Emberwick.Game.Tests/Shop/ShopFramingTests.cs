using StoryClasses;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Shops;

/// <summary>
/// The shop as the player sees it on arrival: the full upgrade screen over the room, a full rack and a
/// customer waiting at the counter, at both ends of the portrait shapes (9:16 and 9:19.5) and in both
/// languages. The room fills the view up to its top (the beam over the shop's open front stays above it),
/// the bands across the screen leave at least 70 % of the height to it, and the windows, the lamp, every
/// rack sword with its price tag, the counter and the customer are wholly in view and under no button and
/// no band.
/// </summary>
public sealed class ShopFramingTests
{
    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (var lang in Strings.Languages)
            foreach (var h in new[] { 960, 1170 }) data.Add(h, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_shop_view_shows_the_room_and_what_stands_in_it_clear_of_the_interface(int height, string lang)
    {
        GameLanguage.runOverride = lang;
        try
        {
            Check(height, lang);
        }
        finally
        {
            GameLanguage.runOverride = null;
            Strings.Use(Strings.Chinese);
            StoryCore.CurrentMission = null;
        }
    }

    private static void Check(int height, string lang)
    {
        // The view's shape is set before the first frame, so the camera fits its field of view to it as the window does.
        using var g = new GameFixture(start: false);
        g.host.input.viewHeight = height;
        g.host.Frame();
        var ui = g.ui;
        ui.ExitHomeScreen();
        g.host.Frames(2);
        Master.Tutorial = false;
        GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.Shop;
        ui.ToggleUpgradeMode(true);
        ui.TransitionToShopUpgrade();
        ui.newForgeButton.SetActive(true);
        for (int i = 0; i < g.shop.swordSlots.Count; i++) g.AddSword(100 + i);
        StoryCore.SetUpMission(new StoryMission());
        g.shop.ShowCharacter(false);
        Assert.True(g.host.RunUntil(() => !CamTransitionController.transitioning, 3f));
        Assert.Equal(CamTransitionController.CamPosition.Shop, CamTransitionController.instance!.currentPosition);
        // The room shows while the camera is at the shop, as after a sword's arrival there.
        GameStageHandler.instance.shop!.SetActive(true);
        g.host.Frames(30);

        var scene = g.host.scene;
        var cam = Camera.main!;
        var view = new Rect(0f, 0f, Screen.width, Screen.height);
        string at = $"at 540x{height} in {lang}";

        // What covers the view: the faces of live buttons, and opaque bands across it.
        var buttons = scene.FindObjectsOfType<Selectable>()
            .Where(s => s.isActiveAndEnabled && s.IsInteractable() && (s.targetGraphic ?? s.GetComponent<Graphic>()) is { isActiveAndEnabled: true })
            .Select(s => (name: s.sceneObject.name, rect: (s.targetGraphic ?? s.GetComponent<Graphic>())!.rectTransform.screenRect)).ToList();
        var bands = UIDrawList.Build(scene).Select(i => i.graphic).OfType<Image>()
            .Where(img => img.isActiveAndEnabled && img.drawColor.a >= 0.9f && img.rectTransform.screenRect.width >= view.width * 0.9f)
            .Select(img => img.rectTransform.screenRect).ToList();

        // The rows no band covers.
        int free = 0;
        for (int y = 0; y < height; y++)
            if (!bands.Any(b => y + 0.5f >= b.yMin && y + 0.5f <= b.yMax)) free++;
        Assert.True(free >= 0.7f * height, $"the room has {free} of {height} rows {at}");

        // The room reaches the top of the view: the beam over the shop's front is above it.
        var beam = Bounds(scene, "ShopFrontBeam");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, beam.min.Y, beam.center.Z)).Y >= height, $"the shop's front beam shows {at}");

        var things = new List<(string what, Rect rect)>
        {
            ("the middle window", ScreenBox(cam, Bounds(scene, "ShopWindow", nearestX: 0f))),
            ("the lamp", ScreenBox(cam, Union(Bounds(scene, "ShopLampShade"), Bounds(scene, "ShopLampBulb")))),
            ("the counter", ScreenBox(cam, Union(Bounds(scene, "ShopCounter"), Bounds(scene, "ShopCounterTop")))),
            ("the customer", ScreenBox(cam, Union(g.shop.character!.GetComponentsInChildren<MeshRenderer>().Where(r => r.isActiveAndEnabled).Select(r => r.bounds).ToArray()))),
        };
        for (int i = 0; i < 6; i++)
        {
            // The blade and hilt it shows.
            var sword = g.shop.swordSlots[i].transform.GetChild(0).sceneObject.GetComponent<ShopSwordInstance>()!;
            var shown = new[] { sword.GetActiveBlade(), sword.GetActiveHilt() }.SelectMany(o => o!.GetComponentsInChildren<MeshRenderer>());
            things.Add(($"the sword in slot {i}", ScreenBox(cam, Union(shown.Select(r => r.bounds).ToArray()))));
        }
        var labels = scene.FindObjectOfType<RackPriceLabels>()!.labels;
        for (int i = 0; i < 6; i++) things.Add(($"the price tag of slot {i}", labels[i].root.GetComponent<RectTransform>()!.screenRect));

        foreach (var (what, rect) in things)
        {
            Assert.True(rect.xMin >= -0.5f && rect.xMax <= view.xMax + 0.5f && rect.yMin >= -0.5f && rect.yMax <= view.yMax + 0.5f, $"{what} is not wholly in view {at}: {rect}");
            foreach (var b in bands) Assert.False(Overlap(rect, b), $"a band covers {what} {at}: {rect} / {b}");
            foreach (var (name, face) in buttons) Assert.False(Overlap(rect, face), $"{name} covers {what} {at}: {rect} / {face}");
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Bounds Bounds(Scene scene, string name, float? nearestX = null)
    {
        var world = SceneObject.Find(ForgeScene.WorldName)!;
        var found = world.GetComponentsInChildren<MeshRenderer>().Where(r => r.sceneObject.name == name).ToList();
        Assert.True(found.Count > 0, $"no {name} in view");
        var pick = nearestX is { } x ? found.OrderBy(r => Math.Abs(r.bounds.center.X - x)).First() : found[0];
        return pick.bounds;
    }

    private static Bounds Union(params Bounds[] all)
    {
        Assert.NotEmpty(all);
        var b = all[0];
        foreach (var o in all.Skip(1)) b.Encapsulate(o);
        return b;
    }

    /// <summary>The screen rectangle round a box's eight corners.</summary>
    private static Rect ScreenBox(Camera cam, Bounds b)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = cam.WorldToScreenPoint(new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z));
            Assert.True(p.Z > 0f);
            x0 = Math.Min(x0, p.X); x1 = Math.Max(x1, p.X); y0 = Math.Min(y0, p.Y); y1 = Math.Max(y1, p.Y);
        }
        return Rect.MinMax(new Vector2(x0, y0), new Vector2(x1, y1));
    }
}
