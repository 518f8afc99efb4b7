/*
 * Sends key events through the X server to a running window, then checks what the scene received
 * and which sizes the window took. The screenshotAt callback serves as a per-frame hook: it walks
 * through Step, sending the next keys once enough calls have passed or an expected size is
 * reached, and finally asks the scene to quit. Meanwhile KeyWatch, inside the scene, records the
 * key presses and pasted text that are compared after the run.
 */
using Emberwick.Desktop;
using Raylib_cs;

namespace Emberwick.Desktop.Tests.Window;

/// <summary>
/// Keys as the window's player presses them, sent through the X server: a press and its release that arrive
/// together (a tap quicker than a frame) still reach the game, Escape reaches it and does not close the window,
/// Ctrl+V pastes the clipboard, and F11 goes to full screen and back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyTapTests(DisplayFixture display)
{
    private const string Title = "Emberwick key taps";

    private sealed class KeyWatch : SceneComponent
    {
        public readonly List<string> seen = new();

        protected internal override void Update()
        {
            // Keys going down in one frame are recorded in this array's order, which matches the
            // order they are sent in. A key reported down in two frames would be listed twice and
            // fail the comparison.
            foreach (var k in new[] { Key.Escape, Key.Backspace, Key.Enter })
                if (Input.GetKeyDown(k)) seen.Add(k.ToString());
            if (Input.pastedText.Length > 0) seen.Add("paste:" + Input.pastedText);
        }
    }

    private enum Step { Open, Taps, CtrlDown, V, CtrlUp, ToFullScreen, Back, Done }

    [Fact]
    public void Taps_between_two_frames_reach_the_game_Escape_stays_in_it_and_F11_goes_to_full_screen_and_back()
    {
        Display.Require();
        var scene = new Scene("keys") { rethrowErrors = true };
        Scene.Active = scene;
        var watch = new SceneObject("watch").AddComponent<KeyWatch>();
        using var keyboard = new XKeyboard();
        nuint window = 0;
        var step = Step.Open;
        int waited = 0;
        (int w, int h) full = default;
        var sizes = new List<(int, int)>();
        try
        {
            // The frame count is a ceiling: if a step's condition never comes true the run still
            // ends, and the check on step tells where it stopped.
            var result = display.Run(scene, new DesktopOptions
            {
                title = Title,
                vsync = false,
                showFrameRate = false,
                fixedFrameTime = 1f / 60f,
                frames = 2000,
                screenshotAt = frame =>
                {
                    // Counted before the switch, so the first call after Next sees 1 and a wait of
                    // 5 ends on the fifth call.
                    waited++;
                    switch (step)
                    {
                        case Step.Open:
                            window = keyboard.Find(Title);
                            if (window == 0) break;
                            Raylib.SetClipboardText("龙之剑\n二");
                            keyboard.Send(window, 0, ("Escape", true), ("Escape", false), ("BackSpace", true), ("BackSpace", false), ("Return", true), ("Return", false));
                            Next(Step.Taps);
                            break;
                        case Step.Taps:
                            if (waited < 10) break;
                            // Control goes down some calls ahead of V so that it is already held.
                            // The mask is 0 because an X key event carries the modifiers as they
                            // were just before it; V and Control's release therefore carry
                            // ControlMask.
                            keyboard.Send(window, 0, ("Control_L", true));
                            Next(Step.CtrlDown);
                            break;
                        case Step.CtrlDown:
                            if (waited < 5) break;
                            keyboard.Send(window, XKeyboard.ControlMask, ("v", true), ("v", false));
                            Next(Step.V);
                            break;
                        case Step.V:
                            if (waited < 5) break;
                            keyboard.Send(window, XKeyboard.ControlMask, ("Control_L", false));
                            Next(Step.CtrlUp);
                            break;
                        case Step.CtrlUp:
                            if (waited < 5) break;
                            int m = Raylib.GetCurrentMonitor();
                            full = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                            sizes.Add((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
                            keyboard.Send(window, 0, ("F11", true), ("F11", false));
                            Next(Step.ToFullScreen);
                            break;
                        case Step.ToFullScreen:
                            // Waits for the size itself, since the window system may take any
                            // number of frames to switch.
                            if ((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != full) break;
                            sizes.Add(full);
                            keyboard.Send(window, 0, ("F11", true), ("F11", false));
                            Next(Step.Back);
                            break;
                        case Step.Back:
                            if ((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != sizes[0]) break;
                            sizes.Add(sizes[0]);
                            Next(Step.Done);
                            scene.RequestQuit();
                            break;
                    }
                    return null;
                },
            });
            Assert.True(result.exit == "ok", "the window could not run: " + result.exit);
        }
        finally
        {
            // Scene.Active is static and would otherwise outlast this test, even when the run
            // throws.
            Scene.Active = null;
        }
        Assert.True(step == Step.Done, "stopped waiting at " + step);
        // Each tap once, in order; the pasted text as it was copied (the field makes it one line).
        Assert.Equal(["Escape", "Backspace", "Enter", "paste:龙之剑\n二"], watch.seen);
        Assert.Equal(3, sizes.Count);
        // Were the window already as large as the monitor, ToFullScreen would pass without any
        // switch; this rules that out.
        Assert.NotEqual(sizes[0], sizes[1]);

        // Resets the count with each change of step, or the next step would inherit the old count
        // and cut its wait short.
        void Next(Step s)
        {
            step = s;
            waited = 0;
        }
    }
}
