/*
 * Checks the pieces that frame the menu: the desktop that switches between screens, the menu bar
 * with its drop-downs, and the shared message box. Each test builds a small tree of widgets, calls
 * the component inside menu.Run and reads back active flags, texts or sound state. Sets of flags
 * are written as strings of 0 and 1 in child order, so "010" means that the second alone is
 * active.
 */
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Ui;

public sealed class ShellTests : IDisposable
{
    private readonly MenuDevice menu = new();

    public void Dispose() => menu.Dispose();

    [Theory]
    // screens on the desktop, which of them start active, which one is asked for (-1: a screen elsewhere)
    [InlineData(1, "0", 0, "1")]
    [InlineData(1, "0", -1, "0")]    // a lone screen keeps its flag
    [InlineData(1, "1", -1, "1")]
    [InlineData(2, "10", 1, "01")]
    [InlineData(3, "111", 2, "001")]
    [InlineData(3, "100", 0, "100")] // asking for the shown one keeps it shown
    [InlineData(3, "110", -1, "000")] // an outside screen goes on top of an emptied desktop
    public void Showing_a_screen_leaves_only_it_active_among_the_desktops_children(int count, string before, int show, string after)
    {
        var desktopObject = menu.Widget("DesktopPanel");
        var screens = Enumerable.Range(0, count).Select(i => menu.Widget("Screen" + i, desktopObject)).ToArray();
        var outside = menu.Widget("Elsewhere");
        // The outside screen starts hidden, so finding it active afterwards shows that ShowScreen
        // switched it on.
        outside.SetActive(false);
        for (var i = 0; i < count; i++) screens[i].SetActive(before[i] == '1');
        var desktop = menu.Add<DesktopManager>(desktopObject);
        var click = menu.Add<AudioSource>(desktopObject);
        click.clip = GameSounds.Click();
        desktop.audioPlayer = click;

        // A desktop with a single child is left as it was, while one with several has the others
        // switched off. So "110" becomes "000" when the screen asked for lies outside, but a lone
        // "1" stays "1".
        menu.Run(() => desktop.ShowScreen(show < 0 ? outside : screens[show]));

        Assert.Equal(after, string.Concat(screens.Select(s => s.activeSelf ? '1' : '0')));
        if (show < 0) Assert.True(outside.activeSelf);
        // The click is expected in every case, even when no flag changes; no frame has passed, so
        // the sound cannot have run out yet.
        menu.Run(() => Assert.True(click.isPlaying));
    }

    /// <summary>A bar of three entries (each a button with its container) and a backdrop with neither.</summary>
    private (MenuBar bar, Button[] buttons, GameObject[] containers) Bar()
    {
        var barObject = menu.Widget("MenuBar");
        // This child has neither a button nor a container, so the bar has to pass over it; the
        // check for logged errors in the test guards that.
        menu.Widget("Backdrop", barObject);
        var buttons = new Button[3];
        var containers = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var entry = menu.Widget("Entry" + i, barObject);
            buttons[i] = menu.Add<Button>(entry);
            // A container sits under its entry and is named after it with the bar's suffix, so
            // Entry0 holds "Entry0" + ContainerSuffix.
            containers[i] = menu.Widget("Entry" + i + MenuBar.ContainerSuffix, entry);
            containers[i].SetActive(false);
        }
        // The bar is added last, when its entries, buttons and containers already exist.
        return (menu.Add<MenuBar>(barObject), buttons, containers);
    }

    [Theory]
    // steps as "verb index", then which containers are open and whether the entries are interactable
    [InlineData("open 0, expand 1", "010", true)]
    [InlineData("open 0, open 2, toggle 0", "001", true)]  // toggling an open one closes it and nothing else
    [InlineData("open 0, open 2, toggle 1", "010", true)]  // toggling a closed one closes the others
    [InlineData("expand 1, collapse 1", "000", true)]
    [InlineData("open 1, lock", "010", false)]             // locking leaves the drop-downs alone
    [InlineData("open 1, lock, collapseall", "000", false)]
    [InlineData("lock, collapseall, unlock", "000", true)] // unlocking opens nothing
    public void The_menu_bar_opens_one_drop_down_at_a_time_and_locks_its_entries(string steps, string open, bool interactable)
    {
        var (bar, buttons, containers) = Bar();
        menu.Run(() =>
        {
            foreach (var step in steps.Split(", "))
            {
                var parts = step.Split(' ');
                // Verbs such as "lock" carry no number and leave this null; those that act on a
                // container must be written with an index from 0 to 2.
                var c = parts.Length > 1 ? containers[int.Parse(parts[1])] : null;
                switch (parts[0])
                {
                    // Opens the container behind the bar's back, which allows two open at once.
                    // After "open 0, open 2", toggling 0 leaves "001", but toggling 1 closes both
                    // and leaves "010".
                    case "open": c!.SetActive(true); break;
                    case "expand": bar.Expand(c!); break;
                    case "collapse": bar.Collapse(c!); break;
                    case "toggle": bar.Toggle(c!); break;
                    case "collapseall": bar.CollapseAll(); break;
                    case "lock": bar.Lock(); break;
                    case "unlock": bar.Unlock(); break;
                }
            }
        });
        Assert.Equal(open, string.Concat(containers.Select(c => c.activeSelf ? '1' : '0')));
        Assert.All(buttons, b => Assert.Equal(interactable, b.interactable));
        Assert.DoesNotContain(menu.Device.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_message_replaces_the_first_in_the_one_panel()
    {
        var boxObject = menu.Widget("MessageBox");
        var panel = menu.Widget("Panel", boxObject);
        panel.SetActive(false);
        // The panel and texts are assigned within one Build, so they are in place before the box's
        // Awake runs.
        var box = menu.Build(() =>
        {
            var b = boxObject.AddComponent<MessageBox>();
            b.panel = panel;
            b.captionText = menu.Widget("Caption", panel).AddComponent<Text>();
            b.messageText = menu.Widget("Message", panel).AddComponent<Text>();
            return b;
        });
        menu.Run(() =>
        {
            Assert.Same(box, MessageBox.Instance);
            // Both messages are shown without a frame between them, so the second has to overwrite
            // the first directly rather than wait for it to close.
            MessageBox.Instance!.Show("Warning!", "first");
            MessageBox.Instance.Show("Insufficient Coins", "You do not have enough coins.");
        });
        Assert.True(panel.activeSelf);
        Assert.Equal(("Insufficient Coins", "You do not have enough coins."), (box.captionText!.text, box.messageText!.text));
        // The box still has its one panel as a child, so showing a message made no further panel.
        Assert.Single(boxObject.transform.Children);
    }
}
