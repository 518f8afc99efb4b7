/*
 * Runs interface widgets in a headless game host and reads back their anchors, scales, tints and
 * recorded link requests. The first two tests build a tiny scene in the host's setup callback; the
 * rest start the whole game through GameFixture, and those about buttons and panels leave the home
 * screen first. Input goes in through the host, and animations move on only as host frames run, so
 * the tests step frames between an action and the check of its result. Time spans are chosen
 * either to catch an animation midway or to let it settle.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI;

/// <summary>The gluing panel, the turning object and the link opener, in small scenes and on the home screen.</summary>
public sealed class LayoutWidgetTests
{
    /// <summary>
    /// In the first case the panel's bottom moves from 0.2 up to the other's top at 0.3 and its top
    /// stays at 0.9. In the second its top moves from 0.9 down to the other's bottom at 0.6 and its
    /// bottom stays at 0.2.
    /// </summary>
    [Theory]
    // mode, glued-to rectangle's anchors (min y, max y) -> the panel's anchors (min y, max y) after gluing
    [InlineData(StretchPanel.GlueMode.BottomToTop, 0.1f, 0.3f, 0.3f, 0.9f)]
    [InlineData(StretchPanel.GlueMode.TopToBottom, 0.6f, 0.8f, 0.2f, 0.6f)]
    public void A_panel_glues_its_edge_onto_the_other_rectangles_opposite_edge(StretchPanel.GlueMode mode, float otherMin, float otherMax,
        float wantMin, float wantMax)
    {
        // Both are assigned inside the setup callback, so they can be used only once the host has
        // run it.
        StretchPanel panel = null!;
        RectTransform other = null!;
        using var data = new TempFolder();
        using var host = new GameHost(_ =>
        {
            var root = new SceneObject("Root").AddComponent<RectTransform>();
            root.sizeDelta = new Vector2(1000f, 1000f);
            other = UIKit.Rect(root.transform, "Other", new Vector2(0f, otherMin), new Vector2(1f, otherMax), Vector2.Zero, Vector2.Zero);
            // The offsets start non-zero on both edges, so a cleared offset can be told from one
            // that was zero all along.
            var rt = UIKit.Rect(root.transform, "Panel", new Vector2(0f, 0.2f), new Vector2(1f, 0.9f), new Vector2(5f, 7f), new Vector2(-5f, -7f));
            panel = rt.sceneObject.AddComponent<StretchPanel>();
            panel.glueTo = other;
            panel.glueMode = mode;
        }, new GameHostOptions { dataDir = data.path });
        host.Frame();
        StretchPanelController.UpdatePanels();
        var r = panel.myRT!;
        Assert.Equal(new Vector2(0f, wantMin), r.anchorMin);
        Assert.Equal(new Vector2(1f, wantMax), r.anchorMax);
        // The glued edge's offsets are gone, the other edge keeps its own.
        if (mode == StretchPanel.GlueMode.BottomToTop)
        {
            Assert.Equal(Vector2.Zero, r.offsetMin);
            Assert.Equal(new Vector2(-5f, -7f), r.offsetMax);
        }
        else
        {
            Assert.Equal(Vector2.Zero, r.offsetMax);
            Assert.Equal(new Vector2(5f, 7f), r.offsetMin);
        }
        // With a predicate, Single demands exactly one match: the panel must be registered once,
        // while other panels may be in the list too.
        Assert.Single(StretchPanelController.StretchPanels, p => p == panel);

        // Without a rectangle to glue to, nothing moves.
        panel.glueTo = null;
        // In the bottom-to-top case an update that still glued would put 0.3 back here, so 0.05
        // surviving shows that the null target was respected.
        r.anchorMin = new Vector2(0f, 0.05f);
        panel.UpdatePanel();
        Assert.Equal(new Vector2(0f, 0.05f), r.anchorMin);
    }

    [Fact]
    public void A_rotator_turns_its_object_at_its_speed_about_its_axis()
    {
        Rotator rotator = null!;
        using var data = new TempFolder();
        using var host = new GameHost(_ =>
        {
            rotator = new SceneObject("Shine").AddComponent<Rotator>();
            rotator.rotationSpeed = 30f;
            rotator.direction = new Vector3(0f, 0f, 1f);
        }, new GameHostOptions { dataDir = data.path, frameTime = 0.1f });
        // Twenty frames of 0.1 s make 2 s, which at 30 degrees a second is 60 degrees about Z,
        // well short of a wrap at 360.
        host.Frames(20);
        Assert.Equal(60f, rotator.transform.localEulerAngles.Z, 1);
        Assert.Equal(0f, rotator.transform.localEulerAngles.X, 3);
    }

    [Fact]
    public void A_click_on_a_link_in_the_home_screens_legal_line_opens_that_link_and_a_click_beside_it_nothing()
    {
        using var game = new GameFixture();
        var text = game.host.scene.Find(HomeScreen.LegalLinksName)!.GetComponent<Text>()!;
        Assert.NotNull(text.GetComponent<LinkOpener>());
        // The request list is static, so it is emptied to count only the taps made below.
        Links.ClearRequests();
        for (int link = 0; link < text.linkCount; link++)
        {
            var (x, top, w, h) = text.GetLayout().LinkRects(link)[0];
            var r = text.rectTransform.rect;
            // The layout measures down from the text's top left corner while the local rectangle's
            // y runs upward, so the vertical part is subtracted from yMax. A link 20 below the top
            // and 30 high is hit at yMax - 35, its middle. The matrix then takes that local point
            // to where the tap lands.
            var at = Vector3.Transform(new Vector3(r.xMin + x + w * 0.5f, r.yMax - top - h * 0.5f, 0f), text.transform.localToWorldMatrix);
            game.host.Tap(new Vector2(at.X, at.Y));
        }
        // Comparing whole sequences checks the order of the links and that each tap opened exactly
        // one.
        Assert.Equal([UIHandler.TermsOfServiceUrl, UIHandler.PrivacyPolicyUrl], Links.requests.Select(q => q.url));

        var edge = text.rectTransform.screenRect;
        // Two units in from the left edge at mid-height is still inside the text's rectangle but
        // off its links. The count must stay at 2, and the home screen must not have taken the tap
        // as a start.
        game.host.Tap(new Vector2(edge.xMin + 2f, edge.center.Y));
        Assert.Equal(2, Links.requests.Count);
        Assert.True(game.ui.homeScreenUI.shown);
    }

    [Fact]
    public void A_pressed_button_sinks_to_its_pressed_size_and_springs_back_past_its_size_on_release()
    {
        using var game = new GameFixture();
        game.ui.ExitHomeScreen();
        game.host.Frame();
        // The settings button stays on screen under the panel it opens.
        var start = game.host.scene.Find(HudView.SettingsButtonName)!;
        var feel = start.GetComponent<ButtonFeel>()!;
        game.host.Press(game.host.LocateControl(HudView.SettingsButtonName));
        // Half a second lets the sinking finish, since the scale is then compared to three
        // decimals.
        game.host.RunSeconds(0.5f);
        Assert.Equal(ButtonFeel.PressedScale, start.transform.localScale.X, 3);
        // The lip darkens with the face while pressed.
        Assert.Equal(feel.button!.targetGraphic!.tint, feel.lip!.tint);

        game.host.Release();
        float peak = 0f;
        // The overshoot lasts only a few frames, so the largest scale is gathered frame by frame;
        // looking only at the end would show 1 and miss it.
        for (int i = 0; i < 60; i++)
        {
            game.host.Frame();
            peak = Math.Max(peak, start.transform.localScale.X);
        }
        // The lower bound proves that the button passed its own size, and the upper one keeps the
        // bounce within 5 percent.
        Assert.InRange(peak, 1.001f, 1.05f);
        Assert.Equal(1f, start.transform.localScale.X, 3);
        Assert.True(game.ui.settingsPanel.shown);

        // Hidden in the middle of a press, a button comes back at its size.
        game.ui.CloseSettings();
        game.host.Press(game.host.LocateControl(HudView.SettingsButtonName));
        game.host.RunSeconds(0.3f);
        game.ui.mainUI.SetActive(false);
        game.host.Frame();
        // The pointer is let go while the main UI is inactive, so the button gets no release of
        // its own to spring back from and must restore its size another way.
        game.host.input.held = false;
        game.ui.mainUI.SetActive(true);
        game.host.Frames(2);
        Assert.Equal(1f, start.transform.localScale.X, 3);
    }

    [Fact]
    public void A_press_held_at_a_buttons_edge_still_clicks_when_the_button_has_sunk()
    {
        using var game = new GameFixture();
        game.ui.ExitHomeScreen();
        game.host.Frame();
        var rect = game.host.scene.Find(HudView.SettingsButtonName)!.GetComponent<RectTransform>()!.screenRect;
        // The rectangle was read before the press, so this point is one unit inside the full-size
        // corner. A button shrinking towards its middle draws away from under it, and the click
        // must count all the same.
        game.host.Press(new Vector2(rect.xMin + 1f, rect.yMin + 1f));
        game.host.RunSeconds(0.5f);
        game.host.Release();
        game.host.Frames(2);
        Assert.True(game.ui.settingsPanel.shown);
    }

    [Fact]
    public void A_modal_panel_grows_in_with_an_ease_out_over_a_dim_that_fades_in_each_time_it_opens()
    {
        using var game = new GameFixture();
        game.ui.ExitHomeScreen();
        game.host.Frame();
        var backdrop = InterfaceView.Of(game.host.scene)!.bindings.ViewOf(game.ui.settingsPanel)!;
        var open = backdrop.GetComponent<PanelOpen>()!;
        var panel = backdrop.transform.Find("Panel")!;
        // The second round shows that closing leaves the panel ready to animate from the start
        // again, not already at full size.
        for (int round = 0; round < 2; round++)
        {
            game.ui.OpenSettings();
            game.host.Frames(2);
            float early = panel.localScale.X, earlyDim = open.dim!.color.a;
            // Two frames in, both animations must be under way but unfinished: the scale is short
            // of 1 and the dim lies strictly between clear and its final alpha.
            Assert.InRange(early, PanelOpen.StartScale, 0.999f);
            Assert.InRange(earlyDim, 0.01f, open.dimAlpha - 0.01f);
            // Ease-out: more than half the way after a third of the time.
            Assert.True(PanelOpen.EaseOut(1f / 3f) > 0.5f);
            // The extra 0.05 s carries the run past the end of the animation, so the end values
            // are compared and not nearly finished ones.
            game.host.RunSeconds(PanelOpen.Duration + 0.05f);
            Assert.Equal(1f, panel.localScale.X, 4);
            Assert.Equal(open.dimAlpha, open.dim.color.a, 4);
            game.ui.CloseSettings();
            game.host.Frame();
        }
    }

    [Fact]
    public void A_panels_shadow_shows_exactly_while_the_panel_does()
    {
        using var game = new GameFixture();
        game.ui.ExitHomeScreen();
        game.host.Frame();
        var panel = InterfaceView.Of(game.host.scene)!.bindings.ViewOf(game.ui.finishedItemStatPanel)!;
        var shadows = panel.GetComponent<ShadowCaster>()!.shadows;
        // The count also guards the checks below, because Assert.All passes on an empty list.
        Assert.Equal(2, shadows.Count);
        // activeInHierarchy takes the parents into account, so a shadow counts as hidden whether
        // it or something above it was switched off.
        Assert.All(shadows, s => Assert.False(s.activeInHierarchy));
        game.ui.DisplayFinishedItemUI(new ForgeClasses.ForgedItem("Sword", [MaterialDatabase.instance!.forgeMaterials[0]], -1, 0, 0));
        game.host.Frame();
        Assert.All(shadows, s => Assert.True(s.activeInHierarchy));
        game.ui.CloseFinishedItemUI();
        game.host.Frame();
        Assert.All(shadows, s => Assert.False(s.activeInHierarchy));
    }
}
