/*
 * Checks the menu's list helpers against a content object inside a 600 by 500 view: adding and
 * destroying rows, counting the active ones, resizing, and filtering by name. The constructor
 * registers a row template and builds the view, then each test fills the content through Rows or
 * Widget. Calls that need the device entered go through menu.Run, and menu.Step lets a frame pass
 * where destruction or the size keeper has to take effect.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Ui;

public sealed class ListTests : IDisposable
{
    private const string RowPath = "Test/Row";
    private readonly MenuDevice menu = new();
    private readonly GameObject content;

    public ListTests()
    {
        menu.Device.Resources.Register(RowPath, d =>
        {
            var row = new GameObject(d, "Row");
            row.AddComponent<RectTransform>();
            // The template is scaled by 2 so that a test can tell that AddListItem resets the
            // scale to one.
            row.transform.localScale = new Vector3(2, 2, 2);
            return row;
        });
        var view = menu.Widget("View", width: 600, height: 500);
        // The content starts with no height, so any height read later was set by the code under
        // test.
        content = menu.Widget("Content", view, width: 600, height: 0);
        content.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0, 1), new Vector2(0, 1));
    }

    public void Dispose() => menu.Dispose();

    private float Height => content.GetComponent<RectTransform>()!.rect.height;
    private float Width => content.GetComponent<RectTransform>()!.rect.width;

    /// <summary>
    /// Rows are switched off from the front: with count 3 and inactive 1, row 0 is hidden and rows
    /// 1 and 2 stay active.
    /// </summary>
    private GameObject[] Rows(int count, int inactive = 0)
    {
        var rows = Enumerable.Range(0, count).Select(i => menu.Widget("Row" + i, content)).ToArray();
        for (var i = 0; i < inactive; i++) rows[i].SetActive(false);
        return rows;
    }

    [Theory]
    [InlineData(0, 0, 320)]
    [InlineData(3, 1, 1280)] // inactive rows count here
    public void Adding_a_row_sizes_the_list_by_every_child(int rows, int inactive, float height)
    {
        // The added row takes part in the sum at 320 per child: 0 + 1 rows give 320, and 3 + 1
        // give 1280 although one of them is hidden.
        Rows(rows, inactive);
        GameObject added = null!;
        menu.Run(() => added = Helper.AddListItem(RowPath, content));
        Assert.Same(content.transform.GetChild(rows).gameObject, added);
        Assert.Equal(Vector3.One, added.transform.localScale);
        Assert.Equal(height, Height);
        Assert.Equal(600, Width);
    }

    [Fact]
    public void Active_rows_are_counted_by_their_own_flag()
    {
        Assert.Equal(0, Helper.CountActiveItems(content));
        Rows(4, inactive: 1);
        // With the parent off no row is active in the hierarchy, yet the three whose own flag is
        // on still count, and 3 × (100 + 10) = 330.
        content.transform.parent!.gameObject.SetActive(false);
        Assert.Equal(3, Helper.CountActiveItems(content));
        Helper.AdjustContentSize(content, 100, 10);
        Assert.Equal(330, Height);
    }

    [Fact]
    public void Rows_being_destroyed_still_count_for_a_row_added_in_the_same_frame()
    {
        Rows(3);
        menu.Run(() =>
        {
            // DestroyList sets the height to 0 at once, but the three old rows stay children until
            // the frame ends, so the new row is counted as the fourth.
            Helper.DestroyList(content);
            Assert.Equal(0, Height);
            Helper.AddListItem(RowPath, content);
        });
        Assert.Equal(4 * 320, Height);
        menu.Step();
        Assert.Equal(1, content.transform.childCount);
        Assert.Equal(4 * 320, Height); // until something resizes it again
    }

    [Fact]
    public void A_missing_row_template_is_named_in_the_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => menu.Run(() => Helper.AddListItem("Test/Nothing", content)));
        Assert.Contains("Test/Nothing", e.Message);
    }

    [Fact]
    public void The_size_keeper_follows_only_changes_in_the_number_of_active_rows()
    {
        // Row 0 is hidden, so the keeper first sees two active rows: 2 × (100 + 10) = 220.
        var rows = Rows(3, inactive: 1);
        var keeper = menu.Add<ContentSizeAdjustment>(content);
        keeper.itemHeight = 100;
        keeper.itemSpacing = 10;
        menu.Step();
        Assert.Equal((2, 220f), (keeper.children, Height));

        rows[1].SetActive(false);
        menu.Step();
        Assert.Equal(110, Height);

        // A row added and another hidden in the same frame: the count is the same, so the height stays.
        menu.Run(() => Helper.AddListItem(RowPath, content));
        // The active count was 1, rises to 2 with the new row and is back to 1 before the keeper
        // looks, so it leaves the 4 × 320 that AddListItem set.
        rows[2].SetActive(false);
        menu.Step();
        Assert.Equal(4 * 320, Height);
    }

    [Theory]
    [InlineData("", "tabRow,Row,ABC")]
    [InlineData("AB", "tabRow,ABC")]
    [InlineData("row", "tabRow,Row")]
    [InlineData("zz", "")]
    public void Search_shows_the_rows_whose_name_holds_the_text_in_any_case(string search, string shown)
    {
        foreach (var name in new[] { "tabRow", "Row", "ABC" }) menu.Widget(name, content);
        var field = menu.Add<InputField>(menu.Widget("Search"));
        var search_ = menu.Add<SearchItem>(field.gameObject);
        search_.searchText = field;
        search_.content = content;
        // The first row starts hidden, so rows expecting tabRow also prove that a match switches a
        // row back on. "AB" finds both tabRow and ABC because case is ignored.
        content.transform.GetChild(0).gameObject.SetActive(false);

        // The text is set silently, so the filter runs through the explicit call that follows.
        field.SetTextWithoutNotify(search);
        search_.OnValueChanged();

        Assert.Equal(shown, string.Join(",", content.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name)));
    }
}
