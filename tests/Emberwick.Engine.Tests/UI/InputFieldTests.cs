/*
 * Checks the text field's editing through simulated taps, typed text, keys and pastes. Field
 * builds the scene with a short name already in place and a log of the select and end events. A
 * test taps the field to focus it, queues input, and runs a frame so that the field takes it in,
 * then reads the text, caret, scroll or log. The caret stands at the end after the tap, which the
 * expected texts rely on.
 */
namespace Emberwick.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// The field starts with two characters, which count towards the limit; a limit of 0 means
    /// none. The name is set before the listeners are added, and the caller must dispose the scene.
    /// </summary>
    private static (UITestScene s, InputField field, List<string> log) Field(int limit)
    {
        var s = new UITestScene();
        var rt = UITestScene.Rect(s.root, "Name", Vector2.Zero, Vector2.Zero, new Vector2(100f, 1000f), new Vector2(900f, 1100f));
        rt.sceneObject.AddComponent<Image>();
        var field = rt.sceneObject.AddComponent<InputField>();
        var label = UITestScene.Rect(rt.transform, "Text", Vector2.Zero, Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, 0f)).sceneObject.AddComponent<Text>();
        field.textComponent = label;
        field.characterLimit = limit;
        field.SetTextWithoutNotify("旧名");
        var log = new List<string>();
        field.onSelect.AddListener(t => log.Add("select:" + t));
        field.onEndEdit.AddListener(t => log.Add("end:" + t));
        s.host.Frame();
        return (s, field, log);
    }

    [Theory]
    [InlineData(0, "旧名龙之剑Excalibur")]
    [InlineData(5, "旧名龙之剑")]
    [InlineData(3, "旧名龙")]
    public void Typing_stops_at_the_character_limit(int limit, string expected)
    {
        var (s, field, _) = Field(limit);
        using (s)
        {
            s.host.TapControl("Name");
            s.host.input.Type("龙之剑");
            s.host.Frame();
            s.host.input.Type("Excalibur");
            s.host.Frame();
            // With a limit of 5 the two old characters leave room for three, so the second batch
            // is dropped whole; with 3 only the first typed character gets in.
            Assert.Equal(expected, field.text);
            Assert.Equal(expected, field.textComponent!.text);
        }
    }

    [Fact]
    public void Backspace_removes_and_enter_ends_the_edit()
    {
        var (s, field, log) = Field(20);
        using (s)
        {
            s.host.TapControl("Name");
            Assert.True(field.isFocused);
            s.host.input.Type("剑\U0001F5E1");   // a character outside the basic plane counts as one for deletion
            s.host.Frame();
            s.host.input.SetKey(Key.Backspace, true);
            s.host.Frame();
            s.host.input.SetKey(Key.Backspace, false);
            s.host.Frame();
            Assert.Equal("旧名剑", field.text);
            // A backspace character inside typed text deletes too, in order: it removes the last
            // character, then the exclamation mark is added.
            s.host.input.Type("\b!");
            s.host.Frame();
            Assert.Equal("旧名!", field.text);
            s.host.input.SetKey(Key.Enter, true);
            s.host.Frame();
            s.host.input.SetKey(Key.Enter, false);
            Assert.False(field.isFocused);
            // The end event carries the final text and comes once; the edits in between add
            // nothing to this log.
            Assert.Equal(new[] { "select:旧名", "end:旧名!" }, log);
        }
    }

    [Fact]
    public void A_tap_elsewhere_ends_the_edit_and_code_may_set_any_text()
    {
        var (s, field, log) = Field(4);
        using (s)
        {
            s.host.TapControl("Name");
            s.host.Tap(s.Px(500f, 300f));
            Assert.Equal(new[] { "select:旧名", "end:旧名" }, log);
            // Nine characters against a limit of 4: the limit holds for typing, not for text
            // assigned by code.
            field.text = "一个很长很长的名字";
            Assert.Equal("一个很长很长的名字", field.text);
            // The field lost its focus with the tap elsewhere, so this input must leave the text
            // alone.
            s.host.input.Type("x");
            s.host.Frame();
            Assert.Equal("一个很长很长的名字", field.text);
        }
    }

    [Fact]
    public void A_name_longer_than_the_field_scrolls_to_keep_the_caret_in_view()
    {
        var (s, field, _) = Field(0);
        using (s)
        {
            var text = field.textComponent!;
            text.fontSize = 100f;
            s.host.TapControl("Name");
            // Sixteen characters in all, at size 100 about 1600 units wide, are far more than the
            // 800 of the field, so the text has to scroll.
            s.host.input.Type("一二三四五六七八九十甲乙丙丁");
            s.host.Frame();
            float width = text.rectTransform.rect.width;
            Assert.True(text.scrollX > 0f);
            var caret = field.CaretInText();
            // The scroll goes just far enough to put the caret at the right edge, within one unit.
            Assert.InRange(caret.x, width - 1f, width + 0.01f);
            Assert.False(text.IsShown(text.GetLayout().glyphs[0]));
            Assert.True(text.IsShown(text.GetLayout().glyphs[^1]));
            // Home takes the caret to the start, and the view must follow it back to zero.
            s.host.input.SetKey(Key.Home, true);
            s.host.Frame();
            Assert.Equal(0f, text.scrollX);
            Assert.Equal(0f, field.CaretInText().x, 1);
        }
    }

    /// <summary>A tap that falls between two frames acts once; a held key acts once and again at every system repeat.</summary>
    [Theory]
    [InlineData(Key.Backspace, true, 0, "旧名龙之X")]
    [InlineData(Key.Backspace, false, 2, "旧名X")]
    [InlineData(Key.Left, true, 0, "旧名龙之X剑")]
    [InlineData(Key.Left, false, 3, "旧X名龙之剑")]
    [InlineData(Key.Home, true, 0, "X旧名龙之剑")]
    public void Editing_keys_are_never_lost_and_repeat_while_held(Key key, bool tap, int repeats, string expected)
    {
        var (s, field, _) = Field(0);
        using (s)
        {
            // After the typing below there are five characters with the caret behind the last. The
            // X typed at the end marks where the key left the caret.
            s.host.TapControl("Name");
            s.host.input.Type("龙之剑");
            s.host.Frame();
            if (tap)
            {
                s.host.input.TapKey(key);
                // The second frame would show a tap that wrongly acts twice.
                s.host.Frames(2);
            }
            else
            {
                // The press acts once and each repeat once more: Backspace with two repeats
                // deletes three characters, and Left with three repeats moves the caret from 5 to
                // 1.
                s.host.input.SetKey(key, true);
                s.host.Frame();
                for (int i = 0; i < repeats; i++)
                {
                    s.host.input.RepeatKey(key);
                    s.host.Frame();
                }
                s.host.input.SetKey(key, false);
                s.host.Frame();
            }
            s.host.input.Type("X");
            s.host.Frame();
            Assert.Equal(expected, field.text);
            Assert.True(field.isFocused);
        }
    }

    [Fact]
    public void Enter_tapped_between_two_frames_ends_the_edit()
    {
        var (s, field, log) = Field(20);
        using (s)
        {
            s.host.TapControl("Name");
            s.host.input.TapKey(Key.Enter);
            // Key down and up both came before this frame, so the field must notice the press
            // although the key is no longer held.
            s.host.Frame();
            Assert.False(field.isFocused);
            Assert.Equal(new[] { "select:旧名", "end:旧名" }, log);
        }
    }

    [Theory]
    [InlineData(0, "龙之\r\n剑\tX\u0007", "旧名龙之 剑 X")]    // one line: breaks and tabs are spaces, other controls go
    [InlineData(5, "龙之剑Excalibur", "旧名龙之剑")]
    [InlineData(4, "\U0001F5E1\U0001F5E1", "旧名\U0001F5E1")]     // a pair that does not fit is not split
    public void Pasted_text_goes_in_at_the_caret_up_to_the_limit_and_the_edit_goes_on(int limit, string pasted, string expected)
    {
        var (s, field, _) = Field(limit);
        using (s)
        {
            s.host.TapControl("Name");
            s.host.input.Paste(pasted);
            s.host.Frame();
            // A carriage return and line feed together become one space. The limit counts UTF-16
            // units: with 4, the two old characters and one surrogate pair fill it, and the second
            // pair stays out.
            Assert.Equal(expected, field.text);
            Assert.True(field.isFocused);
            // The caret ends behind the pasted text, counted in the same UTF-16 units as Length.
            Assert.Equal(field.text.Length, field.caretPosition);
        }
    }
}
