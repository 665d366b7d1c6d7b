using PotholeRush.Tools;

namespace EndToEnd.Tests;

/// <summary>The tools read their options by name after the option table checked them: both forms the table takes must read the same.</summary>
public class ToolArgsTests
{
    [Theory]
    [InlineData("--simulate 1-3 --seeds 5 --config alt.json")]
    [InlineData("--simulate=1-3 --seeds=5 --config=alt.json")]
    public void JoinedAndSeparateValues_ReadTheSame(string commandLine)
    {
        var read = new ToolArgs(commandLine.Split(' '));
        Assert.Equal(5, read.Int("--seeds", 20));
        Assert.Equal("alt.json", read.Text("--config"));
        Assert.Equal("1-3", read.Text("--simulate"));
        Assert.Empty(read.Problems);
    }
}
