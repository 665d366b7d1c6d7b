using Server.Dashboard;

namespace Server.Tests.Dashboard;

public sealed class DashboardTableTests
{
    public static readonly TheoryData<string, string> CsvCells = new()
    {
        { "plain", "plain" },
        { "=HYPERLINK(\"http://x\")", "\"'=HYPERLINK(\"\"http://x\"\")\"" },
        { "+1+2", "'+1+2" },
        { "-2+3", "'-2+3" },
        { "@SUM(A1)", "'@SUM(A1)" },
        { "-0.40", "-0.40" },
        { "a,b", "\"a,b\"" },
        { "line\nbreak", "\"line\nbreak\"" },
    };

    [Theory]
    [MemberData(nameof(CsvCells))]
    public void CsvCells_CannotBecomeFormulas(string text, string written) => Assert.Equal(written, DashboardTable.CsvCell(text));

    [Fact]
    public void ABigTable_IsCutShortOnThePage_AndWholeInTheCsv()
    {
        var tables = new PageTables("/dashboard/ads", [("group", "1")]);
        var table = new DashboardTable("ads", ["Place"], Enumerable.Range(0, 1500).Select(i => (IReadOnlyList<Cell>)["<place " + i + ">"]).ToList());
        var html = tables.Draw(table);
        Assert.Equal(PageTables.ShownRows, html.Split("<tr>").Length - 2);
        Assert.Contains("The first 1,000 of 1,500 rows are shown", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<place", html, StringComparison.Ordinal);
        Assert.Contains("href=\"/dashboard/ads?group=1&amp;format=csv&amp;table=ads\"", html, StringComparison.Ordinal);
        Assert.Equal(1501, tables.Find("ads")!.ToCsv().Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
