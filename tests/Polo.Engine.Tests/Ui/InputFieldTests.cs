/*
 * Checks InputField by playing scripted clicks, keys and text through a UiFixture and reading the
 * field afterwards. Form sets up one field and a button elsewhere, and records the value-changed
 * and end-edit calls. A test queues actions on F.Script, separated by NextFrame, and F.Run plays
 * them.
 */
using System.Numerics;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

public class InputFieldTests
{
    private sealed class Form : IDisposable
    {
        public UiFixture F { get; } = new();
        public InputField Field { get; }
        public List<string> Changes { get; } = [];
        public List<string> Ends { get; } = [];

        public Form(int limit)
        {
            var go = F.Widget("name", 0, 0, 400, 80);
            F.Add<Image>(go);
            Field = F.Add<InputField>(go);
            // A limit of 0 means no limit: "Rider" then stays whole.
            Field.characterLimit = limit;
            Field.onValueChanged.AddListener(Changes.Add);
            Field.onEndEdit.AddListener(Ends.Add);
            // Lies well below the field, which is 80 high, so a click at (10, 510) lands outside
            // the field.
            F.Button("elsewhere", 0, 500, 100, 100);
        }

        public void Dispose() => F.Dispose();
    }

    // Characters typed (\b is a backspace) into a field with a limit; the text that results.
    [Theory]
    [InlineData(0, "Rider", "Rider")]
    [InlineData(4, "Rider", "Ride")]
    [InlineData(4, "Rider\b\bX", "RiX")]
    [InlineData(0, "\b\bab", "ab")]
    [InlineData(3, "abc\bdef", "abd")]
    public void Typing_into_the_focused_field_respects_the_limit_and_backspace(int limit, string typed, string expected)
    {
        using var form = new Form(limit);

        // The click gives the field focus; the text follows a frame later, when the focus is in
        // place.
        form.F.Script.Click(new Vector2(10, 10)).NextFrame().Type(typed);
        form.F.Run();

        Assert.True(form.Field.isFocused);
        // With limit 4, "Rider\b\bX" first stops at "Ride", the two backspaces leave "Ri" and X
        // makes "RiX". Backspaces on an empty field do nothing.
        Assert.Equal(expected, form.Field.text);
        Assert.Equal(expected.Length, form.Field.caretPosition);
        Assert.Equal(expected, form.Changes.LastOrDefault() ?? "");
    }

    [Fact]
    public void Backspace_key_and_caret_keys_edit_in_the_middle()
    {
        using var form = new Form(0);
        form.F.Script.Click(new Vector2(10, 10)).NextFrame().Type("abcd").NextFrame()
            .TapKey(Key.Left).NextFrame().TapKey(Key.Left).NextFrame().TapKey(Key.Backspace).NextFrame().Type("X");

        form.F.Run();

        // After "abcd" the caret is at 4 and two Left keys bring it to 2. Backspace removes the b,
        // leaving "acd" with the caret at 1, and X goes in there, moving it to 2.
        Assert.Equal("aXcd", form.Field.text);
        Assert.Equal(2, form.Field.caretPosition);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("click elsewhere")]
    public void Ending_the_edit_unfocuses_once_and_later_typing_is_ignored(string how)
    {
        using var form = new Form(0);
        form.F.Script.Click(new Vector2(10, 10)).NextFrame().Type("ab").NextFrame();
        // The switch only chooses which action is queued; its value is discarded.
        _ = how switch
        {
            "enter" => form.F.Script.TapKey(Key.Enter),
            "escape" => form.F.Script.TapKey(Key.Escape),
            _ => form.F.Script.Click(new Vector2(10, 510)),
        };
        form.F.Script.NextFrame().Type("zz");

        form.F.Run();

        Assert.False(form.Field.isFocused);
        Assert.Equal("ab", form.Field.text);
        // A single entry shows that the edit ended once, with the text it had before "zz" was
        // typed.
        Assert.Equal(["ab"], form.Ends);
    }

    [Fact]
    public void Typing_without_focus_changes_nothing_and_script_writes_notify_only_on_change()
    {
        using var form = new Form(5);
        // No click comes first, so the field has no focus and the text is lost.
        form.F.Script.Type("abc");
        form.F.Run();

        // The limit of 5 cuts this to "Polo ", space included, and notifies once. The second write
        // is cut to the same text, so it changes nothing and stays silent.
        form.Field.text = "Polo player";
        form.Field.text = "Polo player";
        form.Field.SetTextWithoutNotify("x");

        Assert.Equal("x", form.Field.text);
        Assert.Equal(["Polo "], form.Changes);
    }
}
