/*
 * Runs the tools' executable with bad command-line input and expects exit code 2 and a message
 * naming the cause. Each theory row is turned into real arguments: ConfigWith writes a
 * configuration with one changed field, Input makes a special or oversized file, and the level-map
 * rows are split into words. GameProcess.Run then runs the tool to its end; a tool that hangs on
 * its input comes back as -1 after the time limit, so it fails the same exit code check.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Desktop.Tests;

/// <summary>
/// Files handed to the tools on the command line are bounded and checked before they are believed: a device, a pipe,
/// a 2 GB file or a configuration the game would refuse ends the tool with exit 2 and a line that says why.
/// </summary>
public sealed class ToolInputLimitTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-toolinput-" + Guid.NewGuid().ToString("N"));

    public ToolInputLimitTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the test's build folder to the one holding the solution file, so the result
    /// doesn't depend on the current directory.
    /// </summary>
    static string RepositoryFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, relative);
    }

    // The game's own configuration with one field changed.
    string ConfigWith(string field, double value)
    {
        // The asset wraps the configuration: only the dynamicData node is written out, with the
        // field changed in the first gameplay entry. The rest stays valid, so a refusal points at
        // that field.
        var asset = JsonNode.Parse(File.ReadAllText(RepositoryFile("content/Resources/Configs/KivoConfig.json")))!;
        var data = asset["fields"]!["dynamicData"]!;
        data["gameplay"]![0]![field] = value;
        var path = Path.Combine(_dir, field + ".json");
        File.WriteAllText(path, data.ToJsonString());
        return path;
    }

    string Input(string kind)
    {
        var path = Path.Combine(_dir, kind);
        switch (kind)
        {
            case "fifo":
                // Nothing ever writes to this pipe, so a tool that simply opened it for reading
                // would block until the run's time limit.
                using (var mkfifo = Process.Start("mkfifo", path)!) mkfifo.WaitForExit();
                break;
            case "2 GB":
                // Setting the length without writing gives 2,147,483,648 bytes that take up almost
                // no disk on file systems with sparse files. The L matters: in int arithmetic 2 <<
                // 30 is negative.
                using (var sparse = new FileStream(path, FileMode.CreateNew)) sparse.SetLength(2L << 30);
                break;
            default: return "/dev/zero";
        }
        return path;
    }

    /// <summary>
    /// Columns are the option, the input and the text expected in the output. An input with '=' is
    /// a field and its value; anything else is a kind for Input.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "--replay", "/dev/zero", "not a regular file" },
        { "--replay", "fifo", "not a regular file" },
        { "--replay", "2 GB", "more than" },
        { "--config", "/dev/zero", "not a regular file" },
        { "--config", "fifo", "not a regular file" },
        { "--config", "2 GB", "more than" },
        { "--config", "moveSpeed=-5", "gameplay[0].moveSpeed is outside" },
        { "--config", "holeRadius=1e38", "gameplay[0].holeRadius is outside" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ToolInputThatIsNoFileOfOurs_EndsWithExit2_AndSaysWhy(string option, string input, string said)
    {
        // "moveSpeed=-5" splits at the first '=' into the field moveSpeed and the value -5, giving
        // moveSpeed.json. The invariant culture keeps the parse the same under any locale.
        var file = input.Contains('=', StringComparison.Ordinal)
            ? ConfigWith(input[..input.IndexOf('=', StringComparison.Ordinal)], double.Parse(input[(input.IndexOf('=', StringComparison.Ordinal) + 1)..], System.Globalization.CultureInfo.InvariantCulture))
            : Input(input);
        string[] args = option == "--replay"
            ? ["--replay", file, "--headless"]
            : ["--simulate", "1", "--seeds", "1", "--jobs", "1", "--out", Path.Combine(_dir, "out"), "--config", file];

        var run = GameProcess.Run(args, window: false, TimeSpan.FromSeconds(90), dll: GameProcess.ToolsDll);

        Assert.True(run.ExitCode == 2, $"{option} {input}: exit {run.ExitCode}\n{run.Output}");
        Assert.Contains(said, run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first column is what follows --level-map, split at spaces: "1 --to 5000" becomes three
    /// arguments. FILE is replaced by the path of an existing ordinary file.
    /// </summary>
    public static TheoryData<string, string> LevelMapRanges => new()
    {
        { "2147483647", "name levels from 1 to" },
        { "1 --to 2147483647", "name levels from 1 to" },
        { "1 --to 5000", "at most 1000 at a time" },
        { "1 --out FILE", "is a file; it needs a folder" },
    };

    [Theory]
    [MemberData(nameof(LevelMapRanges))]
    public void LevelMapRangeOrFolderThatCanNotBeDrawn_EndsWithExit2_BeforeAnyMap(string range, string said)
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "not a folder");
        var args = new List<string> { "--level-map" };
        args.AddRange(range.Replace("FILE", file, StringComparison.Ordinal).Split(' '));
        // Rows that don't name an output get a maps folder of the test's own, which the check
        // below inspects for drawn files.
        if (!range.Contains("--out", StringComparison.Ordinal)) args.AddRange(["--out", Path.Combine(_dir, "maps")]);

        var run = GameProcess.Run(args, window: false, TimeSpan.FromSeconds(90), dll: GameProcess.ToolsDll);

        Assert.True(run.ExitCode == 2, $"--level-map {range}: exit {run.ExitCode}\n{run.Output}");
        Assert.Contains(said, run.Output, StringComparison.Ordinal);
        // An empty maps folder is accepted; only a file inside it shows that drawing began before
        // the refusal.
        Assert.False(Directory.Exists(Path.Combine(_dir, "maps")) && Directory.EnumerateFiles(Path.Combine(_dir, "maps")).Any());
        // For the row that passes this file as the output folder, the refusal must also leave its
        // content untouched.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
