/*
 * Runs ConfigDiff.Compare on pairs of JSON texts and checks, as joined "path: before -> after"
 * strings, which fields it lists and in what order.
 */
using Server.Dashboard;

namespace Server.Tests.Dashboard;

public sealed class ConfigDiffTests
{
    /// <summary>
    /// An empty side of the arrow marks a field missing there, as in "gone: true -&gt; "; numbers
    /// equal in value, such as 1.50 and 1.5, give no row.
    /// </summary>
    public static readonly TheoryData<string, string, string[]> Cases = new()
    {
        { """{"a": 1, "b": {"c": "x"}}""", """{"a": 2, "b": {"c": "x"}}""", ["a: 1 -> 2"] },
        { """{"list": [1, 2]}""", """{"list": [1, 2, 3]}""", ["list[2]:  -> 3"] },
        { """{"a": 1, "gone": true}""", """{"a": 1}""", ["gone: true -> "] },
        { """{"a": {"deep": [{"x": 5}]}}""", """{"a": {"deep": [{"x": 6}]}}""", ["a.deep[0].x: 5 -> 6"] },
        { """{"a": 1}""", """{"a": 1}""", [] },
        { """{"a": 2.0, "b": 1.50}""", """{"a": 2, "b": 1.5}""", [] },
        { """not json""", """{"a": 1}""", ["(text): not JSON -> ", "a:  -> 1"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Compare_ListsEachChangedField(string before, string after, string[] expected) =>
        Assert.Equal(expected, ConfigDiff.Compare(before, after).Select(c => c.Path + ": " + c.Before + " -> " + c.After));
}
