/*
 * Checks how label text is split into runs, how a Text label renews its runs when a property
 * changes, and how a sprite sheet turns an icon number into a rectangle. Runs are compared by
 * their string form, which names the text or sprite and its size.
 */
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class RichTextTests
{
    /// <summary>
    /// The base size is 40 and a percentage is taken of it, not of the enclosing tag: 50% inside
    /// 150% gives 20, not 30. Closing a tag returns to the size around it, 60 in that case.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "Plain", new[] { "'Plain' @40" } },
        { "12<size=50%>K</size> coins", new[] { "'12' @40", "'K' @20", "' coins' @40" } },
        { "<size=150%>big <size=50%>half</size> back</size>", new[] { "'big ' @60", "'half' @20", "' back' @60" } },
        { "<size=24>abs</size>", new[] { "'abs' @24" } },
        { "Buy <sprite=3> now", new[] { "'Buy ' @40", "sprite 3 @40", "' now' @40" } },
        { "<size=50%><sprite=0></size>", new[] { "sprite 0 @20" } },
        // what is not one of our tags stays text, so a label never loses characters
        { "a < b <b>bold</b> <size=x%>", new[] { "'a < b <b>bold</b> <size=x%>' @40" } },
        { "unclosed </size> <sprite=-1> <sprite=2", new[] { "'unclosed </size> <sprite=-1> <sprite=2' @40" } },
        { "", new string[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Size_and_sprite_tags_split_a_label_into_runs(string text, string[] runs)
    {
        var parsed = new List<TextRun>();
        RichText.Parse(text, 40f, parsed);
        Assert.Equal(runs, parsed.Select(r => r.ToString()).ToArray());
    }

    [Fact]
    public void A_label_parses_again_only_after_its_text_or_size_changes_and_can_show_tags_literally()
    {
        var label = new Text { FontSize = 40, Content = "<size=50%>x</size>" };
        var runs = label.Runs;
        Assert.Equal("'x' @20", Assert.Single(runs).ToString());

        // The percentage follows the new font size, half of 80 being 40. With RichText off the tag
        // is shown as text at the full 80.
        label.FontSize = 80;
        Assert.Equal("'x' @40", Assert.Single(label.Runs).ToString());

        label.RichText = false;
        Assert.Equal("'<size=50%>x</size>' @80", Assert.Single(label.Runs).ToString());
    }

    [Fact]
    public void Icons_are_cells_of_the_sheet_counted_row_by_row()
    {
        var sheet = new UiSpriteSheet { TextureKey = "ui/icons", Columns = 4, Rows = 2 };
        // Cell 5 in rows of 4 is column 1 of row 1, so it starts at 1/4 and 1/2 of the sheet.
        // Valid numbers run from 0 to 7.
        Assert.True(sheet.TryGetCell(5, out var cell));
        Assert.Equal(new UiRect(0.25f, 0.5f, 0.25f, 0.5f), cell);
        Assert.False(sheet.TryGetCell(8, out _));
        Assert.False(sheet.TryGetCell(-1, out _));
    }
}
