/*
 * Checks an OptionTable that maps command-line options to setters on an options object. Parse
 * returns null when it understood everything and otherwise one line naming the problem; the tests
 * compare that line in full, so a change of wording must be made here too. One static table serves
 * the parsing and help tests, and each parse gets its own Options, so parsed values do not carry
 * over.
 */
using Engine;

namespace Engine.Tests.CommandLine;

public sealed class OptionTableTests
{
    /// <summary>
    /// The initial values stand for options that are not given; the table's setters overwrite them
    /// or add to them.
    /// </summary>
    sealed class Options
    {
        public int Seeds = 20;
        public string? Out;
        public bool Headless;
        public List<string> Ab = [];
        public string? Worker;
    }

    static readonly OptionTable<Options> Table = new()
    {
        { "--seeds", "N", "seeds per level", (o, v) => o.Seeds = OptionValue.Whole(v, 1) },
        { "--out", "DIR", "where the files go", (o, v) => o.Out = OptionValue.Text(v) },
        { "--headless", "no window", o => o.Headless = true },
        { "--ab", "KEY=VALUE", "repeatable", (o, v) => o.Ab.Add(v) },
        new OptionRow<Options>("--simulate-worker", "ID", "", (o, v) => o.Worker = v) { Hidden = true },
        new OptionRow<Options>("--help", null, "this list", (_, _) => { }) { Alias = "-h" },
    };

    public static TheoryData<string[], string> Refused => new()
    {
        { ["--seed", "2"], "Unknown option --seed (did you mean --seeds?)" },
        { ["--headles"], "Unknown option --headles (did you mean --headless?)" },
        { ["--zzzzzzzz"], "Unknown option --zzzzzzzz (see --help)" },
        // a worker's private option is understood but never suggested
        { ["--simulate-worke"], "Unknown option --simulate-worke (see --help)" },
        { ["stray"], "Unexpected argument \"stray\" (options start with --; see --help)" },
        // a forgotten value is never taken from the next option, nor left to a default
        { ["--out"], "--out needs a value (DIR)" },
        { ["--out", "--headless"], "--out needs a value (DIR)" },
        { ["--seeds", "abc"], "--seeds wants a whole number of at least 1, not \"abc\"" },
        { ["--seeds", "0"], "--seeds wants a whole number of at least 1, not \"0\"" },
        { ["--seeds=1.5"], "--seeds wants a whole number of at least 1, not \"1.5\"" },
        { ["--headless=yes"], "--headless takes no value (given \"yes\")" },
        { ["--out", ""], "--out wants a value, not \"\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatIsNotUnderstood_IsOneLineNamingIt(string[] args, string problem)
    {
        Assert.Equal(problem, Table.Parse(args, new Options()));
    }

    [Fact]
    public void Understood_ValuesInBothFormsRepeatsAliasesAndDashValues()
    {
        var options = new Options();
        // Only the first = parts the name from the value, so --ab=group=2 gives group=2.
        Assert.Null(Table.Parse(["--seeds=3", "--out", "-", "--ab", "speed=4", "--ab=group=2", "--headless", "-h", "--simulate-worker", "1"], options));
        Assert.Equal(3, options.Seeds);
        Assert.Equal("-", options.Out); // "-" alone is a value (the console), not an option
        Assert.Equal(["speed=4", "group=2"], options.Ab);
        Assert.True(options.Headless);
        Assert.Equal("1", options.Worker);
    }

    [Fact]
    public void Help_ListsEveryShownRowInOneColumn_AndNotTheHiddenOnes()
    {
        var lines = Table.HelpRows().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The label is what stands before the first double space, so the gap between the columns
        // must be at least two spaces wide.
        Assert.Equal(["--seeds N", "--out DIR", "--headless", "--ab KEY=VALUE", "--help"], lines.Select(l => l.Trim().Split("  ")[0]));
        string[] meanings = ["seeds per level", "where the files go", "no window", "repeatable", "this list"];
        // Finds where each meaning starts in its line; one shared column leaves a single distinct
        // index. Lines and meanings are paired by position, so both must keep the table's order.
        Assert.Single(lines.Select((line, i) => line.IndexOf(meanings[i], StringComparison.Ordinal)).Distinct());
    }

    [Fact]
    public void ARowListedTwice_IsRefusedWhenTheTableIsBuilt()
    {
        // The collection initializer calls Add for each row, so the second --out throws while the
        // table is still being built.
        Assert.Throws<ArgumentException>(() => new OptionTable<Options> { { "--out", "no window", _ => { } }, { "--out", "again", _ => { } } });
    }
}
